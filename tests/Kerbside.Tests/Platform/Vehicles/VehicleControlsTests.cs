/*
 * Checks the path from an input device to the car's pedal and steering fields. A test sets raw
 * state on Input, presses a UI path or drags the pointer, then steps the rig and reads
 * throttleInput, brakeInput, steerInput or handbrakeInput from the car. The order matters, since
 * the controls pass input on only as the rig runs. The mobileController setting picks the
 * on-screen steering form, so tests that need a certain form set it first. Keys are eased over
 * several frames, while the gamepad trigger goes straight through.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleControlsTests : IDisposable
{
    private readonly VehicleRig _rig = new();
    private readonly VehicleController _car;
    private readonly VehicleTouchControls _touch;

    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each starts with a fresh car
    /// and canvas. The half second at the end lets the car settle before a test touches it.
    /// </summary>
    public VehicleControlsTests()
    {
        _car = _rig.Car();
        var canvas = _rig.Runtime.CreateObject("UI");
        canvas.AddComponent<Canvas>();
        UiRect.Of(canvas).Stretch();
        _touch = VehicleTouchControls.Build(_rig.Runtime, canvas);
        _rig.Run(0.5f);
    }

    private Runtime Rt => _rig.Runtime;

    private InputState Input => _rig.Runtime.Input;

    private UiSystem Ui => _rig.Runtime.GetSystem<UiSystem>()!;

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(Key.W, 1f, 0f, 0f)]
    [InlineData(Key.Up, 1f, 0f, 0f)]
    [InlineData(Key.S, 0f, 1f, 0f)]
    [InlineData(Key.Down, 0f, 1f, 0f)]
    [InlineData(Key.Space, 0f, 0f, 1f)]
    public void Keyboard_pedals_and_handbrake(Key key, float throttle, float brake, float handbrake)
    {
        // The brake selects reverse at a standstill and then drives: it ramps up again from there.
        Input.SetKey(key, true);
        _rig.Run(1.2f);
        Assert.Equal((throttle, brake, handbrake), (_car.throttleInput, _car.brakeInput, _car.handbrakeInput));

        Input.SetKey(key, false);
        // Pedals ramp up but drop at once: a single step after the release all three read zero.
        _rig.Step();
        Assert.Equal((0f, 0f, 0f), (_car.throttleInput, _car.brakeInput, _car.handbrakeInput));
    }

    [Theory]
    [MemberData(nameof(VehicleRig.EachCar), MemberType = typeof(VehicleRig))]
    public void A_tap_of_the_keyboard_throttle_creeps_the_car_on_and_a_hold_reaches_full(int index)
    {
        // A separate rig is needed because the car differs per case. Here VehicleControls is added
        // by itself, without the on-screen canvas.
        using var rig = new VehicleRig();
        var car = rig.Car(index);
        rig.Runtime.CreateObject("Controls").AddComponent<VehicleControls>();
        rig.Run(1f);
        var z0 = car.Transform.Position.Z;
        var fastest = 0f;
        rig.Runtime.Input.SetKey(Key.W, true);
        // Fifteen frames of throttle are followed by four seconds of coasting, and the peak speed
        // is tracked through both, wherever it falls.
        rig.Run(0.25f, () => fastest = MathF.Max(fastest, car.speed));
        rig.Runtime.Input.SetKey(Key.W, false);
        rig.Run(4f, () => fastest = MathF.Max(fastest, car.speed));
        Assert.InRange(fastest, 0.3f, 3f);
        Assert.InRange(car.Transform.Position.Z - z0, 0.02f, 1f);
        Assert.Equal(0f, car.speed, 0.01f);

        rig.Runtime.Input.SetKey(Key.W, true);
        rig.Run(0.25f);
        // A quarter second into the hold the ramp is only part way; the next half second takes it
        // to exactly 1.
        Assert.InRange(car.throttleInput, 0.2f, 0.6f);
        rig.Run(0.5f);
        Assert.Equal(1f, car.throttleInput);
    }

    [Fact]
    public void A_gamepad_trigger_stays_analogue()
    {
        Input.GamepadConnected = true;
        Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.4f);
        _rig.Step();
        // The trigger value arrives unchanged after one step, with none of the ramp a key gets.
        Assert.Equal(0.4f, _car.throttleInput, 0.001f);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    public void Keyboard_steering_eases_in_at_once_and_centres_itself(Key key, float direction)
    {
        Input.SetKey(key, true);
        _rig.Step();
        var first = _car.steerInput * direction;
        Assert.InRange(first, 0.05f, 0.3f);

        _rig.Run(0.2f);
        Assert.Equal(direction, _car.steerInput);

        Input.SetKey(key, false);
        var centred = _rig.RunUntil(() => _car.steerInput == 0f, 0.5f);
        Assert.InRange(centred, 0.05f, 0.15f);
    }

    [Fact]
    public void Reversing_the_keyboard_steering_swings_through_the_centre_quickly()
    {
        Input.SetKey(Key.D, true);
        _rig.Run(0.3f);
        Input.SetKey(Key.D, false);
        Input.SetKey(Key.A, true);

        // The swing covers 2 units, from +1 to -1, and must take at least a tenth of a second, so
        // it is quick but still eased.
        var t = _rig.RunUntil(() => _car.steerInput <= -1f, 1f);

        Assert.InRange(t, 0.1f, 0.35f);
    }

    /// <summary>
    /// The state is 0 for off, 1 for right, 2 for left and 3 for hazards.
    /// </summary>
    [Theory]
    [InlineData(Key.Q, 2)]
    [InlineData(Key.E, 1)]
    [InlineData(Key.X, 3)]
    public void Signal_keys_toggle_the_indicator_state(Key key, int state)
    {
        Tap(key);
        Assert.Equal(state, _car.indicatorsOn);

        Tap(key);
        Assert.Equal(0, _car.indicatorsOn);
    }

    [Fact]
    public void Left_then_right_indicator_switches_sides_and_hazards_override()
    {
        Tap(Key.Q);
        // The right key replaces the left signal directly; the left does not have to be switched
        // off first.
        Tap(Key.E);
        Assert.Equal(1, _car.indicatorsOn);
        Tap(Key.X);
        Assert.Equal(3, _car.indicatorsOn);
    }

    [Fact]
    public void Horn_sounds_while_h_is_held()
    {
        Input.SetKey(Key.H, true);
        _rig.Step(2);
        Assert.True(_car.hornInput);
        Assert.True(_car.GetComponentInChildren<VehicleAudio>()!.hornSource!.IsPlaying);

        Input.SetKey(Key.H, false);
        _rig.Step(2);
        Assert.False(_car.hornInput);
        Assert.False(_car.GetComponentInChildren<VehicleAudio>()!.hornSource!.IsPlaying);
    }

    [Fact]
    public void On_screen_pedals_and_arrows_drive_the_car()
    {
        // The arrows belong to the touch-screen scheme, so it has to be chosen before they are
        // pressed.
        VehicleSettings.Instance.mobileController = MobileController.TouchScreen;
        Assert.True(Ui.PointerDownPath("UI/contro/Accelerator"));
        Assert.True(Ui.PointerDownPath("UI/contro/Arrows/Right"));
        _rig.Run(1.5f);

        Assert.Equal(1f, _car.throttleInput);
        Assert.Equal(1f, _car.steerInput);
        // The car starts facing +Z, which makes +X its right.
        Assert.True(_car.Transform.Position.X > 0.5f);

        Ui.PointerUpPath("UI/contro/Accelerator");
        Ui.PointerUpPath("UI/contro/Arrows/Right");
        Ui.PointerDownPath("UI/contro/Brake");
        _rig.Step(12);
        Assert.Equal((0f, 1f, 0f), (_car.throttleInput, _car.brakeInput, _car.steerInput));
    }

    [Fact]
    public void Code_can_hold_the_accelerator_as_the_nitro_does()
    {
        _touch.accelerator!.Press();
        _rig.Step();
        Assert.Equal(1f, _car.throttleInput);

        _touch.accelerator.Release();
        _rig.Step();
        Assert.Equal(0f, _car.throttleInput);
    }

    [Theory]
    [InlineData(MobileController.TouchScreen, "Arrows")]
    [InlineData(MobileController.Gyro, "Tilt")]
    [InlineData(MobileController.SteeringWheel, "SteeringWheel")]
    [InlineData(MobileController.Joystick, "Joystick")]
    public void Only_the_chosen_steering_form_is_on_screen(MobileController scheme, string shown)
    {
        VehicleSettings.Instance.mobileController = scheme;
        _rig.Step();

        foreach (var name in new[] { "Arrows", "Tilt", "SteeringWheel", "Joystick" })
        {
            Assert.Equal(name == shown, _touch.Object.FindChild(name)!.ActiveSelf);
        }

        // The accelerator and the gear buttons stay on screen whichever steering form is chosen.
        Assert.True(_touch.accelerator!.Object.ActiveInHierarchy);
        Assert.True(_touch.forwardGear!.Object.ActiveInHierarchy);
        Assert.True(_touch.backwardGear!.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Dragging_the_steering_wheel_round_steers_and_it_springs_back()
    {
        VehicleSettings.Instance.mobileController = MobileController.SteeringWheel;
        _rig.Step();
        var centre = _touch.wheelImage!.Rect.ScreenRect.Center;
        // 0.35 of the width puts the pointer at 70 % of the wheel's radius, inside the image and
        // well off its centre.
        var r = _touch.wheelImage.Rect.ScreenRect.Width * 0.35f;

        // From the top of the wheel a quarter turn clockwise, in small moves.
        for (var i = 0; i <= 9; i++)
        {
            // Screen Y grows downwards, so -90 degrees is the top: cos 0, sin -1. Nine moves of 10
            // degrees end at 0, the right-hand side, for 90 in total.
            var a = (-90f + (i * 10f)) * MathF.PI / 180f;
            Input.SetPointer(centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r), true);
            _rig.Step();
        }

        Assert.Equal(90f, _touch.WheelAngle, 0.5f);
        Assert.Equal(90f / _touch.wheelMaxAngle, _car.steerInput, 0.01f);
        Assert.Equal(90f, _touch.wheelImage.Rotation, 0.5f);

        Input.SetPointer(centre, false);
        _rig.Run(0.3f);
        Assert.Equal(0f, _touch.WheelAngle);
        Assert.Equal(0f, _car.steerInput);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f)]
    [InlineData(1f, 0.5f, 1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0f, 0f, 1f)]
    public void Joystick_steers_sideways_and_drives_up_and_down(float u, float v, float steer, float throttle, float brake)
    {
        VehicleSettings.Instance.mobileController = MobileController.Joystick;
        _rig.Step();
        var rect = _touch.joystickHandler!.Rect.ScreenRect;
        var centre = rect.Center;
        Input.SetPointer(centre, true);
        _rig.Step();
        // u and v are shares of the pad, with v = 0 at the top, which is full throttle. At 1 the
        // point is pulled back a pixel so that it stays inside the rectangle.
        Input.SetPointer(new Vector2(rect.X + (rect.Width * u), rect.Y + (rect.Height * v)) - new Vector2(u == 1f ? 1f : 0f, v == 1f ? 1f : 0f), true);
        _rig.Step(2);

        Assert.Equal(steer, _car.steerInput, 0.03f);
        Assert.Equal(throttle, _car.throttleInput, 0.03f);
        Assert.Equal(brake, _car.brakeInput, 0.03f);
    }

    /// <summary>
    /// These values fit a steering of three times the distance from mid-window, held at 1: (0.8 -
    /// 0.5) * 3 = 0.9, while the right edge would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.8f, 0.9f)]
    [InlineData(0.2f, -0.9f)]
    [InlineData(1f, 1f)]
    public void Tilt_follows_the_mouse_across_the_window(float share, float steer)
    {
        VehicleSettings.Instance.mobileController = MobileController.Gyro;
        Input.SetPointer(new Vector2(Rt.Device.ScreenWidth * share, Rt.Device.ScreenHeight * 0.3f), false);
        _rig.Step(2);

        Assert.Equal(steer, _car.steerInput, 0.05f);
    }

    [Fact]
    public void Gear_buttons_run_what_the_level_wires_to_them()
    {
        _touch.backwardGear!.OnClick.AddListener(() =>
        {
            _car.semiAutomaticGear = true;
            _car.ChangeGear(-1);
            _car.NGear = false;
        });
        Assert.True(Ui.ClickPath("UI/contro/Backward"));
        _rig.Run(0.5f);
        Assert.Equal(-1, _car.currentGear);

        // In reverse gear the accelerator drives the car backwards, hence the negative signed
        // speed.
        Ui.PointerDownPath("UI/contro/Accelerator");
        _rig.Run(1.5f);
        Assert.True(_car.signedSpeed < -3f);
    }

    [Fact]
    public void A_keyboard_pedal_returns_a_semi_automatic_car_to_the_automatic_box()
    {
        _car.semiAutomaticGear = true;
        Input.SetKey(Key.S, true);
        _rig.Step();

        Assert.False(_car.semiAutomaticGear);
        Assert.True(_car.automaticGear);
        _rig.Run(1.5f);
        // With the automatic box back in charge, the held brake selects reverse from a standstill.
        Assert.Equal(-1, _car.currentGear);
    }

    [Fact]
    public void Hiding_the_controls_takes_the_hands_off_the_car_and_holds_it()
    {
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.D, true);
        _rig.Run(1f);

        _touch.Object.SetActive(false);
        _rig.Run(1f);

        // Both keys are still down, so the zeros show that hidden controls ignore them; the
        // handbrake goes on to keep the car in place.
        Assert.Equal((0f, 0f, 1f), (_car.throttleInput, _car.steerInput, _car.handbrakeInput));

        _touch.Object.SetActive(true);
        // Nothing is pressed again: the keys held all along take effect, and the throttle ramps
        // back to 1.
        _rig.Run(0.7f);
        Assert.Equal((1f, 0f), (_car.throttleInput, _car.handbrakeInput));
    }

    [Theory]
    [InlineData("canControl")]
    [InlineData("externalInput")]
    [InlineData("driver")]
    public void Controls_leave_alone_a_car_that_someone_else_drives(string reason)
    {
        switch (reason)
        {
            case "canControl":
                _car.canControl = false;
                break;
            case "externalInput":
                _car.externalInput = true;
                break;
            default:
                _car.driver = new VehicleInputReplay([new VehicleInputFrame(0f, 0f, -0.5f, 0f)]);
                break;
        }

        _car.throttleInput = 0.25f;
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.D, true);
        _rig.Step(3);

        Assert.NotEqual(1f, _car.throttleInput);
        // D would move the steering above zero in its first step, so a value at or below zero
        // shows the key was not applied.
        Assert.True(_car.steerInput <= 0f);
    }

    private void Tap(Key key)
    {
        Input.SetKey(key, true);
        // This step lets the controls see the key down and the last one lets them see it up, so a
        // second tap counts as a new press.
        _rig.Step();
        Input.SetKey(key, false);
        _rig.Step();
    }
}
