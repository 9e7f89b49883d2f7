using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The on-screen driving controls, worked with the mouse as with a finger: pedals and handbrake
/// as hold buttons, the two gear buttons, indicator, hazard, horn and light buttons, and one
/// steering form per <see cref="MobileController"/> type:
/// <list type="bullet">
/// <item>touch screen: left and right arrow buttons;</item>
/// <item>gyro: the mouse's horizontal position across the window tilts the car's steering;</item>
/// <item>steering wheel: drag the wheel round; it springs back when let go;</item>
/// <item>joystick: drag the knob; sideways steers, up accelerates, down brakes.</item>
/// </list>
/// <see cref="Build"/> makes the whole set under one object ("contro") together with the
/// <see cref="VehicleControls"/> that reads it, so hiding that object takes the player's hands off
/// the car. The gear buttons have no action of their own: the level wires them.
/// </summary>
public sealed class VehicleTouchControls : Behaviour
{
    private static readonly Color Panel = new(0.08f, 0.1f, 0.14f, 0.55f);
    private static readonly Color Face = new(0.92f, 0.94f, 0.97f, 0.9f);
    private static readonly Color Go = new(0.3f, 0.8f, 0.4f, 0.92f);
    private static readonly Color Stop = new(0.9f, 0.3f, 0.25f, 0.92f);
    private static readonly Color Amber = new(1f, 0.7f, 0.1f, 0.92f);

    private float _arrowSteer;
    private float _wheelAngle;
    private float _lastPointerAngle;
    private bool _wheelHeld;
    private VehicleInputFlags _pendingToggles;

    public SceneObject? arrows;
    public SceneObject? steeringWheel;
    public SceneObject? tilt;
    public SceneObject? joystick;

    public VehicleTouchButton? left;
    public VehicleTouchButton? right;
    public UiImage? wheelImage;
    public UiPointerHandler? wheelHandler;
    public UiImage? tiltMarker;
    public UiRect? tiltTrack;
    public UiPointerHandler? joystickHandler;
    public UiRect? joystickKnob;

    public VehicleTouchButton? accelerator;
    public VehicleTouchButton? brake;
    public VehicleTouchButton? handbrake;
    public VehicleTouchButton? horn;

    /// <summary>Forward (first gear) and backward (reverse); the level adds their click actions.</summary>
    public UiButton? forwardGear;
    public UiButton? backwardGear;

    public UiButton? indicatorLeft;
    public UiButton? indicatorRight;
    public UiButton? hazard;
    public UiButton? lights;

    /// <summary>The reader that drives the car from these controls (made by <see cref="Build"/>).</summary>
    public VehicleControls? controls;

    /// <summary>Show only the steering form of the current controller type each frame.</summary>
    public bool autoSwitchSchemes = true;

    /// <summary>Wheel rotation, degrees, that gives full lock.</summary>
    public float wheelMaxAngle = 240f;

    /// <summary>How fast a released wheel turns back to the centre, degrees per second.</summary>
    public float wheelReturnSpeed = 720f;

    /// <summary>Full lock at 1 / sensitivity of half the window's width from its centre.</summary>
    public float tiltSensitivity = 1.6f;

    public float tiltDeadZone = 0.04f;

    public float joystickDeadZone = 0.12f;

    /// <summary>Arrow steering ramps: to full lock and back to the centre, per second.</summary>
    public float arrowRise = 6f;

    public float arrowReturn = 9f;

    /// <summary>The on-screen steering the last sample produced, -1..1.</summary>
    public float Steer { get; private set; }

    /// <summary>The wheel image's rotation, degrees clockwise.</summary>
    public float WheelAngle => _wheelAngle;

    public MobileController Scheme => VehicleSettings.Instance.mobileController;

    /// <summary>
    /// Builds the on-screen controls under <paramref name="canvas"/>: an object "contro" stretched
    /// over it, holding this component, a <see cref="VehicleControls"/> linked to it and every
    /// control. Laid out in the canvas's 1920×1080 reference units.
    /// </summary>
    public static VehicleTouchControls Build(Runtime rt, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(canvas);
        return rt.Spawn(() => Create(rt, canvas));
    }

