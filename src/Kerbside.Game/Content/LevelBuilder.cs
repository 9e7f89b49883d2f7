/*
 * Turns one level's data into a hidden tree of scene objects and returns a LevelBuild with handles
 * to its parts. Build creates the root and one Pieces helper, then passes that helper through
 * layout, obstacles, volumes, traffic lights, finish and parking points, so they all add to the
 * same level. The steps are ordered: lights follow the volumes, the level references follow the
 * objects they point to, and Complete follows the last use of the helper. Layout and Obstacle map
 * a piece's kind to a helper call and throw on a kind they don't know. The cut scene and fireworks
 * are made inactive, to be shown later.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Career;

namespace Kerbside.Game.Content;

/// <summary>
/// Builds one career level from its data under a parent: the layout and obstacles from the
/// pieces, the tagged volumes, the finish with its marker, effect and camera, the spawn point and
/// the level references (coins, finish pose, cut-scene length, traffic light). The level is built
/// hidden; the scene shows the one the player chose. A level's own banner (its name) sits on a
/// small canvas of the level, so it shows with the level.
/// </summary>
public static class LevelBuilder
{
    /// <summary>
    /// The runtime and the data are checked for null up front; the parent and the materials are
    /// passed on unchecked. The active flag takes effect only near the end, when the tree is
    /// complete.
    /// </summary>
    public static LevelBuild Build(Runtime rt, LevelData data, SceneObject parent, LevelMaterials materials, bool active = false)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(data);
        var root = rt.CreateObject($"Level{data.Index}", parent);
        var pieces = new Pieces(rt, root, materials);

        foreach (var piece in data.Pieces)
        {
            // Layout returns nothing: what it makes stays in the shared helper, and Complete later
            // hands back the merged geometry.
            Layout(pieces, piece);
        }

        var obstacles = new List<SceneObject>();
        var pedestrians = new List<SceneObject>();
        foreach (var piece in data.Obstacles)
        {
            var o = Obstacle(pieces, piece);
            obstacles.Add(o);
            if (piece.Kind == "pedestrian")
            {
                // Pedestrians stay in the obstacle list too; this second list exists only to find
                // the first one for the level references.
                pedestrians.Add(o);
            }
        }

        var volumes = new List<SceneObject>();
        // Checkpoints go in before the other volumes because LevelBuild.Volumes promises that
        // order to its readers.
        foreach (var c in data.Checkpoints)
        {
            volumes.Add(pieces.Checkpoint(c));
        }

        foreach (var v in data.Volumes)
        {
            volumes.Add(v.Tag switch
            {
                LevelTags.Failed => pieces.FailZone(v),
                "picks" => pieces.Pickup(v),
                _ => pieces.Volume(v),
            });
        }

        // The first light is the one the level's "Light" prompt starts; without a prompt every light runs.
        var prompted = data.Volumes.Any(v => v.Tag == "Light");
        var lights = new List<TrafficLightParts>();
        foreach (var piece in data.Pieces.Where(p => p.Kind == "trafficLight"))
        {
            // False only for the first light of a level with a "Light" volume. With a prompt and
            // two lights, the first sees a count of 0 and waits, the second sees 1 and runs;
            // without a prompt both run.
            var running = !(prompted && lights.Count == 0);
            // Position and zone have no default here, so a light piece must carry both; a missing
            // position throws.
            lights.Add(pieces.TrafficLight(piece.Position!.Value, piece.Yaw, piece.Zone!, piece.State, running));
        }

        var finish = pieces.FinishZone(data.Finish);
        // Only the two parking tags get a judge. LevelBay.Of finds the painted bay under the
        // finish pose, or falls back to one of 2.8 by 5.6 metres round the pose, so a parking
        // level is judged even with no bay painted.
        var bay = data.Finish.Tag is LevelTags.Parked or LevelTags.ReverseParkingPoint ? pieces.BayJudge(LevelBay.Of(data), finish.Volume) : null;
        var spawn = rt.CreateObject("SpawnPoint", root);
        spawn.Transform.LocalPosition = data.Spawn.Position;
        spawn.Transform.LocalRotation = data.Spawn.Rotation;

        // ToList runs the query at once. Left lazy, the points would be created only when someone
        // read the list, after Complete, and again on each reading.
        var points = data.ParkingPoints.Select(pp => pieces.ParkingPoint(pp.Id, pp.Position)).ToList();
        var cutScene = data.Finish.Tag == LevelTags.Finish ? CutScene(rt, pieces.Props, data) : null;

        var refs = root.AddComponent<CarLevelReferences>();
        refs.coins = data.Coins;
        refs.Position = finish.Pose;
        refs.LevelCompleteTime = data.FinishCutScene;
        refs.endcamobj = finish.Camera;
        refs.particles = finish.Effect;
        refs.p = finish.Done;
        refs.point = finish.Marker;
        refs.LevelEndScene = cutScene;
        // This must be the light left waiting above, which is why both places use the first in
        // piece order.
        refs.ThisLevelLight = lights.Count > 0 ? lights[0].Animator : null;
        if (pedestrians.Count > 0)
        {
            // Just the first pedestrian in obstacle order is wired to the level's rules; further
            // ones are plain obstacles to them.
            refs.Character = pedestrians[0];
            refs.Charac = pedestrians[0].GetComponent<Animator>();
        }

        if (data.Finish.Tag == LevelTags.End)
        {
            // Fireworks is an iterator, so its objects come into being only as AddRange walks it;
            // calling it without enumerating would create nothing.
            refs.StuntEndParticles.AddRange(Fireworks(rt, pieces.Props, data.Finish));
        }

        var banner = Banner(rt, root, data);
        // Keep this after the last use of the helper, since it collects the geometry gathered so
        // far.
        var geometry = pieces.Complete();
        root.SetActive(active);
        return new LevelBuild
        {
            Data = data,
            Root = root,
            SpawnPoint = spawn.Transform,
            References = refs,
            Finish = finish,
            Bay = bay,
            Volumes = volumes,
            Obstacles = obstacles,
            TrafficLights = lights,
            ParkingPoints = points,
            Geometry = geometry,
            CutScene = cutScene,
            Banner = banner,
        };
    }

    /// <summary>
    /// A missing position becomes the origin and a missing size 1 by 1 by 1 metre, so an incomplete
    /// piece may still build, but in the wrong place or size. Pieces drawn between two points have
    /// no such default: without From or To they throw.
    /// </summary>
    internal static void Layout(Pieces pieces, LevelPiece p)
    {
        var at = p.Position ?? Vector3.Zero;
        var size = p.Size ?? Vector3.One;
        // Read only by the building case, as the last resort behind "beige"; other cases pass the
        // raw colour text or parse it with their own default.
        var color = LevelColors.Parse(p.Color, LevelColors.Concrete);
        switch (p.Kind)
        {
            case "lot":
                pieces.Lot(at, size.X, size.Z, p.Yaw, p.Surface);
                break;
            case "road":
                pieces.Road(p.From!.Value, p.To!.Value, p.Width ?? 7f, p.Lanes ?? 2, p.Sidewalk ?? 2.5f);
                break;
            case "junction":
                pieces.Junction(at, size.X, size.Z, p.Yaw, p.Sidewalk ?? 2.5f);
                break;
            case "zebra":
                // Unlike a road, a zebra or stop line has no default width, so the data must give
                // one.
                pieces.Zebra(at, p.Yaw, p.Width!.Value, p.Height ?? 3f);
                break;
            case "stopLine":
                pieces.StopLine(at, p.Yaw, p.Width!.Value);
                break;
            case "arrow":
                pieces.Arrow(at, p.Yaw, p.Style);
                break;
            case "bay":
                pieces.Bay(at, p.Yaw, size.X, size.Z, p.Style, p.Color);
                break;
            case "bayRow":
                // The position is the middle of the first bay, and the rest follow to its right in
                // steps of the bay width. LevelBay.Of relies on the same layout to find the finish
                // bay, so change both together.
                pieces.BayRow(at, p.Yaw, size.X, size.Z, p.Count ?? 1, p.Style, p.Color);
                break;
            case "kerb":
                pieces.Kerb(p.From!.Value, p.To!.Value, p.Width ?? 0.3f, p.Height ?? Pieces.KerbHeight);
                break;
            case "sidewalk":
                pieces.Sidewalk(p.From!.Value, p.To!.Value, p.Width ?? 2.5f, p.Height ?? Pieces.KerbHeight);
                break;
            case "wall":
                pieces.Wall(p.From!.Value, p.To!.Value, p.Height ?? 1.2f, p.Width ?? 0.3f, p.Tag, LevelColors.Parse(p.Color, new Color(0.78f, 0.77f, 0.74f)));
                break;
            case "barrier":
                pieces.Barrier(p.From!.Value, p.To!.Value, p.Tag);
                break;
            case "building":
                pieces.Building(at, size, p.Yaw, LevelColors.Parse(p.Color, LevelColors.Parse("beige", color)), p.Style);
                break;
            case "tree":
                pieces.Tree(at, p.Height ?? 6f);
                break;
            case "deck":
                pieces.Deck(at, size, p.Yaw, p.Surface, p.Style == "rails");
                break;
            case "ramp":
                pieces.Ramp(at, p.Yaw, size.X, size.Y, size.Z, p.Surface);
                break;
            case "bump":
                pieces.Bump(at, p.Yaw, size.X, size.Y, size.Z);
                break;
            case "water":
                pieces.Water(at, size.X, size.Z);
                break;
            case "grass":
                pieces.Grass(at, size.X, size.Z, p.Yaw);
                break;
            case "checker":
                pieces.Checker(at, size.X, size.Z, p.Yaw);
                break;
            case "sign":
                pieces.Sign(at, p.Yaw, p.Style);
                break;
            case "lamp":
                pieces.Lamp(at, p.Yaw);
                break;
            case "pillar":
                pieces.Pillar(at, size, p.Yaw, p.Tag);
                break;
            // Needs its own empty case, or the default below would reject a valid kind.
            case "trafficLight":
                // Built after the volumes, once it is known which light the level's prompt starts.
                break;
            default:
                throw new ArgumentException($"Unknown level piece '{p.Kind}'.", nameof(p));
        }
    }

    /// <summary>
    /// An obstacle must have a position, unlike a layout piece, and its object is returned so that
    /// Build can list it.
    /// </summary>
    internal static SceneObject Obstacle(Pieces pieces, LevelPiece p)
    {
        var at = p.Position!.Value;
        return p.Kind switch
        {
            "cone" => pieces.Cone(at, p.Tag),
            "barrel" => pieces.Barrel(at, p.Tag),
            "bollard" => pieces.Bollard(at, p.Tag),
            "hydrant" => pieces.Hydrant(at, p.Tag),
            "block" => pieces.Block(at, p.Yaw, p.Size ?? new Vector3(1f, 0.8f, 1f), p.Tag),
            "parkedCar" => pieces.ParkedCar(at, p.Yaw, p.Style, LevelColors.Parse(p.Color, LevelColors.Parse("silver", default)), p.Tag),
            "pedestrian" => pieces.Pedestrian(at, p.Yaw, LevelColors.Parse(p.Color, LevelColors.Parse("teal", default)), p.Tag),
            _ => throw new ArgumentException($"Unknown obstacle '{p.Kind}'.", nameof(p)),
        };
    }

    /// <summary>The finish cut scene: a camera that circles the stopped car for the scene's length.</summary>
    private static SceneObject CutScene(Runtime rt, SceneObject parent, LevelData data)
    {
        var o = rt.CreateObject("FinishCutScene", parent);
        var camera = o.AddComponent<Camera>();
        camera.Depth = 11f;
        camera.FieldOfView = 50f;
        var centre = data.Finish.Pose.Position + new Vector3(0, 0.8f, 0);
        var startYaw = data.Finish.Pose.Yaw + 150f;
        // The floor of half a second keeps the orbit's length above zero when the data gives no
        // cut-scene time.
        var length = MathF.Max(data.FinishCutScene, 0.5f);
        var transform = o.Transform;
        var orbit = o.AddComponent<Animator>();
        // The camera keeps 8 metres from the centre on the ground plane, turning 120 degrees and
        // rising 1 metre per unit of t. With a pose yaw of 0 it starts at heading 150, 2.5 metres
        // above the centre, and at t = 1 is at 270 and 3.5 metres.
        orbit.AddState("Orbit", (_, t) =>
        {
            var at = centre + (LevelMath.Heading(startYaw + (t * 120f)) * 8f) + new Vector3(0, 2.5f + t, 0);
            transform.LocalPosition = at;
            // Aim after moving, because the direction to the centre depends on the new position.
            transform.LookAt(centre);
        }, length, loop: false);
        orbit.DefaultState = "Orbit";
        o.SetActive(false);
        return o;
    }

    /// <summary>Two fountains of sparks either side of a stunt finish, lit by its "StuntEndParticle" volume.</summary>
    private static IEnumerable<SceneObject?> Fireworks(Runtime rt, SceneObject parent, LevelFinish finish)
    {
        var side = LevelMath.Heading(finish.Yaw + 90f);
        for (var s = -1; s <= 1; s += 2)
        {
            var o = rt.CreateObject(s < 0 ? "FireworksLeft" : "FireworksRight", parent);
            // One metre beyond each edge of the finish: a zone 10 metres wide puts the fountains 6
            // metres left and right of its middle.
            o.Transform.LocalPosition = finish.Position + (side * (s * ((finish.Size.X * 0.5f) + 1f)));
            // A quarter turn about X that points local +Z straight up.
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            var sparks = o.AddComponent<ParticleSystem>();
            sparks.EmissionRate = 45f;
            sparks.StartSpeed = 9f;
            sparks.SpreadAngle = 12f;
            sparks.StartLifetime = 1.6f;
            sparks.StartSize = 0.18f;
            sparks.GravityModifier = 0.8f;
            sparks.StartColor = s < 0 ? new Color(1f, 0.5f, 0.2f) : new Color(0.4f, 0.8f, 1f);
            // Zero alpha lets the sparks fade out instead of vanishing.
            sparks.EndColor = new Color(1f, 1f, 0.6f, 0f);
            o.SetActive(false);
            yield return o;
        }
    }

    /// <summary>
    /// The level's name at the top of the screen for the first seconds of the level; the scene types
    /// the hint out under it.
    /// </summary>
    private const float BannerWidth = 720f;

    /// <summary>
    /// Returns the panel, not the canvas that holds it. The canvas hangs under the level root, so
    /// hiding the level hides the banner.
    /// </summary>
    private static SceneObject Banner(Runtime rt, SceneObject root, LevelData data)
    {
        var canvasObject = rt.CreateObject("LevelCanvas", root);

        // Under the HUD's canvas, so an early level end's panel covers it; it moves below the ad
        // banners with the HUD's top row.
        canvasObject.AddComponent<Canvas>().SortOrder = -1;
        canvasObject.AddComponent<BannerClearance>();
        UiRect.Of(canvasObject).Stretch();

        // Narrow enough to sit between the top row's left group (ending with the seat-belt
        // button at x 580) and the speedometer (from x 1560).
        var banner = UiKit.Image(canvasObject, "Banner", UiAnchor.TopCenter, new Vector2(0, 150), new Vector2(BannerWidth, 84), UiTheme.Panel, corner: 24f);
        banner.RaycastTarget = false;
        banner.OutlineWidth = 3f;
        banner.OutlineColor = UiTheme.Accent.WithAlpha(0.7f);
        // The index counts from 0, so index 0 reads "Level 1". The label is 40 units narrower than
        // the panel, a margin of 20 on each side, and a long name shrinks to fit it.
        var title = UiKit.Label(banner.Object, "Title", $"Level {data.Index + 1}: {data.Name}", UiAnchor.Center, Vector2.Zero, new Vector2(BannerWidth - 40f, 70), 44f, UiTheme.Accent, bold: true);
        title.ShrinkToFit = true;
        // Sits on the panel because HideAfterSeconds switches off its own object; the canvas stays
        // active.
        banner.Object.AddComponent<HideAfterSeconds>().Seconds = RuleContent.OpeningSeconds;
        return banner.Object;
    }
}
