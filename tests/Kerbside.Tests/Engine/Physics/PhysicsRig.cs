using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

/// <summary>
/// A fresh headless game per test with helpers to build bodies and colliders, stepped at the
/// headless host's 1/60 s. With no scene loaded, objects live in the kept scene, whose world the
/// runtime steps.
/// </summary>
public sealed class PhysicsRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public PhysicsRig()
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        Runtime.MakeCurrent();
        Runtime.Clock.FixedDeltaTime = 0.02f;
    }

    public Runtime Runtime { get; }

    public PhysicsWorld World => Runtime.ActiveScene.Physics;

    public List<string> Events { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public SceneObject Create(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Runtime.CreateObject(name, parent);
        if (parent == null)
        {
            o.Transform.Position = position;
        }
        else
        {
            o.Transform.LocalPosition = position;
        }

        return o;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var c = Create(name, position, parent).AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, SceneObject? parent = null)
    {
        var c = Create(name, position, parent).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A 40 m × 1 m × 40 m slab whose top is at y = 0.</summary>
    public BoxCollider Ground(string name = "Ground") => Box(name, new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public RigidBody Body(Collider c, bool kinematic = false, bool gravity = true)
    {
        var b = c.Object.AddComponent<RigidBody>();
        b.IsKinematic = kinematic;
        b.UseGravity = gravity;
        return b;
    }

    public ContactLog Log(SceneObject o, string? label = null) => o.AddComponent(new ContactLog(Events, label ?? o.Name));

    /// <summary>The recorded events, without the stays, which are counted separately.</summary>
    public List<string> WithoutStays() => Events.Where(e => !e.Contains(":TriggerStay:")).ToList();

    public int Count(string evt) => Events.Count(e => e == evt);

    public void Dispose() => Runtime.Dispose();
}
