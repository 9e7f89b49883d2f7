/*
 * Turns the pieces of a level into drawn geometry and scene objects. Static shapes are added to
 * one shared Batch, and solid pieces also get a collider object, through Solid for boxes or
 * directly for the ramp and bump shapes. Parts that spin, blink or get switched on and off have
 * meshes of their own, outside the batch. Trigger boxes go through Volume, on which Pickup,
 * Checkpoint, FailZone and FinishZone build. What sits in Batch has no renderer until Complete
 * runs, so Complete has to follow the last piece.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Career;

namespace Kerbside.Game.Content;

/// <summary>
/// The small parts career levels are built from. Each part draws into the level's geometry batch
/// (so the whole level merges into a few static meshes) and makes its own collider object with
/// the tag the player-car rules read: parked cars "Car", cones "Hit", poles and pillars "Poles",
/// lamps and traffic lights "Lights", hydrants "Hydrent", pedestrians "Character", barriers
/// "don't". Volumes are trigger boxes tagged with their meaning. Coordinates are the level's, whose
/// root stays at the origin; the ground is y = 0 and the scene's ground collider carries it.
/// </summary>
public sealed class Pieces
{
    /// <summary>Height of paint above the surface it is on, clear of the surface's own depth.</summary>
    public const float PaintLift = 0.015f;

    /// <summary>Height of a lot or road surface above the scene's grass.</summary>
    public const float SurfaceLift = 0.01f;

    /// <summary>
    /// Width of each strip that Line paints. Bay lengthens its cross lines by half of this at both
    /// ends to fill the corners, and BayJudge adds 0.06 to it so that its outline covers the paint,
    /// so both follow a change here.
    /// </summary>
    public const float LineWidth = 0.12f;

    /// <summary>
    /// Default height of Kerb and Sidewalk and the fixed height of a junction's corner blocks. Road
    /// calls Sidewalk without a height, so street walks and junction corners come out level with
    /// one another.
    /// </summary>
    public const float KerbHeight = 0.15f;

    private readonly Runtime _rt;
    /// <summary>
    /// Number of the last object named by Name, shared by all kinds. It is raised before use, so
    /// the first object gets 1, and a wall followed by a sign become Wall1 and Sign2.
    /// </summary>
    private int _serial;

    /// <summary>
    /// Makes the three parents that later pieces hang their objects under. Positions are then
    /// written as local positions while the batch is given the same numbers directly, so colliders
    /// and drawn shapes line up only as long as these parents are not moved.
    /// </summary>
    public Pieces(Runtime runtime, SceneObject root, LevelMaterials materials)
    {
        _rt = runtime;
        Root = root;
        Materials = materials;
        Colliders = runtime.CreateObject("Colliders", root);
        Volumes = runtime.CreateObject("Volumes", root);
        Props = runtime.CreateObject("Props", root);
    }

    /// <summary>
    /// Parent of the finish pose and of the built geometry. Its transform also converts level
    /// coordinates to world ones where a call needs a world point, as for the stop-line zone and
    /// the finish camera's target.
    /// </summary>
    public SceneObject Root { get; }

    public LevelMaterials Materials { get; }

    /// <summary>
    /// Collects static shapes by material. A shape added here cannot be moved or hidden by itself
    /// later, which is why lamps, coins, markers and pedestrians build their own meshes instead.
    /// </summary>
    public GeometryBatch Batch { get; } = new();

    /// <summary>Solid colliders of the layout and the obstacles.</summary>
    public SceneObject Colliders { get; }

    /// <summary>Tagged trigger volumes.</summary>
    public SceneObject Volumes { get; }

    /// <summary>Things that move or change: markers, lamps, pedestrians, effects, cameras.</summary>
    public SceneObject Props { get; }

    /// <summary>
    /// One material serves the differently coloured painted parts, because the colour is handed
    /// over with each shape and not stored in the material. Changing this material's own colour
    /// would therefore touch all of them.
    /// </summary>
    private Material Paint => Materials.Solid;

    // ---------------------------------------------------------------- ground and roads

    /// <summary>A car-park surface of asphalt (or concrete) with its corners on the ground.</summary>
    public void Lot(Vector3 center, float width, float length, float yaw, string? surface = null)
    {
        // The second argument is the shade used when the surface is asphalt. A null or unknown
        // surface name also ends up there, so a lot without a surface setting gets the lot shade
        // and not the road's.
        var (material, color) = Surface(surface, LevelColors.LotAsphalt);
        Batch.Flat(material, center + new Vector3(0, SurfaceLift, 0), width, length, yaw, color, LevelMaterials.GroundTile);
    }

    /// <summary>
    /// A straight road from <paramref name="a"/> to <paramref name="b"/>: asphalt, edge lines, a dashed
    /// centre line (two lanes) or lane lines and a double centre line (four), and raised sidewalks
    /// with a kerb on both sides.
    /// </summary>
    public void Road(Vector3 a, Vector3 b, float width, int lanes, float sidewalk)
    {
        // The asphalt is laid from one midpoint, a ground length and a yaw, with no pitch, so both
        // ends are expected at the same height. The vector side points to the right of travel from
        // a to b, and the lines and walks below are mirrored about the centre with it.
        var len = LevelMath.GroundDistance(a, b);
        var yaw = LevelMath.YawOf(a, b);
        var side = LevelMath.Heading(yaw + 90f);
        var mid = (a + b) * 0.5f;
        Batch.Flat(Materials.Asphalt, mid + new Vector3(0, SurfaceLift, 0), width, len, yaw, LevelColors.Asphalt, LevelMaterials.GroundTile);

        // Edge lines run 0.35 m inside the asphalt's border: a 7 m road has them 3.15 m either
        // side of the centre.
        var edge = (width * 0.5f) - 0.35f;
        Line(a + (side * edge), b + (side * edge), LevelColors.LinePaint);
        Line(a - (side * edge), b - (side * edge), LevelColors.LinePaint);
        if (lanes >= 4)
        {
            Line(a + (side * 0.12f), b + (side * 0.12f), LevelColors.YellowPaint);
            Line(a - (side * 0.12f), b - (side * 0.12f), LevelColors.YellowPaint);
            Dashes(a + (side * width * 0.25f), b + (side * width * 0.25f), 3f, 6f, LevelColors.LinePaint);
            Dashes(a - (side * width * 0.25f), b - (side * width * 0.25f), 3f, 6f, LevelColors.LinePaint);
        }
        else if (lanes == 2)
        {
            Dashes(a, b, 3f, 5f, LevelColors.LinePaint);
        }

        if (sidewalk > 0f)
        {
            // Distance from the road's centre to the middle of a walk. With a 7 m road and 2.5 m
            // walks it is 4.75, so the walk's inner edge lies at 3.5, flush with the asphalt.
            var off = (width + sidewalk) * 0.5f;
            Sidewalk(a + (side * off), b + (side * off), sidewalk);
            Sidewalk(a - (side * off), b - (side * off), sidewalk);
        }
    }

    /// <summary>A square of road where streets meet, with sidewalk corners to close the kerbs.</summary>
    public void Junction(Vector3 center, float width, float length, float yaw, float sidewalk)
    {
        Batch.Flat(Materials.Asphalt, center + new Vector3(0, SurfaceLift, 0), width, length, yaw, LevelColors.Asphalt, LevelMaterials.GroundTile);
        if (sidewalk <= 0f)
        {
            return;
        }

        var rot = LevelMath.YawRotation(yaw);
        // The index picks the corner: 0 is right-far, 1 left-far, 2 right-near, 3 left-near. The
        // offset uses the same half sum as Road: a 10 m junction with 2.5 m walks puts block
        // centres 6.25 m out, covering 5 to 7.5, which meets the walks of 10 m roads. The offset
        // is turned by the yaw before it is added to the centre.
        for (var i = 0; i < 4; i++)
        {
            var sx = i % 2 == 0 ? 1f : -1f;
            var sz = i < 2 ? 1f : -1f;
            var local = new Vector3(sx * ((width + sidewalk) * 0.5f), 0, sz * ((length + sidewalk) * 0.5f));
            SidewalkBlock(center + Vector3.Transform(local, rot), sidewalk, sidewalk, yaw);
        }
    }

    /// <summary>Zebra stripes across a road (the road runs along the crossing's heading).</summary>
    public void Zebra(Vector3 center, float yaw, float roadWidth, float depth = 3f)
    {
        var side = LevelMath.Heading(yaw + 90f);
        // Stripes are 1 m apart, centred on the road, with 0.6 m kept free in total. A 7 m road
        // gives 6 stripes at -2.5 to 2.5. A road narrower than about 1.6 m gives zero or a
        // negative count, and the loop then draws nothing.
        var n = (int)MathF.Floor((roadWidth - 0.6f) / 1f);
        var start = -((n - 1) * 0.5f);
        for (var i = 0; i < n; i++)
        {
            var c = center + (side * (start + i)) + new Vector3(0, PaintLift + SurfaceLift, 0);
            Batch.Flat(Paint, c, 0.55f, depth, yaw, LevelColors.LinePaint);
        }
    }

    /// <summary>A thick white line across the lane at <paramref name="center"/>.</summary>
    public void StopLine(Vector3 center, float yaw, float width)
    {
        Batch.Flat(Paint, center + new Vector3(0, PaintLift + SurfaceLift, 0), width, 0.45f, yaw, LevelColors.LinePaint);
    }

    /// <summary>A painted lane arrow pointing along <paramref name="yaw"/>: "straight", "left", "right" or "uturn".</summary>
    public void Arrow(Vector3 center, float yaw, string? style)
    {
        var f = LevelMath.Heading(yaw);
        var r = LevelMath.Heading(yaw + 90f);
        var y = new Vector3(0, PaintLift + SurfaceLift, 0);
        var c = center + y;
        var color = LevelColors.LinePaint;
        switch (style)
        {
            case "left":
            case "right":
                // The sign mirrors one shape for both turns. The shaft runs from 1.8 m behind the
                // centre to 0.6 m ahead, the cross bar fills 0.3 to 0.6 m ahead and reaches 1 m
                // sideways, and the head starts at the bar's end, turned 90 degrees to that side.
                var s = style == "right" ? 1f : -1f;
                Batch.Flat(Paint, c - (f * 0.6f), 0.3f, 2.4f, yaw, color);
                Batch.Flat(Paint, c + (f * 0.45f) + (r * s * 0.5f), 1.0f, 0.3f, yaw, color);
                Head(c + (f * 0.45f) + (r * s * 1.0f), yaw + (s * 90f));
                break;
            case "uturn":
                // The long leg is on the right, the bar joins the tops 1.1 m ahead, and the short
                // leg on the left comes back to 0.1 m behind the centre, where the head points
                // against the lane. That is the path of a turn to the left.
                Batch.Flat(Paint, c + (r * 0.5f), 0.3f, 2.2f, yaw, color);
                Batch.Flat(Paint, c + (f * 1.1f), 1.3f, 0.3f, yaw, color);
                Batch.Flat(Paint, c - (r * 0.5f) + (f * 0.5f), 0.3f, 1.2f, yaw, color);
                Head(c - (r * 0.5f) - (f * 0.1f), yaw + 180f);
                break;
            // A null or unknown style is drawn as a straight arrow: the shaft ends 0.8 m ahead,
            // just where the head's base begins.
            default:
                Batch.Flat(Paint, c - (f * 0.5f), 0.3f, 2.6f, yaw, color);
                Head(c + (f * 0.8f), yaw);
                break;
        }

        void Head(Vector3 at, float heading)
        {
            var hf = LevelMath.Heading(heading);
            var hr = LevelMath.Heading(heading + 90f);
            // The vertex colour is a setting that stays on the Paint geometry, so it is set before
            // the triangle and put back to white after it. Without the reset, later geometry that
            // sets no colour of its own could come out tinted.
            Batch.For(Paint).VertexColor = color;
            Batch.For(Paint).AddFlatTriangle(at + (hr * 0.55f), at + (hf * 0.9f), at - (hr * 0.55f), Vector3.UnitY);
            Batch.For(Paint).VertexColor = Color.White;
        }
    }

    /// <summary>
    /// A painted bay: "bay" is open at the entry end (a car parks by driving along
    /// <paramref name="yaw"/>), "box" is closed all round, "parallel" is a kerbside box with corner
    /// ticks. Yellow or blue paint marks special bays.
    /// </summary>
    public void Bay(Vector3 center, float yaw, float width, float depth, string? style, string? color)
    {
        // Any name other than yellow or blue, null included, gives the normal white line paint.
        var paint = color switch
        {
            "yellow" => LevelColors.YellowPaint,
            "blue" => LevelColors.BluePaint,
            _ => LevelColors.LinePaint,
        };
        var f = LevelMath.Heading(yaw);
        var r = LevelMath.Heading(yaw + 90f);
        var hw = width * 0.5f;
        var hd = depth * 0.5f;
        // The corners start one SurfaceLift up and Line passes a further 0.025 of lift, so bay
        // paint lies 0.035 m above the given centre. BayJudge places its outline to clear this
        // height, so the two have to be changed together.
        var c = center with { Y = center.Y + SurfaceLift };
        // Back is the end the car drives towards and front is the end it enters by. A car parked
        // nose first therefore faces the back line, and the front line is the one left out for an
        // open bay.
        var backL = c + (f * hd) - (r * hw);
        var backR = c + (f * hd) + (r * hw);
        var frontL = c - (f * hd) - (r * hw);
        var frontR = c - (f * hd) + (r * hw);
        Line(frontL, backL, paint);
        Line(frontR, backR, paint);
        // The line is lengthened by half a line width at both ends, because the side lines are
        // centred on the corners and would otherwise leave a notch at the outside of each one.
        Line(backL - (r * (LineWidth * 0.5f)), backR + (r * (LineWidth * 0.5f)), paint);
        if (style is "box" or "parallel")
        {
            Line(frontL - (r * (LineWidth * 0.5f)), frontR + (r * (LineWidth * 0.5f)), paint);
        }

        if (style == "parallel")
        {
            // Corner ticks make the box read as a kerbside space from the driver's seat.
            foreach (var corner in new[] { backL, backR, frontL, frontR })
            {
                // A 0.4 m stroke from the corner towards the bay's centre. The direction is
                // normalised, so a parallel bay needs a size above zero; with both sides zero the
                // division would give NaN positions.
                var inward = Vector3.Normalize(c - corner) * 0.4f;
                Line(corner, corner + inward, paint);
            }
        }
    }

    /// <summary><paramref name="count"/> bays side by side along the bays' right-hand direction, the first at <paramref name="first"/>.</summary>
    public void BayRow(Vector3 first, float yaw, float width, float depth, int count, string? style, string? color)
    {
        // Bays are set one width apart, so neighbours share a side line, which is painted by both
        // in the same place. With a width of 2.5 and a count of 4 the centres are 0, 2.5, 5 and
        // 7.5 m from the first; a count of zero or less paints nothing.
        var r = LevelMath.Heading(yaw + 90f);
        for (var i = 0; i < count; i++)
        {
            Bay(first + (r * (width * i)), yaw, width, depth, style, color);
        }
    }

    /// <summary>A kerb of red and white stones; the car's wheels climb it, its body clears it.</summary>
    public SceneObject Kerb(Vector3 a, Vector3 b, float width = 0.3f, float height = KerbHeight)
    {
        var len = LevelMath.GroundDistance(a, b);
        var yaw = LevelMath.YawOf(a, b);
        // The middle is raised by half the height, so the kerb stands on the line from a to b
        // instead of being sunk halfway into it. The other box pieces do the same.
        var mid = ((a + b) * 0.5f) + new Vector3(0, height * 0.5f, 0);

        // The stripes run along the box's own x axis, so the box lies along x.
        var rot = LevelMath.YawRotation(yaw - 90f);
        // Because the box is turned a further quarter, its length goes in the x slot and its width
        // in z, the reverse of Sidewalk. The collider takes the same size and rotation and must
        // keep that order too.
        Batch.Box(Materials.Kerb, mid, new Vector3(len, height, width), rot, Color.White, 1.2f);
        return Solid("Kerb", mid, new Vector3(len, height, width), rot, null);
    }

    /// <summary>A raised concrete walk with a pale kerb stone on its edges.</summary>
    public SceneObject Sidewalk(Vector3 a, Vector3 b, float width, float height = KerbHeight)
    {
        var len = LevelMath.GroundDistance(a, b);
        var yaw = LevelMath.YawOf(a, b);
        var mid = ((a + b) * 0.5f) + new Vector3(0, height * 0.5f, 0);
        var rot = LevelMath.YawRotation(yaw);
        Batch.Box(Materials.Concrete, mid, new Vector3(width, height, len), rot, LevelColors.Sidewalk, 3f);
        var r = LevelMath.Heading(yaw + 90f);
        // The kerb stones are flat strips 4 mm above the walk's top so that they do not flicker
        // against the concrete. Each is 0.24 m wide and centred 0.12 m inside the edge: on a 2.5 m
        // walk it covers 1.01 to 1.25 m from the middle.
        var top = new Vector3(0, (height * 0.5f) + 0.004f, 0);
        Batch.Flat(Paint, mid + top + (r * ((width * 0.5f) - 0.12f)), 0.24f, len, yaw, LevelColors.KerbStone);
        Batch.Flat(Paint, mid + top - (r * ((width * 0.5f) - 0.12f)), 0.24f, len, yaw, LevelColors.KerbStone);
        return Solid("Sidewalk", mid, new Vector3(width, height, len), rot, null);
    }

    /// <summary>
    /// Corner piece for Junction, with the same concrete, colour and height as Sidewalk but without
    /// the pale edge strips. It still makes a collider, so wheels meet the corner at the height of
    /// the walks beside it.
    /// </summary>
    private void SidewalkBlock(Vector3 center, float width, float length, float yaw)
    {
        var mid = center + new Vector3(0, KerbHeight * 0.5f, 0);
        var rot = LevelMath.YawRotation(yaw);
        Batch.Box(Materials.Concrete, mid, new Vector3(width, KerbHeight, length), rot, LevelColors.Sidewalk, 3f);
        Solid("Sidewalk", mid, new Vector3(width, KerbHeight, length), rot, null);
    }

    /// <summary>
    /// Lies at half the lift of lots and roads, 0.005 m against 0.01, so where they overlap the
    /// road or lot covers the grass.
    /// </summary>
    public void Grass(Vector3 center, float width, float length, float yaw)
    {
        Batch.Flat(Materials.Grass, center + new Vector3(0, SurfaceLift * 0.5f, 0), width, length, yaw, LevelColors.Grass, LevelMaterials.GroundTile);
    }

    /// <summary>A checkered strip (start and finish lines).</summary>
    public void Checker(Vector3 center, float width, float length, float yaw)
    {
        Batch.Flat(Materials.Checker, center + new Vector3(0, PaintLift + SurfaceLift, 0), width, length, yaw, Color.White, 1f);
    }

    // ---------------------------------------------------------------- walls, buildings, scenery

    public SceneObject Wall(Vector3 a, Vector3 b, float height, float thickness, string? tag, Color color)
    {
        var len = LevelMath.GroundDistance(a, b);
        var rot = LevelMath.YawRotation(LevelMath.YawOf(a, b));
        var mid = ((a + b) * 0.5f) + new Vector3(0, height * 0.5f, 0);
        // The box is longer than the line by one thickness, half at each end, so two walls that
        // share an end point close the corner. A 10 m wall 0.3 m thick is 10.3 m long, and the
        // collider has that length too.
        var size = new Vector3(thickness, height, len + thickness);
        Batch.Box(Paint, mid, size, rot, color);
        // A darker cap 0.06 m high that overhangs the wall by 0.03 m on all sides. It is drawn
        // only; the collider ends at the wall's own height.
        Batch.Box(Paint, mid + new Vector3(0, (height * 0.5f) + 0.03f, 0), new Vector3(thickness + 0.06f, 0.06f, len + thickness + 0.06f), rot, LevelColors.Shade(color, 0.8f));
        return Solid("Wall", mid, size, rot, tag);
    }

    /// <summary>A row of red and white concrete barriers; hitting one counts against the driver.</summary>
    public SceneObject Barrier(Vector3 a, Vector3 b, string? tag)
    {
        const float height = 0.8f;
        const float segment = 2f;
        var len = LevelMath.GroundDistance(a, b);
        var yaw = LevelMath.YawOf(a, b);
        var rot = LevelMath.YawRotation(yaw);
        var f = LevelMath.Heading(yaw);
        // The row is cut into whole blocks near 2 m long and stretched to fit: 7 m gives 4 blocks
        // of 1.75 m. A tie rounds to the even number, so 5 m gives 2 blocks of 2.5 m. At least one
        // block is made, which also keeps the division below from meeting zero.
        var n = Math.Max(1, (int)MathF.Round(len / segment));
        var step = len / n;
        for (var i = 0; i < n; i++)
        {
            var c = a + (f * ((i + 0.5f) * step));
            var color = i % 2 == 0 ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.93f, 0.93f, 0.9f);
            var hull = new Vector3[8];
            // Each block stops 2 cm short at both ends, leaving a 4 cm gap that makes the row read
            // as separate blocks.
            var hz = (step * 0.5f) - 0.02f;
            Vector3 P(float x, float y, float z) => c + Vector3.Transform(new Vector3(x, y, z), rot);
            // Four base corners, then the four top corners in the same order. The block narrows
            // from 0.6 m at the ground to 0.24 m at the top.
            hull[0] = P(-0.3f, 0, -hz);
            hull[1] = P(0.3f, 0, -hz);
            hull[2] = P(0.3f, 0, hz);
            hull[3] = P(-0.3f, 0, hz);
            hull[4] = P(-0.12f, height, -hz);
            hull[5] = P(0.12f, height, -hz);
            hull[6] = P(0.12f, height, hz);
            hull[7] = P(-0.12f, height, hz);
            Batch.Hull(Paint, hull, color);
        }

        var mid = ((a + b) * 0.5f) + new Vector3(0, height * 0.5f, 0);
        // One box collider spans the whole row, gaps included, so a car cannot catch between
        // blocks. Its 0.5 m width is a compromise between the sloping block's base and top.
        return Solid("Barrier", mid, new Vector3(0.5f, height, len), rot, tag ?? LevelTags.Dont);
    }

    /// <summary>A block with rows of windows, a darker roof edge and a door on its front (local -Z).</summary>
    public SceneObject Building(Vector3 center, Vector3 size, float yaw, Color color, string? style)
    {
        var rot = LevelMath.YawRotation(yaw);
        var mid = center + new Vector3(0, size.Y * 0.5f, 0);
        Batch.Box(Paint, mid, size, rot, color);
        Batch.Box(Paint, mid + new Vector3(0, (size.Y * 0.5f) + 0.15f, 0), new Vector3(size.X + 0.2f, 0.3f, size.Z + 0.2f), rot, LevelColors.Shade(color, 0.7f));
        var storey = style == "house" ? 2.8f : 3.2f;
        // The number of storeys that fit under a 0.8 m margin: an office of 10 m gives (10 - 0.8)
        // / 3.2 = 2.9, so 2 rows of windows. At least one row is tried even for a very low
        // building.
        var floors = Math.Max(1, (int)MathF.Floor((size.Y - 0.8f) / storey));
        var glass = LevelColors.Glass;
        for (var face = 0; face < 4; face++)
        {
            // Face 0 looks against the building's heading and is the front. Odd faces are the
            // flanks, so width and depth swap between X and Z for them; without the swap the
            // windows would be spread over the wrong length on a building that is not square.
            var faceYaw = yaw + (face * 90f);
            var faceWidth = face % 2 == 0 ? size.X : size.Z;
            var depth = face % 2 == 0 ? size.Z : size.X;
            var outward = LevelMath.Heading(faceYaw + 180f);
            var across = LevelMath.Heading(faceYaw + 90f);
            // Columns are about 2.6 m apart, at least one, and then spread evenly. A 12 m face
            // gets 4 columns 3 m apart, at -4.5, -1.5, 1.5 and 4.5 m from its middle.
            var cols = Math.Max(1, (int)MathF.Floor((faceWidth - 1f) / 2.6f));
            var spacing = faceWidth / cols;
            for (var fl = 0; fl < floors; fl++)
            {
                var y = 1.6f + (fl * storey);
                // With the row count above, this can stop the loop only when a single row was
                // forced, that is for a height below 2.4 m. Such a building gets neither windows
                // nor a door.
                if (y + 0.8f > size.Y)
                {
                    break;
                }

                for (var col = 0; col < cols; col++)
                {
                    var x = -(faceWidth * 0.5f) + ((col + 0.5f) * spacing);
                    // Doors and windows stand 5 cm proud of the wall.
                    var front = center + (outward * ((depth * 0.5f) + 0.05f)) + (across * x);
                    // The door takes the place of the ground-floor window in column cols / 2, the
                    // middle one for an odd count and the one just past the middle for an even
                    // count. The panel is 2.2 m high and centred at 1.1 m, so it stands on the
                    // ground.
                    if (fl == 0 && face == 0 && col == cols / 2)
                    {
                        Batch.Panel(Paint, front + new Vector3(0, 1.1f, 0), 1.2f, 2.2f, outward, LevelColors.Shade(color, 0.45f));
                        continue;
                    }

                    Batch.Panel(Paint, front + new Vector3(0, y, 0), MathF.Min(1.5f, spacing * 0.6f), 1.4f, outward, glass);
                }
            }
        }

        return Solid("Building", mid, size, rot, null);
    }

    public SceneObject Tree(Vector3 position, float height)
    {
        // The trunk is 45 percent of the height, 2.7 m for a 6 m tree, and is drawn without end
        // caps because its foot is on the ground and its top is inside the crown. The collider
        // below covers just the trunk, so a car may pass through the leaves.
        var trunk = height * 0.45f;
        Batch.Cylinder(Paint, position + new Vector3(0, trunk * 0.5f, 0), 0.18f, trunk, LevelColors.Trunk, 6, top: false, bottom: false);
        Batch.Sphere(Paint, position + new Vector3(0, trunk + (height * 0.2f), 0), height * 0.3f, LevelColors.Leaves);
        Batch.Sphere(Paint, position + new Vector3(0.3f, trunk + (height * 0.42f), -0.2f), height * 0.22f, LevelColors.Shade(LevelColors.Leaves, 1.15f));
        return Solid("Tree", position + new Vector3(0, trunk * 0.5f, 0), new Vector3(0.4f, trunk, 0.4f), Quaternion.Identity, null);
    }

    /// <summary>
    /// A raised deck whose top is at <paramref name="top"/>: a solid block of <paramref name="thickness"/>
    /// under a drivable surface, with optional low rails along both long sides.
    /// </summary>
    public SceneObject Deck(Vector3 top, Vector3 size, float yaw, string? surface, bool rails)
    {
        var rot = LevelMath.YawRotation(yaw);
        var mid = top - new Vector3(0, size.Y * 0.5f, 0);
        Batch.Box(Materials.Concrete, mid, size, rot, LevelColors.Concrete, 3f);
        var (material, color) = Surface(surface ?? "asphalt", LevelColors.LotAsphalt);
        // The drivable surface is drawn 5 mm above the concrete block's top so the two do not
        // flicker. The collider has the block's size, so wheels rest that little bit lower than
        // the drawn surface.
        Batch.Flat(material, top + new Vector3(0, 0.005f, 0), size.X, size.Z, yaw, color, material == Materials.Checker ? 1f : LevelMaterials.GroundTile);

        // Hazard bands mark the deck's edges from the ground and from the driver's seat.
        var f = LevelMath.Heading(yaw);
        var r = LevelMath.Heading(yaw + 90f);
        // The bands go on the two end faces, across the heading. Each is 0.02 m thick with its
        // centre 0.01 m outside, so it sits on the face, and it hangs 0.3 m down from the deck's
        // top.
        Batch.Box(Materials.Hazard, top - new Vector3(0, 0.15f, 0) + (f * ((size.Z * 0.5f) + 0.01f)), new Vector3(size.X, 0.3f, 0.02f), rot, Color.White, 0.6f);
        Batch.Box(Materials.Hazard, top - new Vector3(0, 0.15f, 0) - (f * ((size.Z * 0.5f) + 0.01f)), new Vector3(size.X, 0.3f, 0.02f), rot, Color.White, 0.6f);
        var deck = Solid("Deck", mid, size, rot, null);
        if (rails)
        {
            for (var s = -1; s <= 1; s += 2)
            {
                // The rail's centre is 0.15 m in from the side, half its 0.3 m thickness, so its
                // outer face is flush with the deck. Each rail is a separate Wall object beside
                // the deck under Colliders, not a child of the returned deck, so moving or hiding
                // the deck object would leave the rails.
                var edge = top + (r * (s * ((size.X * 0.5f) - 0.15f)));
                Wall(edge - (f * (size.Z * 0.5f)), edge + (f * ((size.Z * 0.5f) - 0.3f)), 0.6f, 0.3f, null, new Color(0.86f, 0.86f, 0.84f));
            }
        }

        return deck;
    }

    /// <summary>A wedge to drive up along <paramref name="yaw"/>, from the ground at its low end to <paramref name="height"/>.</summary>
    public SceneObject Ramp(Vector3 baseCenter, float yaw, float width, float height, float length, string? surface)
    {
        var (material, color) = Surface(surface ?? "concrete", LevelColors.Concrete);
        Batch.Ramp(material, baseCenter, width, height, length, yaw, color, material == Materials.Checker ? 1f : 3f);
        var rot = LevelMath.YawRotation(yaw);
        var r = LevelMath.Heading(yaw + 90f);
        var f = LevelMath.Heading(yaw);

        // Yellow and black edges along the slope, so the sides read from behind the car.
        for (var s = -1; s <= 1; s += 2)
        {
            // The strip starts at the low end, behind the centre along the yaw, and rises to the
            // full height at the far end.
            var low = baseCenter + (r * (s * ((width * 0.5f) - 0.15f))) - (f * (length * 0.5f));
            var high = low + (f * length) + new Vector3(0, height, 0);
            var edgeMid = ((low + high) * 0.5f) + new Vector3(0, 0.02f, 0);
            var pitch = MathF.Atan2(height, length);
            // The angle is negated because a positive turn about X would tip the far end down. For
            // a ramp 4 m long and 1 m high the pitch is about 14 degrees and the strip is the
            // square root of 17, about 4.12 m, long; the flat length would leave it short.
            var edgeRot = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
            Batch.Box(Materials.Hazard, edgeMid, new Vector3(0.3f, 0.03f, MathF.Sqrt((length * length) + (height * height))), edgeRot, Color.White, 0.6f);
        }

        var o = _rt.CreateObject(Name("Ramp"), Colliders);
        // The collider's object carries the position and rotation, so its points are given in the
        // ramp's own frame. Six points make the wedge: four on the ground and two at the top of
        // the far end.
        o.Transform.LocalPosition = baseCenter;
        o.Transform.LocalRotation = rot;
        float hx = width * 0.5f, hz = length * 0.5f;
        o.AddComponent<ConvexMeshCollider>().Points = new[]
        {
            new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz),
            new Vector3(-hx, height, hz), new Vector3(hx, height, hz),
        };
        return o;
    }

    /// <summary>A hump across the way: up, a short flat top, down again.</summary>
    public SceneObject Bump(Vector3 baseCenter, float yaw, float width, float height, float length)
    {
        var rot = LevelMath.YawRotation(yaw);
        // The flat top reaches 15 percent of the length to either side of the middle. A 2 m bump
        // has a 0.6 m top and a 0.7 m slope before and after it.
        float hx = width * 0.5f, hz = length * 0.5f, tz = length * 0.15f;
        var local = new[]
        {
            new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), new Vector3(-hx, 0, hz),
            new Vector3(-hx, height, -tz), new Vector3(hx, height, -tz), new Vector3(hx, height, tz), new Vector3(-hx, height, tz),
        };
        // The batch wants level coordinates while the collider's object already has the position
        // and rotation, so the same eight points are used twice, turned here and local below.
        // Giving the collider the turned points would apply the placement twice.
        var world = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            world[i] = baseCenter + Vector3.Transform(local[i], rot);
        }

        Batch.Hull(Paint, world, LevelColors.Hazard);
        var o = _rt.CreateObject(Name("Bump"), Colliders);
        o.Transform.LocalPosition = baseCenter;
        o.Transform.LocalRotation = rot;
        o.AddComponent<ConvexMeshCollider>().Points = local;
        return o;
    }

    /// <summary>Open water: a see-through surface with a fail volume under it.</summary>
    public SceneObject Water(Vector3 center, float width, float length)
    {
        Batch.Flat(Materials.Water, center, width, length, 0f, Color.White);
        // The volume's floor is 4 m below the surface and its height is 4.3 m, so it reaches 0.3 m
        // above the water and a car triggers it on touching the surface. No solid collider is
        // made, and neither the surface nor the volume takes a yaw.
        return FailZone(new LevelVolume
        {
            Tag = LevelTags.Failed,
            Name = "Water",
            Position = center - new Vector3(0, 4f, 0),
            Size = new Vector3(width, 4.3f, length),
        });
    }

    /// <summary>A road sign on a pole: "speed30", "stop", "parking", "right", "left", "uturn", "horn" or "noentry".</summary>
    public SceneObject Sign(Vector3 position, float yaw, string? style)
    {
        const float poleHeight = 2.3f;
        Batch.Cylinder(Paint, position + new Vector3(0, poleHeight * 0.5f, 0), 0.05f, poleHeight, LevelColors.Metal, 6, bottom: false);
        // Cylinders are built standing along Y; the quarter turn about X lays that axis along the
        // heading so the disc faces traffic.
        var face = LevelMath.YawRotation(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var f = LevelMath.Heading(yaw);
        var r = LevelMath.Heading(yaw + 90f);
        // Drivers travel along the yaw and see the side that looks back at them, so the plate is
        // moved against the heading to stand in front of the pole, and the markings a further 0.05
        // m so that they clear the plate's 0.02 m half thickness.
        var plate = position + new Vector3(0, poleHeight + 0.35f, 0) - (f * 0.06f);
        var front = plate - (f * 0.05f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        switch (style)
        {
            case "stop":
                // An eight-sided disc is turned by half of its 45 degree step, which puts a flat
                // side at the top instead of a corner.
                Batch.Cylinder(Paint, plate, 0.4f, 0.04f, LevelColors.SignRed, 8, face * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 8f));
                Batch.Box(Paint, front, new Vector3(0.5f, 0.1f, 0.02f), LevelMath.YawRotation(yaw), white);
                break;
            case "parking":
                Batch.Box(Paint, plate, new Vector3(0.6f, 0.6f, 0.04f), LevelMath.YawRotation(yaw), LevelColors.SignBlue);
                Letter(front, yaw, 'P', white);
                break;
            case "right":
            case "left":
                Batch.Cylinder(Paint, plate, 0.35f, 0.04f, LevelColors.SignBlue, 12, face);
                // Mirrors the arrow for left and right: the bar is shifted away from the tip, and
                // two small squares turned 45 degrees make the head on the pointing side.
                var s = style == "right" ? 1f : -1f;
                Batch.Box(Paint, front - (r * s * 0.05f), new Vector3(0.34f, 0.08f, 0.02f), LevelMath.YawRotation(yaw), white);
                Batch.Box(Paint, front + (r * s * 0.1f) + new Vector3(0, 0.06f, 0), new Vector3(0.12f, 0.12f, 0.02f), LevelMath.YawRotation(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), white);
                Batch.Box(Paint, front + (r * s * 0.1f) - new Vector3(0, 0.06f, 0), new Vector3(0.12f, 0.12f, 0.02f), LevelMath.YawRotation(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), white);
                break;
            case "uturn":
                Batch.Cylinder(Paint, plate, 0.35f, 0.04f, LevelColors.SignBlue, 12, face);
                Letter(front, yaw, 'U', white);
                break;
            case "horn":
                Batch.Cylinder(Paint, plate, 0.38f, 0.04f, LevelColors.SignRed, 3, face * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                Batch.Cylinder(Paint, front, 0.25f, 0.02f, white, 3, face * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                break;
            case "noentry":
                Batch.Cylinder(Paint, plate, 0.35f, 0.04f, LevelColors.SignRed, 12, face);
                Batch.Box(Paint, front, new Vector3(0.45f, 0.1f, 0.02f), LevelMath.YawRotation(yaw), white);
                break;
            // This case also takes null and unknown styles, so a "speed30" sign needs no case of
            // its own and a mistyped style shows the figure 30. The digits sit 0.01 m nearer the
            // driver than the white disc, 0.18 m apart; at scale 0.6 each is about 0.14 m wide, so
            // they do not touch.
            default:
                // Speed limit: a red ring round a white disc with a black bar for the figure.
                Batch.Cylinder(Paint, plate, 0.38f, 0.04f, LevelColors.SignRed, 14, face);
                Batch.Cylinder(Paint, front, 0.29f, 0.02f, white, 14, face);
                Letter(front - (f * 0.01f) - (r * 0.09f), yaw, '3', new Color(0.05f, 0.05f, 0.05f), 0.6f);
                Letter(front - (f * 0.01f) + (r * 0.09f), yaw, '0', new Color(0.05f, 0.05f, 0.05f), 0.6f);
                break;
        }

        // The collider is the pole alone, 2.3 m high and slightly wider than drawn; the plate
        // above it has none. The tag is fixed here, unlike that of the pillar or bollard, which a
        // caller can replace.
        return Solid("Sign", position + new Vector3(0, poleHeight * 0.5f, 0), new Vector3(0.12f, poleHeight, 0.12f), Quaternion.Identity, LevelTags.Poles);
    }

    /// <summary>A street lamp; a knock costs the driver a notice.</summary>
    public SceneObject Lamp(Vector3 position, float yaw)
    {
        const float height = 5.5f;
        var f = LevelMath.Heading(yaw);
        Batch.Cylinder(Paint, position + new Vector3(0, height * 0.5f, 0), 0.09f, height, LevelColors.DarkMetal, 6, bottom: false);
        // The arm runs 1.4 m from the pole along the yaw and carries the glowing head near its
        // tip, so the yaw decides which way the lamp reaches out. Neither has a collider.
        Batch.Box(Paint, position + new Vector3(0, height, 0) + (f * 0.7f), new Vector3(0.1f, 0.1f, 1.4f), LevelMath.YawRotation(yaw), LevelColors.DarkMetal);
        Batch.Box(Materials.Glow, position + new Vector3(0, height - 0.1f, 0) + (f * 1.3f), new Vector3(0.35f, 0.12f, 0.6f), LevelMath.YawRotation(yaw), Color.White);
        return Solid("Lamp", position + new Vector3(0, height * 0.5f, 0), new Vector3(0.25f, height, 0.25f), Quaternion.Identity, LevelTags.Lights);
    }

    /// <summary>A car-park column with a hazard band at bumper height.</summary>
    public SceneObject Pillar(Vector3 position, Vector3 size, float yaw, string? tag)
    {
        var rot = LevelMath.YawRotation(yaw);
        var mid = position + new Vector3(0, size.Y * 0.5f, 0);
        Batch.Box(Materials.Concrete, mid, size, rot, LevelColors.Concrete, 3f);
        // Adding -size.Y + 0.6 cancels the pillar's height, so the band is 0.6 m high on any
        // pillar and spans 0.15 to 0.75 m above the floor. The extra 0.02 m makes it stand 1 cm
        // proud on each side.
        Batch.Box(Materials.Hazard, position + new Vector3(0, 0.45f, 0), size + new Vector3(0.02f, -size.Y + 0.6f, 0.02f), rot, Color.White, 0.6f);
        return Solid("Pillar", mid, size, rot, tag ?? LevelTags.Poles);
    }

    /// <summary>
    /// A traffic light at the roadside facing drivers who travel along <paramref name="yaw"/>, with its
    /// red, yellow and green stop-line volumes in <paramref name="zone"/>; only the lit colour's volume is active.
    /// </summary>
    public TrafficLightParts TrafficLight(Vector3 position, float yaw, LevelVolume zone, string? state, bool running)
    {
        const float height = 3.2f;
        var f = LevelMath.Heading(yaw);
        var rot = LevelMath.YawRotation(yaw);
        Batch.Cylinder(Paint, position + new Vector3(0, height * 0.5f, 0), 0.08f, height, LevelColors.DarkMetal, 6, bottom: false);
        var headCenter = position + new Vector3(0, height + 0.5f, 0);
        Batch.Box(Paint, headCenter, new Vector3(0.4f, 1.15f, 0.3f), rot, new Color(0.1f, 0.1f, 0.11f));
        Batch.Box(Materials.Hazard, headCenter + (f * 0.12f), new Vector3(0.55f, 1.3f, 0.04f), rot, Color.White, 0.5f);

        // The pole and housing above are static, while this object holds what changes: lamps,
        // zones and the animator. It gets a position but no rotation, so the lamp discs below
        // apply the yaw themselves through f and disc.
        var root = _rt.CreateObject(Name("TrafficLight"), Props);
        root.Tag = LevelTags.Lights;
        root.Transform.LocalPosition = position;
        var pole = root.AddComponent<BoxCollider>();
        pole.Size = new Vector3(0.25f, height, 0.25f);
        pole.Center = new Vector3(0, height * 0.5f, 0);

        var lamps = new MeshBuilder();
        var disc = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (var i = 0; i < 3; i++)
        {
            // A new submesh is begun before the second and third lamp, not before the first, which
            // gives exactly three. Red is on top at 4.05 m, then yellow at 3.7 and green at 3.35,
            // and the order must match the materials set on the renderer.
            if (i > 0)
            {
                lamps.NextSubMesh();
            }

            lamps.AddCylinder(new Vector3(0, height + 0.85f - (i * 0.35f), 0) - (f * 0.16f), 0.13f, 0.03f, 10, disc);
        }

        // New materials are made for each light, so changing one light's lamps leaves the others
        // as they are. They start black, and the cycle is handed all three to work with.
        var red = new Material(Color.Black) { Name = "LampRed" };
        var yellow = new Material(Color.Black) { Name = "LampYellow" };
        var green = new Material(Color.Black) { Name = "LampGreen" };
        var lampObject = _rt.CreateObject("Lamps", root);
        var renderer = lampObject.AddComponent<MeshRenderer>();
        renderer.Mesh = lamps.Build("TrafficLamps");
        renderer.SetMaterials(red, yellow, green);

        var zones = _rt.CreateObject("StopLine", root);
        // The zone is given in level coordinates, but its object hangs under the light, which has
        // its own position. Placing it in world space through Root avoids adding the light's
        // position to the zone's.
        zones.Transform.SetPositionAndRotation(Root.Transform.TransformPoint(zone.Position), zone.Rotation);
        var volumes = new SceneObject?[3];
        // Red, yellow, green again: the index ties each tag to its volume, and both the cycle and
        // the returned parts take them in this order. The three boxes cover the same space, so it
        // is the active object that tells which colour a car meets.
        var tags = new[] { LevelTags.RedLight, LevelTags.YellowLight, LevelTags.GreenLight };
        for (var i = 0; i < 3; i++)
        {
            var v = _rt.CreateObject(tags[i], zones);
            v.Tag = tags[i];
            var box = v.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = zone.Size;
            box.Center = new Vector3(0, zone.Size.Y * 0.5f, 0);
            volumes[i] = v;
        }

        var cycle = new TrafficLightCycle(red, yellow, green, volumes, state);
        var animator = root.AddComponent<Animator>();
        animator.AddState("Cycle", cycle.Sample, TrafficLightCycle.Length, loop: true);
        animator.DefaultState = "Cycle";
        animator.Enabled = running;
        // Sampling once by hand gives the lamps and volumes their state at time 0 even when the
        // animator is disabled, as for a light that is not running. Without it they would keep the
        // black lamps and three active volumes they were created with.
        cycle.Sample(root.Transform, 0f);
        return new TrafficLightParts(root, animator, volumes[0]!, volumes[1]!, volumes[2]!);
    }

    // ---------------------------------------------------------------- obstacles

    /// <summary>A traffic cone; each knock counts as a hit.</summary>
    public SceneObject Cone(Vector3 position, string? tag)
    {
        Batch.Box(Paint, position + new Vector3(0, 0.02f, 0), new Vector3(0.42f, 0.04f, 0.42f), Quaternion.Identity, new Color(0.12f, 0.12f, 0.12f));
        Batch.Cone(Paint, position + new Vector3(0, 0.04f, 0), 0.17f, 0.66f, LevelColors.ConeOrange, 8, cap: false);
        // The band is slightly wider than the cone where it sits: at 0.36 m the cone's radius is
        // about 0.088 m against the band's 0.095, so the white ring shows round it.
        Batch.Cylinder(Paint, position + new Vector3(0, 0.36f, 0), 0.095f, 0.1f, new Color(0.95f, 0.95f, 0.95f), 8, top: false, bottom: false);
        return Solid("Cone", position + new Vector3(0, 0.35f, 0), new Vector3(0.4f, 0.7f, 0.4f), Quaternion.Identity, tag ?? LevelTags.Hit);
    }

    public SceneObject Barrel(Vector3 position, string? tag)
    {
        // Four bands of 0.24 m, orange first, stacked from 0.01 to 0.97 m. The collider is rounded
        // up to a 1 m box.
        for (var i = 0; i < 4; i++)
        {
            var color = i % 2 == 0 ? LevelColors.ConeOrange : new Color(0.95f, 0.95f, 0.95f);
            Batch.Cylinder(Paint, position + new Vector3(0, 0.13f + (i * 0.24f), 0), 0.3f, 0.24f, color, 10);
        }

        return Solid("Barrel", position + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.6f), Quaternion.Identity, tag ?? LevelTags.Hit);
    }

    /// <summary>A short yellow post.</summary>
    public SceneObject Bollard(Vector3 position, string? tag)
    {
        Batch.Cylinder(Paint, position + new Vector3(0, 0.5f, 0), 0.11f, 1f, LevelColors.Hazard, 8);
        Batch.Cylinder(Paint, position + new Vector3(0, 0.8f, 0), 0.115f, 0.12f, new Color(0.1f, 0.1f, 0.1f), 8);
        return Solid("Bollard", position + new Vector3(0, 0.5f, 0), new Vector3(0.24f, 1f, 0.24f), Quaternion.Identity, tag ?? LevelTags.Poles);
    }

    /// <summary>A concrete block; hitting it counts as a hit.</summary>
    public SceneObject Block(Vector3 position, float yaw, Vector3 size, string? tag)
    {
        var rot = LevelMath.YawRotation(yaw);
        var mid = position + new Vector3(0, size.Y * 0.5f, 0);
        Batch.Box(Materials.Hazard, mid, size, rot, Color.White, 0.8f);
        // Without a tag of its own a block gets the same one as a barrier, not the one a cone or
        // barrel gets.
        return Solid("Block", mid, size, rot, tag ?? LevelTags.Dont);
    }

    /// <summary>
    /// Makes two objects: the solid hydrant, which is returned and may carry a custom tag, and a
    /// spray trigger under Volumes, which keeps the hydrant tag whatever the caller passes. Because
    /// of that the trigger still answers as a hydrant when the solid part is retagged.
    /// </summary>
    public SceneObject Hydrant(Vector3 position, string? tag)
    {
        var red = new Color(0.8f, 0.1f, 0.08f);
        Batch.Cylinder(Paint, position + new Vector3(0, 0.35f, 0), 0.13f, 0.7f, red, 8);
        Batch.Sphere(Paint, position + new Vector3(0, 0.72f, 0), 0.13f, red, 4, 8);
        Batch.Cylinder(Paint, position + new Vector3(0, 0.45f, 0), 0.06f, 0.42f, LevelColors.Shade(red, 0.8f), 6, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        var o = Solid("Hydrant", position + new Vector3(0, 0.4f, 0), new Vector3(0.35f, 0.8f, 0.35f), Quaternion.Identity, tag ?? LevelTags.Hydrent);

        // A volume round it carries the spray the rules play when a car comes close; it is a
        // cube turned to aim the spray up, so the turn does not change the box.
        var zone = _rt.CreateObject(Name("HydrantSpray"), Volumes);
        zone.Tag = LevelTags.Hydrent;
        // The cube has 1.6 m sides and its centre is 0.8 m up, so it stands on the ground and
        // reaches about 0.8 m out from the hydrant in each direction.
        zone.Transform.LocalPosition = position + new Vector3(0, 0.8f, 0);
        zone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1.6f, 1.6f);
        var spray = zone.AddComponent<ParticleSystem>();
        // The spray must not start by itself or repeat: it waits until it is played and then runs
        // for 2.5 seconds, so a later approach can set it off again.
        spray.PlayOnAwake = false;
        spray.Loop = false;
        spray.Duration = 2.5f;
        spray.EmissionRate = 60f;
        spray.StartSpeed = 5f;
        spray.StartLifetime = 1.2f;
        spray.StartSize = 0.15f;
        spray.EndSizeFactor = 2.5f;
        spray.GravityModifier = 1f;
        spray.SpreadAngle = 20f;
        spray.StartColor = new Color(0.75f, 0.88f, 1f, 0.8f);
        return o;
    }

    /// <summary>A parked car: "sedan", "hatch", "suv" or "van", in <paramref name="paint"/>.</summary>
    public SceneObject ParkedCar(Vector3 position, float yaw, string? style, Color paint, string? tag)
    {
        // Length and width repeat the sizes in PieceKinds.ParkedCarSize, from which the route
        // checks take their footprint, so change both together. Belt and roof are heights above
        // the ground; the cabin's front and rear are distances along the car from its middle. An
        // unknown style is a sedan.
        var (length, width, belt, roof, cabinFront, cabinRear) = style switch
        {
            "hatch" => (3.9f, 1.75f, 0.95f, 1.45f, 0.55f, -1.6f),
            "suv" => (4.6f, 1.95f, 1.1f, 1.75f, 0.7f, -2.0f),
            "van" => (5.0f, 2.0f, 1.1f, 2.1f, 1.5f, -2.4f),
            _ => (4.5f, 1.82f, 0.9f, 1.42f, 0.55f, -1.3f),
        };
        var rot = LevelMath.YawRotation(yaw);
        Vector3 P(float x, float y, float z) => position + Vector3.Transform(new Vector3(x, y, z), rot);
        var hw = width * 0.5f;
        var hl = length * 0.5f;
        const float sill = 0.3f;

        // Lower body, a little narrower at the bumpers.
        Batch.Box(Paint, P(0, (sill + belt) * 0.5f, 0), new Vector3(width, belt - sill, length), rot, paint);
        Batch.Box(Paint, P(0, sill + 0.12f, hl - 0.05f), new Vector3(width - 0.1f, 0.22f, 0.14f), rot, LevelColors.DarkMetal);
        Batch.Box(Paint, P(0, sill + 0.12f, -hl + 0.05f), new Vector3(width - 0.1f, 0.22f, 0.14f), rot, LevelColors.DarkMetal);

        // Cabin: a sloped glass-house on the body.
        var inset = 0.14f;
        var rake = style == "van" ? 0.2f : 0.45f;
        var cabin = new Vector3[8];
        cabin[0] = P(-hw + 0.04f, belt, cabinRear);
        cabin[1] = P(hw - 0.04f, belt, cabinRear);
        cabin[2] = P(hw - 0.04f, belt, cabinFront);
        cabin[3] = P(-hw + 0.04f, belt, cabinFront);
        // The roof is shorter than the cabin's base: the windscreen slopes back by the full rake
        // and the rear window by 0.6 of it. For a sedan the base runs from -1.3 to 0.55 and the
        // roof from -1.03 to 0.1.
        cabin[4] = P(-hw + inset, roof, cabinRear + (rake * 0.6f));
        cabin[5] = P(hw - inset, roof, cabinRear + (rake * 0.6f));
        cabin[6] = P(hw - inset, roof, cabinFront - rake);
        cabin[7] = P(-hw + inset, roof, cabinFront - rake);
        Batch.Hull(Paint, cabin, LevelColors.Glass);
        // The painted roof panel is centred between the glass-house's upper edges and kept a
        // little smaller than it. The sedan's panel is 1.03 m long and 1.5 m wide on a roof of
        // 1.13 by 1.54.
        Batch.Box(Paint, P(0, roof + 0.02f, ((cabinFront - rake) + (cabinRear + (rake * 0.6f))) * 0.5f), new Vector3(width - (inset * 2f) - 0.04f, 0.05f, (cabinFront - rake) - (cabinRear + (rake * 0.6f)) - 0.1f), rot, paint);

        // Lamps and wheels.
        var lamp = new Color(0.95f, 0.93f, 0.8f);
        var tail = new Color(0.7f, 0.05f, 0.05f);
        Batch.Box(Paint, P(-hw + 0.3f, belt - 0.18f, hl + 0.01f), new Vector3(0.36f, 0.12f, 0.04f), rot, lamp);
        Batch.Box(Paint, P(hw - 0.3f, belt - 0.18f, hl + 0.01f), new Vector3(0.36f, 0.12f, 0.04f), rot, lamp);
        Batch.Box(Paint, P(-hw + 0.25f, belt - 0.15f, -hl - 0.01f), new Vector3(0.32f, 0.12f, 0.04f), rot, tail);
        Batch.Box(Paint, P(hw - 0.25f, belt - 0.15f, -hl - 0.01f), new Vector3(0.32f, 0.12f, 0.04f), rot, tail);
        // Wheels sit 0.85 m in from the bumpers, so a sedan's axles are 1.4 m either side of the
        // middle; a van's are drawn in by a further 5 percent, to about 1.57 m.
        var axle = (hl - 0.85f) * (style == "van" ? 0.95f : 1f);
        var wheelRot = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var (x, z) in new[] { (-hw + 0.12f, axle), (hw - 0.12f, axle), (-hw + 0.12f, -axle), (hw - 0.12f, -axle) })
        {
            // The turned cylinder's +Y points along the car's -X: the cap facing the body is left
            // out, and the hub is a disc just off the outer face.
            var left = x < 0f;
            Batch.Cylinder(Paint, P(x, 0.33f, z), 0.33f, 0.24f, LevelColors.Tyre, 10, wheelRot, top: left, bottom: !left);
            var outward = left ? wheelRot : rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
            Batch.Disc(Paint, P(x + (MathF.Sign(x) * 0.13f), 0.33f, z), 0.18f, LevelColors.Metal, 8, outward);
        }

        // The box runs from 0.1 m above the ground to the roof at the body's full width and
        // length, so it also fills the space in front of the windscreen and above the bonnet. For
        // a sedan it is 1.32 m high and centred at 0.76.
        return Solid("ParkedCar", position + new Vector3(0, (0.1f + roof) * 0.5f, 0), new Vector3(width, roof - 0.1f, length), rot, tag ?? LevelTags.Car);
    }

    /// <summary>
    /// A person standing at <paramref name="position"/> facing <paramref name="yaw"/>: a moving object
    /// of its own, with an animator whose states ("Idle", "Walk", "tlk", "Happy Idle") the level's
    /// events play.
    /// </summary>
    public SceneObject Pedestrian(Vector3 position, float yaw, Color shirt, string? tag)
    {
        var o = _rt.CreateObject(Name("Pedestrian"), Props);
        o.Tag = tag ?? LevelTags.Character;
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = LevelMath.YawRotation(yaw);
        // The visible figure is a child, and the animations move just this child. The tag, the
        // collider and the placement stay on the parent, so swaying or bobbing does not shift what
        // a car can hit.
        var body = _rt.CreateObject("Body", o);
        var mb = new MeshBuilder();
        var trousers = new Color(0.15f, 0.18f, 0.3f);
        var skin = new Color(0.85f, 0.65f, 0.5f);
        mb.VertexColor = trousers;
        mb.AddBox(new Vector3(-0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f));
        mb.AddBox(new Vector3(0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f));
        mb.VertexColor = shirt;
        mb.AddBox(new Vector3(0, 1.15f, 0), new Vector3(0.44f, 0.62f, 0.24f));
        mb.AddBox(new Vector3(-0.29f, 1.12f, 0), new Vector3(0.12f, 0.58f, 0.14f));
        mb.AddBox(new Vector3(0.29f, 1.12f, 0), new Vector3(0.12f, 0.58f, 0.14f));
        mb.VertexColor = skin;
        mb.AddSphere(new Vector3(0, 1.62f, 0), 0.15f, 5, 8);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("Pedestrian");
        r.Material = Paint;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.5f, 1.8f, 0.4f);
        box.Center = new Vector3(0, 0.9f, 0);

        var bodyTransform = body.Transform;
        var animator = o.AddComponent<Animator>();
        // The functions treat t as the share of the loop that has passed, 0 to 1, so a whole
        // number of sine periods makes the end meet the start. Idle bobs by 1 cm; Walk takes the
        // absolute value and so rises twice per loop, once for each step.
        animator.AddState("Idle", (_, t) => bodyTransform.LocalPosition = new Vector3(0, 0.01f * MathF.Sin(t * MathF.Tau), 0), 3f, loop: true);
        animator.AddState("Happy Idle", (_, t) => bodyTransform.LocalRotation = LevelMath.YawRotation(10f * MathF.Sin(t * MathF.Tau)), 2f, loop: true);
        animator.AddState("tlk", (_, t) => bodyTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f * MathF.Sin(t * MathF.Tau * 2f)), 1.5f, loop: true);
        animator.AddState("Walk", (_, t) => bodyTransform.LocalPosition = new Vector3(0, 0.04f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0), 0.9f, loop: true);
        animator.DefaultState = "Idle";
        return o;
    }

    // ---------------------------------------------------------------- volumes

    /// <summary>A tagged trigger box.</summary>
    public SceneObject Volume(LevelVolume v)
    {
        // Only a null name falls back to the tag. No serial number is added, unlike for solid
        // pieces, so an object can be found by the name the level gives it, and two unnamed
        // volumes with one tag share a name.
        var o = _rt.CreateObject(v.Name ?? v.Tag, Volumes);
        o.Tag = v.Tag;
        o.Transform.LocalPosition = v.Position;
        o.Transform.LocalRotation = v.Rotation;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = v.Size;
        // The volume's position is the middle of its floor, while a box collider is centred on its
        // object, so the box is raised by half its height. LevelVolume.Contains does the same
        // through Center, which keeps the two tests alike.
        box.Center = new Vector3(0, v.Size.Y * 0.5f, 0);
        o.SetActive(v.Active);
        return o;
    }

    /// <summary>A pick-up ("picks"): a spinning gold coin in its volume, gone with the volume once collected.</summary>
    public SceneObject Pickup(LevelVolume v)
    {
        var o = Volume(v);
        // The coin is a child of the volume, so switching the volume off hides it as well. The
        // animator sits on the volume but turns the coin alone, one full turn per 1.5 second loop,
        // which leaves the trigger box still.
        var coin = _rt.CreateObject("Coin", o);
        coin.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var mb = new MeshBuilder();
        mb.VertexColor = new Color(1f, 0.8f, 0.15f);
        mb.AddCylinder(Vector3.Zero, 0.45f, 0.12f, 14, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        var r = coin.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("Coin");
        r.Material = Materials.Glow;
        var spin = coin.Transform;
        var animator = o.AddComponent<Animator>();
        animator.AddState("Spin", (_, t) => spin.LocalRotation = LevelMath.YawRotation(t * 360f), 1.5f, loop: true);
        animator.DefaultState = "Spin";
        return o;
    }

    /// <summary>A checkpoint volume with a see-through gate over the way.</summary>
    public SceneObject Checkpoint(LevelVolume v)
    {
        var r = LevelMath.Heading(v.Yaw + 90f);
        var rot = v.Rotation;
        // The gate is drawn at least 3 m high so a car fits under it, even when the volume is
        // lower. The trigger made at the end keeps the volume's own size.
        var h = MathF.Max(v.Size.Y, 3f);
        for (var s = -1; s <= 1; s += 2)
        {
            // Posts stand 0.2 m outside the volume's sides, so a car that stays within its width
            // does not cross them; they have no collider. With a 6 m volume they are 3.2 m out,
            // and the 6.65 m bar above ends flush with their outer faces.
            Batch.Box(Paint, v.Position + (r * (s * ((v.Size.X * 0.5f) + 0.2f))) + new Vector3(0, h * 0.5f, 0), new Vector3(0.25f, h, 0.25f), rot, new Color(0.15f, 0.55f, 0.9f));
        }

        Batch.Box(Materials.Checker, v.Position + new Vector3(0, h + 0.3f, 0), new Vector3(v.Size.X + 0.65f, 0.6f, 0.12f), rot, Color.White, 0.6f);
        Batch.Flat(Materials.Gate, v.Position + new Vector3(0, PaintLift + SurfaceLift + 0.01f, 0), v.Size.X, 0.8f, v.Yaw, Color.White);
        // Builds a new description so that the checkpoint tag is used whatever tag came in. The
        // gate is already in the static batch and stays drawn when this trigger is switched off.
        return Volume(new LevelVolume { Tag = LevelTags.Checkpoint, Name = v.Name ?? "Checkpoint", Position = v.Position, Size = v.Size, Yaw = v.Yaw });
    }

    /// <summary>A fail volume ("Failed"): off the track, in the water.</summary>
    public SceneObject FailZone(LevelVolume v) => Volume(new LevelVolume { Tag = LevelTags.Failed, Name = v.Name ?? "Failed", Position = v.Position, Size = v.Size, Yaw = v.Yaw, Active = v.Active });

    /// <summary>
    /// The level's finish: the trigger, the pose the car is put in, a glowing target marker with a
    /// floating arrow, the green "done" frame that replaces it, a burst of confetti and a finish camera.
    /// </summary>
    public FinishParts FinishZone(LevelFinish finish)
    {
        var volume = Volume(finish.AsVolume());
        var pose = _rt.CreateObject("FinishPose", Root);
        pose.Transform.LocalPosition = finish.Pose.Position;
        pose.Transform.LocalRotation = finish.Pose.Rotation;

        // The marker covers the car's footprint in its finished pose.
        var parking = finish.Tag is LevelTags.Parked or LevelTags.ReverseParkingPoint;
        // A parking finish gets a fixed pad of car size, 2.2 by 4.9 m. Another finish gets a strip
        // 3 m deep and as wide as its volume, with 3 m as the least: a volume 8 m wide gives 8 by
        // 3.
        var footprint = parking ? new Vector2(2.2f, 4.9f) : new Vector2(MathF.Max(finish.Size.X, 3f), 3f);
        var marker = _rt.CreateObject("TargetMarker", Props);
        marker.Transform.LocalPosition = finish.Pose.Position;
        marker.Transform.LocalRotation = finish.Pose.Rotation;
        AddFlat(marker, "Pad", Materials.Marker, footprint, parking ? 0.03f : 0.05f);
        var arrow = _rt.CreateObject("Arrow", marker);
        var am = new MeshBuilder();
        // The cone is turned half round about X so that it points down, and the box above it is
        // the arrow's shaft. The object's origin is where the two meet, so the bobbing height
        // below is measured there.
        am.AddCone(Vector3.Zero, 0.45f, 0.9f, 4, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        am.AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.3f, 0.9f, 0.3f));
        var ar = arrow.AddComponent<MeshRenderer>();
        ar.Mesh = am.Build("TargetArrow");
        ar.Material = Materials.Marker;
        var arrowTransform = arrow.Transform;
        var bob = marker.AddComponent<Animator>();
        bob.AddState("Bob", (_, t) =>
        {
            // The arrow moves between 2.85 and 3.55 m above the pad and makes one full turn per
            // loop. Only its own transform is written, so the pad stays on the ground.
            arrowTransform.LocalPosition = new Vector3(0, 3.2f + (0.35f * MathF.Sin(t * MathF.Tau)), 0);
            arrowTransform.LocalRotation = LevelMath.YawRotation(t * 360f);
        }, 2f, loop: true);
        bob.DefaultState = "Bob";

        var done = _rt.CreateObject("Done", Props);
        done.Transform.LocalPosition = finish.Pose.Position;
        done.Transform.LocalRotation = finish.Pose.Rotation;
        // The pad is 0.3 m larger than the marker both ways, a 15 cm border all round. It starts
        // hidden and shares the marker's pose, so showing one and hiding the other looks like a
        // change of colour and size.
        AddFlat(done, "Pad", Materials.Done, footprint + new Vector2(0.3f, 0.3f), 0.035f);
        done.SetActive(false);

        var effect = _rt.CreateObject("FinishEffect", Props);
        effect.Transform.LocalPosition = finish.Pose.Position + new Vector3(0, 0.5f, 0);
        // The turn about X aims the confetti upwards, as for the hydrant's spray. The object is
        // complete but inactive when returned, so no burst is seen until it is switched on.
        effect.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var confetti = effect.AddComponent<ParticleSystem>();
        confetti.Loop = false;
        confetti.Duration = 1.5f;
        confetti.StartBurst = 80;
        confetti.EmissionRate = 30f;
        confetti.StartSpeed = 7f;
        confetti.SpeedVariation = 0.5f;
        confetti.SpreadAngle = 40f;
        confetti.StartLifetime = 2.2f;
        confetti.StartSize = 0.14f;
        confetti.GravityModifier = 0.6f;
        confetti.Damping = 0.6f;
        confetti.StartColor = new Color(1f, 0.85f, 0.2f);
        confetti.EndColor = new Color(0.3f, 0.9f, 1f, 0f);
        effect.SetActive(false);

        // Finish camera: up and to the side, looking down at the finished car.
        var cam = _rt.CreateObject("FinishCamera", Props);
        var back = finish.Pose.Forward * -7f;
        var side = LevelMath.Heading(finish.Pose.Yaw + 90f) * 5f;
        // The position has to be set before LookAt, since the aim depends on where the camera
        // stands: 7 m behind the finished car, 5 m to its right and 5.5 m up. LookAt gets a world
        // point, hence the conversion through Root, while the position is local.
        cam.Transform.LocalPosition = finish.Pose.Position + back + side + new Vector3(0, 5.5f, 0);
        cam.Transform.LookAt(Root.Transform.TransformPoint(finish.Pose.Position + new Vector3(0, 0.6f, 0)));
        var camera = cam.AddComponent<Camera>();
        camera.Depth = 10f;
        camera.FieldOfView = 55f;
        // Left off so that it does not take over the view while the level is being driven; its
        // depth of 10 applies once it is switched on.
        cam.SetActive(false);
        return new FinishParts(volume, pose.Transform, marker, done, effect, cam);
    }

    /// <summary>
    /// The target bay's judge with the bay's own outline over its painted lines (the open entry
    /// of a "bay" stays unlined); the judge colours the outline and switches the finish volume on.
    /// </summary>
    public ParkingBayJudge BayJudge(LevelBay bay, SceneObject volume)
    {
        var o = _rt.CreateObject("BayJudge", Props);
        var mb = new MeshBuilder();
        var rot = LevelMath.YawRotation(bay.Yaw);
        var f = LevelMath.Heading(bay.Yaw);
        var r = LevelMath.Heading(bay.Yaw + 90f);
        // At 0.18 m the outline is 0.03 m wider than the painted line on each side. Its boxes are
        // 0.01 m high and centred 0.037 m up, so their top at 0.042 lies above the bay paint at
        // 0.035.
        var w = LineWidth + 0.06f;
        var y = new Vector3(0, PaintLift + SurfaceLift + 0.012f, 0);
        var c = bay.Center + y;
        for (var s = -1; s <= 1; s += 2)
        {
            mb.AddBox(c + (r * (s * bay.Width * 0.5f)), new Vector3(w, 0.01f, bay.Depth + w), rot);
            // The loop draws both side lines, but of the end lines the one at -1 is the entry and
            // is skipped for an open bay. The far end is drawn in every case.
            if (s > 0 || !bay.OpenEntry)
            {
                mb.AddBox(c + (f * (s * bay.Depth * 0.5f)), new Vector3(bay.Width + w, 0.01f, w), rot);
            }
        }

        var outline = _rt.CreateObject("BayOutline", o);
        var renderer = outline.AddComponent<MeshRenderer>();
        renderer.Mesh = mb.Build("BayOutline");
        // One new material is shared by the outline and the tick, so when the judge changes its
        // colour both follow. It is unlit so that the colour reads the same in shade.
        var material = new Material(BayColors.Away) { Name = "BayOutline", Unlit = true };
        renderer.Material = material;
        var judge = o.AddComponent<ParkingBayJudge>();
        judge.Bay = bay;
        // The volume passed in must have a box collider on the object itself, as those made by
        // Volume do.
        judge.Volume = volume.GetComponent<BoxCollider>();
        judge.Outline = material;
        judge.Tick = BayTick(bay, o, c + new Vector3(0, 0.004f, 0), material);
        return judge;
    }

    /// <summary>A check mark painted in the bay's middle (hidden), in the outline's colour.</summary>
    private SceneObject BayTick(LevelBay bay, SceneObject parent, Vector3 center, Material material)
    {
        var mb = new MeshBuilder();
        var r = LevelMath.Heading(bay.Yaw + 90f);
        var f = LevelMath.Heading(bay.Yaw);
        // The mark scales with the shorter side of the bay: a bay of 2.5 by 5 m gives 1.125 m, so
        // the tick fits across the bay as well as along it.
        var size = MathF.Min(bay.Width, bay.Depth) * 0.45f;

        // Bay-local points (across, along): the short stroke down to the corner, the long one up.
        (float X, float Z)[] points = [(-0.45f, 0.05f), (-0.12f, -0.3f), (0.5f, 0.45f)];
        for (var i = 0; i < 2; i++)
        {
            var (ax, az) = points[i];
            var (bx, bz) = points[i + 1];
            var a = center + (r * (ax * size)) + (f * (az * size));
            var b = center + (r * (bx * size)) + (f * (bz * size));
            var length = MathF.Sqrt(((bx - ax) * (bx - ax)) + ((bz - az) * (bz - az))) * size;
            // The angle is measured from the bay's heading towards its right, which is why x comes
            // first in Atan2, and it can be added to the yaw directly. The short stroke comes out
            // at about 137 degrees and the long one at about 40. The extra 0.2 m of length makes
            // the strokes overlap at the corner.
            var angle = MathF.Atan2(bx - ax, bz - az) * (180f / MathF.PI);
            mb.AddBox((a + b) * 0.5f, new Vector3(0.22f, 0.01f, length + 0.2f), LevelMath.YawRotation(bay.Yaw + angle));
        }

        var tick = _rt.CreateObject("BayTick", parent);
        var renderer = tick.AddComponent<MeshRenderer>();
        renderer.Mesh = mb.Build("BayTick");
        renderer.Material = material;
        // Created hidden; the judge holds the reference and can show it.
        tick.SetActive(false);
        return tick;
    }

    /// <summary>
    /// A collectable parking point: a floating blue "P" in a trigger; the level objectives make it
    /// collectable and remember it under <paramref name="id"/>.
    /// </summary>
    public SceneObject ParkingPoint(string id, Vector3 position)
    {
        // The id is part of the object's name in place of a serial number, so ids should differ
        // within a level. The object is left untagged here, and the trigger box reaches from the
        // ground to 2.5 m.
        var o = _rt.CreateObject("ParkingPoint" + id, Props);
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2.5f, 1.6f);
        box.Center = new Vector3(0, 1.25f, 0);
        var mb = new MeshBuilder();
        mb.VertexColor = LevelColors.SignBlue;
        // The badge is a disc standing on edge with its centre 1.4 m above the object. It is a
        // child centred on the vertical axis, so it spins in place and does not turn the trigger.
        mb.AddCylinder(new Vector3(0, 1.4f, 0), 0.55f, 0.1f, 16, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        var visual = _rt.CreateObject("Badge", o);
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("ParkingPointBadge");
        r.Material = Paint;
        var badge = visual.Transform;
        var spin = o.AddComponent<Animator>();
        spin.AddState("Spin", (_, t) => badge.LocalRotation = LevelMath.YawRotation(t * 360f), 3f, loop: true);
        spin.DefaultState = "Spin";
        return o;
    }

    /// <summary>Makes the static renderers of everything drawn so far; call once, after the last piece.</summary>
    public List<MeshRenderer> Complete()
    {
        // The list holds the renderers of the batched geometry alone; pieces with their own
        // meshes, such as lamps, coins and pedestrians, are not in it.
        var geometry = _rt.CreateObject("Geometry", Root);
        return Batch.Build(geometry, "Level");
    }

    // ---------------------------------------------------------------- helpers

    private void Line(Vector3 a, Vector3 b, Color color) =>
        Batch.Strip(Paint, a, b, LineWidth, color, PaintLift + SurfaceLift);

    /// <summary>
    /// Paints dashes from a towards b, starting half a gap in and leaving out a dash that would
    /// pass the end. On 20 m with dashes of 3 and gaps of 5 they start at 2.5 and 10.5; the next
    /// would end at 21.5 and is dropped. Below 5.5 m there are none. The lower limit on the length
    /// avoids dividing by zero when both ends coincide.
    /// </summary>
    private void Dashes(Vector3 a, Vector3 b, float dash, float gap, Color color)
    {
        var len = LevelMath.GroundDistance(a, b);
        var f = (b - a) / MathF.Max(len, 1e-4f);
        for (var s = gap * 0.5f; s + dash <= len; s += dash + gap)
        {
            Line(a + (f * s), a + (f * (s + dash)), color);
        }
    }

    /// <summary>Draws a letter out of painted bars on a sign face that looks along <paramref name="yaw"/>'s opposite.</summary>
    private void Letter(Vector3 center, float yaw, char letter, Color color, float scale = 1f)
    {
        var rot = LevelMath.YawRotation(yaw);
        var r = LevelMath.Heading(yaw + 90f);
        var up = Vector3.UnitY;
        // Stroke thickness, height and width scale together, so a letter keeps its proportions. At
        // scale 1 it is 0.36 m high.
        var t = 0.06f * scale;
        var h = 0.36f * scale;
        var w = 0.22f * scale;
        void Bar(float x, float y, float sx, float sy) =>
            Batch.Box(Paint, center + (r * x) + (up * y), new Vector3(sx, sy, 0.02f), rot, color);

        // The driver reading the sign looks along its heading, so +x is the driver's right.
        switch (letter)
        {
            case 'P':
                Bar(-w * 0.5f, 0, t, h);
                Bar(0, h * 0.5f, w, t);
                Bar(0, 0.02f * scale, w, t);
                Bar(w * 0.5f, h * 0.26f, t, h * 0.5f);
                break;
            case 'U':
                Bar(w * 0.5f, 0, t, h);
                Bar(-w * 0.5f, 0, t, h);
                Bar(0, -h * 0.5f, w + t, t);
                break;
            case '3':
                Bar(w * 0.4f, 0, t, h);
                Bar(0, h * 0.5f, w * 0.8f, t);
                Bar(0, 0, w * 0.8f, t);
                Bar(0, -h * 0.5f, w * 0.8f, t);
                break;
            // Draws a zero as a closed ring, and does so for any other character too, so a new
            // letter needs a case of its own.
            default:
                Bar(w * 0.4f, 0, t, h);
                Bar(-w * 0.4f, 0, t, h);
                Bar(0, h * 0.5f, w * 0.8f, t);
                Bar(0, -h * 0.5f, w * 0.8f, t);
                break;
        }
    }

    /// <summary>
    /// Picks a ground material and the tint drawn with it. Just the asphalt shade comes from the
    /// caller, so it has no effect for the named surfaces. Ramp replaces null with concrete before
    /// calling, since null here means asphalt.
    /// </summary>
    private (Material Material, Color Color) Surface(string? surface, Color asphalt) => surface switch
    {
        "concrete" => (Materials.Concrete, LevelColors.Concrete),
        "checker" => (Materials.Checker, Color.White),
        "grass" => (Materials.Grass, LevelColors.Grass),
        _ => (Materials.Asphalt, asphalt),
    };

    /// <summary>
    /// Makes a flat pad as its own object under the parent, so that it moves and hides with the
    /// parent, which batched geometry cannot do. The lift is built into the mesh, and the y of size
    /// is the length along the parent's z. The pad lies on the ground, so it casts no shadow.
    /// </summary>
    private void AddFlat(SceneObject parent, string name, Material material, Vector2 size, float lift)
    {
        var o = _rt.CreateObject(name, parent);
        var mb = new MeshBuilder();
        mb.AddPlane(new Vector3(0, lift, 0), size.X, size.Y);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build(name);
        r.Material = material;
        r.CastShadows = false;
    }

    /// <summary>
    /// Makes the collider for a box-shaped piece and draws nothing, so the caller has to pass the
    /// placement it drew with. The centre is the middle of the box, not its floor. With a null or
    /// empty tag the object keeps the tag it was created with.
    /// </summary>
    private SceneObject Solid(string kind, Vector3 center, Vector3 size, Quaternion rotation, string? tag)
    {
        var o = _rt.CreateObject(Name(kind), Colliders);
        if (!string.IsNullOrEmpty(tag))
        {
            o.Tag = tag;
        }

        o.Transform.LocalPosition = center;
        o.Transform.LocalRotation = rotation;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Joins the kind and the next serial number. Each call uses up a number, so it should be
    /// called once per object.
    /// </summary>
    private string Name(string kind) => $"{kind}{++_serial}";
}
