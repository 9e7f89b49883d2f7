using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Parking sensors on the player's car: three cones of rays from each bumper find the nearest obstacle
/// ahead and behind, a beep repeats faster as the nearer one closes in (a steady tone at the last
/// 30 cm), and a gauge at the bottom of the screen fills towards it. Silent, and the gauge hidden,
/// above walking pace, while nothing is within range, and once there is nothing left to warn of:
/// the car stopped with the handbrake on (a real car's sensors go off in park), the bay won, or
/// the level over.
/// </summary>
public sealed class ParkingSensor : Behaviour
{
    /// <summary>Sensors see this far (metres) from the bumper.</summary>
    public const float Range = 2f;

    /// <summary>Above this speed (km/h) the sensors keep quiet.</summary>
    public const float WalkingPace = 7f;

    /// <summary>Closer than this (metres) the beep turns into a steady tone.</summary>
    public const float Solid = 0.3f;

    /// <summary>Below this speed (km/h) with the handbrake on, the car counts as parked.</summary>
    public const float Stopped = 1f;

    /// <summary>Sensor height above the road, on the bumper.</summary>
    private const float Height = 0.45f;

    /// <summary>
    /// Each sensor's cone, as rays tipped down by these angles (degrees): the steep ones find a
    /// kerb stone's face close in, the level one a wall or a bumper.
    /// </summary>
    private static readonly float[] Tilts = [0f, 10f, 20f, 30f, 45f, 70f];

    // Three sensors a bumper, one ray for each tilt.
    private readonly RayQuery[] _rays = new RayQuery[3 * Tilts.Length];
    private readonly RaycastHit[] _hits = new RaycastHit[3 * Tilts.Length];
    private readonly bool[] _found = new bool[3 * Tilts.Length];

    /// <summary>The car sensed; when unset, whichever of <see cref="cars"/> is active, else the registry's player car.</summary>
    public VehicleController? car;

    /// <summary>A level's cars, one of them shown at a time.</summary>
    public List<VehicleController> cars = new();

    public AudioSource? beeper;

    public AudioClip? beep;

    public SceneObject? gauge;

    public UiImage? frontBar;

    public UiImage? rearBar;

    /// <summary>The level's bay; the scene's active judge when unset (none outside the parking modes).</summary>
    public ParkingBayJudge? bay;

    private float _sinceBeep = float.MaxValue;

    // The sensed car's body extent, found once per car (its colliders do not change while driven).
    private VehicleController? _measured;

    private (float Front, float Rear, float Half) _extent;

    private int _nextBaySearch;

    /// <summary>The nearest obstacle ahead of the front bumper last frame, metres (infinity: none in range).</summary>
    public float Front { get; private set; } = float.PositiveInfinity;

    /// <summary>The nearest obstacle behind the rear bumper last frame, metres.</summary>
    public float Rear { get; private set; } = float.PositiveInfinity;

    /// <summary>Whether the sensors are sounding (slow enough, and something in range).</summary>
    public bool Sounding { get; private set; }

    /// <summary>Seconds between beeps for an obstacle <paramref name="distance"/> metres off: 0 means a steady tone.</summary>
    public static float BeepInterval(float distance) =>
        distance <= Solid ? 0f : 0.1f + (0.7f * Math.Clamp((distance - Solid) / (Range - Solid), 0f, 1f));

    /// <summary>Builds the sensor with its beeper and the bottom-centre gauge (hidden) on <paramref name="canvas"/>.</summary>
    public static ParkingSensor Build(Runtime rt, SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var o = rt.CreateObject("ParkingSensor");
        var sensor = o.AddComponent<ParkingSensor>();
        sensor.beeper = o.AddComponent<AudioSource>();
        sensor.beeper.PlayOnAwake = false;
        sensor.beep = AudioSynth.ParkBeep();

        // Under the car in the chase view, between the steering and the pedals.
        var panel = UiKit.Image(canvas, "SensorGauge", UiAnchor.BottomCenter, new Vector2(0, -12), new Vector2(600, 56), new Color(0.1f, 0.13f, 0.2f, 0.85f), corner: 20f);
        panel.RaycastTarget = false;
        sensor.rearBar = Bar(panel.Object, "Rear", "REAR", 14f);
        sensor.frontBar = Bar(panel.Object, "Front", "FRONT", 306f);
        sensor.gauge = panel.Object;
        panel.Object.SetActive(false);
        return sensor;
    }

    private static UiImage Bar(SceneObject panel, string name, string caption, float x)
    {
        var label = UiKit.Label(panel, name + "Label", caption, UiAnchor.MiddleLeft, new Vector2(x, 0), new Vector2(90, 44), 26f, UiTheme.TextDim, UiAlignment.MiddleLeft, bold: true);
        label.RaycastTarget = false;
        var track = UiKit.Image(panel, name + "Track", UiAnchor.MiddleLeft, new Vector2(x + 96, 0), new Vector2(180, 20), UiTheme.Lock, corner: 10f);
        track.RaycastTarget = false;
        var bar = UiKit.Image(track.Object, name + "Bar", UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(180, 20), UiTheme.Good, corner: 10f);
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        return bar;
    }

