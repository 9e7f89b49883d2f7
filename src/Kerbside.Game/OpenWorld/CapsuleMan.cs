using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The stand-in on-foot look: a low-poly figure (torso, head, arms, legs on hip and shoulder
/// pivots) in a shirt colour picked by index, with an animator whose "idle", "walk" and "run"
/// states swing the limbs.
/// </summary>
public static class CapsuleMan
{
    private static readonly Color[] Shirts =
    [
        new(0.13f, 0.55f, 0.95f, 1f),
        new(0.90f, 0.26f, 0.24f, 1f),
        new(0.20f, 0.74f, 0.36f, 1f),
        new(1.00f, 0.70f, 0.10f, 1f),
        new(0.60f, 0.30f, 0.85f, 1f),
        new(0.95f, 0.95f, 0.95f, 1f),
    ];

    private static readonly Color Skin = new(0.93f, 0.74f, 0.58f, 1f);
    private static readonly Color Trousers = new(0.16f, 0.20f, 0.30f, 1f);

    /// <summary>Builds model <paramref name="index"/> (its own object, feet at its origin, facing +Z).</summary>
    public static SceneObject Build(Runtime rt, int index)
    {
        var root = rt.CreateObject($"Character{index}");
        var shirt = Shirts[((index % Shirts.Length) + Shirts.Length) % Shirts.Length];
        Part(root, "Torso", MeshBuilder.Cylinder(0.22f, 0.62f, 8), new Vector3(0f, 1.23f, 0f), shirt);
        Part(root, "Head", MeshBuilder.Sphere(0.16f, 6, 8), new Vector3(0f, 1.72f, 0f), Skin);
        var legL = Limb(root, "LegL", new Vector3(-0.1f, 0.9f, 0f), new Vector3(0.14f, 0.88f, 0.16f), Trousers);
        var legR = Limb(root, "LegR", new Vector3(0.1f, 0.9f, 0f), new Vector3(0.14f, 0.88f, 0.16f), Trousers);
        var armL = Limb(root, "ArmL", new Vector3(-0.3f, 1.5f, 0f), new Vector3(0.1f, 0.62f, 0.12f), shirt);
        var armR = Limb(root, "ArmR", new Vector3(0.3f, 1.5f, 0f), new Vector3(0.1f, 0.62f, 0.12f), shirt);

        var animator = root.AddComponent<Animator>();
        animator.AddState("idle", (_, t) => Swing(legL, legR, armL, armR, 3f * MathF.Sin(t * 2f)), 3f, true);
        animator.AddState("walk", (_, t) => Swing(legL, legR, armL, armR, 28f * MathF.Sin(t * 8f)), MathF.PI / 4f, true);
        animator.AddState("run", (_, t) => Swing(legL, legR, armL, armR, 50f * MathF.Sin(t * 13f)), 2f * MathF.PI / 13f, true);
        animator.DefaultState = "idle";
        return root;
    }

    private static void Swing(Transform legL, Transform legR, Transform armL, Transform armR, float degrees)
    {
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * (MathF.PI / 180f));
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * (MathF.PI / 180f));
        legL.LocalRotation = a;
        legR.LocalRotation = b;
        armL.LocalRotation = b;
        armR.LocalRotation = a;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Color color)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(color);
    }

    /// <summary>A limb hanging from a pivot (hip or shoulder), so a rotation swings it.</summary>
    private static Transform Limb(SceneObject parent, string name, Vector3 pivot, Vector3 size, Color color)
    {
        var joint = parent.Runtime.CreateObject(name, parent);
        joint.Transform.LocalPosition = pivot;
        Part(joint, "Mesh", MeshBuilder.Box(size), new Vector3(0f, -size.Y * 0.5f, 0f), color);
        return joint.Transform;
    }
}
