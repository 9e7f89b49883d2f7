using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// Builds a low-poly person from a <see cref="CharacterLook"/>. The same models stand in the
/// character shop and walk the open world, so limbs hang from joints an animator can swing:
/// <code>
/// root                 feet at the origin, facing +Z
///   Model              first child: every visible part
///     Torso            slots: top, skin (neck)
///     Head             pivot at the neck; slots: skin, hair, eyes
///     ArmL, ArmR       pivot at the shoulder; slots: top (sleeve), skin (hand)
///     LegL, LegR       pivot at the hip; slots: legs, shoes
/// </code>
/// </summary>
public static class CharacterModelBuilder
{
    public const string Model = "Model";
    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string ArmL = "ArmL";
    public const string ArmR = "ArmR";
    public const string LegL = "LegL";
    public const string LegR = "LegR";

    private static readonly Color Eyes = new(0.08f, 0.08f, 0.1f, 1f);

    /// <summary>Proportions of a build, metres.</summary>
    private readonly record struct Frame(float Leg, float HipWidth, float TorsoHeight, float Shoulders, float Depth, float Belly, float Arm, float HeadSize);

    private static Frame FrameOf(CharacterBuild build) => build switch
    {
        CharacterBuild.Broad => new(0.84f, 0.34f, 0.62f, 0.60f, 0.30f, 0f, 0.68f, 0.25f),
        CharacterBuild.Stocky => new(0.62f, 0.36f, 0.56f, 0.46f, 0.30f, 0.10f, 0.58f, 0.26f),
        CharacterBuild.Tall => new(1.00f, 0.28f, 0.64f, 0.44f, 0.22f, 0f, 0.80f, 0.23f),
        _ => new(0.84f, 0.28f, 0.58f, 0.40f, 0.20f, 0f, 0.68f, 0.23f),
    };

    /// <summary>The model's height from the feet to the top of the head (hair and cap included).</summary>
    public static float Height(CharacterLook look)
    {
        var f = FrameOf(look.Build);
        return f.Leg + f.TorsoHeight + 0.06f + (f.HeadSize * 1.15f) + (look.Hair is CharacterHair.Bun ? 0.12f : 0.04f);
    }

    /// <summary>Creates the character under <paramref name="parent"/>; every part is a mesh renderer, nothing collides.</summary>
    public static SceneObject Build(Runtime rt, CharacterLook look, SceneObject? parent = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(look);
        var f = FrameOf(look.Build);
        var root = rt.CreateObject(name ?? "Character" + look.Name, parent);
        var model = rt.CreateObject(Model, root);

        var waist = f.Leg;
        var shoulder = waist + f.TorsoHeight;
        var neck = shoulder + 0.06f;

        // Torso: a tapered block, a belly for the stocky build, then the neck.
        var torso = new MeshBuilder();
        torso.AddBox(new Vector3(0, waist + (f.TorsoHeight * 0.3f), 0), new Vector3(Math.Max(f.HipWidth + 0.06f, f.Shoulders * 0.85f), f.TorsoHeight * 0.6f, f.Depth));
        torso.AddBox(new Vector3(0, waist + (f.TorsoHeight * 0.78f), 0), new Vector3(f.Shoulders, f.TorsoHeight * 0.44f, f.Depth * 1.05f));
        if (f.Belly > 0f)
        {
            torso.AddSphere(new Vector3(0, waist + (f.TorsoHeight * 0.35f), f.Depth * 0.25f), (f.Depth * 0.5f) + f.Belly, 6, 10);
        }

        torso.NextSubMesh();
        torso.AddCylinder(new Vector3(0, shoulder + 0.03f, 0), 0.055f, 0.08f, 8);
        Part(model, Torso, Vector3.Zero, torso, look.TopColor, look.SkinColor);

        // Head: pivot at the neck, so a nod turns it about the right point.
        var hs = f.HeadSize;
        var head = new MeshBuilder();
        head.AddBox(new Vector3(0, hs * 0.55f, 0), new Vector3(hs * 0.85f, hs * 1.05f, hs * 0.9f));
        head.AddBox(new Vector3(0, hs * 0.45f, hs * 0.47f), new Vector3(hs * 0.16f, hs * 0.2f, hs * 0.1f)); // nose
        head.NextSubMesh();
        AddHair(head, look.Hair, hs);
        head.NextSubMesh();
        head.AddBox(new Vector3(-hs * 0.18f, hs * 0.68f, hs * 0.455f), new Vector3(hs * 0.12f, hs * 0.1f, 0.01f));
        head.AddBox(new Vector3(hs * 0.18f, hs * 0.68f, hs * 0.455f), new Vector3(hs * 0.12f, hs * 0.1f, 0.01f));
        Part(model, Head, new Vector3(0, neck, 0), head, look.SkinColor, look.HairTint, Eyes);

        // Arms hang from the shoulders: sleeve to the elbow, bare forearm, hand.
        foreach (var (armName, side) in new[] { (ArmL, -1f), (ArmR, 1f) })
        {
            var arm = new MeshBuilder();
            var upper = f.Arm * 0.5f;
            var w = f.Shoulders > 0.5f ? 0.13f : 0.1f;
            arm.AddBox(new Vector3(0, -upper * 0.5f, 0), new Vector3(w, upper + 0.04f, w));
            arm.NextSubMesh();
            arm.AddBox(new Vector3(0, -upper - (f.Arm * 0.2f), 0), new Vector3(w * 0.8f, f.Arm * 0.4f, w * 0.8f));
            arm.AddBox(new Vector3(0, -f.Arm + 0.02f, 0), new Vector3(w, 0.1f, w * 0.7f));
            Part(model, armName, new Vector3(side * ((f.Shoulders * 0.5f) + 0.06f), shoulder - 0.03f, 0), arm, look.TopColor, look.SkinColor);
        }

        // Legs hang from the hips and end in shoes that point forward.
        foreach (var (legName, side) in new[] { (LegL, -1f), (LegR, 1f) })
        {
            var leg = new MeshBuilder();
            var lw = (f.HipWidth * 0.5f) - 0.01f;
            leg.AddBox(new Vector3(0, -(f.Leg - 0.08f) * 0.5f, 0), new Vector3(lw, f.Leg - 0.08f, lw * 1.05f));
            leg.NextSubMesh();
            leg.AddBox(new Vector3(0, -f.Leg + 0.045f, 0.05f), new Vector3(lw * 1.05f, 0.09f, lw + 0.12f));
            Part(model, legName, new Vector3(side * f.HipWidth * 0.25f, waist, 0), leg, look.LegsColor, look.ShoesColor);
        }

        return root;
    }

