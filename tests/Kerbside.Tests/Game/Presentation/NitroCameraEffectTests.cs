/*
 * Checks that nitro, started by button or by the F key, raises the assigned cars' top speeds,
 * eases the camera back and ends on release or when the nitro amount runs out. Build creates the
 * scene and steps it once, so starting speeds and camera distances are settled before a test acts.
 * Button calls take effect at once, whereas key presses, an empty amount and camera easing need
 * the rig to step.
 */
using Kerbside.Engine.Input;
using Kerbside.Game.Presentation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Presentation;

public sealed class NitroCameraEffectTests
{
    /// <summary>
    /// Keeps the assigned cars, an unassigned one and the controls the effect drives, so that tests
    /// can check who was changed and who was not.
    /// </summary>
    private sealed class Scene
    {
        public required PresentationRig Rig { get; init; }
        public required NitroCameraEffect Nitro { get; init; }
        public required VehicleController First { get; init; }
        public required VehicleController Third { get; init; }
        public required VehicleController Bystander { get; init; }
        public required VehicleCamera Camera { get; init; }
        public required VehicleTouchButton Gas { get; init; }
    }

    /// <summary>Cars in slots 1 and 3, slot 2 and 5 left empty, slot 4 destroyed; one more car nobody assigned.</summary>
    private static Scene Build(PresentationRig rig, float cameraDistance = 6f)
    {
        VehicleController Car(string name) => rig.Object(name).AddComponent<VehicleController>();
        var first = Car("Car 1");
        var third = Car("Car 3");
        var fourth = Car("Car 4");
        var bystander = Car("Other car");
        var camera = VehicleCamera.Create(rig.Rt);
        camera.TPSDistance = cameraDistance;
        var gas = rig.Object("Accelerator").AddComponent<VehicleTouchButton>();
        var nitro = rig.Object("Nitro").AddComponent<NitroCameraEffect>();
        nitro.MainCam = camera;
        nitro.gas = gas;
        nitro.myPlayer = first;
        nitro.myPlayer3 = third;
        nitro.myPlayer4 = fourth;
        // The car is destroyed after its slot was filled, so the slot holds a reference to a dead
        // object. The effect has to skip that as well as the empty slots.
        rig.Rt.Destroy(fourth.Object);
        rig.Step();
        return new Scene { Rig = rig, Nitro = nitro, First = first, Third = third, Bystander = bystander, Camera = camera, Gas = gas };
    }

    /// <summary>
    /// The key is only seen when a frame reads the input, so that route steps the rig; the button
    /// route calls the handler directly.
    /// </summary>
    private static void Press(Scene s, bool key)
    {
        if (key)
        {
            s.Rig.Rt.Input.SetKey(Key.F, true);
            s.Rig.Step();
        }
        else
        {
            s.Nitro.Nitro_PointerDown();
        }
    }

    private static void Release(Scene s, bool key)
    {
        if (key)
        {
            s.Rig.Rt.Input.SetKey(Key.F, false);
            s.Rig.Step();
        }
        else
        {
            s.Nitro.Nitro_PointerUp();
        }
    }

