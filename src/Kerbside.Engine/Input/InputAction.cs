namespace Kerbside.Engine.Input;

/// <summary>
/// What the player can do, whatever key or button does it. Readers ask the action map for these,
/// never for raw keys, so a rebinding reaches every one of them. The names are the ones stored in
/// <c>controls.json</c>: renaming one drops that binding from existing files.
/// </summary>
public enum InputAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Nitro,
    LeftIndicator,
    RightIndicator,
    Hazard,
    Horn,
    Camera,
    Respawn,
    EnterExit,
    Pause,
}