    private static VehicleTouchControls Create(Runtime rt, SceneObject canvas)
    {
        var root = rt.CreateObject("contro", canvas);
        UiRect.Of(root).Stretch();
        var tc = root.AddComponent<VehicleTouchControls>();

        // Steering forms, bottom left.
        tc.arrows = Group(root, "Arrows");
        tc.left = Hold(tc.arrows, "Left", UiAnchor.BottomLeft, new Vector2(50f, -50f), new Vector2(210f, 210f), Face, "arrow-left");
        tc.right = Hold(tc.arrows, "Right", UiAnchor.BottomLeft, new Vector2(300f, -50f), new Vector2(210f, 210f), Face, "arrow-right");

        tc.steeringWheel = Group(root, "SteeringWheel");
        var wheel = Image(tc.steeringWheel, "Wheel", UiAnchor.BottomLeft, new Vector2(50f, -40f), new Vector2(400f, 400f), Face, "wheel");
        tc.wheelImage = wheel;
        tc.wheelHandler = wheel.Object.AddComponent<UiPointerHandler>();

        tc.tilt = Group(root, "Tilt");
        var track = Image(tc.tilt, "TiltTrack", UiAnchor.BottomLeft, new Vector2(60f, -80f), new Vector2(460f, 36f), Panel);
        track.CornerRadius = 18f;
        track.RaycastTarget = false;
        tc.tiltTrack = track.Rect;
        var marker = Image(track.Object, "TiltMarker", UiAnchor.Center, Vector2.Zero, new Vector2(56f, 56f), Face, "circle");
        marker.RaycastTarget = false;
        tc.tiltMarker = marker;
        var tiltLabel = Label(tc.tilt, "TiltLabel", "TILT: MOVE THE MOUSE", UiAnchor.BottomLeft, new Vector2(60f, -130f), new Vector2(460f, 50f), 30f);
        tiltLabel.RaycastTarget = false;

        tc.joystick = Group(root, "Joystick");
        var pad = Image(tc.joystick, "Base", UiAnchor.BottomLeft, new Vector2(70f, -50f), new Vector2(340f, 340f), Panel, "circle");
        tc.joystickHandler = pad.Object.AddComponent<UiPointerHandler>();
        var knob = Image(pad.Object, "Knob", UiAnchor.Center, Vector2.Zero, new Vector2(150f, 150f), Face, "circle");
        knob.RaycastTarget = false;
        tc.joystickKnob = knob.Rect;

        // Pedals and handbrake, bottom right.
        tc.accelerator = Hold(root, "Accelerator", UiAnchor.BottomRight, new Vector2(-50f, -50f), new Vector2(170f, 300f), Go, "pedal");
        tc.brake = Hold(root, "Brake", UiAnchor.BottomRight, new Vector2(-250f, -50f), new Vector2(180f, 220f), Stop, "pedal");
        tc.handbrake = Hold(root, "Handbrake", UiAnchor.BottomRight, new Vector2(-460f, -50f), new Vector2(150f, 150f), Face);
        Label(tc.handbrake.Object, "Text", "P", UiAnchor.Center, Vector2.Zero, new Vector2(150f, 150f), 70f, Stop);

        // Gear buttons, right edge: low enough that the column under the speedo clears them with banners shown.
        tc.forwardGear = Button(root, "Forward", "D", UiAnchor.MiddleRight, new Vector2(-50f, 20f), new Vector2(130f, 100f), Go);
        tc.backwardGear = Button(root, "Backward", "R", UiAnchor.MiddleRight, new Vector2(-50f, 130f), new Vector2(130f, 100f), Stop);

        // Signals above the steering, horn and lights above the handbrake.
        tc.indicatorLeft = Button(root, "IndicatorLeft", "", UiAnchor.BottomLeft, new Vector2(50f, -480f), new Vector2(120f, 96f), Amber, "arrow-left");
        tc.hazard = Button(root, "Hazard", "!", UiAnchor.BottomLeft, new Vector2(185f, -480f), new Vector2(120f, 96f), Amber);
        tc.indicatorRight = Button(root, "IndicatorRight", "", UiAnchor.BottomLeft, new Vector2(320f, -480f), new Vector2(120f, 96f), Amber, "arrow-right");
        tc.horn = Hold(root, "Horn", UiAnchor.BottomRight, new Vector2(-460f, -215f), new Vector2(150f, 100f), Face);
        Label(tc.horn.Object, "Text", "HORN", UiAnchor.Center, Vector2.Zero, new Vector2(150f, 100f), 30f, Panel);
        tc.lights = Button(root, "Lights", "LIGHTS", UiAnchor.BottomRight, new Vector2(-460f, -330f), new Vector2(150f, 100f), Face);

        tc.indicatorLeft.OnClick.AddListener(() => tc._pendingToggles |= VehicleInputFlags.ToggleLeftIndicator);
        tc.indicatorRight.OnClick.AddListener(() => tc._pendingToggles |= VehicleInputFlags.ToggleRightIndicator);
        tc.hazard.OnClick.AddListener(() => tc._pendingToggles |= VehicleInputFlags.ToggleHazards);
        tc.lights.OnClick.AddListener(() => tc._pendingToggles |= VehicleInputFlags.ToggleHeadlights);

        var reader = root.AddComponent<VehicleControls>();
        reader.touchControls = tc;
        tc.controls = reader;
        tc.ShowScheme(VehicleSettings.Instance.mobileController);
        return tc;
    }