    /// <summary>
    /// The two figures are checked separately because they can differ: running out of nitro leaves
    /// them at 200 and 220.
    /// </summary>
    private static void AssertSpeeds(VehicleController car, float current, float maximum)
    {
        Assert.Equal(current, car.currentMaxSpeed);
        Assert.Equal(maximum, car.maxspeed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NitroRaisesTheAssignedCarsTo260AndLettingGoLeavesThemAt220(bool key)
    {
        using var rig = new PresentationRig();
        var s = Build(rig);
        AssertSpeeds(s.First, 180f, 180f);

        Press(s, key);
        Assert.True(s.Nitro.isNitro);
        AssertSpeeds(s.First, 260f, 260f);
        AssertSpeeds(s.Third, 260f, 260f);

        Release(s, key);
        Assert.False(s.Nitro.isNitro);
        // Release does not bring back the starting 180. The cars keep a top speed of 220 after
        // their first boost.
        AssertSpeeds(s.First, 220f, 220f);
        AssertSpeeds(s.Third, 220f, 220f);
        // The bystander stays at its starting speed, which shows that the effect reaches cars
        // through its slots and does not search the scene.
        AssertSpeeds(s.Bystander, 180f, 180f);
    }

    [Theory]
    [InlineData(ControllerType.Keyboard, true)]
    [InlineData(ControllerType.Mobile, false)]
    [InlineData(ControllerType.Gamepad, false)]
    [InlineData(ControllerType.SteeringWheel, false)]
    public void TheFKeyIsTheNitroOnlyWithTheKeyboardScheme(ControllerType type, bool boosts)
    {
        using var rig = new PresentationRig();
        var s = Build(rig);
        VehicleSettings.Instance.controllerType = type;

        Press(s, key: true);

        Assert.Equal(boosts, s.Nitro.isNitro);
        Assert.Equal(boosts ? 260f : 180f, s.First.maxspeed);
        // The key route boosts without holding the accelerator, unlike the on-screen button.
        Assert.False(s.Gas.isPressed);
    }

    [Fact]
    public void TheCameraEasesBackTwoMetresDuringTheBoostAndInAgainAfter()
    {
        using var rig = new PresentationRig();
        var s = Build(rig, cameraDistance: 9f);
        // The resting distance comes from the camera's own setting, and the boost distance is that
        // plus 2, so 9 gives 11.
        Assert.Equal(9f, s.Nitro.orignalDistance);
        Assert.Equal(11f, s.Nitro.tempDistance);

        s.Nitro.Nitro_PointerDown();
        rig.Step(10);
        var early = s.Camera.TPSDistance;
        rig.Advance(2f);
        var boosted = s.Camera.TPSDistance;
        s.Nitro.Nitro_PointerUp();
        rig.Advance(2f);

        // After ten frames the camera is about midway between 9 and 11, so it neither jumps to the
        // far distance nor barely moves.
        Assert.InRange(early, 9.5f, 10.5f);
        Assert.Equal(11f, boosted, 0.01f);
        Assert.Equal(9f, s.Camera.TPSDistance, 0.01f);
    }

    [Fact]
    public void TheButtonHoldsTheAcceleratorAndThePedalButtonLetsItGo()
    {
        using var rig = new PresentationRig();
        var s = Build(rig);
        Assert.True(s.Nitro.isBrake);

        s.Nitro.Nitro_PointerDown();
        Assert.True(s.Gas.isPressed);
        s.Nitro.Nitro_PointerUp();
        Assert.False(s.Gas.isPressed);

        // Gas_PointerUp is the handler that holds the accelerator and clears isBrake;
        // Gas_PointerDown lets it go and sets isBrake again.
        s.Nitro.Gas_PointerUp();
        Assert.True(s.Gas.isPressed);
        Assert.False(s.Nitro.isBrake);
        s.Nitro.Gas_PointerDown();
        Assert.False(s.Gas.isPressed);
        Assert.True(s.Nitro.isBrake);
    }

    [Fact]
    public void AnEmptyNitroAmountEndsTheBoostAtTheEmptyFigures()
    {
        using var rig = new PresentationRig();
        var s = Build(rig);
        // The amount starts full at 1, and 30 frames of boost do not use it up, so the end of the
        // boost below comes from setting it to 0.
        Assert.Equal(1f, s.Nitro.nosValue);
        s.Nitro.Nitro_PointerDown();
        rig.Step(30);
        Assert.True(s.Nitro.isNitro);

        s.Nitro.nosValue = 0f;
        rig.Step();

        Assert.False(s.Nitro.isNitro);
        // Running out is not the same as letting go: the current limit drops to 200 and not 220,
        // while the maximum is 220 either way.
        AssertSpeeds(s.First, 200f, 220f);
    }

    [Fact]
    public void TheLatestCreatedEffectIsTheInstance()
    {
        using var rig = new PresentationRig();
        var first = rig.Object("Nitro A").AddComponent<NitroCameraEffect>();
        // The instance is already set before any step, so it is claimed on creation and not on a
        // later frame.
        Assert.Same(first, NitroCameraEffect.Instance);
        var second = rig.Object("Nitro B").AddComponent<NitroCameraEffect>();
        rig.Step();

        Assert.Same(second, NitroCameraEffect.Instance);
    }
}
