using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Bench.Micro;

/// <summary>
/// Physics costs in a career-sized level: 300 static colliders (ground tiles, kerbs, poles,
/// buildings), 16 checkpoint triggers and two cars driven round circles through them on four
/// ray-cast springs each, as the vehicle controller holds a car up. A step must allocate nothing
/// in steady state, and be small enough for the headless host's 1,000× real time (50 steps and
/// 60 frames of a game second in a millisecond).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;
    private const float RideHeight = 0.6f;

    private static readonly Vector3[] Corners =
    [
        new(-0.8f, 0f, 1.4f), new(0.8f, 0f, 1.4f), new(-0.8f, 0f, -1.4f), new(0.8f, 0f, -1.4f),
    ];

    private readonly List<Collider> _overlaps = new();
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private RigidBody _car = null!;
    private RigidBody _second = null!;
    private Runtime _parkedRuntime = null!;
    private PhysicsWorld _parked = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Headless = true });
        _runtime.Step(1f / 60f);
        _world = _runtime.ActiveScene.Physics;
        BuildLevel(_runtime);
        // Both on one 10 m circle round the origin, half a lap apart, through every checkpoint.
        _car = Car(_runtime, "Car", new Vector3(-10f, 1f, 0f), 0f);
        _second = Car(_runtime, "Second", new Vector3(10f, 1f, 0f), MathF.PI);

        // Settle and warm every path (contacts, trigger pairs, pools) before measuring.
        for (var i = 0; i < 500; i++)
        {
            StepWorld();
        }

        // The same level with both cars parked in checkpoints: they fall asleep.
        _parkedRuntime = new Runtime(new RuntimeOptions { Headless = true });
        _parkedRuntime.Step(1f / 60f);
        _parked = _parkedRuntime.ActiveScene.Physics;
        BuildLevel(_parkedRuntime);
        Car(_parkedRuntime, "Car", new Vector3(10f, 0.5f, 0f), 0f);
        Car(_parkedRuntime, "Second", new Vector3(-10f, 0.5f, 0f), 0f);
        for (var i = 0; i < 300; i++)
        {
            StepParked();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _parkedRuntime.Dispose();
    }

    /// <summary>One fixed step with its event dispatch, as the runtime does it, and the cars' eight wheel rays.</summary>
    [Benchmark]
    public void StepWorld()
    {
        Drive(_car);
        Drive(_second);
        _world.Step(Step);
        _world.DispatchEvents();
    }

    /// <summary>A step of a world whose bodies all sleep inside triggers: stays are reported, Jitter2 is not stepped.</summary>
    [Benchmark]
    public void StepParked()
    {
        _parked.Step(Step);
        _parked.DispatchEvents();
    }

    /// <summary>A whole headless frame (1/60 s): at most one physics step and the rest of the frame.</summary>
    [Benchmark]
    public void RuntimeFrame()
    {
        Drive(_car);
        Drive(_second);
        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public bool RaycastDown() => _world.Raycast(_car.Transform.Position, -Vector3.UnitY, 10f, out _);

    [Benchmark]
    public int OverlapSphere() => _world.OverlapSphere(_car.Transform.Position + (_car.Transform.Forward * 4f), 2f, ~0, _overlaps);

    /// <summary>Round a 10 m circle at 8 m/s, for ever the same path, so the measured state does not drift.</summary>
    private void Drive(RigidBody car)
    {
        var t = car.Transform;
        var up = t.Up;
        for (var i = 0; i < Corners.Length; i++)
        {
            var mount = t.TransformPoint(Corners[i]);
            if (_world.Raycast(mount, -up, RideHeight * 2f, out var hit, ~(1 << 13)))
            {
                var compression = RideHeight - hit.Distance;
                var damping = Vector3.Dot(car.GetPointVelocity(mount), up);
                car.AddForceAtPosition(up * ((compression * 40000f) - (damping * 3000f)), mount);
            }
        }

        var v = car.Velocity;
        car.AngularVelocity = new Vector3(0f, 0.8f, 0f);
        car.Velocity = (t.Forward * 8f) + new Vector3(0f, v.Y, 0f);
    }

    private static RigidBody Car(Runtime runtime, string name, Vector3 at, float yaw)
    {
        var car = runtime.CreateObject(name);
        car.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        car.Layer = 13;
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0f, 0.3f, 0f);
        body.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        var chassis = runtime.CreateObject("Chassis", car);
        chassis.Layer = 13;
        chassis.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var cabin = runtime.CreateObject("Cabin", car);
        cabin.Layer = 13;
        cabin.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.3f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 2f);
        return body;
    }

    private static void BuildLevel(Runtime runtime)
    {
        // Ground in 40 m tiles: Jitter2's contact search slows down against very large boxes.
        for (var x = -2; x <= 2; x++)
        {
            for (var z = -2; z <= 2; z++)
            {
                Static(runtime, $"Ground{x}{z}", new Vector3(x * 40f, -0.5f, z * 40f), new Vector3(40f, 1f, 40f));
            }
        }

        // Kerbs, poles and buildings round an open square: 275 more statics.
        var placed = 0;
        for (var ring = 0; placed < 275; ring++)
        {
            var radius = 30f + (ring * 6f);
            for (var i = 0; i < 40 && placed < 275; i++, placed++)
            {
                var angle = i * MathF.Tau / 40f;
                var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                var size = (placed % 3) switch
                {
                    0 => new Vector3(2f, 0.2f, 0.3f),
                    1 => new Vector3(0.2f, 2f, 0.2f),
                    _ => new Vector3(6f, 8f, 6f),
                };
                Static(runtime, $"Static{placed}", at + new Vector3(0f, size.Y * 0.5f, 0f), size);
            }
        }

        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f;
            var gate = Static(runtime, $"Checkpoint{i}", new Vector3(MathF.Cos(angle) * 10f, 1f, MathF.Sin(angle) * 10f), new Vector3(3f, 2f, 3f));
            gate.IsTrigger = true;
        }
    }

    private static BoxCollider Static(Runtime runtime, string name, Vector3 at, Vector3 size)
    {
        var o = runtime.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }
}
