using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>One vehicle's chase-camera distance, height and pitch, applied whenever it is enabled.</summary>
public sealed class CameraSetting : Behaviour
{
    public float distance = 7f;

    public float height = 3f;

    public float pitch = 14f;

    protected override void OnEnabled() => UpdateCameraSetting();

    public void UpdateCameraSetting()
    {
        if (CameraSetupManager.instance?.chaseCam is not { } cam || !cam.Exists())
        {
            return;
        }

        cam.TPSHeight = height;
        cam.TPSDistance = distance;
        cam.TPSPitch = pitch;
    }
}
