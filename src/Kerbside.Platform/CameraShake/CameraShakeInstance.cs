using System.Numerics;

namespace Kerbside.Platform.CameraShake;

/// <summary>
/// One shake: its strength rises from nothing to <see cref="Magnitude"/> over the fade-in, then
/// falls back to nothing over the fade-out, while smooth noise moving at <see cref="Roughness"/>
/// cycles per second picks the direction. Strength is in degrees of rotation and, scaled by the
/// position influence, in metres of offset.
/// </summary>
public sealed class CameraShakeInstance
{
    // Frame times summed in float miss a boundary by a hair; this much counts as there.
    private const float Crumb = 1e-4f;

    private readonly int _seed;
    private float _tick;
    private float _fadeOutTime;

    internal CameraShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 positionInfluence, Vector3 rotationInfluence, int seed)
    {
        Magnitude = magnitude;
        Roughness = roughness;
        FadeInTime = MathF.Max(fadeInTime, 0f);
        _fadeOutTime = MathF.Max(fadeOutTime, 0f);
        PositionInfluence = positionInfluence;
        RotationInfluence = rotationInfluence;
        _seed = seed;
        if (FadeInTime <= 0f)
        {
            Fade = 1f;
            State = CameraShakeState.FadingOut;
        }
    }

    public float Magnitude { get; set; }

    /// <summary>Noise cycles per second: low is a sway, high a rattle.</summary>
    public float Roughness { get; set; }

    public float FadeInTime { get; }

    public float FadeOutTime => _fadeOutTime;

    public Vector3 PositionInfluence { get; set; }

    public Vector3 RotationInfluence { get; set; }

    public CameraShakeState State { get; private set; }

    /// <summary>Share of the magnitude applied now, 0 to 1.</summary>
    public float Fade { get; private set; }

    public bool IsFinished => State == CameraShakeState.Finished;

    /// <summary>Ends the shake early, fading out from its current strength.</summary>
    public void StartFadeOut(float seconds)
    {
        if (IsFinished)
        {
            return;
        }

        _fadeOutTime = MathF.Max(seconds, 0f);
        State = CameraShakeState.FadingOut;
    }

    private void FadeOut(float dt)
    {
        Fade = _fadeOutTime > 0f ? Fade - (dt / _fadeOutTime) : 0f;
        if (Fade <= Crumb)
        {
            Fade = 0f;
            State = CameraShakeState.Finished;
        }
    }

    /// <summary>Moves the shake on by <paramref name="dt"/> seconds; returns the noise scaled by magnitude and fade.</summary>
    internal Vector3 Advance(float dt)
    {
        switch (State)
        {
            case CameraShakeState.FadingIn:
                Fade += dt / FadeInTime;
                if (Fade >= 1f - Crumb)
                {
                    // Time past the peak already counts towards the fade-out.
                    var over = MathF.Max(Fade - 1f, 0f) * FadeInTime;
                    Fade = 1f;
                    State = CameraShakeState.FadingOut;
                    FadeOut(over);
                }

                break;
            case CameraShakeState.FadingOut:
                FadeOut(dt);
                break;
        }

        _tick += dt * Roughness;
        var noise = new Vector3(
            SmoothNoise.Sample(_tick, _seed),
            SmoothNoise.Sample(_tick, _seed + 1),
            SmoothNoise.Sample(_tick, _seed + 2));
        return noise * (Magnitude * Fade);
    }
}
