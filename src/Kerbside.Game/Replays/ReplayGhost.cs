using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Replays;

/// <summary>
/// The player's best completed attempt of the level, shown as a see-through car that follows the
/// recorded pose track. It is only meshes: no body, no collider, nothing the physics or the rules
/// can see, so a run with the ghost steps exactly as one without. Its clock counts the same game
/// time the recorder does (from the scene's first frame, paused frames left out), so the ghost is
/// where the recorded car was at the same moment of its attempt. Path of the toggle: Canvas/Ghost.
/// </summary>
public sealed class ReplayGhost : Behaviour
{
    /// <summary>The stored GHOST choice: 1 shown (the default), 0 hidden.</summary>
    public const string PrefKey = "ReplayGhost";

    /// <summary>A jump this far between two samples is a respawn: the ghost snaps rather than sweeping.</summary>
    private const float SnapDistance = 6f;

    private static readonly Color Tint = new(0.55f, 0.85f, 1f, 0.38f);

    private readonly List<ReplayPose> _track = new();
    private SceneObject? _body;
    private UiButton? _button;
    private double _elapsed;

    /// <summary>The attempt the ghost replays.</summary>
    public ReplayFile? Best { get; private set; }

    /// <summary>The see-through car (hidden until the track begins, or while GHOST is off).</summary>
    public SceneObject? Body => _body;

    /// <summary>Game seconds of this attempt, on the recorder's count.</summary>
    public double Elapsed => _elapsed;

    public bool Shown => Runtime.Prefs.GetInt(PrefKey, 1) != 0;

    /// <summary>
    /// Adds the ghost and its toggle to a Parking or EasyParkingMode scene being built, when that
    /// level has a best completed attempt; nothing otherwise (and nothing in a re-simulation).
    /// </summary>
    public static ReplayGhost? Attach(Runtime rt, string mode, CareerHud hud, IReadOnlyList<VehicleController> cars)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(cars);
        if ((mode != GameModes.Parking && mode != GameModes.EasyParkingMode) || rt.GetService<ReplayPlayback>() != null)
        {
            return null;
        }

        var best = ReplayStore.Of(rt).Best(mode, rt.Prefs.GetInt(PrefKeys.CarWhichLevelIsSelected));
        if (best == null || best.Track.Count == 0)
        {
            return null;
        }

        var ghost = rt.CreateObject("ReplayGhost").AddComponent<ReplayGhost>();
        ghost.Best = best;
        ghost._track.AddRange(best.Track);
        var template = cars.Count == 0 ? null : cars[Math.Clamp(best.Car, 0, cars.Count - 1)];
        ghost._body = BuildBody(rt, ghost.Object, template);
        ghost._body.SetActive(false);

        // Top right, beside the skip button and clear of the gear buttons below it.
        ghost._button = UiKit.Button(hud.Canvas, "Ghost", "GHOST ON", UiAnchor.TopRight, new Vector2(-380, 330), new Vector2(220, 76), UiTheme.Muted, ghost.Toggle, 30f);
        ghost.ShowButton();
        hud.RaisePanels();
        return ghost;
    }

    public void Toggle()
    {
        Runtime.Prefs.SetInt(PrefKey, Shown ? 0 : 1);
        Log.Message(Shown ? "Ghost shown" : "Ghost hidden");
        ShowButton();
        Place();
    }

    protected override void OnFrame()
    {
        // The recorder's count: only frames that moved the game on.
        if (Clock.FrameDeltaTime > 0f)
        {
            _elapsed += Clock.FrameDeltaTime;
        }

        Place();
    }

    private void Place()
    {
        if (_body == null)
        {
            return;
        }

        var pose = PoseAt(_track, (float)_elapsed);
        var show = Shown && pose != null;
        if (_body.ActiveSelf != show)
        {
            _body.SetActive(show);
        }

        if (show)
        {
            _body.Transform.SetPositionAndRotation(pose!.Value.Position, pose.Value.Rotation);
        }
    }

    private void ShowButton()
    {
        if (_button == null)
        {
            return;
        }

        _button.TargetImage?.Color = Shown ? UiTheme.Primary : UiTheme.Muted;
        if (_button.Object.GetComponentInChildren<UiText>() is { } label)
        {
            label.Text = Shown ? "GHOST ON" : "GHOST OFF";
        }
    }

    /// <summary>
    /// The recorded pose at <paramref name="time"/>: between two samples, blended; none before the
    /// first (the car had not appeared yet); the last one after the end (where it parked).
    /// </summary>
    public static ReplayPose? PoseAt(IReadOnlyList<ReplayPose> track, float time)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (track.Count == 0 || time < track[0].Time - 1e-4f)
        {
            return null;
        }

        if (time >= track[^1].Time)
        {
            return track[^1];
        }

        // The samples are in time order: find the last one at or before the time.
        int lo = 0, hi = track.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (track[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = track[lo];
        var b = track[hi];
        var span = b.Time - a.Time;
        if (span <= 0f || Vector3.DistanceSquared(a.Position, b.Position) > SnapDistance * SnapDistance)
        {
            return a with { Time = time };
        }

        var s = Math.Clamp((time - a.Time) / span, 0f, 1f);
        return new ReplayPose(time, Vector3.Lerp(a.Position, b.Position, s), Quaternion.Slerp(a.Rotation, b.Rotation, s));
    }

    /// <summary>
    /// Copies the visible parts of the recorded car (its model and tyres) onto a bare object,
    /// every surface in the see-through tint: the shape of that car, none of its machinery.
    /// </summary>
    private static SceneObject BuildBody(Runtime rt, SceneObject parent, VehicleController? template)
    {
        var body = rt.CreateObject("GhostCar", parent);
        if (template == null)
        {
            return body;
        }

        var root = template.Transform;
        var tints = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var part in new[] { "Model", "Wheels" })
        {
            var from = template.Object.FindChild(part);
            if (from == null)
            {
                continue;
            }

            foreach (var r in from.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh == null)
                {
                    continue;
                }

                var o = rt.CreateObject(r.Object.Name, body);
                Matrix4x4.Decompose(r.Transform.LocalToWorld * root.WorldToLocal, out var scale, out var rotation, out var position);
                o.Transform.LocalPosition = position;
                o.Transform.LocalRotation = rotation;
                o.Transform.LocalScale = scale;
                var copy = o.AddComponent<MeshRenderer>();
                copy.Mesh = r.Mesh;
                copy.CastShadows = false;
                var slots = new Material[Math.Max(1, r.Materials.Count)];
                for (var i = 0; i < slots.Length; i++)
                {
                    slots[i] = TintOf(r.MaterialFor(i), tints);
                }

                copy.SetMaterials(slots);
            }
        }

        return body;
    }

    private static Material TintOf(Material m, Dictionary<Material, Material> tints)
    {
        if (!tints.TryGetValue(m, out var tint))
        {
            // Keep a hint of the part's lightness so the body, glass and tyres still read apart.
            var c = m.Color;
            var light = 0.35f + (0.65f * ((0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B)));
            tint = new Material(new Color(Tint.R * light, Tint.G * light, Tint.B * light, Tint.A))
            {
                Name = "Ghost",
                Emission = new Color(0.05f, 0.12f, 0.18f, 1f),
            };
            tints[m] = tint;
        }

        return tint;
    }
}
