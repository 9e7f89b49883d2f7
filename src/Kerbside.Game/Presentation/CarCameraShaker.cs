using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Platform.CameraShake;

namespace Kerbside.Game.Presentation;

/// <summary>
/// The impact shake of the play scenes' chase camera. <see cref="cam"/> is the camera, and the
/// camera's object carries the <see cref="CameraShaker"/> that does the shaking.
/// </summary>
public sealed class CarCameraShaker : Behaviour
{
    public const float Magnitude = 2.5f;
    public const float Roughness = 5f;
    public const float FadeIn = 0.5f;
    public const float FadeOut = 0.5f;

    private static readonly GameStatic<CarCameraShaker> _ins = new();

    /// <summary>The most recently started shaker.</summary>
    public static CarCameraShaker? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    public Camera? cam;

    protected override void OnStarted() => ins = this;

    /// <summary>One impact shake; nothing when the camera is missing, hidden or has no shaker.</summary>
    public void shake()
    {
        if (!cam.Exists() || !cam!.Object.ActiveInHierarchy)
        {
            return;
        }

        var shaker = cam.Object.GetComponent<CameraShaker>();
        if (shaker.Exists())
        {
            shaker!.ShakeOnce(Magnitude, Roughness, FadeIn, FadeOut);
        }
    }
}
