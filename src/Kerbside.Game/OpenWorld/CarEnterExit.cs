using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Character;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Gets the player into and out of one car. A parked car has its controller off, a kinematic
/// body, the engine off and its boarding point shown; a driven one the opposite, with the exit
/// button up. Entering also makes the car the one the vehicle controls drive.
/// </summary>
public sealed class CarEnterExit : Behaviour
{
    /// <summary>The boarding point, hidden while the player is in the car.</summary>
    public SceneObject? enterPoint;

    /// <summary>Where the character is put on leaving.</summary>
    public Transform? exitPoint;

    /// <summary>The car's roster index.</summary>
    public int uniqueIndex;

    public Transform? player;

    public VehicleController? carController;

    public RigidBody? carRigidbody;

    public SceneObject? enterBtn;

    public SceneObject? exitBtn;

    public bool isPlayerInCar;

    protected override void OnCreated()
    {
        carController = GetComponentInParent<VehicleController>();
        carRigidbody = GetComponentInParent<RigidBody>();
    }

    protected override void OnStarted()
    {
        // The manager hands out the character and the shared buttons; a scene without one keeps
        // what it set itself.
        if (OpenWorldControls.Instance is { } controls)
        {
            player = controls.PlayerCharacter?.Transform;
            enterBtn = controls.CarEnterButton;
            exitBtn = controls.CarExitButton;
        }

        isPlayerInCar = false;
    }

    public void EnterCar()
    {
        OpenWorldControls.Instance?.EnableCarControls();
        if (carController.Exists())
        {
            carController!.Enabled = true;
            VehicleRegistry.Instance.RegisterPlayerVehicle(carController);
        }

        if (carRigidbody.Exists())
        {
            carRigidbody!.IsKinematic = false;
        }

        isPlayerInCar = true;
        if (carController.Exists())
        {
            carController!.StartEngine();
        }

        enterPoint.SetActiveIfSet(false);
        enterBtn.SetActiveIfSet(false);
        exitBtn.SetActiveIfSet(true);
    }

    public void ExitCar()
    {
        if (player.Exists() && exitPoint.Exists())
        {
            if (player!.Object.GetComponent<CharacterMotor>() is { } motor)
            {
                motor.Teleport(exitPoint!.Position, exitPoint.Rotation);
            }
            else
            {
                player.SetPositionAndRotation(exitPoint!.Position, exitPoint.Rotation);
            }
        }

        if (OpenWorldControls.Instance is { } controls)
        {
            controls.DeActivateCarControls();
            controls.ActivatePlayerControls();
        }

        if (carController.Exists())
        {
            carController!.Enabled = false;
        }

        if (carRigidbody.Exists())
        {
            carRigidbody!.IsKinematic = true;
        }

        isPlayerInCar = false;
        exitBtn.SetActiveIfSet(false);
        enterPoint.SetActiveIfSet(true);
        if (carController.Exists())
        {
            carController!.KillEngine();
        }
    }

    /// <summary>Shows the enter button and hides the exit button.</summary>
    public void TurnOnEnterCar()
    {
        enterBtn.SetActiveIfSet(true);
        exitBtn.SetActiveIfSet(false);
    }

    public void TurnOffBoth()
    {
        enterBtn.SetActiveIfSet(false);
        exitBtn.SetActiveIfSet(false);
    }
}
