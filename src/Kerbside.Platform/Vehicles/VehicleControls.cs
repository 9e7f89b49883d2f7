using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Drives the active player vehicle from the keyboard, a gamepad and the on-screen controls, one
/// input frame per frame:
/// <list type="bullet">
/// <item>keys and gamepad inputs through the player's action map (<see cref="ControlSettings"/>):
/// by default W/Up accelerate, S/Down brake (and reverse from a standstill), A/D or Left/Right steer,
/// Space handbrake, Q/E left/right indicator, X hazard lights, H horn; on a gamepad the left stick
/// or d-pad steers, the right trigger (or d-pad up) accelerates, the left trigger (or d-pad down)
/// brakes, South handbrake, shoulders indicators, North hazards, East horn;</item>
/// <item>the on-screen controls of <see cref="touchControls"/>, when linked.</item>
/// </list>
/// Keyboard steering eases in over about a sixth of a second and back faster, so a tap makes a small
/// correction and a hold a full lock. The keyboard pedals ramp the same way: a key that drives the
/// car (W forward, S in reverse) rises to full over about 0.6 s, so a tap creeps the car on and a
/// hold is full throttle; a key that brakes the car's motion comes on within a tenth of a second;
/// both let go at once. Gamepad triggers stay analogue. A car with <see cref="VehicleController.canControl"/> off, with
/// <see cref="VehicleController.externalInput"/> set or with a driver of its own is left alone.
/// Pressing a keyboard pedal puts a car the gear buttons left in semi-automatic back into the
/// automatic box, so S reverses from a standstill again.
/// When this component is disabled or its object hidden (the level hides the controls at a finish)
/// the car it drove gets its pedals released and the handbrake on.
/// </summary>
public sealed class VehicleControls : Behaviour
{
    private float _keyboardSteer;
    private float _keyboardThrottle;
    private float _keyboardBrake;
    private bool _wasReversing;
    private VehicleController? _driven;

    /// <summary>The on-screen controls to read; none for keyboard and gamepad only.</summary>
    public VehicleTouchControls? touchControls;

    /// <summary>Drive this car instead of the registry's active player vehicle.</summary>
    public VehicleController? vehicle;

    public bool useKeyboard = true;

    public bool useGamepad = true;

    /// <summary>Keyboard steering: per second towards full lock, and back to the centre (times the player's factors).</summary>
    public float steerRise = 6f;

    public float steerReturn = 9f;

    /// <summary>Keyboard pedals: per second towards full when the key drives the car, and when it brakes it.</summary>
    public float pedalRise = 1.6f;

    public float brakeRise = 10f;

    /// <summary>The frame written last (what a recorder keeps).</summary>
    public VehicleInputFrame LastFrame { get; private set; }

    /// <summary>Raised each frame with the car driven and the frame written to it.</summary>
    public event Action<VehicleController, VehicleInputFrame>? FrameWritten;

    /// <summary>The car these controls drive now, if any.</summary>
    public VehicleController? Target
    {
        get
        {
            var car = vehicle.Exists() ? vehicle : VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
            return car != null && car.IsActiveAndEnabled && car.canControl && !car.externalInput && car.driver == null ? car : null;
        }
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameDeltaTime;
        var touch = touchControls.Exists() && touchControls!.IsActiveAndEnabled ? touchControls.Sample(dt) : VehicleInputFrame.Idle;
        var keys = ReadKeyboard(dt, Target, out var keyboardPedal);
        var pad = ReadGamepad();

        var car = Target;
        if (car != _driven && _driven.Exists())
        {
            Release(_driven!);
        }

        _driven = car;
        if (car == null)
        {
            return;
        }

        var frame = new VehicleInputFrame(
            MathF.Max(keys.Throttle, MathF.Max(pad.Throttle, touch.Throttle)),
            MathF.Max(keys.Brake, MathF.Max(pad.Brake, touch.Brake)),
            Strongest(keys.Steer, Strongest(pad.Steer, touch.Steer)),
            MathF.Max(keys.Handbrake, MathF.Max(pad.Handbrake, touch.Handbrake)),
            keys.Flags | pad.Flags | touch.Flags);

        if (keyboardPedal && car.semiAutomaticGear)
        {
            car.semiAutomaticGear = false;
            car.automaticGear = true;
        }

        car.ApplyInput(frame);
        LastFrame = frame;
        FrameWritten?.Invoke(car, frame);
    }

    protected override void OnDisabled()
    {
        if (_driven.Exists())
        {
            Release(_driven!);
        }

        _driven = null;
        _keyboardSteer = 0f;
        _keyboardThrottle = _keyboardBrake = 0f;
    }

    private static void Release(VehicleController car)
    {
        if (car.externalInput || car.driver != null)
        {
            return;
        }

        car.ApplyInput(new VehicleInputFrame(0f, 0f, 0f, 1f));
    }

