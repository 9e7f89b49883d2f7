/*
 * Runs the vehicle camera against a simulated car and checks where it ends up and which way it
 * looks. VehicleCamera.Create is given only the runtime, not the car, and stepping the rig moves
 * both, so each test steps at least once before it reads a pose. Three views are covered, plus the
 * orbit component that takes over the camera while it is enabled.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleCameraTests
{
    [Fact]
    public void Chase_camera_sits_behind_and_above_at_its_distance_and_pitch()
    {
        using var rig = new VehicleRig();
        var car = rig.Car(yaw: 90f);
        var cam = VehicleCamera.Create(rig.Runtime);
        cam.TPSDistance = 9f;
        cam.TPSHeight = 4f;
        rig.Run(0.5f);

        var offset = cam.Transform.Position - car.Transform.Position;
        // A yaw of 90 degrees faces the car along +X, so nine metres behind it is -9 on X and
        // nothing on Z.
        Assert.Equal(-9f, offset.X, 0.05f);
        Assert.Equal(4f, offset.Y, 0.05f);
        Assert.Equal(0f, offset.Z, 0.05f);
        // The arcsine of the downward part of Forward gives the pitch in radians, turned into
        // degrees here.
        Assert.Equal(cam.TPSPitch, MathF.Asin(-cam.Transform.Forward.Y) * 180f / MathF.PI, 0.1f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Transform.Forward) > 0.9f);
        Assert.NotNull(cam.Camera);
        Assert.NotSame(cam.Object, cam.Camera!.Object);
    }

    [Fact]
    public void Camera_swings_round_behind_a_turning_car_smoothly()
    {
        using var rig = new VehicleRig(0.03f);
        var car = rig.Car();
        var cam = VehicleCamera.Create(rig.Runtime);
        rig.Run(0.5f);
        rig.Drive(car, 2f, throttle: 0.6f);

        var biggestJump = 0f;
        var last = cam.Transform.Position - car.Transform.Position;
        rig.Run(3f, () =>
        {
            car.throttleInput = car.speed < 30f ? 0.6f : 0f;
            car.steerInput = 1f;
            // Measuring relative to the car takes its own travel out, leaving only the camera's
            // swing from frame to frame.
            var now = cam.Transform.Position - car.Transform.Position;
            biggestJump = MathF.Max(biggestJump, Vector3.Distance(now, last));
            last = now;
        });
        rig.Drive(car, 3f, throttle: 0.3f);

        Assert.InRange(biggestJump, 0f, 0.25f);
        var behind = car.Transform.Position - cam.Transform.Position;
        // Height is dropped so the dot product compares headings alone; 0.95 allows about 18
        // degrees.
        behind.Y = 0f;
        Assert.True(Vector3.Dot(Vector3.Normalize(behind), car.Transform.Forward) > 0.95f);
    }

    [Fact]
    public void Orbit_circles_the_shown_car_while_enabled_and_hands_back()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        var cam = VehicleCamera.Create(rig.Runtime);
        var orbit = cam.GetComponent<VehicleCameraOrbit>()!;
        orbit.Enabled = true;
        rig.Step();
        var a = cam.Transform.Position;
        rig.Run(1f);
        var b = cam.Transform.Position;

        Assert.Equal(orbit.distance, Vector2.Distance(new Vector2(b.X, b.Z), new Vector2(car.Transform.Position.X, car.Transform.Position.Z)), 0.05f);
        Assert.True(Vector3.Distance(a, b) > 1f, "it went round");
        Assert.True(Vector3.Dot(Vector3.Normalize(car.Transform.Position - b), cam.Transform.Forward) > 0.95f);

        orbit.Enabled = false;
        rig.Step();
        // The car faces +Z, so a smaller Z is behind it; one step is enough to leave the orbit.
        Assert.True(cam.Transform.Position.Z < car.Transform.Position.Z - 5f, "back behind the car");
    }

    [Fact]
    public void Camera_key_cycles_chase_near_and_top_views()
    {
        using var rig = new VehicleRig();
        rig.Car();
        var cam = VehicleCamera.Create(rig.Runtime);
        rig.Step();
        var seen = new List<VehicleCameraView> { cam.view };
        for (var i = 0; i < 3; i++)
        {
            rig.Runtime.Input.SetKey(Key.C, true);
            rig.Step();
            // Releasing the key for a step makes the next press count as a new one.
            rig.Runtime.Input.SetKey(Key.C, false);
            rig.Step();
            seen.Add(cam.view);
        }

        Assert.Equal([VehicleCameraView.Chase, VehicleCameraView.Near, VehicleCameraView.Top, VehicleCameraView.Chase], seen);
    }

    [Fact]
    public void Top_view_looks_down_on_the_car_from_high_above()
    {
        using var rig = new VehicleRig();
        var car = rig.Car();
        var cam = VehicleCamera.Create(rig.Runtime);
        cam.view = VehicleCameraView.Top;
        rig.Step();

        Assert.True(cam.Transform.Position.Y - car.Transform.Position.Y > 10f);
        // This allows about 26 degrees away from straight down.
        Assert.True(cam.Transform.Forward.Y < -0.9f);
        Assert.True(cam.Camera!.IsVisible(car.Transform.GetChild(0).GetChild(1).Object.GetComponent<MeshRenderer>()!));
    }
}