    private static void AddHair(MeshBuilder b, CharacterHair hair, float hs)
    {
        switch (hair)
        {
            case CharacterHair.Long:
                b.AddBox(new Vector3(0, hs * 1.1f, -hs * 0.02f), new Vector3(hs * 0.95f, hs * 0.16f, hs * 1.0f));
                b.AddBox(new Vector3(0, hs * 0.35f, -hs * 0.42f), new Vector3(hs * 0.95f, hs * 1.45f, hs * 0.18f));
                b.AddBox(new Vector3(-hs * 0.45f, hs * 0.6f, -hs * 0.05f), new Vector3(hs * 0.1f, hs * 0.95f, hs * 0.75f));
                b.AddBox(new Vector3(hs * 0.45f, hs * 0.6f, -hs * 0.05f), new Vector3(hs * 0.1f, hs * 0.95f, hs * 0.75f));
                break;
            case CharacterHair.Cap:
                b.AddBox(new Vector3(0, hs * 1.12f, 0), new Vector3(hs * 0.92f, hs * 0.2f, hs * 0.95f));
                b.AddBox(new Vector3(0, hs * 1.04f, hs * 0.62f), new Vector3(hs * 0.8f, hs * 0.05f, hs * 0.4f)); // brim
                break;
            case CharacterHair.Bun:
                b.AddBox(new Vector3(0, hs * 1.1f, -hs * 0.02f), new Vector3(hs * 0.92f, hs * 0.14f, hs * 0.96f));
                b.AddSphere(new Vector3(0, hs * 1.32f, -hs * 0.12f), hs * 0.26f, 5, 8);
                break;
            default:
                b.AddBox(new Vector3(0, hs * 1.1f, -hs * 0.03f), new Vector3(hs * 0.92f, hs * 0.14f, hs * 0.95f));
                b.AddBox(new Vector3(0, hs * 0.8f, -hs * 0.44f), new Vector3(hs * 0.9f, hs * 0.5f, hs * 0.08f));
                break;
        }
    }

    private static void Part(SceneObject model, string name, Vector3 pivot, MeshBuilder mesh, params Color[] slots)
    {
        var o = model.Runtime.CreateObject(name, model);
        o.Transform.LocalPosition = pivot;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Build(name);
        r.SetMaterials(slots.Select((c, i) => new Material(c) { Name = $"{name}{i}" }).ToArray());
    }
}
