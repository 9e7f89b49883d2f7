/*
 * Checks that the vehicle simulation is repeatable: equal inputs must end in exactly equal states.
 * Script maps a frame number to pedal and steering input, and Run feeds it to a car in a new rig
 * and returns the state it ends in. One test compares two such runs; the other records a drive,
 * then lets a replay drive a new car to the same end. The states are compared without tolerance,
 * so the smallest drift fails.
 */
using System.Numerics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleDeterminismTests
{
    /// <summary>A drive with every kind of input: launch, a right then left turn, a handbrake slide, a stop and reverse.</summary>
    private static VehicleInputFrame Script(int frame)
    {
        // Time counts 60 frames to the second whatever step the rig is given; frame 270 is 4.5 s,
        // which fails < 4.5f and so starts the left turn.
        var t = frame / 60f;
        return t switch
        {
            < 3f => new VehicleInputFrame(1f, 0f, 0f, 0f),
            < 4.5f => new VehicleInputFrame(0.6f, 0f, 0.8f, 0f),
            < 6f => new VehicleInputFrame(0.6f, 0f, -0.6f, 0f),
            < 6.8f => new VehicleInputFrame(0f, 0f, 0.4f, 1f),
            < 10f => new VehicleInputFrame(0f, 1f, 0f, 0f),
            _ => new VehicleInputFrame(0f, 1f, -1f, 0f),
        };
    }

    private static (Vector3 Position, Quaternion Rotation, Vector3 Velocity, int Gear) Run(float step, int car)
    {
        using var rig = new VehicleRig(step);
        var c = rig.Car(car);
        for (var i = 0; i < 12 * 60; i++)
        {
            c.ApplyInput(Script(i));
            rig.Step();
        }

        return (c.Transform.Position, c.Transform.Rotation, c.Rigid!.Velocity, c.currentGear);
    }

    [Theory]
    [InlineData(0.02f, VehicleCatalog.Mustang)]
    [InlineData(0.03f, VehicleCatalog.Sport)]
    [InlineData(0.03f, VehicleCatalog.Pickup)]
    public void The_same_inputs_give_the_same_drive_bit_for_bit(float step, int car)
    {
        var a = Run(step, car);
        var b = Run(step, car);

        Assert.Equal(a.Position, b.Position);
        Assert.Equal(a.Rotation, b.Rotation);
        Assert.Equal(a.Velocity, b.Velocity);
        Assert.Equal(a.Gear, b.Gear);
        // Two cars that never moved would match as well, so the drive must also end more than 20 m
        // from the origin.
        Assert.True(a.Position.Length() > 20f, "the drive went somewhere");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.03f)]
    public void A_recorded_drive_replays_along_the_same_path(float step)
    {
        Vector3 recordedEnd;
        Quaternion recordedTurn;
        List<VehicleInputFrame> frames;
        using (var rig = new VehicleRig(step))
        {
            var car = rig.Car(VehicleCatalog.M4);
            using var recorder = new VehicleInputRecorder(car);
            for (var i = 0; i < 8 * 60; i++)
            {
                // The single toggle at frame 30 proves that flags are recorded with the pedals: if
                // it were lost, the replayed car would not end with indicatorsOn at 2.
                car.ApplyInput(Script(i) with { Flags = i == 30 ? VehicleInputFlags.ToggleLeftIndicator : VehicleInputFlags.None });
                rig.Step();
            }

            recordedEnd = car.Transform.Position;
            recordedTurn = car.Transform.Rotation;
            frames = recorder.Frames.ToList();
            Assert.Equal(2, car.indicatorsOn);
        }

        using (var rig = new VehicleRig(step))
        {
            var car = rig.Car(VehicleCatalog.M4);
            var replay = new VehicleInputReplay(frames);
            car.driver = replay;
            // 8 s covers the 480 recorded frames, so the replay has used them up when Finished is
            // read.
            rig.Run(8f);

            Assert.True(replay.Finished);
            Assert.Equal(recordedEnd, car.Transform.Position);
            Assert.Equal(recordedTurn, car.Transform.Rotation);
            Assert.Equal(2, car.indicatorsOn);
        }
    }
}
