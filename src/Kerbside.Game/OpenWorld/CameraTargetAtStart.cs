using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Points the chase camera at the current vehicle when the town starts, for a town without the
/// missions' manager (which makes the same call itself).
/// </summary>
public sealed class CameraTargetAtStart : Behaviour
{
    protected override void OnStarted() => CameraSetupManager.instance?.SetupCameraTargetInOpenWorld();
}
