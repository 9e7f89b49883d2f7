/*
 * Phases of one shake; FadingIn, the zero value, is the default.
 */
namespace Kerbside.Platform.CameraShake;

public enum CameraShakeState
{
    FadingIn,
    FadingOut,
    Finished,
}
