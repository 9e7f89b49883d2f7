/*
 * Checks that CarCameraShaker starts one fixed impact shake on the CameraShaker attached to its
 * camera, and does nothing when that camera or kit is missing, hidden or destroyed. Build wires up
 * the three components, and a step must follow before the shaker becomes the static instance. The
 * last test runs a whole level to show that a pole collision reaches the same kit through that
 * wiring.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Presentation;
using Kerbside.Platform.CameraShake;
using Kerbside.Tests.Game.Career;

namespace Kerbside.Tests.Game.Presentation;

public sealed class CarCameraShakerTests
{
    /// <summary>
    /// The camera sits under a parent object so that a test can hide it through the parent alone.
    /// The kit shares the camera's object, while the shaker lives on a separate one and knows only
    /// its cam field.
    /// </summary>
    private static (CarCameraShaker Shaker, Camera Camera, CameraShaker Kit) Build(Runtime rt)
    {
        var rig = rt.CreateObject("ChaseCamera");
        var camera = rt.CreateObject("Camera", rig).AddComponent<Camera>();
        var kit = camera.Object.AddComponent<CameraShaker>();
        var shaker = rt.CreateObject("Shaker").AddComponent<CarCameraShaker>();
        shaker.cam = camera;
        return (shaker, camera, kit);
    }

    [Fact]
    public void OneShakeIsTheImpactShake()
    {
        using var rig = new PresentationRig();
        var (shaker, _, kit) = Build(rig.Rt);
        rig.Step();

        shaker.shake();

        var shake = Assert.Single(kit.Shakes);
        Assert.Equal((2.5f, 5f, 0.5f, 0.5f), (shake.Magnitude, shake.Roughness, shake.FadeInTime, shake.FadeOutTime));
        // Fade-in and fade-out take 0.5 s each, so the shake has ended and left the list by 1.1 s.
        rig.Advance(1.1f);
        Assert.Empty(kit.Shakes);
    }

    [Theory]
    [InlineData("camera hidden")]
    [InlineData("rig hidden")]
    [InlineData("camera destroyed")]
    [InlineData("no camera")]
    [InlineData("no shake kit")]
    public void WithoutALiveCameraAndItsKitAShakeDoesNothing(string situation)
    {
        using var rig = new PresentationRig();
        var (shaker, camera, kit) = Build(rig.Rt);
        rig.Step();
        switch (situation)
        {
            case "camera hidden":
                camera.Object.SetActive(false);
                break;
            case "rig hidden":
                camera.Transform.Parent!.Object.SetActive(false);
                break;
            case "camera destroyed":
                rig.Rt.Destroy(camera.Object);
                break;
            case "no camera":
                shaker.cam = null;
                break;
            default:
                rig.Rt.Destroy(kit);
                break;
        }

        // This step runs with the situation already in place, so the pose is read after any effect
        // the change itself has.
        rig.Step();
        var pose = camera.Transform.LocalPosition;

        shaker.shake();
        // Activating the camera again gives a shake that was started while it was hidden the
        // chance to show itself as movement over the next 20 frames.
        camera.Object.SetActive(true);
        rig.Step(20);

        Assert.Empty(kit.Shakes);
        Assert.Equal(pose, camera.Transform.LocalPosition);
    }

    [Fact]
    public void TheLatestStartedShakerIsTheInstance()
    {
        using var rig = new PresentationRig();
        var (first, _, _) = Build(rig.Rt);
        rig.Step();
        Assert.Same(first, CarCameraShaker.ins);

        var (second, _, _) = Build(rig.Rt);
        // Creating the second shaker does not replace the instance. The handover comes with the
        // step, when it starts.
        Assert.Same(first, CarCameraShaker.ins);
        rig.Step();

        Assert.Same(second, CarCameraShaker.ins);
    }

    [Fact]
    public void HittingAPoleShakesTheChaseCameraAndTheVibrationJoltsIt()
    {
        using var career = new CareerRig();
        CameraShaker? kit = null;
        // The level builds its own scene, so the shaker and kit are added through the extra
        // callback and the kit is captured for the checks below.
        career.LoadLevel(extra: _ => kit = Build(career.Rt).Kit);
        var lvl = career.Current!;

        lvl.Rules.StartCollisionSequence(career.Contact("Poles"));
        career.Step(2);

        // Two separate shakes are expected from one hit, told apart by magnitude: the shaker's
        // impact and the jolt that goes with the vibration.
        Assert.Contains(kit!.Shakes, s => s.Magnitude == CarCameraShaker.Magnitude);
        Assert.Contains(kit.Shakes, s => s.Magnitude == CameraShaker.JoltMagnitude);
        Assert.True(career.Logged("Vibrate"));
    }
}