    protected override void OnFrame()
    {
        var vehicle = car.Exists() ? car : cars.Find(c => c.Exists() && c.Object.ActiveInHierarchy) ?? VehicleRegistry.Instance.ActivePlayerVehicle;
        Front = Rear = float.PositiveInfinity;
        if (vehicle.Exists() && vehicle!.Object.ActiveInHierarchy && vehicle.speed <= WalkingPace && !Done(vehicle))
        {
            if (_measured != vehicle)
            {
                _measured = vehicle;
                _extent = Extent(vehicle);
            }

            Front = Sense(vehicle, _extent, 1f);
            Rear = Sense(vehicle, _extent, -1f);
        }

        var nearest = MathF.Min(Front, Rear);
        Sounding = nearest <= Range;
        Show(Front, frontBar);
        Show(Rear, rearBar);
        if (gauge != null && gauge.ActiveSelf != Sounding)
        {
            gauge.SetActive(Sounding);
        }

        if (!Sounding)
        {
            _sinceBeep = float.MaxValue;
            return;
        }

        // A steady tone is the beeps run together.
        var interval = MathF.Max(BeepInterval(nearest), 0.07f);
        _sinceBeep += Clock.DeltaTime;
        if (_sinceBeep >= interval && beeper != null && beep != null)
        {
            beeper.PlayOneShot(beep);
            _sinceBeep = 0f;
        }
    }

    /// <summary>Nothing left to warn of: parked on the handbrake, the bay won, or the level over.</summary>
    private bool Done(VehicleController vehicle)
    {
        if (vehicle.speed < Stopped && vehicle.handbrakeInput > 0.5f)
        {
            return true;
        }

        var manager = CarSceneManager.ins;
        if (manager.Exists() && (manager!.LevelEnded || manager.Finishing))
        {
            return true;
        }

        return Bay() is { Standing: BayStanding.Parked };
    }

    private ParkingBayJudge? Bay() => ParkingBayJudge.FindActive(Runtime, ref bay, ref _nextBaySearch);

    private static void Show(float distance, UiImage? bar)
    {
        if (bar == null)
        {
            return;
        }

        var near = distance <= Range ? 1f - (distance / Range) : 0f;
        bar.FillAmount = near;
        bar.Color = distance <= Solid ? UiTheme.Bad : distance <= Range * 0.5f ? UiTheme.Highlight : UiTheme.Good;
    }

    /// <summary>
    /// The nearest obstacle, along the road, in the cones of three sensors on the front (+1) or
    /// rear (-1) bumper. The road is not an obstacle; faces that stand up and raised tops are.
    /// </summary>
    private float Sense(VehicleController vehicle, (float Front, float Rear, float Half) extent, float side)
    {
        var t = vehicle.Transform;
        var (front, rear, half) = extent;
        var world = vehicle.Object.Scene.Physics;
        var along = t.Forward * side;
        var n = 0;
        for (var i = -1; i <= 1; i++)
        {
            var origin = t.TransformPoint(new Vector3(i * half * 0.7f, Height, (side > 0f ? front : rear) + (side * 0.03f)));
            foreach (var tilt in Tilts)
            {
                var a = tilt * MathF.PI / 180f;
                var dir = (along * MathF.Cos(a)) - (t.Up * MathF.Sin(a));
                _rays[n++] = new RayQuery(origin, dir, Range / MathF.Cos(a));
            }
        }

        // The rays start outside the car's body and point away from it, so its own colliders are skipped unasked.
        world.RaycastFan(_rays, _hits, _found, ~0, false, vehicle.Rigid);
        var nearest = float.PositiveInfinity;
        for (var r = 0; r < n; r++)
        {
            if (_found[r] && Obstacle(t, _hits[r]))
            {
                nearest = MathF.Min(nearest, _hits[r].Distance * MathF.Cos(Tilts[r % Tilts.Length] * MathF.PI / 180f));
            }
        }

        return nearest;
    }

    /// <summary>A face that stands up, or a top raised above the car's own road (a kerb under the bumper).</summary>
    private static bool Obstacle(Transform car, in RaycastHit hit) =>
        MathF.Abs(Vector3.Dot(hit.Normal, car.Up)) < 0.7f || car.InverseTransformPoint(hit.Point).Y > 0.06f;

    /// <summary>Where the car's body ends, front and back, and half its width, from its solid boxes.</summary>
    private static (float Front, float Rear, float Half) Extent(VehicleController vehicle)
    {
        float front = 0f, rear = 0f, half = 0.5f;
        foreach (var box in vehicle.Object.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger)
            {
                continue;
            }

            front = MathF.Max(front, box.Center.Z + (box.Size.Z * 0.5f));
            rear = MathF.Min(rear, box.Center.Z - (box.Size.Z * 0.5f));
            half = MathF.Max(half, box.Size.X * 0.5f);
        }

        return (front, rear, half);
    }
}
