using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Makes a pickup look alive: it bobs up and down, pulses in size and spins. Bob and pulse follow
/// the game clock from its start, so pickups placed together move together; switching one of the
/// three off puts back the pose it was created with.
/// </summary>
public sealed class Power : Behaviour
{
    public bool _animateRotation = true;
    public Vector3 rotationSpeedsInDegreePerSecond;
    public RotationType rotationType = RotationType.SelfAxis;

    public bool _animateScale = true;
    public float scaleMin = 0.5f;
    public float scaleMax = 1.5f;
    public float scaleCycleDuration = 5f;

    public bool _animateYOffset = true;
    public float yOffsetAmplitude = 1f;
    public float yOffsetCycleDuration = 5f;

    public Vector3 _startLocalPosition;
    public Quaternion _startLocalRotation = Quaternion.Identity;
    public Vector3 _startLocalScale = Vector3.One;
    public Transform? _transform;

    /// <summary>Multiplier of the spin speeds.</summary>
    public float speed = 1f;

    public bool GetAnimateScale() => _animateScale;

    public void SetAnimateScale(bool value)
    {
        _animateScale = value;
        if (!value && _transform != null)
        {
            _transform.LocalScale = _startLocalScale;
        }
    }

    public bool GetAnimateYOffset() => _animateYOffset;

    public void SetAnimateYOffset(bool value)
    {
        _animateYOffset = value;
        if (!value && _transform != null)
        {
            _transform.LocalPosition = _startLocalPosition;
        }
    }

    public bool GetAnimateRotation() => _animateRotation;

    public void SetAnimateRotation(bool value)
    {
        _animateRotation = value;
        if (!value && _transform != null)
        {
            _transform.LocalRotation = _startLocalRotation;
        }
    }

    protected override void OnCreated()
    {
        _transform = Transform;
        _startLocalPosition = _transform.LocalPosition;
        _startLocalRotation = _transform.LocalRotation;
        _startLocalScale = _transform.LocalScale;
    }

    protected override void OnFrame()
    {
        var t = _transform!;
        var time = Clock.TimeAsDouble;
        if (_animateYOffset)
        {
            var y = yOffsetCycleDuration != 0f ? yOffsetAmplitude * Wave(time, yOffsetCycleDuration) : 0f;
            t.LocalPosition = _startLocalPosition + new Vector3(0f, y, 0f);
        }

        if (_animateScale)
        {
            var f = scaleCycleDuration != 0f
                ? scaleMin + ((scaleMax - scaleMin) * MathUtil.Clamp01((Wave(time, scaleCycleDuration) + 1f) / 2f))
                : 1f;
            t.LocalScale = _startLocalScale * f;
        }

        if (_animateRotation)
        {
            var turn = MathUtil.Euler(rotationSpeedsInDegreePerSecond * (Clock.FrameDeltaTime * speed));
            if (rotationType == RotationType.WorldAxis)
            {
                t.Rotation = turn * t.Rotation;
            }
            else
            {
                t.LocalRotation = t.LocalRotation * turn;
            }
        }
    }

    // In double precision: the game clock outgrows float's resolution for a smooth sine in a long session.
    private static float Wave(double time, float period) => (float)Math.Sin(2.0 * Math.PI * time / period);
}
