using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Platform.Character;

namespace Kerbside.Game.OpenWorld;

/// <summary>What <see cref="OpenWorldPlayer.Build"/> made, for the town scene to wire to its manager.</summary>
public sealed class OpenWorldPlayerParts
{
    /// <summary>The on-foot character ("ThirdPerson", tagged "Player", layer 6): the manager's <c>playerCharacter</c>.</summary>
    public required SceneObject Character { get; init; }

    /// <summary>Child trigger tagged "ThirdPerson" that the roster stations look for.</summary>
    public required SceneObject Sensor { get; init; }

    public required CharacterMotor Motor { get; init; }

    public required ThirdPersonController Controller { get; init; }

    /// <summary>The on-foot camera object: the manager's <c>playerCam</c>.</summary>
    public required OrbitCamera Camera { get; init; }

    /// <summary>The on-foot touch controls (joystick, call-car button and panel): the manager's <c>playerCanvas</c>.</summary>
    public required SceneObject Controls { get; init; }

    public required TouchJoystick Joystick { get; init; }

    /// <summary>The shared enter and exit buttons: the manager's <c>carEnterBtn</c> and <c>carExitBtn</c>.</summary>
    public required UiButton EnterButton { get; init; }

    public required UiButton ExitButton { get; init; }

    public required PlayerComponents Components { get; init; }

    public required PlayerCarCaller Caller { get; init; }

    public required PlayerZoneRespawn Respawn { get; init; }

    /// <summary>The fade overlay shown on a respawn.</summary>
    public required SceneObject Fade { get; init; }

    /// <summary>Puts a saved car back at scene start; set its chase-camera and control fields.</summary>
    public required RestoreCarPosition Restore { get; init; }

    /// <summary>One per car given, in the same order.</summary>
    public required IReadOnlyList<CarEnterExit> Doors { get; init; }
}
