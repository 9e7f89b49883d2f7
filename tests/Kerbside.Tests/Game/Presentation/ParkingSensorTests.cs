/*
 * Drives a simulated car with a ParkingSensor towards walls and a kerb and checks the measured
 * distance, the beeps, the gauge and the conditions that silence it. Setup puts the car and sensor
 * in the scene and returns the z of the car's front, from which obstacles are placed at a known
 * gap. Beeps runs the simulation and counts the sounds started. Distances read as positive
 * infinity when nothing is in range.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Presentation;
using Kerbside.Platform.Vehicles;
using Kerbside.Tests.Platform.Vehicles;

namespace Kerbside.Tests.Game.Presentation;

/// <summary>The sensors beep faster as a wall closes in, fill the gauge, and keep quiet at speed and once parked.</summary>
public sealed class ParkingSensorTests
{
    [Theory]
    [InlineData(1.8f, 0.5f)]
    [InlineData(1.2f, 0.4f)]
    public void Beeps_come_faster_and_the_gauge_fills_as_the_front_nears_a_wall(float far, float near)
    {
        using var rig = new VehicleRig();
        var (_, sensor, front) = Setup(rig);
        var wall = Wall(rig, front + far);

        var farBeeps = Beeps(rig, sensor, 3f);
        Assert.Equal(far, sensor.Front, 0.05f);
        Assert.True(float.IsPositiveInfinity(sensor.Rear));
        Assert.True(sensor.gauge!.ActiveSelf);
        var farFill = sensor.frontBar!.FillAmount;

        // The wall is moved by its centre, so half its 0.5 thickness is added to put the near face
        // at the wanted gap.
        wall.Transform.Position = new Vector3(0f, 1f, front + near + 0.25f);
        var nearBeeps = Beeps(rig, sensor, 3f);
        Assert.Equal(near, sensor.Front, 0.05f);
        // Both counts cover 3 s, so they compare directly. The margin of 3 keeps a beep falling on
        // the edge of a run from deciding the result.
        Assert.True(nearBeeps > farBeeps + 3, $"{nearBeeps} beeps near against {farBeeps} far");
        Assert.True(sensor.frontBar.FillAmount > farFill);
        // Only the front faces a wall, so the rear bar must stay empty.
        Assert.Equal(0f, sensor.rearBar!.FillAmount);
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(0.4f)]
    [InlineData(0.05f)]
    public void A_kerb_stone_below_the_bumper_is_sensed_and_the_open_road_is_not(float gap)
    {
        using var rig = new VehicleRig();
        var (_, sensor, front) = Setup(rig);
        rig.Run(0.5f);
        // Checked before the stone exists, so a reading that came from the road surface cannot
        // pass for the kerb.
        Assert.True(float.IsPositiveInfinity(sensor.Front), "flat road is not an obstacle");

        var kerb = rig.Runtime.CreateObject("Kerb");
        // The stone is 0.15 high and 0.3 deep. A centre at y = 0.075 rests it on the ground, and
        // the extra 0.15 in z puts its near face at the gap.
        kerb.Transform.Position = new Vector3(0f, 0.075f, front + gap + 0.15f);
        kerb.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.15f, 0.3f);
        rig.Run(0.2f);
        // The reading may exceed the true gap by up to 0.3 but must not be negative, even with the
        // stone only 0.05 away.
        Assert.InRange(sensor.Front, 0f, gap + 0.3f);
        Assert.True(sensor.Sounding);
    }

    [Fact]
    public void Above_walking_pace_and_with_nothing_in_range_it_is_silent_and_the_gauge_hides()
    {
        using var rig = new VehicleRig();
        var (car, sensor, front) = Setup(rig);
        // First the quiet case of a standing car with no obstacle; the wall and the speed come
        // after it.
        Assert.Equal(0, Beeps(rig, sensor, 1f));
        Assert.False(sensor.gauge!.ActiveSelf);

        Wall(rig, front + 40f);
        rig.RunUntil(() => car.speed > 30f, 10f, () => car.throttleInput = 1f);
        // Light throttle on each frame keeps the car above walking pace during the count, which
        // the next check confirms.
        var beeps = Beeps(rig, sensor, 0.5f, () => car.throttleInput = 0.4f);
        Assert.True(car.speed > ParkingSensor.WalkingPace);
        Assert.Equal(0, beeps);
        Assert.False(sensor.Sounding);
        Assert.False(sensor.gauge.ActiveSelf);
    }

    [Theory]
    [InlineData("handbrake on")]
    [InlineData("bay won")]
    [InlineData("level finishing")]
    [InlineData("level failed")]
    public void Stopped_by_a_wall_it_goes_quiet_once_there_is_nothing_left_to_warn_of(string why)
    {
        using var rig = new VehicleRig();
        var (car, sensor, front) = Setup(rig);
        Wall(rig, front + 0.5f);
        // This shows that the sensor was sounding before the change, so the later silence has to
        // come from the case under test.
        Assert.True(Beeps(rig, sensor, 1f) > 3, "a wall half a metre off beeps while the car stands free");

        switch (why)
        {
            case "handbrake on":
                car.externalInput = true;
                car.handbrakeInput = 1f;
                break;
            case "bay won":
                var judge = rig.Runtime.CreateObject("Bay").AddComponent<ParkingBayJudge>();
                // The bay is laid at the car's own position, so the standing car is already in it.
                judge.Bay = new LevelBay(car.Transform.Position, 0f, 4f, 7f, false, 0f);
                judge.Car = car;
                break;
            default:
                var manager = rig.Runtime.CreateObject("Manager").AddComponent<CarSceneManager>();
                // The manager gets one frame to start before it is told to finish or fail the
                // level.
                rig.Step();
                if (why == "level finishing")
                {
                    manager.BeginFinish();
                }
                else
                {
                    manager.onlevelfailed();
                }

                break;
        }

        // The scene's bay is looked for every half second.
        rig.Run(0.6f);
        Assert.Equal(0, Beeps(rig, sensor, 1.5f));
        Assert.False(sensor.Sounding);
        Assert.False(sensor.gauge!.ActiveSelf);
    }

    [Fact]
    public void The_handbrake_quiets_it_only_once_the_car_has_stopped()
    {
        using var rig = new VehicleRig();
        var (car, sensor, front) = Setup(rig);
        Wall(rig, front + 3f);
        car.externalInput = true;
        car.throttleInput = 0.3f;
        // The car rolls slowly at the wall until it is within 1.5 m, so it is both moving and in
        // range when the handbrake goes on.
        rig.RunUntil(() => sensor.Front < 1.5f, 10f);
        car.throttleInput = 0f;
        car.handbrakeInput = 1f;
        rig.Step();
        // A single frame of braking leaves the car slower than walking pace but not yet stopped.
        // This range guards the premise of the check that follows.
        Assert.InRange(car.speed, ParkingSensor.Stopped, ParkingSensor.WalkingPace);
        Assert.True(sensor.Sounding, "rolling towards the wall on the handbrake still warns");
    }

    /// <summary>
    /// At 0.2 and 0.3 the interval is 0, which is the steady tone; at 2 it is 0.8 s between beeps.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(2f, 0.8f)]
    public void The_beep_interval_shortens_to_a_steady_tone(float distance, float interval) =>
        Assert.Equal(interval, ParkingSensor.BeepInterval(distance), 3);

    /// <summary>
    /// The half-second run lets the car settle before anything is measured.
    /// </summary>
    private static (VehicleController Car, ParkingSensor Sensor, float Front) Setup(VehicleRig rig)
    {
        var car = rig.Car();
        var canvas = UiKit.Canvas(rig.Runtime, "Canvas");
        var sensor = ParkingSensor.Build(rig.Runtime, canvas);
        sensor.car = car;
        rig.Run(0.5f);
        // The front is the furthest z reached by any box collider, its centre plus half its
        // length: a centre at 0.5 with length 4 gives 2.5. These are collider-local values, so
        // they serve as world z only while the car stands unrotated at the origin.
        var body = car.Object.GetComponentsInChildren<BoxCollider>().Max(b => b.Center.Z + (b.Size.Z * 0.5f));
        return (car, sensor, body);
    }

    /// <summary>
    /// The face argument is the z of the side nearest the car, and the centre lies half the
    /// thickness, 0.25, behind it.
    /// </summary>
    private static SceneObject Wall(VehicleRig rig, float face)
    {
        var wall = rig.Runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, face + 0.25f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
        return wall;
    }

    /// <summary>
    /// Counts distinct beeps by serial number. A sound can stay in the list for several frames, and
    /// the set keeps it from being counted again. One still playing when the run begins is
    /// included.
    /// </summary>
    private static int Beeps(VehicleRig rig, ParkingSensor sensor, float seconds, Action? eachFrame = null)
    {
        var seen = new HashSet<long>();
        rig.Run(seconds, () =>
        {
            eachFrame?.Invoke();
            seen.UnionWith(sensor.beeper!.OneShots.Select(o => o.Serial));
        });
        // One more look after the run picks up a beep added after the last callback.
        seen.UnionWith(sensor.beeper!.OneShots.Select(o => o.Serial));
        return seen.Count;
    }
}