    /// <summary>Shows the steering form of <paramref name="scheme"/> and hides the others.</summary>
    public void ShowScheme(MobileController scheme)
    {
        arrows.SetActiveIfSet(scheme == MobileController.TouchScreen);
        tilt.SetActiveIfSet(scheme == MobileController.Gyro);
        steeringWheel.SetActiveIfSet(scheme == MobileController.SteeringWheel);
        joystick.SetActiveIfSet(scheme == MobileController.Joystick);
    }

    protected override void OnFrame()
    {
        if (autoSwitchSchemes)
        {
            ShowScheme(Scheme);
        }
    }

    /// <summary>
    /// Reads the controls for this frame (the reader calls it once per frame) and moves the wheel,
    /// knob and tilt marker to match. Button toggles since the last sample come with it.
    /// </summary>
    public VehicleInputFrame Sample(float dt)
    {
        var throttle = Pressed(accelerator) ? 1f : 0f;
        var brakePedal = Pressed(brake) ? 1f : 0f;
        var hand = Pressed(handbrake) ? 1f : 0f;
        var steer = 0f;

        switch (Scheme)
        {
            case MobileController.TouchScreen:
                var target = (Pressed(right) ? 1f : 0f) - (Pressed(left) ? 1f : 0f);
                _arrowSteer = RampSteer(_arrowSteer, target, arrowRise, arrowReturn, dt);
                steer = _arrowSteer;
                break;
            case MobileController.Gyro:
                steer = TiltSteer();
                break;
            case MobileController.SteeringWheel:
                steer = WheelSteer(dt);
                break;
            case MobileController.Joystick:
                var stick = JoystickOffset();
                steer = DeadZone(stick.X, joystickDeadZone);
                throttle = MathF.Max(throttle, DeadZone(MathF.Max(0f, -stick.Y), joystickDeadZone));
                brakePedal = MathF.Max(brakePedal, DeadZone(MathF.Max(0f, stick.Y), joystickDeadZone));
                break;
        }

        if (Scheme != MobileController.TouchScreen)
        {
            _arrowSteer = 0f;
        }

        if (Scheme != MobileController.SteeringWheel)
        {
            _wheelHeld = false;
            _wheelAngle = MathUtil.MoveTowards(_wheelAngle, 0f, wheelReturnSpeed * dt);
        }

        if (wheelImage != null)
        {
            wheelImage.Rotation = _wheelAngle;
        }

        if (tiltMarker != null && tiltTrack != null)
        {
            tiltMarker.Rect.AnchoredPosition = new Vector2(steer * tiltTrack.SizeDelta.X * 0.45f, 0f);
        }

        var flags = _pendingToggles;
        _pendingToggles = VehicleInputFlags.None;
        if (Pressed(horn))
        {
            flags |= VehicleInputFlags.Horn;
        }

        Steer = steer;
        return new VehicleInputFrame(throttle, brakePedal, steer, hand, flags);
    }

    /// <summary>Keyboard-style steering: eases to the target, and through the centre at once when reversed.</summary>
    public static float RampSteer(float current, float target, float rise, float back, float dt)
    {
        if (target == 0f || (current != 0f && MathF.Sign(target) != MathF.Sign(current)))
        {
            var centred = MathUtil.MoveTowards(current, 0f, back * dt);
            return target == 0f ? centred : centred == 0f ? MathUtil.MoveTowards(0f, target, rise * dt) : centred;
        }

        return MathUtil.MoveTowards(current, target, rise * dt);
    }

