using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Gets the player into and out of one roster vehicle. Only what the missions call lives here
/// (the control switch, the in-car flag and the two buttons); the on-foot kit's version of this
/// component, with the car state and the boarding point, supersedes it.
/// </summary>
public sealed class CarEnterExit : Behaviour
{
    public int uniqueIndex;

    public SceneObject? enterBtn;

    public SceneObject? exitBtn;

    public bool isPlayerInCar;

    protected override void OnStarted()
    {
        isPlayerInCar = false;
        if (MissionsManager.Instance is { } missions)
        {
            enterBtn = missions.carEnterBtn;
            exitBtn = missions.carExitBtn;
        }
    }

    public void EnterCar()
    {
        MissionsManager.Instance?.EnableCarControls();
        isPlayerInCar = true;
        enterBtn.SetActiveIfSet(false);
        exitBtn.SetActiveIfSet(true);
    }

    public void ExitCar()
    {
        if (MissionsManager.Instance is { } missions)
        {
            missions.DeActivateCarControls();
            missions.ActivatePlayerControls();
        }

        isPlayerInCar = false;
        exitBtn.SetActiveIfSet(false);
    }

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
