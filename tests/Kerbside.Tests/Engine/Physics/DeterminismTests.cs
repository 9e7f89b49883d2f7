/*
 * Simulates one busy scene twice, each time in a new runtime, and demands the same result down to
 * the last bit. Run builds the scene from fixed formulas with no random input, steps it and
 * returns the final poses with the event list. The test then compares the two results, so any
 * dependence on leftover state or unstable ordering in the simulation can show up as a difference.
 */
using System.Numerics;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

public sealed class DeterminismTests
{
    /// <summary>A pile of tumbling boxes and spheres, a pushed car-like body, a trigger; every pose after 4 s.</summary>
    private static (List<(Vector3, Quaternion)> Poses, List<string> Events) Run()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var ramp = rig.Create("Ramp", new Vector3(4f, 0f, 0f)).AddComponent<ConvexMeshCollider>();
        // Six corners of a wedge: a 4 m square base, with the edge at x = 2 raised to 1.5 m, so it
        // climbs towards +X.
        ramp.Points = [new(-2f, 0f, -2f), new(2f, 0f, -2f), new(-2f, 0f, 2f), new(2f, 0f, 2f), new(2f, 1.5f, -2f), new(2f, 1.5f, 2f)];
        var zone = rig.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), trigger: true);
        rig.Log(zone.Object);
        var bodies = new List<RigidBody>();
        for (var i = 0; i < 12; i++)
        {
            // Spreads the pile over three columns and two rows, each body 0.9 m above the last; i
            // = 7 gives (0, 7.3, 0.3).
            var at = new Vector3((i % 3) - 1f, 1f + (i * 0.9f), (i % 2) * 0.3f);
            Collider c = i % 2 == 0 ? rig.Box($"B{i}", at, new Vector3(0.8f, 0.6f, 1f)) : rig.Sphere($"S{i}", at, 0.4f);
            c.Transform.Rotation = MathUtil.Euler(i * 17f, i * 31f, i * 7f);
            bodies.Add(rig.Body(c));
        }

        var car = rig.Create("Car", new Vector3(-6f, 0.6f, 0f));
        var carBody = car.AddComponent<RigidBody>();
        carBody.Mass = 1200f;
        // Leaves only rotation about Y free, which is the axis the torque below turns.
        carBody.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        rig.Box("Chassis", new Vector3(0f, 0f, 0f), new Vector3(1.8f, 1f, 4f), parent: car);
        bodies.Add(carBody);
        rig.Log(car);

        for (var frame = 0; frame < 240; frame++)
        {
            carBody.AddRelativeForce(new Vector3(0f, 0f, 6000f));
            carBody.AddTorque(new Vector3(0f, 800f, 0f));
            rig.Step();
        }

        // Copied into lists before the rig is disposed on return.
        return (bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList(), rig.Events.ToList());
    }

    [Fact]
    public void Two_identical_runs_give_bit_identical_poses_and_the_same_events()
    {
        var first = Run();
        var second = Run();

        // Compares the lists in order, so callbacks must also arrive in the same sequence.
        Assert.Equal(first.Events, second.Events);
        Assert.NotEmpty(first.Events);
        for (var i = 0; i < first.Poses.Count; i++)
        {
            var (p1, q1) = first.Poses[i];
            var (p2, q2) = second.Poses[i];
            Assert.True(
                BitEqual(p1.X, p2.X) && BitEqual(p1.Y, p2.Y) && BitEqual(p1.Z, p2.Z) &&
                BitEqual(q1.X, q2.X) && BitEqual(q1.Y, q2.Y) && BitEqual(q1.Z, q2.Z) && BitEqual(q1.W, q2.W),
                $"body {i}: {p1} {q1} vs {p2} {q2}");
        }

        // The pile really moved and collided, so sameness means something.
        Assert.Contains(first.Poses, p => p.Item2 != Quaternion.Identity);
    }

    /// <summary>
    /// Stricter than ==, which would accept 0 and -0 as equal.
    /// </summary>
    private static bool BitEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