    private float TiltSteer()
    {
        var width = MathF.Max(Runtime.Device.ScreenWidth, 1);
        var share = (Runtime.Input.PointerPosition.X / width * 2f) - 1f;
        return Math.Clamp(DeadZone(share, tiltDeadZone) * tiltSensitivity, -1f, 1f);
    }

    private float WheelSteer(float dt)
    {
        var handler = wheelHandler;
        if (handler != null && handler.IsPressed && wheelImage != null)
        {
            var centre = wheelImage.Rect.ScreenRect.Center;
            var p = Runtime.Input.PointerPosition - centre;
            if (p.LengthSquared() > 16f)
            {
                var angle = MathF.Atan2(p.Y, p.X) * MathUtil.Rad2Deg;
                if (_wheelHeld)
                {
                    _wheelAngle = Math.Clamp(_wheelAngle + MathUtil.Wrap180(angle - _lastPointerAngle), -wheelMaxAngle, wheelMaxAngle);
                }

                _lastPointerAngle = angle;
                _wheelHeld = true;
            }
        }
        else
        {
            _wheelHeld = false;
            _wheelAngle = MathUtil.MoveTowards(_wheelAngle, 0f, wheelReturnSpeed * dt);
        }

        return Math.Clamp(_wheelAngle / MathF.Max(wheelMaxAngle, 1f), -1f, 1f);
    }

    private Vector2 JoystickOffset()
    {
        var offset = Vector2.Zero;
        if (joystickHandler is { IsPressed: true } handler)
        {
            offset = (handler.PointerNormalized - new Vector2(0.5f, 0.5f)) * 2f;
            if (offset.LengthSquared() > 1f)
            {
                offset = Vector2.Normalize(offset);
            }
        }

        if (joystickKnob != null && joystickHandler != null)
        {
            var travel = (joystickHandler.Rect.SizeDelta.X - joystickKnob.SizeDelta.X) * 0.5f;
            joystickKnob.AnchoredPosition = offset * travel;
        }

        return offset;
    }

    private static float DeadZone(float v, float zone)
    {
        var a = MathF.Abs(v);
        return a <= zone ? 0f : MathF.CopySign((a - zone) / (1f - zone), v);
    }

    private static bool Pressed(VehicleTouchButton? b) => b != null && b.IsActiveAndEnabled && b.isPressed;

    // ---------------------------------------------------------------- building

    private static SceneObject Group(SceneObject parent, string name)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        UiRect.Of(o).Stretch();
        return o;
    }

    private static UiImage Image(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color, string? sprite = null)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        UiRect.Of(o).SetAnchor(anchor, position, size);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.CornerRadius = sprite == null ? 24f : 0f;
        return img;
    }

    private static UiText Label(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        UiRect.Of(o).SetAnchor(anchor, position, size);
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = color ?? Color.White;
        label.Shadow = color == null;
        return label;
    }

    /// <summary>A faint edge on plain shapes; sprites keep their own outline.</summary>
    private static void Outline(UiImage img)
    {
        if (img.Sprite == null)
        {
            img.OutlineWidth = 3f;
            img.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
        }
    }

    private static VehicleTouchButton Hold(SceneObject parent, string name, UiAnchor anchor, Vector2 position, Vector2 size, Color color, string? sprite = null)
    {
        var img = Image(parent, name, anchor, position, size, color, sprite);
        Outline(img);
        img.Object.AddComponent<UiPointerHandler>();
        return img.Object.AddComponent<VehicleTouchButton>();
    }

    private static UiButton Button(SceneObject parent, string name, string text, UiAnchor anchor, Vector2 position, Vector2 size, Color color, string? sprite = null)
    {
        var img = Image(parent, name, anchor, position, size, color, sprite);
        Outline(img);
        var button = img.Object.AddComponent<UiButton>();
        button.TargetImage = img;
        if (text.Length > 0)
        {
            var label = Label(img.Object, "Text", text, UiAnchor.Center, Vector2.Zero, size, text.Length > 2 ? 30f : MathF.Min(size.Y * 0.5f, 56f), Panel);
            label.RaycastTarget = false;
        }

        return button;
    }
}
