using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Platform.CameraShake;

/// <summary>
/// Shakes the object it sits on, normally the object with the camera. Each shake is a
/// <see cref="CameraShakeInstance"/>; overlapping shakes add up. The offset is worked out once a
/// frame, put on the object's local pose (in its own axes) after the frame's after-frame callbacks
/// and taken off before the next frame's callbacks, so a camera rig that moves the object, or its
/// parent, never sees it. If something moves the object after the offset went on, that new pose
/// is kept instead of being put back.
/// <para>
/// Shakes run on game time by default: slowed by slow motion, quickened by a boost, held while the
/// game is frozen. <see cref="UseUnscaledTime"/> runs them on real time instead. The noise is a
/// pure function of <see cref="Seed"/> and the shake's number, so a run repeats exactly and never
/// draws on the game's random source.
/// </para>
/// <para>
/// While enabled it also answers the device's vibration with a short <see cref="Jolt"/>: on the
/// desktop that is what a phone buzzing in the hand becomes.
/// </para>
/// </summary>
public sealed class CameraShaker : Behaviour
{
    /// <summary>The vibration jolt: a quick, small rattle.</summary>
    public const float JoltMagnitude = 1f;

    public const float JoltRoughness = 12f;

    public const float JoltFadeIn = 0.02f;

    public const float JoltFadeOut = 0.3f;

    private readonly List<CameraShakeInstance> _shakes = new();
    private CameraShakeSystem? _system;
    private int _shakeNumber;
    private bool _applied;
    private int _appliedVersion;
    private Vector3 _basePosition;
    private Quaternion _baseRotation = Quaternion.Identity;
    private bool _listening;

    /// <summary>Metres of offset per unit of shake strength, along the object's right, up and forward.</summary>
    public Vector3 DefaultPositionInfluence = new(0.15f, 0.15f, 0.15f);

    /// <summary>Degrees of turn per unit of shake strength, about the object's x, y and z.</summary>
    public Vector3 DefaultRotationInfluence = new(1f, 1f, 1f);

    public int Seed = 0x5EED;

    public bool UseUnscaledTime;

    /// <summary>Jolt when the device vibrates.</summary>
    public bool JoltOnVibration = true;

    /// <summary>Shakes still running.</summary>
    public IReadOnlyList<CameraShakeInstance> Shakes => _shakes;

    /// <summary>The offset worked out this frame, in the object's local axes (metres).</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>The turn worked out this frame, in degrees about x, y and z.</summary>
    public Vector3 RotationOffset { get; private set; }

    /// <summary>
    /// Starts one shake with the default influences. An inactive or disabled shaker takes none:
    /// the shake would otherwise wait and play out of context when it came back.
    /// </summary>
    public CameraShakeInstance? ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, DefaultPositionInfluence, DefaultRotationInfluence);

    public CameraShakeInstance? ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 positionInfluence, Vector3 rotationInfluence)
    {
        if (!IsActiveAndEnabled)
        {
            return null;
        }

        var seed = unchecked((Seed * 31) + (++_shakeNumber * 0x2545F491));
        var shake = new CameraShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime, positionInfluence, rotationInfluence, seed);
        _shakes.Add(shake);
        return shake;
    }

    /// <summary>A short, small shake (the vibration stand-in).</summary>
    public CameraShakeInstance? Jolt() => ShakeOnce(JoltMagnitude, JoltRoughness, JoltFadeIn, JoltFadeOut);

    /// <summary>Drops every shake and puts the object back at once.</summary>
    public void StopAll()
    {
        _shakes.Clear();
        PositionOffset = Vector3.Zero;
        RotationOffset = Vector3.Zero;
        RestorePose();
    }

    protected override void OnEnabled()
    {
        _system = CameraShakeSystem.Of(Runtime);
        _system.Add(this);
        if (!_listening)
        {
            Runtime.Device.Vibrated += OnVibrated;
            _listening = true;
        }
    }

    protected override void OnDisabled()
    {
        _system?.Remove(this);
        if (_listening)
        {
            Runtime.Device.Vibrated -= OnVibrated;
            _listening = false;
        }

        StopAll();
    }

    private void OnVibrated()
    {
        if (JoltOnVibration)
        {
            Jolt();
        }
    }

    /// <summary>Works out this frame's offset and puts it on the object.</summary>
    internal void ApplyFrame()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var dt = UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.FrameDeltaTime;
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        for (var i = 0; i < _shakes.Count; i++)
        {
            var shake = _shakes[i];
            var amount = shake.Advance(dt);
            position += amount * shake.PositionInfluence;
            rotation += amount * shake.RotationInfluence;
        }

        _shakes.RemoveAll(static s => s.IsFinished);
        PositionOffset = position;
        RotationOffset = rotation;
        if (position == Vector3.Zero && rotation == Vector3.Zero)
        {
            return;
        }

        var t = Transform;
        _basePosition = t.LocalPosition;
        _baseRotation = t.LocalRotation;
        t.LocalPosition = _basePosition + Vector3.Transform(position, _baseRotation);
        t.LocalRotation = _baseRotation * MathUtil.Euler(rotation);
        _appliedVersion = t.Version;
        _applied = true;
    }

    /// <summary>Takes this frame's offset off again, unless something has moved the object since.</summary>
    internal void RestorePose()
    {
        if (!_applied)
        {
            return;
        }

        _applied = false;
        if (IsDestroyed || Object.IsDestroyed)
        {
            return;
        }

        var t = Transform;
        if (t.Version == _appliedVersion)
        {
            t.LocalPosition = _basePosition;
            t.LocalRotation = _baseRotation;
        }
    }
}
