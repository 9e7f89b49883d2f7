using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Bench.Micro;

/// <summary>
/// Physics costs in a career-sized level: 300 static colliders (kerbs, poles, cones, buildings),
/// 16 checkpoint triggers and two cars driven round in circles through them. A step must allocate
/// nothing in steady state, and be small enough for the headless host's 1,000× real time (50 steps
/// and 60 frames a game second in a millisecond).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float Step = 0.02f;

    private readonly List<Collider> _overlaps = new();
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private RigidBody _car = null!;
    private RigidBody _second = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Headless = true });
        _runtime.Step(1f / 60f);
        _world = _runtime.ActiveScene.Physics;
        BuildLevel();
        _car = Car("Car", new Vector3(-6f, 0.6f, 0f));
        _second = Car("Second", new Vector3(6f, 0.6f, 0f));

        // Settle and warm every path (contacts, trigger pairs, pools) before measuring.
        for (var i = 0; i < 500; i++)
        {
            StepWorld();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>One fixed step with its event dispatch, as the runtime does it.</summary>
    [Benchmark]
    public void StepWorld()
    {
        Drive(_car, 1f);
        Drive(_second, -1f);
        _world.Step(Step);
        _world.DispatchEvents();
    }

    /// <summary>A whole headless frame (1/60 s): behaviours, at most one physics step, the rest of the frame.</summary>
    [Benchmark]
    public void RuntimeFrame()
    {
        Drive(_car, 1f);
        Drive(_second, -1f);
        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public bool RaycastDown() => _world.Raycast(_car.Transform.Position + new Vector3(0f, 2f, 0f), -Vector3.UnitY, 10f, out _);

    [Benchmark]
    public int OverlapSphere() => _world.OverlapSphere(_car.Transform.Position + (_car.Transform.Forward * 4f), 2f, ~0, _overlaps);

    private static void Drive(RigidBody car, float turn)
    {
        car.AddRelativeForce(new Vector3(0f, 0f, 3000f));
        car.AddTorque(new Vector3(0f, 1500f * turn, 0f));
    }

    private RigidBody Car(string name, Vector3 at)
    {
        var car = _runtime.CreateObject(name);
        car.Transform.Position = at;
        car.Layer = 13;
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.LinearDrag = 0.5f;
        body.AngularDrag = 2f;
        body.Friction = 0.05f;
        body.Constraints = RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        var chassis = _runtime.CreateObject("Chassis", car);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.8f, 4f);
        var cabin = _runtime.CreateObject("Cabin", car);
        cabin.Transform.LocalPosition = new Vector3(0f, 0.7f, -0.3f);
        cabin.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 2f);
        return body;
    }

    private void BuildLevel()
    {
        Static("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));

        // Kerbs, poles and cones round an open square, buildings beyond: 299 more statics.
        var placed = 0;
        for (var ring = 0; placed < 299; ring++)
        {
            var radius = 30f + (ring * 6f);
            for (var i = 0; i < 40 && placed < 299; i++, placed++)
            {
                var angle = i * MathF.Tau / 40f;
                var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                var size = (placed % 3) switch
                {
                    0 => new Vector3(2f, 0.2f, 0.3f),
                    1 => new Vector3(0.2f, 2f, 0.2f),
                    _ => new Vector3(6f, 8f, 6f),
                };
                Static($"Static{placed}", at + new Vector3(0f, size.Y * 0.5f, 0f), size);
            }
        }

        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.Tau / 16f;
            var gate = Static($"Checkpoint{i}", new Vector3(MathF.Cos(angle) * 10f, 1f, MathF.Sin(angle) * 10f), new Vector3(3f, 2f, 3f));
            gate.IsTrigger = true;
        }
    }

    private BoxCollider Static(string name, Vector3 at, Vector3 size)
    {
        var o = _runtime.CreateObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }
}
