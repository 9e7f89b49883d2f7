/*
 * Turns player input into movement, facing and animation once per frame. OnFrame gets one combined
 * stick vector from ReadStick, maps it onto the camera's horizontal axes, gives the motor a
 * desired velocity, then turns the body and picks the animator state. The motor is looked up once
 * on creation and may be absent, in which case turning and animation still run. The animator is
 * cached against the camera's current model, so a change of model leads to a new search.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;

namespace Kerbside.Platform.Character;

/// <summary>
/// Walks the character from W/A/S/D (Shift runs), the on-screen <see cref="joystick"/> and the
/// gamepad's left stick, relative to where the <see cref="orbit"/> camera looks; turns the body
/// towards where it walks and plays the animator states <see cref="IdleState"/>,
/// <see cref="WalkState"/> and <see cref="RunState"/> on the model the camera follows.
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    public const string IdleState = "idle";
    public const string WalkState = "walk";
    public const string RunState = "run";

    private CharacterMotor? _motor;
    private Animator? _animator;
    private SceneObject? _animatedModel;
    private bool _animatorSought;
    private string? _playing;

    public OrbitCamera? orbit;

    public TouchJoystick? joystick;

    public float walkSpeed = 2.2f;

    public float runSpeed = 5.5f;

    /// <summary>Degrees per second the body turns towards its walking direction.</summary>
    public float turnSpeed = 720f;

    public bool useKeyboard = true;

    public bool useGamepad = true;

    /// <summary>The state played last ("idle", "walk" or "run").</summary>
    public string State { get; private set; } = IdleState;

    protected override void OnCreated() => _motor = GetComponent<CharacterMotor>();

    protected override void OnDisabled()
    {
        // OnFrame no longer refreshes the velocity once disabled, so the last one is cleared here.
        if (_motor.Exists())
        {
            _motor!.DesiredVelocity = Vector3.Zero;
        }
    }

    protected override void OnFrame()
    {
        var (stick, run) = ReadStick();
        // Without a camera the stick maps to the world axes: up is +Z, right is +X.
        var forward = orbit.Exists() ? orbit!.Forward : Vector3.UnitZ;
        var right = orbit.Exists() ? orbit!.Right : Vector3.UnitX;
        var dir = (forward * stick.Y) + (right * stick.X);
        var amount = MathF.Min(1f, dir.Length());
        // Stick tilt scales the speed: half tilt at walkSpeed 2.2 gives 1.1.
        var speed = amount < 1e-3f ? 0f : (run ? runSpeed : walkSpeed) * amount;
        if (_motor.Exists())
        {
            // The zero case is split off because normalising a zero vector yields NaN.
            _motor!.DesiredVelocity = amount < 1e-3f ? Vector3.Zero : Vector3.Normalize(dir) * speed;
        }

        if (amount > 1e-3f)
        {
            TurnTowards(dir, Clock.FrameDeltaTime);
        }

        Animate(speed < 1e-3f ? IdleState : run ? RunState : WalkState);
    }

    private (Vector2 Stick, bool Run) ReadStick()
    {
        var input = Runtime.Input;
        var v = Vector2.Zero;
        var run = false;
        if (useKeyboard)
        {
            if (input.GetKey(Key.W))
            {
                v.Y += 1f;
            }

            if (input.GetKey(Key.S))
            {
                v.Y -= 1f;
            }

            if (input.GetKey(Key.D))
            {
                v.X += 1f;
            }

            if (input.GetKey(Key.A))
            {
                v.X -= 1f;
            }

            run = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        }

        if (useGamepad && input.GamepadConnected)
        {
            // The pad's Y is negated to match the keyboard, where forward is positive.
            var pad = new Vector2(input.GetAxis(GamepadAxis.LeftX), -input.GetAxis(GamepadAxis.LeftY));
            if (pad.Length() > 0.15f)
            {
                v += pad;
                run |= pad.Length() > 0.8f;
            }
        }

        if (joystick.Exists() && joystick!.Value != Vector2.Zero)
        {
            v += joystick.Value;
            run |= joystick.Value.Length() >= joystick.runThreshold;
        }

        // Only longer vectors are shortened, so W+D (length 1.41) is no faster than W alone while
        // a light tilt stays slow.
        if (v.LengthSquared() > 1f)
        {
            v = Vector2.Normalize(v);
        }

        return (v, run);
    }

    private void TurnTowards(Vector3 dir, float dt)
    {
        var targetYaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        var current = Transform.EulerAngles.Y;
        // Wrapping picks the shorter way round: from 350 to 10 degrees the delta is 20, not -340.
        // At 720 degrees per second and a 1/60 s frame the step is 12, giving 362, the same
        // heading as 2.
        var delta = Engine.Mathematics.MathUtil.Wrap180(targetYaw - current);
        var step = turnSpeed * dt;
        var yaw = current + Math.Clamp(delta, -step, step);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * (MathF.PI / 180f));
    }

    private void Animate(string state)
    {
        var model = orbit.Exists() ? orbit!.CurrentModel : null;
        // A model without an animator is searched once, not every frame (the search allocates).
        if (!_animatorSought || model != _animatedModel || (_animator != null && _animator.IsDestroyed))
        {
            _animatorSought = true;
            _animatedModel = model;
            _animator = model?.GetComponentInChildren<Animator>() ?? GetComponentInChildren<Animator>();
            // Forgetting the played state makes a newly found animator start the current one, even
            // if it is unchanged.
            _playing = null;
        }

        State = state;
        // Play is called only on a change, and a state the animator lacks leaves the earlier one
        // running.
        if (_animator == null || _playing == state || !_animator.HasState(state))
        {
            return;
        }

        _playing = state;
        _animator.Play(state);
    }
}
