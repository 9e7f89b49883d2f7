using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Content;

/// <summary>
/// Builders for the level objectives, for the career scene builders to call: a level's countdown
/// and clock, its parking points, typed instructions, timed and zone-triggered designer actions,
/// and the rating prompt. Per-level pieces go under the level's root, so they start when the level is
/// shown (a countdown starts with its level, not with the scene).
/// </summary>
public static class RuleContent
{
    /// <summary>Sprite of an unlit star: nothing drawn over the dim star behind it.</summary>
    public const string UnlitStar = "stripes-h:#FFFFFF00";

    public const string LitStar = "star";

    /// <summary>How long a level's opening lasts: its banner, typed instructions and skip button.</summary>
    public const float OpeningSeconds = 8f;

    /// <summary>
    /// A countdown of <paramref name="seconds"/> for one level, with its label at the top middle of
    /// the screen, above the level banner; null when the level has none (0 s).
    /// </summary>
    public static CarSceneTimer? Countdown(Runtime rt, SceneObject levelRoot, float seconds)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (seconds <= 0f)
        {
            return null;
        }

        var canvas = LevelCanvas(rt, levelRoot, "CountdownCanvas");
        var back = UiKit.Image(canvas, "Countdown", UiAnchor.TopCenter, new Vector2(0, 36), new Vector2(250, 100), UiTheme.Panel, corner: 22f);
        back.RaycastTarget = false;
        back.OutlineWidth = 3f;
        back.OutlineColor = UiTheme.Bad.WithAlpha(0.8f);
        var label = UiKit.Label(back.Object, "Time", "", UiAnchor.Center, Vector2.Zero, new Vector2(250, 100), 60f, UiTheme.Text, bold: true);
        var timer = back.Object.AddComponent<CarSceneTimer>();
        timer.timeRemaining = seconds;
        timer.timeText = label;
        return timer;
    }

    /// <summary>A countdown from the level's data (none when its countdown is 0).</summary>
    public static CarSceneTimer? Countdown(Runtime rt, LevelBuild level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Countdown(rt, level.Root, level.Data.Countdown);
    }

    /// <summary>The elapsed-time clock of one level.</summary>
    public static CarSceneTimer1 Clock(Runtime rt, SceneObject levelRoot)
    {
        var canvas = LevelCanvas(rt, levelRoot, "ClockCanvas");
        var back = UiKit.Image(canvas, "Clock", UiAnchor.TopCenter, new Vector2(0, 36), new Vector2(250, 100), UiTheme.Panel, corner: 22f);
        back.RaycastTarget = false;
        var label = UiKit.Label(back.Object, "Time", "", UiAnchor.Center, Vector2.Zero, new Vector2(250, 100), 60f, UiTheme.Text, bold: true);
        var clock = back.Object.AddComponent<CarSceneTimer1>();
        clock.timeText = label;
        back.Object.AddComponent<StopClockAtLevelEnd>().clock = clock;
        return clock;
    }

    /// <summary>
    /// Makes the level's parking-point objects collectable under the ids of its data.
    /// <paramref name="allPointIds"/> (see <see cref="AllParkingPointIds"/>) lets a menu reset reach
    /// the points of the other scenes too.
    /// </summary>
    public static IReadOnlyList<ParkingPoint> ParkingPoints(LevelBuild level, IReadOnlyList<string>? allPointIds = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        var points = new List<ParkingPoint>();
        for (var i = 0; i < level.ParkingPoints.Count && i < level.Data.ParkingPoints.Count; i++)
        {
            var point = level.ParkingPoints[i].AddComponent<ParkingPoint>();
            point.pointID = level.Data.ParkingPoints[i].Id;
            point.allPointIDs = allPointIds ?? Array.Empty<string>();
            points.Add(point);
        }

        return points;
    }

    /// <summary>The parking-point ids of every level built into the game; levels that do not load are left out.</summary>
    public static IReadOnlyList<string> AllParkingPointIds()
    {
        var ids = new List<string>();
        foreach (var mode in GameModes.Career)
        {
            var files = LevelLibrary.Files(mode);
            for (var i = 0; i < GameModes.LevelCount(mode); i++)
            {
                if (!files.Contains(LevelLibrary.FileName(mode, i)))
                {
                    continue;
                }

                try
                {
                    ids.AddRange(LevelLibrary.Load(mode, i).ParkingPoints.Select(p => p.Id).Where(id => id.Length > 0));
                }
                catch (LevelDataException)
                {
                    // A broken level is reported where it is built; its points simply are not reset from here.
                }
            }
        }

        return ids.Distinct(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Instructions typed out at the level start, in a strip under the level banner (clear of the
    /// driving prompts below it and the controls), that goes away after <paramref name="seconds"/>.
    /// </summary>
    public static CarTextTyper Instructions(Runtime rt, SceneObject levelRoot, string text, float seconds = OpeningSeconds)
    {
        var canvas = LevelCanvas(rt, levelRoot, "InstructionsCanvas");
        var panel = UiKit.Image(canvas, "Instructions", UiAnchor.TopCenter, new Vector2(0, 240), new Vector2(1000, 80), UiTheme.Panel, corner: 20f);
        panel.RaycastTarget = false;
        panel.OutlineWidth = 3f;
        panel.OutlineColor = UiTheme.Accent.WithAlpha(0.7f);
        var label = UiKit.Label(panel.Object, "Text", text, UiAnchor.Center, Vector2.Zero, new Vector2(950, 76), 34f, UiTheme.Text, UiAlignment.MiddleLeft);
        var typer = label.Object.AddComponent<CarTextTyper>();
        typer.txt = label;
        panel.Object.AddComponent<HideAfterSeconds>().Seconds = seconds;
        return typer;
    }

    /// <summary>A designer action <paramref name="delay"/> seconds after the level (the parent) is shown.</summary>
    public static CarCustomEvents After(Runtime rt, SceneObject parent, string name, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var events = rt.CreateObject(name, parent).AddComponent<CarCustomEvents>();
        events.DelayEventTime = delay;
        events.EventAfterTime = new List<Action> { action };
        return events;
    }

    /// <summary>A trigger box whose designer actions run when the player car drives in or out.</summary>
    public static CarCustomEvents Zone(Runtime rt, SceneObject parent, string name, Vector3 position, Vector3 size, Action? onEnter, Action? onExit = null)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var o = rt.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0, size.Y * 0.5f, 0);
        var events = o.AddComponent<CarCustomEvents>();
        events.TriggerTagToDetect = ParkingPoint.PlayerTag;
        events.OnTriggerEnterEvent = onEnter == null ? null : new List<Action> { onEnter };
        events.OnTriggerExitEvent = onExit == null ? null : new List<Action> { onExit };
        return events;
    }

    /// <summary>The rating prompt: five stars that open the store page, in a panel under <paramref name="parent"/>.</summary>
    public static StarRating StarRatingPanel(SceneObject parent, string storePage = MainMenuScene.StorePage)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var panel = UiKit.Image(parent, "RateUs", UiAnchor.BottomCenter, new Vector2(0, -60), new Vector2(760, 190), UiTheme.PanelLight, corner: 26f);
        UiKit.Label(panel.Object, "Title", "Enjoying Kerbside? Rate us!", UiAnchor.TopCenter, new Vector2(0, 12), new Vector2(720, 50), 36f, UiTheme.Accent, bold: true);
        var rating = panel.Object.AddComponent<StarRating>();
        rating.starOn = LitStar;
        rating.starOff = UnlitStar;
        rating.storeURL = storePage;
        for (var i = 0; i < 5; i++)
        {
            var star = UiKit.Image(panel.Object, $"Star{i + 1}", UiAnchor.TopCenter, new Vector2((i - 2) * 130, 72), new Vector2(100, 100), UiTheme.Muted, corner: 0f, sprite: LitStar);
            var button = star.Object.AddComponent<UiButton>();
            button.TargetImage = star;
            var lit = UiKit.Image(star.Object, "Picture", UiAnchor.Center, Vector2.Zero, new Vector2(100, 100), UiTheme.Highlight, corner: 0f, sprite: UnlitStar);
            lit.RaycastTarget = false;
            rating.buttons.Add(button);
        }

        return rating;
    }

    private static SceneObject LevelCanvas(Runtime rt, SceneObject levelRoot, string name)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(levelRoot);
        var o = rt.CreateObject(name, levelRoot);

        // Under the HUD's canvas, so the level-end and pause panels cover the level's own labels;
        // below the ad banners with the HUD's top row.
        o.AddComponent<Canvas>().SortOrder = -1;
        o.AddComponent<BannerClearance>();
        UiRect.Of(o).Stretch();
        return o;
    }
}
