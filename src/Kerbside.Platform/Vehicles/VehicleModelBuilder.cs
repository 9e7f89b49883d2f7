/*
 * Builds one car as a tree of scene objects from a template's style (dimensions, colours, body
 * kind) and handling (wheels, axles, drive). Build is the entry point and Create does the work in
 * a fixed order: root and physics body, visible parts, wheels, lights, colliders, then the
 * behaviours that receive references to what was made before them. The mesh methods derive
 * geometry from the style's heights and lengths, with X to the right, Y up and Z towards the nose.
 * Body faces are tagged with slot numbers that index the material array from BodyMaterials, and
 * VehicleLights later recolours some of those same materials. Nothing is kept between calls, as
 * the class has no mutable state.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Builds a drivable low-poly car from a template. The object tree:
/// <code>
/// root (RigidBody, VehicleController, VehicleLights, VehicleAudio, engine AudioSource; layer 13)
///   Model              first child: the visible parts, numbered "0", "1", … ; the one at the
///                      template's paint index is the body, whose slots 0 and 1 are painted panels
///   Wheels             WheelFL, WheelFR, WheelRL, WheelRR (VehicleWheel; steer pivot) → Tyre (spins)
///   Lights             HeadlightL/R (spot lights), indicator lamps
///   Colliders          the solid boxes of the body
///   Horn               the horn's AudioSource
/// </code>
/// </summary>
internal static class VehicleModelBuilder
{
    /// <summary>
    /// Slot numbers are used twice: as indexes into the array from BodyMaterials and as the slot
    /// given with each body face. Reordering them is harmless only while both sides use these
    /// constants and the paint slots stay 0 and 1.
    /// </summary>
    public const int PaintSlot = 0;
    public const int UpperPaintSlot = 1;
    public const int TrimSlot = 2;
    public const int AccentSlot = 3;
    public const int GlassSlot = 4;
    public const int HeadlampSlot = 5;
    public const int TaillampSlot = 6;
    /// <summary>
    /// Must stay one above the highest slot, since it sizes both the material array and the mesh
    /// builder.
    /// </summary>
    public const int BodySlotCount = 7;

    /// <summary>
    /// Create runs as a callback inside Spawn, so the whole tree is assembled within that one call,
    /// and the controller it returns is the result here.
    /// </summary>
    public static VehicleController Build(VehicleTemplate template, Runtime runtime, SceneObject? parent) =>
        runtime.Spawn(() => Create(template, runtime, parent));

    private static VehicleController Create(VehicleTemplate t, Runtime rt, SceneObject? parent)
    {
        var s = t.Style;
        var h = t.Handling;
        var root = rt.CreateObject(t.Name, parent);
        // Set before the first child is made, because Child copies its parent's layer once at
        // creation; a later change here would not reach the wheels or colliders.
        root.Layer = VehicleController.CarLayer;
        var rb = root.AddComponent<RigidBody>();
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        rb.Friction = 0.3f;

        // Visible parts: the body goes to the index the paint code looks it up by.
        var model = Child(root, "Model");
        // Kept in a local because two users need the same material objects: the body renderer
        // below and VehicleLights near the end.
        var bodyMaterials = BodyMaterials(t);
        var parts = new List<(string Role, Mesh Mesh, Material[] Materials)>
        {
            ("Underbody", Underbody(s, h), [Mat("Underbody", s.Trim)]),
            ("Interior", Interior(s), [Mat("Interior", s.Interior), Mat("Dash", s.Trim)]),
        };
        // The spare wheel must join the list before the body index is clamped, since it raises the
        // highest index allowed from 2 to 3.
        if (s.Kind == VehicleBodyKind.OffRoader)
        {
            parts.Add(("SpareWheel", SpareWheel(s, h), [Mat("SpareTyre", new Color(0.06f, 0.06f, 0.06f)), Mat("SpareRim", s.Rim)]));
        }

        // The upper bound is Count itself because Insert accepts it as "append". With the two
        // basic parts, a paint index of 5 becomes 2 and the body goes last; a negative one becomes
        // 0 and it goes first.
        var bodyIndex = Math.Clamp(t.PaintChildIndex, 0, parts.Count);
        parts.Insert(bodyIndex, ("Body", Body(s, h), bodyMaterials));
        for (var i = 0; i < parts.Count; i++)
        {
            // The name is the list position, so after the insertion the body's child is called by
            // its own index, for example "1" between underbody and interior.
            var o = Child(model, i.ToString(CultureInfo.InvariantCulture));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = parts[i].Mesh;
            // Replaces the plain name given when the mesh was built with the template name
            // followed by the role.
            r.Mesh.Name = $"{t.Name}{parts[i].Role}";
            r.SetMaterials(parts[i].Materials);
        }

        // Wheels.
        var wheels = Child(root, "Wheels");
        // One tyre mesh and one pair of materials serve all four wheels, so a change to either
        // shows on every wheel of this car.
        var tyre = Tyre(h);
        var tyreMaterials = new[] { Mat("Tyre", new Color(0.06f, 0.06f, 0.06f)), Mat("Rim", s.Rim) };
        // The two flags are front and left, in that order; they decide the position, the steering
        // and whether the wheel is driven.
        AddWheel(wheels, "WheelFL", h, true, true, tyre, tyreMaterials);
        AddWheel(wheels, "WheelFR", h, true, false, tyre, tyreMaterials);
        AddWheel(wheels, "WheelRL", h, false, true, tyre, tyreMaterials);
        AddWheel(wheels, "WheelRR", h, false, false, tyre, tyreMaterials);

        // Lights: two spot headlights and four indicator lamps.
        var lights = Child(root, "Lights");
        // The nose top is the belt height less the nose drop; 0.1 below it is the height at which
        // Lamps draws the headlamp lenses, so the beams start level with them.
        var noseY = s.BeltHeight - s.NoseDrop - 0.1f;
        var headlights = new Light[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var o = Child(lights, i == 0 ? "HeadlightL" : "HeadlightR");
            // Placed 0.05 ahead of the body's front end, so the source lies outside the nose.
            o.Transform.LocalPosition = new Vector3(side * ((s.Width * 0.5f) - 0.3f), noseY, (s.Length * 0.5f) + 0.05f);
            // A positive turn about X lowers the +Z end, so the beam dips six degrees towards the
            // road.
            o.Transform.LocalRotation = MathUtil.Euler(6f, 0f, 0f);
            var light = o.AddComponent<Light>();
            light.Type = LightType.Spot;
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Intensity = 2f;
            light.Range = 28f;
            light.SpotAngle = 60f;
            // Starts dark; VehicleLights then sets the enabled state, range and intensity on each
            // frame, and the 28 and 2 given here equal its low-beam values.
            light.Enabled = false;
            headlights[i] = light;
        }

        // One material per side, shared by that side's front and rear lamps, so VehicleLights
        // blinks both by changing a single material. The starting colour equals its unlit
        // indicator colour.
        var leftLamp = Mat("IndicatorLeft", new Color(0.45f, 0.25f, 0.02f));
        var rightLamp = Mat("IndicatorRight", new Color(0.45f, 0.25f, 0.02f));
        var lampMesh = MeshBuilder.Box(0.14f, 0.08f, 0.05f);
        var hw = s.Width * 0.5f;
        var lampY = s.BeltHeight - s.NoseDrop - 0.18f;
        // The lamp is 0.14 wide and centred 0.06 in from the side, so its outer edge stands 0.01
        // beyond the body and can be seen from beside the car.
        AddLamp(lights, "IndicatorFL", new Vector3(-hw + 0.06f, lampY, (s.Length * 0.5f) - 0.02f), lampMesh, leftLamp);
        AddLamp(lights, "IndicatorFR", new Vector3(hw - 0.06f, lampY, (s.Length * 0.5f) - 0.02f), lampMesh, rightLamp);
        AddLamp(lights, "IndicatorRL", new Vector3(-hw + 0.06f, TailLampY(s) - 0.1f, (-s.Length * 0.5f) + 0.03f), lampMesh, leftLamp);
        AddLamp(lights, "IndicatorRR", new Vector3(hw - 0.06f, TailLampY(s) - 0.1f, (-s.Length * 0.5f) + 0.03f), lampMesh, rightLamp);

        // Solid boxes, kept above the spring mounts so the wheel rays never meet their own car.
        var colliders = Child(root, "Colliders");
        // Takes the higher of the two limits: a mount at 0.5 and a sill at 0.3 give a bottom of
        // 0.53. Lowering it below the mounts would put the wheel rays' start inside the car's own
        // box.
        var bottom = MathF.Max(h.MountHeight + 0.03f, s.SillHeight);
        // Keeps the lower box at least 0.2 tall, so a low belt line over high mounts cannot give
        // it a zero or negative height.
        var lowerTop = MathF.Max(s.BeltHeight, bottom + 0.2f);
        var lower = Child(colliders, "Body").AddComponent<BoxCollider>();
        lower.Center = new Vector3(0f, (bottom + lowerTop) * 0.5f, 0f);
        lower.Size = new Vector3(s.Width, lowerTop - bottom, s.Length);
        var cabin = Child(colliders, "Cabin").AddComponent<BoxCollider>();
        // The box cannot slope, so its front and rear ends sit halfway along the raked screens,
        // between the belt edge and the roof edge.
        var cabinFront = s.CabinFront - (s.WindscreenRake * 0.5f);
        var cabinRear = s.CabinRear + (s.RearRake * 0.5f);
        cabin.Center = new Vector3(0f, (lowerTop + s.RoofHeight) * 0.5f, (cabinFront + cabinRear) * 0.5f);
        // The minimums keep the size positive when the roof is barely above the lower box or the
        // rakes use up the cabin's length. The width is that of the roof, slightly narrower than
        // the glass at the belt.
        cabin.Size = new Vector3(s.Width - (s.RoofInset * 2f), MathF.Max(s.RoofHeight - lowerTop, 0.1f), MathF.Max(cabinFront - cabinRear, 0.5f));

        var controller = root.AddComponent<VehicleController>();
        controller.Handling = h;
        controller.maxspeed = h.TopSpeed;
        controller.currentMaxSpeed = h.TopSpeed;
        controller.Template = t;

        // VehicleLights finds its controller with GetComponent when it starts, so it has to be on
        // the same object as the controller; without one its frame update does nothing.
        var lightsBehaviour = root.AddComponent<VehicleLights>();
        lightsBehaviour.headlights = headlights;
        // These are the very materials the body mesh is drawn with, so glow set by VehicleLights
        // appears on the lamp faces. Giving the body other lamp materials later would break that
        // link.
        lightsBehaviour.headlampMaterial = bodyMaterials[HeadlampSlot];
        lightsBehaviour.taillampMaterial = bodyMaterials[TaillampSlot];
        lightsBehaviour.leftIndicatorMaterial = leftLamp;
        lightsBehaviour.rightIndicatorMaterial = rightLamp;

        var sounds = VehicleSoundBank.Of(rt);
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = sounds.Engine;
        engine.Loop = true;
        // Neither source plays by itself; both loop once started and are handed to VehicleAudio
        // below.
        engine.PlayOnAwake = false;
        engine.SpatialBlend = 1f;
        engine.MinDistance = 4f;
        engine.MaxDistance = 80f;
        // The horn has its own child object, which leaves the engine as the only AudioSource this
        // method puts on the root. Its distances are also larger, 6 to 120 against 4 to 80.
        var horn = Child(root, "Horn").AddComponent<AudioSource>();
        horn.Clip = sounds.Horn;
        horn.Loop = true;
        horn.PlayOnAwake = false;
        horn.SpatialBlend = 1f;
        horn.MinDistance = 6f;
        horn.MaxDistance = 120f;
        var audio = root.AddComponent<VehicleAudio>();
        audio.engineSource = engine;
        audio.hornSource = horn;

        return controller;
    }

    /// <summary>
    /// The layer is copied from the parent at creation, which is how the root's car layer passes
    /// down to every level of the tree.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = parent.Runtime.CreateObject(name, parent);
        o.Layer = parent.Layer;
        return o;
    }

    /// <summary>
    /// Creates a new material on each call, so recolouring one car's paint or lamps leaves other
    /// cars alone.
    /// </summary>
    private static Material Mat(string name, Color color) => new(color) { Name = name };

    /// <summary>
    /// Fills each slot by its constant, so the array order always matches the face slots. The
    /// headlamp and tail lamp colours equal the unlit ones in VehicleLights, which avoids a jump in
    /// colour on its first frame.
    /// </summary>
    private static Material[] BodyMaterials(VehicleTemplate t)
    {
        var s = t.Style;
        var mats = new Material[BodySlotCount];
        mats[PaintSlot] = Mat($"{t.Name}Paint", s.Paint);
        mats[UpperPaintSlot] = Mat($"{t.Name}UpperPaint", s.UpperPaint);
        mats[TrimSlot] = Mat("Trim", s.Trim);
        mats[AccentSlot] = Mat("Accent", s.Accent);
        mats[GlassSlot] = Mat("Glass", s.Glass);
        mats[HeadlampSlot] = Mat("Headlamp", new Color(0.9f, 0.9f, 0.85f));
        mats[TaillampSlot] = Mat("Taillamp", new Color(0.55f, 0.04f, 0.04f));
        return mats;
    }

    /// <summary>
    /// The named object is the steering pivot and the mesh hangs on a child, so steering and
    /// rolling turn separate transforms. The pivot stands one radius above the car's zero height,
    /// putting the tyre's lowest point at zero.
    /// </summary>
    private static void AddWheel(SceneObject parent, string name, VehicleHandling h, bool front, bool left, Mesh tyre, Material[] materials)
    {
        var o = Child(parent, name);
        var x = left ? -h.HalfTrack : h.HalfTrack;
        var z = front ? h.FrontAxle : h.RearAxle;
        o.Transform.LocalPosition = new Vector3(x, h.WheelRadius, z);
        var spinner = Child(o, "Tyre");
        var r = spinner.AddComponent<MeshRenderer>();
        r.Mesh = tyre;
        r.SetMaterials(materials);
        var w = o.AddComponent<VehicleWheel>();
        // The spring mount shares the wheel's X and Z but has its own height, so it is a different
        // point from the pivot's position.
        w.LocalMount = new Vector3(x, h.MountHeight, z);
        w.Radius = h.WheelRadius;
        w.IsFront = front;
        w.IsLeft = left;
        w.Steers = front;
        w.Driven = VehicleDrivetrain.Drives(h.Drive, front);
        w.Spinner = spinner.Transform;
    }

    private static void AddLamp(SceneObject parent, string name, Vector3 position, Mesh mesh, Material material)
    {
        var o = Child(parent, name);
        o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
    }

    /// <summary>
    /// Shared by the tail lamps in the body mesh and the rear indicators 0.1 beneath them, so both
    /// move together.
    /// </summary>
    private static float TailLampY(VehicleStyle s) => s.Kind == VehicleBodyKind.Pickup ? s.BeltHeight - 0.15f : s.BeltHeight - 0.12f;

    // ---------------------------------------------------------------- body

    /// <summary>The painted body: nose, middle and tail sections, cabin, and the details of its kind.</summary>
    private static Mesh Body(VehicleStyle s, VehicleHandling h)
    {
        var m = new SlotMeshBuilder(BodySlotCount);
        var hw = s.Width * 0.5f;
        var zf = s.Length * 0.5f;
        var zr = -zf;
        var ys = s.SillHeight;
        var yb = s.BeltHeight;
        var noseTop = yb - s.NoseDrop;
        // The grille's backward lean is a fifth of the bonnet's length, capped at 0.18: a nose 0.6
        // long leans 0.12, one 1.2 long would give 0.24 and is held at 0.18.
        var noseLean = MathF.Min(0.18f, (zf - s.CabinFront) * 0.2f);
        var tailLean = 0.08f;
        var isPickup = s.Kind == VehicleBodyKind.Pickup;
        // On a pickup this is the floor of the load bed, well below the belt line; on other kinds
        // it is the rear edge of the boot, just under it.
        var tailTop = isPickup ? yb - 0.42f : yb - 0.04f;

        // Nose: from the windscreen base forward, its top sloping down to the grille.
        Span<Vector3> c = stackalloc Vector3[8];
        Corners(c, -hw, hw, ys, s.CabinFront, zf, yb, noseTop, s.CabinFront, zf - noseLean, 0f);
        // The slots are for bottom, top, front, rear and the two sides, and -1 leaves a face out.
        // Faces hidden where sections meet are skipped, as is the bottom, which is drawn once for
        // the full length further down.
        m.Hexahedron(c, -1, UpperPaintSlot, PaintSlot, -1, PaintSlot, PaintSlot);

        // Middle, under the cabin.
        Corners(c, -hw, hw, ys, s.CabinRear, s.CabinFront, yb, yb, s.CabinRear, s.CabinFront, 0f);
        m.Hexahedron(c, -1, UpperPaintSlot, -1, -1, PaintSlot, PaintSlot);

        // Tail: the boot (or, on a pickup, the body under the load bed).
        Corners(c, -hw, hw, ys, zr, s.CabinRear, tailTop, isPickup ? tailTop : yb, zr + tailLean, s.CabinRear, 0f);
        m.Hexahedron(c, -1, isPickup ? TrimSlot : UpperPaintSlot, -1, PaintSlot, PaintSlot, PaintSlot);

        // Underside, one dark face for the whole length.
        m.Face(TrimSlot, new Vector3(-hw, ys, zr), new Vector3(hw, ys, zr), new Vector3(hw, ys, zf), new Vector3(-hw, ys, zf), new Vector3(0, -10, 0));

        Cabin(m, s);
        Bumpers(m, s, hw, zf, zr, ys, noseTop, noseLean);
        Lamps(m, s, hw, zf, zr, ys, noseTop, noseLean);

        // Door mirrors.
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            // The box is 0.14 wide and centred 0.07 outside the body, so its inner side just
            // touches the door.
            m.Box(PaintSlot, new Vector3(side * (hw + 0.07f), yb + 0.1f, s.CabinFront - (s.WindscreenRake * 0.35f)), new Vector3(0.14f, 0.1f, 0.17f));
        }

        // Runs after the common shape, and each kind only adds geometry on top of it; a kind with
        // no case keeps the plain body.
        switch (s.Kind)
        {
            case VehicleBodyKind.MuscleCoupe:
                MuscleDetails(m, s, hw, zf, zr, noseTop, noseLean);
                break;
            case VehicleBodyKind.Supercar:
                SupercarDetails(m, s, hw, zr, ys, yb);
                break;
            case VehicleBodyKind.OffRoader:
                OffRoaderDetails(m, s, h, hw, zf, ys, yb);
                break;
            case VehicleBodyKind.GtSaloon:
                m.Box(UpperPaintSlot, new Vector3(0f, yb + 0.03f, zr + 0.18f), new Vector3(s.Width - 0.2f, 0.07f, 0.26f), MathUtil.Euler(-12f, 0f, 0f));
                m.Box(TrimSlot, new Vector3(0f, ys + 0.05f, zr - 0.04f), new Vector3(s.Width * 0.7f, 0.1f, 0.12f));
                break;
            case VehicleBodyKind.SportsSaloon:
                SportsSaloonDetails(m, s, hw, zf, zr, ys, yb, noseTop, noseLean);
                break;
            case VehicleBodyKind.Pickup:
                PickupDetails(m, s, hw, zf, zr, ys, yb, tailTop);
                break;
        }

        return m.Build("Body");
    }

    /// <summary>
    /// Fills the eight corners of a section from z0 (rear) to z1 (front): bottom at y0 across the
    /// full width, top at yTopRear/yTopFront between zTopRear and zTopFront, inset sideways by <paramref name="inset"/>.
    /// </summary>
    private static void Corners(Span<Vector3> c, float xl, float xr, float y0, float z0, float z1, float yTopRear, float yTopFront, float zTopRear, float zTopFront, float inset)
    {
        // The bottom ring runs rear left, rear right, front right, front left, and the top ring
        // repeats that order above it. Hexahedron's face slots depend on this order, so swapping
        // corners would put materials on the wrong sides.
        c[0] = new Vector3(xl, y0, z0);
        c[1] = new Vector3(xr, y0, z0);
        c[2] = new Vector3(xr, y0, z1);
        c[3] = new Vector3(xl, y0, z1);
        // Only the top is inset: sides at -0.9 and 0.9 with an inset of 0.1 give a top from -0.8
        // to 0.8.
        c[4] = new Vector3(xl + inset, yTopRear, zTopRear);
        c[5] = new Vector3(xr - inset, yTopRear, zTopRear);
        c[6] = new Vector3(xr - inset, yTopFront, zTopFront);
        c[7] = new Vector3(xl + inset, yTopFront, zTopFront);
    }

    /// <summary>Glasshouse with a painted roof and pillars.</summary>
    private static void Cabin(SlotMeshBuilder m, VehicleStyle s)
    {
        var hw = (s.Width * 0.5f) - 0.03f;
        var yb = s.BeltHeight;
        var yr = s.RoofHeight;
        // The roof edges come from pulling the belt edges inwards by the rakes: a cabin front at
        // 0.6 with a rake of 0.5 puts the roof's front edge at 0.1.
        var roofFront = s.CabinFront - s.WindscreenRake;
        var roofRear = s.CabinRear + s.RearRake;
        Span<Vector3> c = stackalloc Vector3[8];
        Corners(c, -hw, hw, yb, s.CabinRear, s.CabinFront, yr, yr, roofRear, roofFront, s.RoofInset);
        m.Hexahedron(c, -1, UpperPaintSlot, GlassSlot, GlassSlot, GlassSlot, GlassSlot);

        // Pillars as painted strips just outside the glass: A at the front, B in the middle, C at the back.
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            var b0 = new Vector3(side * hw, yb, s.CabinRear);
            var b1 = new Vector3(side * hw, yb, s.CabinFront);
            var t0 = new Vector3(side * (hw - s.RoofInset), yr, roofRear);
            var t1 = new Vector3(side * (hw - s.RoofInset), yr, roofFront);
            // Lifts the strips slightly off the glass; in the same plane the two surfaces would
            // flicker against each other.
            var outward = new Vector3(side * 0.012f, 0.004f, 0f);
            var outside = new Vector3(side * 10f, yb, 0f);
            // The two numbers are fractions along the side window, 0 at the rear and 1 at the
            // front. The rear pillar is narrower on an off-roader, 0.05 instead of 0.12.
            Pillar(m, b0, b1, t0, t1, 0.93f, 1f, outward, outside);
            Pillar(m, b0, b1, t0, t1, 0.48f, 0.53f, outward, outside);
            Pillar(m, b0, b1, t0, t1, 0f, s.Kind == VehicleBodyKind.OffRoader ? 0.05f : 0.12f, outward, outside);
        }
    }

    private static void Pillar(SlotMeshBuilder m, Vector3 b0, Vector3 b1, Vector3 t0, Vector3 t1, float from, float to, Vector3 outward, Vector3 outside)
    {
        // The same fractions are applied to the belt edge and the shorter roof edge, so a strip
        // follows the slant of the glass. At 0.93, a belt edge from -1 to 1 gives 0.86 and a roof
        // edge from -0.6 to 0.4 gives 0.33.
        var a = Vector3.Lerp(b0, b1, from) + outward;
        var b = Vector3.Lerp(b0, b1, to) + outward;
        var c = Vector3.Lerp(t0, t1, to) + outward;
        var d = Vector3.Lerp(t0, t1, from) + outward;
        m.Face(UpperPaintSlot, a, b, c, d, outside);
    }

    private static void Bumpers(SlotMeshBuilder m, VehicleStyle s, float hw, float zf, float zr, float ys, float noseTop, float noseLean)
    {
        var bumperH = s.Kind == VehicleBodyKind.OffRoader ? 0.3f : 0.22f;
        var frontZ = zf - (noseLean * 0.15f);
        // Each bumper is 0.01 wider than the body per side and sinks 0.03 into its end, which
        // leaves no gap behind it.
        m.Box(TrimSlot, new Vector3(0f, ys + (bumperH * 0.5f), frontZ + 0.05f), new Vector3(s.Width + 0.02f, bumperH, 0.16f));
        m.Box(TrimSlot, new Vector3(0f, ys + (bumperH * 0.5f), zr - 0.05f), new Vector3(s.Width + 0.02f, bumperH, 0.16f));

        // Grille between the headlamps, on the sloping nose face.
        var gy = ys + bumperH + ((noseTop - ys - bumperH) * 0.45f);
        // FaceZ gives the leaning nose's depth at that height. With a front end at 2.2, a lean of
        // 0.18 and the heights above, the result is about 2.075, and 0.015 more brings the grille
        // forward of the paint.
        var gz = FaceZ(zf, zf - noseLean, ys, noseTop, gy) + 0.015f;
        // The sports saloon is left out because SportsSaloonDetails adds its own twin grilles.
        if (s.Kind != VehicleBodyKind.SportsSaloon)
        {
            m.Box(TrimSlot, new Vector3(0f, gy, gz), new Vector3(hw * (s.Kind == VehicleBodyKind.Supercar ? 0.7f : 0.9f), MathF.Max(noseTop - ys - bumperH - 0.1f, 0.06f), 0.04f));
        }
    }

    private static void Lamps(SlotMeshBuilder m, VehicleStyle s, float hw, float zf, float zr, float ys, float noseTop, float noseLean)
    {
        var hy = noseTop - 0.1f;
        var hz = FaceZ(zf, zf - noseLean, ys, noseTop, hy) + 0.02f;
        var lampW = s.Kind == VehicleBodyKind.OffRoader ? 0.26f : 0.4f;
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            // Measured from the outer edge, which stays 0.08 inside the body whatever the lamp's
            // width: a half width of 0.9 and a lamp 0.4 wide give 0.62.
            var x = side * (hw - 0.08f - (lampW * 0.5f));
            if (s.Kind == VehicleBodyKind.OffRoader)
            {
                // The quarter turn about X swings the cylinder's axis from upright to lengthwise,
                // so its round end faces forward.
                m.Cylinder(HeadlampSlot, new Vector3(x, hy, hz), 0.11f, 0.05f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 10);
            }
            else
            {
                m.Box(HeadlampSlot, new Vector3(x, hy, hz), new Vector3(lampW, 0.11f, 0.05f));
            }

            var ty = TailLampY(s);
            m.Box(TaillampSlot, new Vector3(side * (hw - 0.24f), ty, zr + 0.05f - 0.035f), new Vector3(0.38f, 0.13f, 0.05f));
        }
    }

    /// <summary>Z of a face that leans from <paramref name="zBottom"/> at y0 to <paramref name="zTop"/> at y1.</summary>
    private static float FaceZ(float zBottom, float zTop, float y0, float y1, float y) =>
        zBottom + ((zTop - zBottom) * Math.Clamp((y - y0) / MathF.Max(y1 - y0, 1e-3f), 0f, 1f));

    private static void MuscleDetails(SlotMeshBuilder m, VehicleStyle s, float hw, float zf, float zr, float noseTop, float noseLean)
    {
        // Bonnet scoop and twin stripes over bonnet, roof and boot.
        var yb = s.BeltHeight;
        var hoodMidZ = (s.CabinFront + zf - noseLean) * 0.5f;
        var hoodMidY = (yb + noseTop) * 0.5f;
        // The angle of the bonnet in degrees, from its drop over its length: 0.1 over 1.2 is about
        // 4.8, which lays the scoop parallel to the panel.
        var slope = MathF.Atan2(yb - noseTop, zf - noseLean - s.CabinFront) * MathUtil.Rad2Deg;
        m.Box(UpperPaintSlot, new Vector3(0f, hoodMidY + 0.05f, hoodMidZ), new Vector3(0.5f, 0.1f, 0.6f), MathUtil.Euler(slope, 0f, 0f));
        foreach (var x in stackalloc float[] { -0.2f, 0.2f })
        {
            // Half the stripe's width, so the stripes cover 0.07 to 0.33 on either side and leave
            // a 0.14 gap between them.
            var w = 0.13f;
            var outside = new Vector3(x, 10f, 0f);
            m.Face(AccentSlot, new Vector3(x - w, yb + 0.006f, s.CabinFront), new Vector3(x + w, yb + 0.006f, s.CabinFront), new Vector3(x + w, noseTop + 0.006f, zf - noseLean), new Vector3(x - w, noseTop + 0.006f, zf - noseLean), outside);
            var roofFront = s.CabinFront - s.WindscreenRake;
            var roofRear = s.CabinRear + s.RearRake;
            m.Face(AccentSlot, new Vector3(x - w, s.RoofHeight + 0.006f, roofRear), new Vector3(x + w, s.RoofHeight + 0.006f, roofRear), new Vector3(x + w, s.RoofHeight + 0.006f, roofFront), new Vector3(x - w, s.RoofHeight + 0.006f, roofFront), outside);
            // Follows the boot's top face 0.006 above it. The -0.034 and 0.08 come from the tail's
            // 0.04 drop and its lean in Body, so they must change together or the stripe sinks
            // into the paint or floats.
            m.Face(AccentSlot, new Vector3(x - w, yb - 0.034f, zr + 0.08f), new Vector3(x + w, yb - 0.034f, zr + 0.08f), new Vector3(x + w, yb + 0.006f, s.CabinRear), new Vector3(x - w, yb + 0.006f, s.CabinRear), outside);
        }

        // Twin exhausts.
        foreach (var x in stackalloc float[] { -0.55f, 0.55f })
        {
            m.Cylinder(TrimSlot, new Vector3(x, s.SillHeight + 0.04f, zr - 0.1f), 0.05f, 0.2f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 8);
        }
    }

    private static void SupercarDetails(SlotMeshBuilder m, VehicleStyle s, float hw, float zr, float ys, float yb)
    {
        // Rear wing on two posts, side intakes and a diffuser.
        var wingZ = zr + 0.25f;
        var wingY = yb + 0.28f;
        foreach (var x in stackalloc float[] { -0.55f, 0.55f })
        {
            // The posts reach from 0.03 below the belt line to 0.27 above it, so they enter both
            // the boot and the wing.
            m.Box(TrimSlot, new Vector3(x, yb + 0.12f, wingZ), new Vector3(0.06f, 0.3f, 0.12f));
        }

        m.Box(UpperPaintSlot, new Vector3(0f, wingY, wingZ - 0.03f), new Vector3(s.Width - 0.1f, 0.05f, 0.34f), MathUtil.Euler(-6f, 0f, 0f));
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            m.Box(TrimSlot, new Vector3(side * (hw + 0.005f), (ys + yb) * 0.5f, s.CabinRear + 0.1f), new Vector3(0.02f, (yb - ys) * 0.45f, 0.55f));
        }

        m.Box(TrimSlot, new Vector3(0f, ys + 0.06f, zr - 0.02f), new Vector3(s.Width * 0.8f, 0.12f, 0.16f));
    }

    private static void OffRoaderDetails(SlotMeshBuilder m, VehicleStyle s, VehicleHandling h, float hw, float zf, float ys, float yb)
    {
        // Flared arches over all four wheels, a roof rack, a bull bar and a snorkel.
        var flareY = MathF.Max((h.WheelRadius * 2f) + 0.03f, ys + 0.05f);
        var flare = new Vector3(0.14f, 0.08f, h.WheelRadius * 2.3f);
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            m.Box(TrimSlot, new Vector3(side * (hw + 0.05f), flareY, h.FrontAxle), flare);
            m.Box(TrimSlot, new Vector3(side * (hw + 0.05f), flareY, h.RearAxle), flare);
            m.Box(TrimSlot, new Vector3(side * (hw - 0.1f), s.RoofHeight + 0.08f, ((s.CabinRear + s.CabinFront) * 0.5f) - 0.1f), new Vector3(0.05f, 0.05f, 2.1f));
        }

        for (var i = 0; i < 4; i++)
        {
            // The cross bars keep a fixed spacing, from 0.3 to 1.95 ahead of the cabin's rear, and
            // do not scale with its length; a much shorter cabin would leave the rack overhanging
            // the windscreen.
            m.Box(TrimSlot, new Vector3(0f, s.RoofHeight + 0.08f, s.CabinRear + 0.3f + (i * 0.55f)), new Vector3(s.Width - 0.3f, 0.04f, 0.05f));
        }

        m.Box(TrimSlot, new Vector3(0f, ys + 0.45f, zf + 0.16f), new Vector3(s.Width * 0.7f, 0.06f, 0.06f));
        foreach (var x in stackalloc float[] { -0.35f, 0.35f })
        {
            m.Box(TrimSlot, new Vector3(x, ys + 0.3f, zf + 0.16f), new Vector3(0.06f, 0.36f, 0.06f));
        }

        // The snorkel stands on the right side only and runs from 0.1 below the belt line to 0.1
        // above the roof.
        m.Box(TrimSlot, new Vector3(hw + 0.05f, (yb + s.RoofHeight) * 0.5f, s.CabinFront - 0.05f), new Vector3(0.09f, s.RoofHeight - yb + 0.2f, 0.09f));
    }

    private static void SportsSaloonDetails(SlotMeshBuilder m, VehicleStyle s, float hw, float zf, float zr, float ys, float yb, float noseTop, float noseLean)
    {
        // Twin upright grilles with bright surrounds, quad exhausts, a lip spoiler.
        var gy = ys + 0.38f;
        var gz = FaceZ(zf, zf - noseLean, ys, noseTop, gy) + 0.02f;
        foreach (var x in stackalloc float[] { -0.17f, 0.17f })
        {
            m.Box(AccentSlot, new Vector3(x, gy, gz), new Vector3(0.26f, 0.22f, 0.04f));
            // The dark insert is 0.06 smaller each way and ends 0.01 further forward, so the
            // bright box behind shows as a 0.03 border.
            m.Box(TrimSlot, new Vector3(x, gy, gz + 0.015f), new Vector3(0.2f, 0.16f, 0.03f));
        }

        foreach (var x in stackalloc float[] { -0.62f, -0.48f, 0.48f, 0.62f })
        {
            m.Cylinder(AccentSlot, new Vector3(x, ys + 0.05f, zr - 0.1f), 0.045f, 0.18f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), 8);
        }

        m.Box(UpperPaintSlot, new Vector3(0f, yb + 0.01f, zr + 0.12f), new Vector3(s.Width - 0.3f, 0.04f, 0.14f), MathUtil.Euler(-10f, 0f, 0f));
    }

    /// <summary>
    /// The floor height is the tail top computed in Body, so the walls rise from exactly the face
    /// drawn there up to the belt line.
    /// </summary>
    private static void PickupDetails(SlotMeshBuilder m, VehicleStyle s, float hw, float zf, float zr, float ys, float yb, float bedFloor)
    {
        // Open load bed: side walls, a tailgate and a headboard behind the cab.
        var bedLength = s.CabinRear - zr;
        var wallH = yb - bedFloor;
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            m.Box(PaintSlot, new Vector3(side * (hw - 0.04f), bedFloor + (wallH * 0.5f), zr + (bedLength * 0.5f)), new Vector3(0.08f, wallH, bedLength));
            m.Box(TrimSlot, new Vector3(side * (hw - 0.04f), yb + 0.02f, zr + (bedLength * 0.5f)), new Vector3(0.1f, 0.04f, bedLength));
        }

        // Narrower than the body by two wall thicknesses of 0.08, so the tailgate fits between the
        // side walls without overlapping them.
        m.Box(PaintSlot, new Vector3(0f, bedFloor + (wallH * 0.5f), zr + 0.04f), new Vector3(s.Width - 0.16f, wallH, 0.08f));
        // Raising the centre by 0.05 while adding 0.1 to the height keeps the foot on the bed
        // floor and lifts only the top edge.
        m.Box(UpperPaintSlot, new Vector3(0f, bedFloor + (wallH * 0.5f) + 0.05f, s.CabinRear - 0.04f), new Vector3(s.Width - 0.16f, wallH + 0.1f, 0.08f));
        m.Box(TrimSlot, new Vector3(0f, ys + 0.3f, zf + 0.1f), new Vector3(s.Width * 0.6f, 0.06f, 0.06f));
    }

    // ---------------------------------------------------------------- other parts

    /// <summary>Floor pan and exhaust between the wheels (seen under the sills).</summary>
    private static Mesh Underbody(VehicleStyle s, VehicleHandling h)
    {
        var b = new MeshBuilder();
        var y = MathF.Max(s.SillHeight - 0.06f, 0.12f);
        // The pan fills the space between the axles less 2.2 wheel radii, so it clears the tyres:
        // axles 2.7 apart with a radius of 0.35 give 1.93. The floor of 0.5 guards against a very
        // short wheelbase.
        b.AddBox(new Vector3(0f, y, 0f), new Vector3(s.Width - 0.5f, 0.1f, MathF.Max(h.FrontAxle - h.RearAxle - (h.WheelRadius * 2.2f), 0.5f)));
        return b.Build("Underbody");
    }

    /// <summary>Seats, dashboard and steering wheel, seen through the glass.</summary>
    private static Mesh Interior(VehicleStyle s)
    {
        var b = new MeshBuilder();
        var yb = s.BeltHeight;
        var seatZ = ((s.CabinFront + s.CabinRear) * 0.5f) - 0.05f;
        var seatTop = yb + ((s.RoofHeight - yb) * 0.45f);
        foreach (var x in stackalloc float[] { -0.38f, 0.38f })
        {
            b.AddBox(new Vector3(x, yb - 0.05f, seatZ + 0.15f), new Vector3(0.46f, 0.18f, 0.5f));
            b.AddBox(new Vector3(x, (yb + seatTop) * 0.5f, seatZ - 0.1f), new Vector3(0.46f, seatTop - yb + 0.1f, 0.12f), MathUtil.Euler(-10f, 0f, 0f));
        }

        // True only when the cabin is longer than 1.9, because the seats stand 0.05 behind its
        // middle; shorter cabins get no rear bench.
        if (s.CabinRear < seatZ - 0.9f)
        {
            b.AddBox(new Vector3(0f, yb - 0.05f, seatZ - 0.75f), new Vector3(s.Width - 0.4f, 0.18f, 0.45f));
        }

        // Geometry added from here on uses the second material, the dash. The number of sub-meshes
        // has to match the two materials Create supplies for this part.
        b.NextSubMesh();
        b.AddBox(new Vector3(0f, yb + 0.05f, s.CabinFront - 0.25f), new Vector3(s.Width - 0.2f, 0.16f, 0.35f));
        // Shares its X with the left seat, which makes that the driver's side.
        b.AddCylinder(new Vector3(-0.38f, yb + 0.2f, s.CabinFront - 0.45f), 0.18f, 0.04f, 12, MathUtil.Euler(70f, 0f, 0f));
        return b.Build("Interior");
    }

    /// <summary>A wheel rolling about local X: slot 0 the black tyre, slot 1 the rim standing just proud of both faces.</summary>
    private static Mesh Tyre(VehicleHandling h)
    {
        var b = new MeshBuilder();
        // Turns the cylinder's upright axis sideways, so the wheel rolls about X as its spinning
        // transform expects.
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        b.AddCylinder(Vector3.Zero, h.WheelRadius, h.WheelWidth, 14, axis);
        b.NextSubMesh();
        b.AddCylinder(Vector3.Zero, h.WheelRadius * 0.62f, h.WheelWidth + 0.02f, 10, axis);
        return b.Build("Tyre");
    }

    private static Mesh SpareWheel(VehicleStyle s, VehicleHandling h)
    {
        var b = new MeshBuilder();
        // The centre lies half a tyre's width plus 0.02 behind the body, leaving a 0.02 gap
        // between the tyre and the tail.
        var centre = new Vector3(0f, (s.SillHeight + s.BeltHeight) * 0.5f + 0.1f, (-s.Length * 0.5f) - (h.WheelWidth * 0.5f) - 0.02f);
        var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        b.AddCylinder(centre, h.WheelRadius, h.WheelWidth, 14, axis);
        b.NextSubMesh();
        // A thin disc laid against the rear-facing side only, since the other side is hidden
        // against the body; the extra 0.005 is half its thickness, so it rests on the tyre's face.
        b.AddCylinder(centre - new Vector3(0f, 0f, (h.WheelWidth * 0.5f) + 0.005f), h.WheelRadius * 0.55f, 0.01f, 12, axis);
        return b.Build("SpareWheel");
    }
}
