/*
 * Assembles the town's mission layer in code: Build creates the components, draws their panels on
 * the given canvas and wires buttons and fields between them. The private builders run in
 * dependency order: the loading screen goes into the start panel, and the start panel goes into
 * each car's DrivingMission. Build then tags the level triggers from the stored career progress
 * and returns the pieces as one record. The static tables are only read, so what persists lives in
 * the scene objects and the preferences. The town's trigger objects must exist beforehand, because
 * they are looked up by name once.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>The on-foot and in-car objects of the town that <see cref="MissionsManager"/> switches; each may be absent.</summary>
public sealed record MissionControls
{
    /// <summary>
    /// MissionsManager switches this together with the canvas and camera below: off when the car
    /// controls come on, back on when the player returns to walking.
    /// </summary>
    public SceneObject? PlayerCharacter { get; init; }
    public SceneObject? PlayerCanvas { get; init; }
    public SceneObject? PlayerCamera { get; init; }
    public SceneObject? VehicleControls { get; init; }
    /// <summary>
    /// Also the parent of the ad mark, so without an enter button no mark is built.
    /// </summary>
    public SceneObject? EnterButton { get; init; }
    public SceneObject? ExitButton { get; init; }
}

/// <summary>What <see cref="OpenWorldMissions.Build"/> made.</summary>
public sealed record OpenWorldMissionsParts(
    MissionsManager Manager,
    MissionPopup Popup,
    DrivingMissionStart StartPanel,
    SceneObject Objective,
    SceneObject Loading,
    IReadOnlyDictionary<string, SceneObject> Triggers);

/// <summary>
/// The missions of the town: the manager, the objective panel (its button starts the timed
/// offers), the mission popup, and the level triggers with their start panel. The town leaves an
/// empty box-trigger object per kind ("LevelTrigger_Driving", "_Stunt", "_Easy", "_Hard"); each
/// gets the tag of the player's next career level of that kind, unless the town tagged it with a
/// level already. The roster cars carry <see cref="DrivingMission"/>, so driving into a trigger
/// opens the start panel.
/// </summary>
public static class OpenWorldMissions
{
    /// <summary>
    /// Joined with a kind from MissionLevels.Kinds to give the exact object name searched for, such
    /// as "LevelTrigger_Stunt". Changing it means renaming the objects in the town as well.
    /// </summary>
    public const string TriggerPrefix = "LevelTrigger_";

    /// <summary>
    /// BuildStartPanel indexes this directly for each entry of MissionLevels.Kinds, so a kind added
    /// there without a row here throws KeyNotFoundException while the town is being built.
    /// </summary>
    private static readonly Dictionary<string, (string Title, string Text)> Objectives = new(StringComparer.Ordinal)
    {
        [MissionLevels.Driving] = ("Driving school", "Follow the road rules: signal, stop at the lines and keep to the limit."),
        [MissionLevels.Stunt] = ("Stunt", "Hit the ramps and land it. Keep the car in one piece."),
        [MissionLevels.Easy] = ("Easy parking", "Park in the marked bay without touching the cones."),
        [MissionLevels.Hard] = ("Hard parking", "A tight bay, kerbs all round. Every touch counts."),
    };

    /// <summary>
    /// The first entry is the picture's initial sprite and the whole list is copied into the start
    /// panel's sprites, so the array must not be empty.
    /// </summary>
    private static readonly string[] Pictures =
    {
        "gradient-v:#3A6EA5,#0B1F3A",
        "gradient-v:#E07A1F,#3A1A05",
        "gradient-v:#2E9E5B,#07301A",
        "gradient-v:#8A4FD0,#1E0B3A",
    };

    /// <param name="rt">The town's runtime; call after the town's trigger objects exist.</param>
    /// <param name="canvas">The town's HUD canvas.</param>
    /// <param name="cars">The roster vehicles, by roster index.</param>
    /// <param name="controls">The on-foot and in-car objects to switch.</param>
    public static OpenWorldMissionsParts Build(Runtime rt, SceneObject canvas, IReadOnlyList<VehicleController?> cars, MissionControls? controls = null)
    {
        // The arguments are checked before anything is created, so a bad call leaves no half-built
        // objects in the scene.
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(cars);
        // Without controls every property is null, and the manager then simply has nothing to
        // switch.
        controls ??= new MissionControls();

        var manager = rt.CreateObject("MissionsManager").AddComponent<MissionsManager>();
        // Empty slots are kept, since the manager looks cars up by roster index; dropping them
        // would shift every later car. The array is a copy, so later changes to the caller's list
        // do not reach the manager.
        manager.vehicles = cars.ToArray();
        manager.playerCharacter = controls.PlayerCharacter;
        manager.playerCanvas = controls.PlayerCanvas;
        manager.playerCam = controls.PlayerCamera;
        manager.vehicleControls = controls.VehicleControls;
        manager.carEnterBtn = controls.EnterButton;
        manager.carExitBtn = controls.ExitButton;
        manager.adTextOnEB = AdMark(controls.EnterButton);

        var popup = BuildPopup(rt, canvas);
        var loading = BuildLoading(canvas);
        var start = BuildStartPanel(canvas, loading);
        foreach (var car in cars)
        {
            // Empty roster slots are legal and get no DrivingMission.
            if (car.Exists())
            {
                car!.Object.AddComponent<DrivingMission>().drivingOpenWorldPanel = start.Object;
            }
        }

        var triggers = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var kind in MissionLevels.Kinds)
        {
            if (rt.Find(TriggerPrefix + kind) is not { } trigger)
            {
                // A missing trigger only costs that kind: it is logged and left out of the
                // returned dictionary, so readers of Triggers cannot count on all kinds being
                // present.
                rt.Log.Warning("No level trigger " + TriggerPrefix + kind + " in the town.");
                continue;
            }

            // Any valid level tag is kept, whatever its kind; the dictionary key still comes from
            // the object's name.
            if (!MissionLevels.TryParseTag(trigger.Tag, out _, out _))
            {
                trigger.Tag = MissionLevels.Tag(kind, NextLevel(rt, kind));
            }

            triggers[kind] = trigger;
        }

        // The loading screen was created before the start panel, which needs a reference to it, so
        // it is moved behind all its siblings in the canvas's child order only now.
        loading.Transform.SetAsLastSibling();
        return new OpenWorldMissionsParts(manager, popup, start, popup.openWorldObj!, loading, triggers);
    }

    /// <summary>The level after the furthest one opened in the kind's career, or its last level.</summary>
    private static int NextLevel(Runtime rt, string kind)
    {
        var mode = MissionLevels.CareerMode(kind);
        var key = GameModes.UnlockKey(mode)!;
        // The stored number serves directly as a 0-based level. With ten levels, a stored 3 gives
        // level 3 and a tag ending in "Open4", while a stored 10 is held at 9, ending in "Open10".
        // Math.Clamp throws if the upper bound is below 0, so each kind needs at least one level.
        return Math.Clamp(rt.Prefs.GetInt(key), 0, GameModes.LevelCount(mode) - 1);
    }

    private static SceneObject? AdMark(SceneObject? enter)
    {
        if (!enter.Exists())
        {
            return null;
        }

        var mark = UiKit.Image(enter!, "AdMark", UiAnchor.TopRight, new Vector2(-8, 8), new Vector2(70, 44), UiTheme.Accent, corner: 12f);
        // The mark lies over the button, so it must not catch the taps meant for it.
        mark.RaycastTarget = false;
        UiKit.Label(mark.Object, "Text", "AD", UiAnchor.Center, Vector2.Zero, new Vector2(70, 44), 28f, UiTheme.Panel, bold: true);
        // Hidden until the manager finds the free entries used up.
        mark.Object.SetActive(false);
        return mark.Object;
    }

    private static MissionPopup BuildPopup(Runtime rt, SceneObject canvas)
    {
        // The component comes first because the buttons below bind to its methods.
        var popup = rt.CreateObject("MissionPopup").AddComponent<MissionPopup>();

        var objective = UiKit.Image(canvas, "OpenWorldObjective", UiAnchor.TopCenter, new Vector2(0, 230), new Vector2(1150, 270), UiTheme.Panel, corner: 26f);
        objective.OutlineWidth = 3f;
        objective.OutlineColor = UiTheme.Accent.WithAlpha(0.7f);
        UiKit.Label(objective.Object, "Title", "OPEN WORLD", UiAnchor.TopCenter, new Vector2(0, 20), new Vector2(1000, 70), 50f, UiTheme.Accent, bold: true);
        var text = UiKit.Label(objective.Object, "Text", "Walk up to a car and press Enter to drive. Drive into a glowing marker to play a career level; missions come in over the radio.", UiAnchor.TopCenter, new Vector2(0, 95), new Vector2(1060, 100), 32f, UiTheme.Text);
        text.Wrap = true;
        // This button starts the offer cycle: OffObjective hides the panel and begins the initial
        // delay.
        UiKit.Button(objective.Object, "GotIt", "Got it", UiAnchor.BottomCenter, new Vector2(0, -20), new Vector2(260, 70), UiTheme.Good, popup.OffObjective, 34f);
        popup.openWorldObj = objective.Object;

        var card = UiKit.Image(canvas, "MissionOffer", UiAnchor.MiddleRight, new Vector2(-320, -120), new Vector2(580, 340), UiTheme.Panel, corner: 26f);
        card.OutlineWidth = 4f;
        card.OutlineColor = UiTheme.Accent;
        UiKit.Label(card.Object, "Title", "NEW MISSION", UiAnchor.TopCenter, new Vector2(0, 20), new Vector2(520, 60), 44f, UiTheme.Accent, bold: true);
        // Left empty here; MissionPopup writes the current title into it just before each offer is
        // shown.
        var title = UiKit.Label(card.Object, "Text", "", UiAnchor.TopCenter, new Vector2(0, 95), new Vector2(520, 120), 34f, UiTheme.Text, bold: true);
        title.Wrap = true;
        UiKit.Button(card.Object, "Accept", "Accept", UiAnchor.BottomLeft, new Vector2(150, -30), new Vector2(240, 80), UiTheme.Good, popup.AcceptMission, 34f);
        UiKit.Button(card.Object, "Reject", "Reject", UiAnchor.BottomRight, new Vector2(-150, -30), new Vector2(240, 80), UiTheme.Bad, popup.RejectMission, 34f);
        card.Object.SetActive(false);
        popup.missionPopup = card.Object;
        popup.missionText = title;
        return popup;
    }

    private static DrivingMissionStart BuildStartPanel(SceneObject canvas, SceneObject loading)
    {
        var modal = UiKit.Modal(canvas, "DrivingOpenWorld", "Career level", new Vector2(1200, 720));
        // Relies on UiKit.Modal naming its inner panel "Panel".
        var panel = modal.FindChild("Panel")!;
        // Sits on the modal itself, so start.Object, which the cars receive, is the whole dialog.
        var start = modal.AddComponent<DrivingMissionStart>();
        var picture = UiKit.Image(panel, "Picture", UiAnchor.TopCenter, new Vector2(0, 140), new Vector2(560, 220), Color.White, corner: 20f, sprite: Pictures[0]);
        picture.RaycastTarget = false;
        start.targetImage = picture;
        start.sprites.AddRange(Pictures);
        foreach (var kind in MissionLevels.Kinds)
        {
            // The groups overlap at the same position and start hidden. They are added in the
            // order of MissionLevels.Kinds, so an index into Objective matches an index into
            // Kinds.
            var objective = UiKit.Group(panel, "Objective" + kind, active: false);
            Icon(objective, kind);
            UiKit.Label(objective, "Title", Objectives[kind].Title, UiAnchor.TopCenter, new Vector2(0, 380), new Vector2(1100, 70), 52f, UiTheme.Highlight, bold: true);
            var text = UiKit.Label(objective, "Text", Objectives[kind].Text, UiAnchor.TopCenter, new Vector2(0, 455), new Vector2(1000, 90), 34f, UiTheme.TextDim);
            text.Wrap = true;
            start.Objective.Add(objective);
        }

        UiKit.Button(panel, "Accept", "Play", UiAnchor.BottomCenter, new Vector2(-180, -50), new Vector2(300, 100), UiTheme.Good, start.Accept, 44f);
        UiKit.Button(panel, "GiveUp", "Not now", UiAnchor.BottomCenter, new Vector2(180, -50), new Vector2(300, 100), UiTheme.Muted, start.GiveUp, 44f);
        start.drivingLoadingPanel = loading;
        return start;
    }

    /// <summary>The kind's sign on the picture (which changes colour each time): a parking sign, a wheel or a star.</summary>
    private static void Icon(SceneObject objective, string kind)
    {
        // The picture is 560 x 220 at y 140; the icon stands in its middle.
        const float size = 170f;
        // Centres the icon vertically: 140 + (220 - 170) / 2 = 165. Picture position or height
        // changes in BuildStartPanel have to be repeated here.
        var at = new Vector2(0, 140 + ((220 - size) * 0.5f));
        switch (kind)
        {
            case MissionLevels.Easy:
            case MissionLevels.Hard:
                var sign = UiKit.Image(objective, "Icon", UiAnchor.TopCenter, at, new Vector2(size, size), UiTheme.Text, corner: 26f);
                sign.RaycastTarget = false;
                // Both parking kinds share the sign; only the hard one gets a visible border, as
                // width 0 draws none.
                sign.OutlineWidth = kind == MissionLevels.Hard ? 10f : 0f;
                sign.OutlineColor = UiTheme.Bad;
                UiKit.Label(sign.Object, "Letter", "P", UiAnchor.Center, Vector2.Zero, new Vector2(size, size), 130f, UiTheme.Primary, bold: true);
                break;
            // Reached by Driving and Stunt; any kind other than Stunt gets the wheel.
            default:
                var icon = UiKit.Image(objective, "Icon", UiAnchor.TopCenter, at, new Vector2(size, size), kind == MissionLevels.Stunt ? UiTheme.Highlight : UiTheme.Text, sprite: kind == MissionLevels.Stunt ? "star" : "wheel");
                icon.RaycastTarget = false;
                break;
        }
    }

    private static SceneObject BuildLoading(SceneObject canvas)
    {
        var loading = UiKit.Group(canvas, "DrivingLoading", active: false);
        var bg = UiKit.Backdrop(loading, "Background", Color.White);
        bg.Sprite = "gradient-v:#14213D,#05080F";
        UiKit.Label(loading, "Text", "Loading level...", UiAnchor.Center, Vector2.Zero, new Vector2(1000, 120), 70f, UiTheme.Accent, bold: true);
        return loading;
    }
}
