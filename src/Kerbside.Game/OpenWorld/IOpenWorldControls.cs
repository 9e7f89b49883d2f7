using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// What getting in and out of cars needs from the open world's manager (the switch between
/// on-foot and in-car controls and cameras, and the entry count). The manager registers itself in
/// <see cref="OpenWorldControls.Instance"/>; without one, cars are still entered and left but no
/// controls or cameras switch.
/// </summary>
public interface IOpenWorldControls
{
    /// <summary>The on-foot character (the <c>player</c> every <see cref="CarEnterExit"/> puts at its exit point).</summary>
    SceneObject? PlayerCharacter { get; }

    SceneObject? CarEnterButton { get; }

    SceneObject? CarExitButton { get; }

    /// <summary>Counts one car entry and switches to the car's controls and camera.</summary>
    void EnableCarControls();

    /// <summary>Shows the ad mark on the enter button once the free entries are used up.</summary>
    void EnableAdIconCarControls();

    void DeActivateCarControls();

    void ActivatePlayerControls();
}
