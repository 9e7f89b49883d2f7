/*
 * Runs the call-a-car flow: the call button opens the selection panel, and a choice there tests
 * the spot ahead of the character, then places the car or shows a timed warning. The button and
 * panel are swapped by activation, and disabling the component hides both. The UI objects and the
 * car list are assigned from outside, and missing ones are tolerated.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// On the on-foot character: calls one of the cars to a spot in front of it, if that spot is free.
/// </summary>
public sealed class PlayerCarCaller : Behaviour
{
    public const string BlockedLog = "Blocked: Something is in front.";
    public const string BlockedWarning = " Space not available here! Please move to an open area.!";

    /// <summary>
    /// Reused by each test, so a call needs no new list.
    /// </summary>
    private readonly List<Collider> _overlaps = new();

    public SceneObject? callCarButton;

    public SceneObject? carSelectionPanel;

    public UiText? warningText;

    /// <summary>Metres in front of the character.</summary>
    public float spawnDistance = 5f;

    /// <summary>Radius of the free-space test around the spot.</summary>
    public float checkRadius = 1.5f;

    /// <summary>Layers that block the spot (solid colliders only).</summary>
    public int obstacleLayer = 1 << 13;

    /// <summary>The cars, by the index the selection panel passes.</summary>
    public List<SceneObject?> vehicles = new();

    protected override void OnEnabled() => callCarButton.SetActiveIfSet(true);

    protected override void OnDisabled()
    {
        callCarButton.SetActiveIfSet(false);
        carSelectionPanel.SetActiveIfSet(false);
    }

    public void OnCallCarButtonPressed()
    {
        carSelectionPanel.SetActiveIfSet(true);
        callCarButton.SetActiveIfSet(false);
    }

    /// <summary>
    /// The spot is tested before the index, so a blocked spot warns whatever was chosen and leaves
    /// the panel open for another try. On a free spot an index without a car places nothing and
    /// just closes the panel.
    /// </summary>
    public void OnCarSelected(int index)
    {
        var forward = Transform.Forward;
        var spot = Transform.Position + (forward * spawnDistance);
        // obstacleLayer is a bit mask, not a layer number. With the default distance 5 and radius
        // 1.5, the sphere reaches from 3.5 to 6.5 metres ahead.
        if (this.Physics().OverlapSphere(spot, checkRadius, obstacleLayer, _overlaps, hitTriggers: false) > 0)
        {
            // Drops the references to the colliders found.
            _overlaps.Clear();
            Log.Message(BlockedLog);
            ShowWarning(BlockedWarning);
            return;
        }

        if (index >= 0 && index < vehicles.Count && vehicles[index].Exists())
        {
            var car = vehicles[index]!;
            // The car may have been inactive.
            car.SetActive(true);
            // Height is removed so the car stands level, turned the way the character faces.
            // Forward (1, 0, 0) gives Atan2(1, 0), a quarter turn; a nearly vertical forward has
            // no heading and falls back to no rotation.
            var flat = new Vector3(forward.X, 0f, forward.Z);
            var facing = flat.LengthSquared() > 1e-6f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z))
                : Quaternion.Identity;
            if (car.GetComponent<RigidBody>() is { } body)
            {
                // A car with a body is placed through it, then unfrozen and made dynamic so that
                // physics can move it again.
                body.SetPose(spot, facing);
                body.Constraints = RigidBodyConstraints.None;
                body.IsKinematic = false;
            }
            else
            {
                car.Transform.SetPositionAndRotation(spot, facing);
            }
        }

        carSelectionPanel.SetActiveIfSet(false);
    }

    private void ShowWarning(string text)
    {
        if (!warningText.Exists())
        {
            return;
        }

        warningText!.Text = text;
        warningText.Object.SetActive(true);
        // The text hides itself after two seconds.
        CallAfter(2f, () => warningText.Object.SetActiveIfSet(false));
    }
}
