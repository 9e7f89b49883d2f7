using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Presentation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Career;

/// <summary>How a car stands against its target bay.</summary>
public enum BayStanding
{
    /// <summary>Not near the bay.</summary>
    Away,

    /// <summary>Close to or partly in the bay, or in it askew.</summary>
    Near,

    /// <summary>Wholly inside and straight; parked once it stops.</summary>
    Inside,

    /// <summary>Inside, straight and stopped: the finish volume is on.</summary>
    Parked,
}

/// <summary>
/// Judges the player's car against a parking level's bay, as a parking game does: the bay is
/// won only when the whole car is inside the lines, straight, and nearly stopped. The level's
/// finish volume ("Parked", or "ReverseParkingPoint") is what the player-car rules act on; it
/// is laid over the whole bay and stays off until those conditions hold, so touching the bay,
/// or driving through it, wins nothing. The bay's outline shows the player how close they are:
/// white away from it, amber near or partly in, green inside and straight.
/// </summary>
public sealed class ParkingBayJudge : Behaviour
{
    /// <summary>The bay, in the level's coordinates (this object's parent space).</summary>
    public LevelBay Bay;

    /// <summary>The finish trigger it switches on; moved over the bay at start.</summary>
    public BoxCollider? Volume;

    /// <summary>The outline's own material, coloured by <see cref="Standing"/>.</summary>
    public Material? Outline;

    /// <summary>A tick painted in the bay, shown while the car stands inside: a shape beside the colour.</summary>
    public SceneObject? Tick;

    /// <summary>The car judged; the active player vehicle when unset.</summary>
    public VehicleController? Car;

    public BayStanding Standing { get; private set; }

    /// <summary>How far the worst corner of the car stands out of the bay, metres (0 or less: all in).</summary>
    public float Overhang { get; private set; } = float.PositiveInfinity;

    /// <summary>Degrees between the car's heading and the bay's.</summary>
    public float HeadingError { get; private set; } = 180f;

    /// <summary>Where the bay's middle is in the world (for pointers and cameras).</summary>
    public Vector3 WorldCenter => Transform.Parent is { } p ? p.TransformPoint(Bay.Center) : Bay.Center;

    protected override void OnStarted()
    {
        if (Volume.Exists())
        {
            var t = Volume!.Transform;
            t.LocalPosition = Bay.Center;
            t.LocalRotation = LevelMath.YawRotation(Bay.Yaw);
            var depth = Bay.Depth + (Bay.OpenEntry ? LevelBay.EntrySlack : 0f);
            Volume.Size = new Vector3(Bay.Width, 1.6f, depth);
            Volume.Center = new Vector3(0f, 0.8f, Bay.OpenEntry ? -LevelBay.EntrySlack * 0.5f : 0f);
            Volume.Enabled = false;
        }

        Paint();
    }

    protected override void OnPhysicsStep()
    {
        if (Standing == BayStanding.Parked)
        {
            return;
        }

        var car = Car.Exists() ? Car : (VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null);
        if (!car.Exists() || !car!.Object.ActiveInHierarchy)
        {
            Standing = BayStanding.Away;
            return;
        }

        Standing = Judge(car);
        if (Standing == BayStanding.Parked && Volume.Exists())
        {
            Volume!.Enabled = true;
        }
    }

    protected override void OnFrame() => Paint();

    private BayStanding Judge(VehicleController car)
    {
        var (halfWidth, halfLength) = HalfSize(car);
        var parent = Transform.Parent;
        var position = parent != null ? parent.InverseTransformPoint(car.Transform.Position) : car.Transform.Position;
        var forward = parent != null ? parent.InverseTransformDirection(car.Transform.Forward) : car.Transform.Forward;
        Overhang = Bay.Overhang(position, forward, halfWidth, halfLength);
        HeadingError = Bay.HeadingError(forward);
        if (Overhang <= 0f && HeadingError <= LevelBay.HeadingTolerance)
        {
            var body = car.Rigid;
            var still = body == null || (body.Velocity.Length() < LevelBay.StopSpeed && body.AngularVelocity.Length() < 0.3f);
            return still ? BayStanding.Parked : BayStanding.Inside;
        }

        return Overhang < LevelBay.NearDistance ? BayStanding.Near : BayStanding.Away;
    }

    /// <summary>Half the car's width and length: its body's size.</summary>
    public static (float HalfWidth, float HalfLength) HalfSize(VehicleController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var style = car.Template?.Style;
        return style != null ? (style.Width * 0.5f, style.Length * 0.5f) : (0.95f, 2.3f);
    }

    /// <summary>
    /// The active bay judge of the scene: <paramref name="cached"/> while it stays active, else a
    /// search of <paramref name="rt"/> at most every 30 frames (pointers and labels ask every frame).
    /// </summary>
    public static ParkingBayJudge? FindActive(Runtime rt, ref ParkingBayJudge? cached, ref int nextSearch)
    {
        if (cached.Exists() && cached!.Object.ActiveInHierarchy)
        {
            return cached;
        }

        cached = null;
        if (rt.Clock.FrameCount < nextSearch)
        {
            return null;
        }

        nextSearch = rt.Clock.FrameCount + 30;
        foreach (var judge in rt.FindObjectsOfType<ParkingBayJudge>())
        {
            if (judge.Object.ActiveInHierarchy)
            {
                cached = judge;
                break;
            }
        }

        return cached;
    }

    private void Paint()
    {
        if (Outline != null)
        {
            Outline.Color = BayColors.Of(Standing);
        }

        var inside = Standing is BayStanding.Inside or BayStanding.Parked;
        if (Tick != null && Tick.ActiveSelf != inside)
        {
            Tick.SetActive(inside);
        }
    }
}

/// <summary>The outline's colours, in one place so a palette can replace them.</summary>
public static class BayColors
{
    /// <summary>White away, amber near or partly in, green inside and straight; the colour-blind-safe palette when chosen.</summary>
    public static Color Of(BayStanding s) => MeaningColors.Of(MeaningOf(s));

    /// <summary>The meaning a standing's colour carries.</summary>
    public static Meaning MeaningOf(BayStanding standing) => standing switch
    {
        BayStanding.Near => Meaning.Warning,
        BayStanding.Inside or BayStanding.Parked => Meaning.Good,
        _ => Meaning.Neutral,
    };

    public static Color Away => Of(BayStanding.Away);

    public static Color Near => Of(BayStanding.Near);

    public static Color Inside => Of(BayStanding.Inside);
}