    private VehicleInputFrame ReadKeyboard(float dt, VehicleController? car, out bool pedalPressed)
    {
        pedalPressed = false;
        var input = Runtime.Input;
        var typing = Runtime.GetSystem<UiSystem>()?.IsTyping == true;
        if (!useKeyboard || typing)
        {
            _keyboardSteer = 0f;
            _keyboardThrottle = _keyboardBrake = 0f;
            return VehicleInputFrame.Idle;
        }

        // Every key comes from the player's bindings, so a rebinding in Settings reaches the car.
        var controls = input.Controls;
        var map = controls.Actions;
        var throttleKey = map.KeyHeld(input, InputAction.Throttle);
        var brakeKey = map.KeyHeld(input, InputAction.Brake);

        // In the automatic box's reverse the pedals swap: S drives and W brakes.
        var reversing = car != null && car.automaticGear && !car.semiAutomaticGear && car.targetGear < 0;
        var moving = car?.signedSpeed ?? 0f;
        if (reversing != _wasReversing)
        {
            // The key that braked the car to a stop now drives it: it starts from released.
            _keyboardThrottle = _keyboardBrake = 0f;
            _wasReversing = reversing;
        }

        var wDrives = !reversing && moving > -1f;
        var sDrives = reversing && moving < 1f;
        _keyboardThrottle = RampPedal(_keyboardThrottle, throttleKey, wDrives ? pedalRise : brakeRise, dt);
        _keyboardBrake = RampPedal(_keyboardBrake, brakeKey, sDrives ? pedalRise : brakeRise, dt);
        var throttle = _keyboardThrottle;
        var brake = _keyboardBrake;
        pedalPressed = map.KeyPressed(input, InputAction.Throttle) || map.KeyPressed(input, InputAction.Brake);
        var target = (map.KeyHeld(input, InputAction.SteerRight) ? 1f : 0f) - (map.KeyHeld(input, InputAction.SteerLeft) ? 1f : 0f);
        _keyboardSteer = VehicleTouchControls.RampSteer(
            _keyboardSteer, target, steerRise * controls.KeyboardSteerSpeed, steerReturn * controls.KeyboardReturnSpeed, dt);
        var flags = VehicleInputFlags.None;
        if (map.KeyHeld(input, InputAction.Horn))
        {
            flags |= VehicleInputFlags.Horn;
        }

        if (map.KeyPressed(input, InputAction.LeftIndicator))
        {
            flags |= VehicleInputFlags.ToggleLeftIndicator;
        }

        if (map.KeyPressed(input, InputAction.RightIndicator))
        {
            flags |= VehicleInputFlags.ToggleRightIndicator;
        }

        if (map.KeyPressed(input, InputAction.Hazard))
        {
            flags |= VehicleInputFlags.ToggleHazards;
        }

        return new VehicleInputFrame(throttle, brake, _keyboardSteer, map.KeyHeld(input, InputAction.Handbrake) ? 1f : 0f, flags);
    }

    private VehicleInputFrame ReadGamepad()
    {
        var input = Runtime.Input;
        if (!useGamepad || !input.GamepadConnected)
        {
            return VehicleInputFrame.Idle;
        }

        // Stick halves, triggers and buttons alike come through the bindings; the dead zone and
        // sensitivity of Settings shape them (a button reads 1 and stays 1).
        var controls = input.Controls;
        var map = controls.Actions;
        var steer = controls.ShapeStick(map.PadValue(input, InputAction.SteerRight)) - controls.ShapeStick(map.PadValue(input, InputAction.SteerLeft));
        var throttle = map.PadValue(input, InputAction.Throttle);
        var brake = map.PadValue(input, InputAction.Brake);
        var flags = VehicleInputFlags.None;
        if (map.PadValue(input, InputAction.Horn) >= PadBinding.PressThreshold)
        {
            flags |= VehicleInputFlags.Horn;
        }

        if (map.PadPressed(input, InputAction.LeftIndicator))
        {
            flags |= VehicleInputFlags.ToggleLeftIndicator;
        }

        if (map.PadPressed(input, InputAction.RightIndicator))
        {
            flags |= VehicleInputFlags.ToggleRightIndicator;
        }

        if (map.PadPressed(input, InputAction.Hazard))
        {
            flags |= VehicleInputFlags.ToggleHazards;
        }

        var handbrake = map.PadValue(input, InputAction.Handbrake) >= PadBinding.PressThreshold ? 1f : 0f;
        return new VehicleInputFrame(throttle, brake, Math.Clamp(steer, -1f, 1f), handbrake, flags);
    }

    private static float RampPedal(float current, bool held, float rise, float dt) =>
        held ? MathF.Min(1f, current + (rise * dt)) : 0f;

    private static float Strongest(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;
}
