using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The HUD of a career level, on the canvas "Canvas": pause and hit counter top left with the
/// respawn and control-scheme buttons below them, speed and engine speed top right with the nitro
/// refill and the level's skip-intro button, the driving prompts and notices across the top middle, the
/// on-screen driving controls ("contro") along the bottom, and the level-end and pause panels on
/// top of everything. Paths the scripts use: Canvas/Pause, Canvas/Complete/Panel/Next (Retry,
/// Menu), Canvas/Failed/Panel/Retry (Skip, Menu), Canvas/PausePanel/Panel/Resume (Retry, Menu),
/// Canvas/Skip{level}, Canvas/Respawn{car}, Canvas/Schemes/Wheel (Arrows, Tilt).
/// </summary>
public sealed class CareerHud
{
    /// <summary>
    /// Nearly opaque dark backing for the hit counter and the speedometer. It is a colour and has
    /// no part in the UiKit.Notice calls below.
    /// </summary>
    private static readonly Color Notice = new(0.1f, 0.13f, 0.2f, 0.92f);

    private readonly List<Transform> _overlays = new();

    /// <summary>
    /// Private so that an instance comes from Build. The properties marked null! hold null until
    /// their builder has run, so a builder must not read one that is set later.
    /// </summary>
    private CareerHud(SceneObject canvas)
    {
        Canvas = canvas;
    }

    public SceneObject Canvas { get; }

    public UiText Speed { get; private set; } = null!;

    public UiText Rpm { get; private set; } = null!;

    public UiText Hits { get; private set; } = null!;

    /// <summary>
    /// Kept as a scene object because it is shown and hidden as a whole. It starts hidden, and
    /// CareerScene gives it to the gauge drain as its target button.
    /// </summary>
    public SceneObject UnlockNos { get; private set; } = null!;

    /// <summary>
    /// The fill amount runs from 0 for empty to 1 for full. The gauge drain on the nitro button and
    /// the level controller are both given this image.
    /// </summary>
    public UiImage NitroGauge { get; private set; } = null!;

    /// <summary>The hold-to-boost button; the scene hangs the nitro effect and the gauge drain on it.</summary>
    public UiPointerHandler Nitro { get; private set; } = null!;

    /// <summary>
    /// One entry per level in level order. CareerScene pairs SkipButtons[i] with levels[i], so the
    /// order and count must match the level list.
    /// </summary>
    public List<SceneObject?> SkipButtons { get; } = new();

    /// <summary>
    /// One entry per car in catalogue order. CareerScene reads RespawnButtons[i] for each catalogue
    /// car, so Build needs a car count no smaller than the catalogue's or that read goes out of
    /// range.
    /// </summary>
    public List<SceneObject?> RespawnButtons { get; } = new();

    /// <summary>
    /// One notice shared by all the cars; each car's collision component gets this same object.
    /// </summary>
    public SceneObject Crash { get; private set; } = null!;

    /// <summary>
    /// The same object is also stored in Prompts under "Reverse", because it is made by the Prompt
    /// helper like the driving-school ones.
    /// </summary>
    public SceneObject Reverse { get; private set; } = null!;

    /// <summary>The driving-school prompts by name: Right, Left, Stop, Uturn, Speed, Light, Horn.</summary>
    public Dictionary<string, SceneObject> Prompts { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Built in every mode, but CareerScene connects this, the deduction and the two horn notices
    /// to the traffic rules in Drive mode alone.
    /// </summary>
    public SceneObject Given { get; private set; } = null!;

    public SceneObject Deduction { get; private set; } = null!;

    public SceneObject HornHint { get; private set; } = null!;

    public SceneObject HornDone { get; private set; } = null!;

    public SceneObject Booster { get; private set; } = null!;

    public VehicleTouchControls Controls { get; private set; } = null!;

    public SceneObject Commersial { get; private set; } = null!;

    public SceneObject AdsNotAvailable { get; private set; } = null!;

    public SceneObject Complete { get; private set; } = null!;

    public UiText Reward { get; private set; } = null!;

    /// <summary>The fail panel's line saying which rule ended the level.</summary>
    public UiText FailReason { get; private set; } = null!;

    public SceneObject Failed { get; private set; } = null!;

    /// <summary>
    /// The pause panel, not the button that opens it: the button is the canvas child "Pause" and
    /// the panel is "PausePanel".
    /// </summary>
    public SceneObject Pause { get; private set; } = null!;

    public UiSlider Music { get; private set; } = null!;

    public UiSlider Sound { get; private set; } = null!;

    /// <summary>
    /// Builds the HUD for a scene of <paramref name="levels"/>; <paramref name="coins"/> is the reward
    /// of the level being played, shown on the complete panel.
    /// </summary>
    public static CareerHud Build(Runtime rt, CarSceneManager manager, CarSceneSwitch sceneSwitch, int levels, int cars, int coins)
    {
        var canvas = UiKit.Canvas(rt, "Canvas");
        var hud = new CareerHud(canvas);
        hud.BuildTopLeft(manager, cars);
        hud.BuildTopRight(manager, levels);
        hud.BuildNotices(rt.Input.Controls.Actions);

        // The driving controls go above the read-outs and below the panels.
        hud.Controls = VehicleTouchControls.Build(rt, canvas);
        hud.Controls.forwardGear?.OnClick.AddListener(manager.Forward);
        hud.Controls.backwardGear?.OnClick.AddListener(manager.Backward);

        hud.BuildPanels(manager, sceneSwitch, coins);

        // Notices over the panels: the ad break follows a level end, the no-ad note a panel's offer.
        hud.Commersial = UiKit.Notice(canvas, "Commersial", "Ad break in a moment…", UiAnchor.TopCenter, new Vector2(0, 40), new Vector2(760, 120));
        canvas.AddComponent<BannerClearance>();
        hud.AdsNotAvailable = UiKit.Notice(canvas, "adsnotavailable", "No video ad right now. Try again later.", UiAnchor.BottomCenter, new Vector2(0, -60), new Vector2(900, 120));
        hud._overlays.AddRange([hud.Complete.Transform, hud.Failed.Transform, hud.Pause.Transform, hud.Commersial.Transform, hud.AdsNotAvailable.Transform]);
        return hud;
    }

    /// <summary>
    /// Puts the level-end and pause panels and the notices over them back on top of the canvas:
    /// what the scene adds to the HUD after it is built (the weather row, the seat belt, the bay
    /// read-outs) would otherwise be drawn over the panels' dimmer and take presses through it.
    /// </summary>
    public void RaisePanels()
    {
        foreach (var t in _overlays)
        {
            t.SetAsLastSibling();
        }
    }

    private void BuildTopLeft(CarSceneManager manager, int cars)
    {
        var pause = UiKit.Button(Canvas, "Pause", "", UiAnchor.TopLeft, new Vector2(40, 40), new Vector2(120, 110), UiTheme.PanelLight, manager.onlevelpause);
        var icon = UiKit.Image(pause.Object, "Icon", UiAnchor.Center, Vector2.Zero, new Vector2(64, 64), UiTheme.Text, corner: 0f, sprite: "pause");
        // The icon lies on top of the button, so it must ignore touches for a press on it to reach
        // the button.
        icon.RaycastTarget = false;

        var hits = UiKit.Image(Canvas, "HitsPanel", UiAnchor.TopLeft, new Vector2(180, 40), new Vector2(250, 110), Notice, corner: 22f);
        hits.RaycastTarget = false;
        UiKit.Label(hits.Object, "Caption", "HITS", UiAnchor.MiddleLeft, new Vector2(22, 0), new Vector2(110, 60), 34f, UiTheme.TextDim, UiAlignment.MiddleLeft, bold: true);
        Hits = UiKit.Label(hits.Object, "HitCount", "0", UiAnchor.MiddleRight, new Vector2(-22, 0), new Vector2(110, 90), 64f, UiTheme.Accent, UiAlignment.MiddleRight, bold: true);

        // The driving controls keep the left edge from y = 500 down, so this column (schemes, the
        // weather row at y 237, respawn beside the horn hint) ends by y 380: above them even when the
        // banner strip pushes it down.
        var schemes = UiKit.Rect(Canvas, "Schemes", UiAnchor.TopLeft, new Vector2(40, 165), new Vector2(390, 62));
        // Three buttons 122 wide at steps of 134 leave gaps of 12, and the last ends at 268 + 122
        // = 390, the full width of the row.
        UiKit.Button(schemes, "Wheel", "WHEEL", UiAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(122, 62), UiTheme.Muted, manager.EnabelSteeringControls, 26f);
        UiKit.Button(schemes, "Arrows", "ARROWS", UiAnchor.MiddleLeft, new Vector2(134, 0), new Vector2(122, 62), UiTheme.Muted, manager.EnabelArrowsControls, 26f);
        UiKit.Button(schemes, "Tilt", "TILT", UiAnchor.MiddleLeft, new Vector2(268, 0), new Vector2(122, 62), UiTheme.Muted, manager.EnabeltilControls, 26f);

        // The buttons share one position, so no more than one should be active at a time. All
        // start hidden; the car spawner receives the list, and CareerScene binds each button to
        // its own car's Respawn.
        for (var i = 0; i < cars; i++)
        {
            var respawn = UiKit.Button(Canvas, $"Respawn{i}", "RESPAWN", UiAnchor.TopLeft, new Vector2(40, 305), new Vector2(190, 70), UiTheme.PanelLight, fontSize: 32f);
            respawn.Object.SetActive(false);
            RespawnButtons.Add(respawn.Object);
        }
    }

    private void BuildTopRight(CarSceneManager manager, int levels)
    {
        // The right-hand column is stacked by hand: this box covers y 40 to 190, the nitro track
        // 198 to 216, the refill button 230 to 306 and the skip button 320 to 396. Making one
        // taller means moving those below it.
        var speedo = UiKit.Image(Canvas, "Speedo", UiAnchor.TopRight, new Vector2(-40, 40), new Vector2(320, 150), Notice, corner: 26f);
        speedo.RaycastTarget = false;
        speedo.OutlineWidth = 3f;
        speedo.OutlineColor = UiTheme.Accent.WithAlpha(0.5f);
        // Right-aligned in a box ending at 14 + 186 = 200, so extra digits grow to the left and
        // the unit at 212 stays clear.
        Speed = UiKit.Label(speedo.Object, "Speed", "0", UiAnchor.TopLeft, new Vector2(14, 4), new Vector2(186, 100), 84f, UiTheme.Text, UiAlignment.MiddleRight, bold: true);
        UiKit.Label(speedo.Object, "Unit", "km/h", UiAnchor.TopLeft, new Vector2(212, 36), new Vector2(100, 50), 32f, UiTheme.TextDim, UiAlignment.MiddleLeft);
        Rpm = UiKit.Label(speedo.Object, "RPM", "0", UiAnchor.BottomLeft, new Vector2(14, -6), new Vector2(186, 44), 32f, UiTheme.Accent, UiAlignment.MiddleRight, bold: true);
        UiKit.Label(speedo.Object, "RpmUnit", "rpm", UiAnchor.BottomLeft, new Vector2(212, -6), new Vector2(100, 44), 28f, UiTheme.TextDim, UiAlignment.MiddleLeft);

        var track = UiKit.Image(Canvas, "NitroTrack", UiAnchor.TopRight, new Vector2(-40, 198), new Vector2(320, 18), UiTheme.Lock, corner: 9f);
        track.RaycastTarget = false;
        // Same size as the track it sits in, so the track shows through as the dark remainder when
        // the fill shrinks from its starting value of 1.
        NitroGauge = UiKit.Image(track.Object, "NitroGauge", UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(320, 18), UiTheme.Primary, corner: 9f);
        NitroGauge.FillMethod = UiFillMethod.Horizontal;
        NitroGauge.FillAmount = 1f;
        NitroGauge.RaycastTarget = false;

        UnlockNos = UiKit.Button(Canvas, "unlockNosButton", "NITRO REFILL", UiAnchor.TopRight, new Vector2(-40, 230), new Vector2(320, 76), UiTheme.Primary, manager.WatchAdToUnLockNos, 30f).Object;

        // Offered only once the gauge has run dry.
        UnlockNos.SetActive(false);
        // Above the brake pedal, off the car's rear in the chase view.
        Nitro = UiKit.HoldButton(Canvas, "Nitro", "NITRO", UiAnchor.BottomRight, new Vector2(-267, -290), new Vector2(150, 150), new Color(0.55f, 0.25f, 0.95f, 1f));

        // Each level's skip of its opening (intro camera, banner, instructions); the scene wires it to
        // the level's references. It goes with the opening it skips.
        for (var i = 0; i < levels; i++)
        {
            // Created without a click handler, and all at one position, so just the played level's
            // button should be visible.
            var skip = UiKit.Button(Canvas, $"Skip{i}", "SKIP INTRO", UiAnchor.TopRight, new Vector2(-40, 320), new Vector2(320, 76), UiTheme.Muted, fontSize: 30f);
            skip.Object.AddComponent<HideAfterSeconds>().Seconds = RuleContent.OpeningSeconds;
            skip.Object.SetActive(false);
            SkipButtons.Add(skip.Object);
        }
    }

    /// <summary>The prompts name the player's own keys, so a rebinding in Settings reads right.</summary>
    private void BuildNotices(ActionMap keys)
    {
        // The names below are keys as well as object names. CareerScene indexes Prompts with them
        // and the lookup is case-sensitive, so renaming one here alone makes building the cars
        // throw.
        var prompts = UiKit.Group(Canvas, "Prompts");
        Prompt(prompts, "Right", "TURN RIGHT", $"Signal right first: {keys.DescribeKeys(InputAction.RightIndicator)}");
        Prompt(prompts, "Left", "TURN LEFT", $"Signal left first: {keys.DescribeKeys(InputAction.LeftIndicator)}");
        Prompt(prompts, "Stop", "STOP AHEAD", "Slow down below 15 km/h at the line");
        Prompt(prompts, "Uturn", "U-TURN", "Turn round where the road is wide");
        Prompt(prompts, "Speed", "SPEED LIMIT 30", "Keep at or below 30 km/h");
        Prompt(prompts, "Light", "TRAFFIC LIGHT", "Go on green, stop on red");
        Prompt(prompts, "Horn", "SOUND THE HORN", $"Press {keys.DescribeKeys(InputAction.Horn)} before the corner");
        Reverse = Prompt(prompts, "Reverse", "REVERSE IN", "Back the car into the bay");

        // Prompts end at y 330 + 120 = 450, so these three at 470 can show beneath one. They share
        // a spot among themselves, and Booster shares the prompts' spot.
        Crash = UiKit.Notice(Canvas, "Crash", "CRASH!", UiAnchor.TopCenter, new Vector2(0, 470), new Vector2(520, 110), UiTheme.Bad);
        Given = UiKit.Notice(Canvas, "Given", "POINTS GIVEN", UiAnchor.TopCenter, new Vector2(0, 470), new Vector2(560, 100), UiTheme.Good);
        Deduction = UiKit.Notice(Canvas, "Deduction", "POINTS DEDUCTED", UiAnchor.TopCenter, new Vector2(0, 470), new Vector2(560, 100), UiTheme.Bad);
        HornHint = UiKit.Notice(Canvas, "YHornB", $"HORN: {keys.DescribeKeys(InputAction.Horn)}", UiAnchor.TopLeft, new Vector2(240, 305), new Vector2(190, 70), UiTheme.PanelLight);
        // Sits exactly where the hint is, so it reads as the hint's replacement. Both start at x
        // 240, ten past the respawn button's right edge at 230.
        HornDone = UiKit.Notice(Canvas, "NHornB", "HORN DONE", UiAnchor.TopLeft, new Vector2(240, 305), new Vector2(190, 70), UiTheme.Good);
        Booster = UiKit.Notice(Canvas, "Booster", "BOOST!", UiAnchor.TopCenter, new Vector2(0, 330), new Vector2(420, 110), UiTheme.Primary);
        // These notices lie over the play area, so they must let touches through. The
        // null-forgiving access relies on UiKit.Notice putting a UiImage on the object it returns.
        foreach (var o in new[] { Crash, Given, Deduction, HornHint, HornDone, Booster })
        {
            o.GetComponent<UiImage>()!.RaycastTarget = false;
        }

        // A rebound key can have a long name and these boxes are just 190 wide, so their text is
        // allowed to shrink.
        foreach (var o in new[] { HornHint, HornDone })
        {
            o.FindChild("Text")!.GetComponent<UiText>()!.ShrinkToFit = true;
        }
    }

    /// <summary>
    /// Makes one two-line prompt, hidden and deaf to touches, and registers it by name. All prompts
    /// occupy the same place, so two active together would cover each other.
    /// </summary>
    private SceneObject Prompt(SceneObject parent, string name, string title, string detail)
    {
        var img = UiKit.Image(parent, name, UiAnchor.TopCenter, new Vector2(0, 330), new Vector2(780, 120), UiTheme.Accent.WithAlpha(0.95f), corner: 26f);
        img.RaycastTarget = false;
        UiKit.Label(img.Object, "Title", title, UiAnchor.TopCenter, new Vector2(0, 8), new Vector2(740, 60), 50f, new Color(0.08f, 0.08f, 0.1f), bold: true).Shadow = false;
        UiKit.Label(img.Object, "Detail", detail, UiAnchor.BottomCenter, new Vector2(0, -8), new Vector2(740, 46), 32f, new Color(0.12f, 0.12f, 0.15f)).Shadow = false;
        img.Object.SetActive(false);
        // A repeated name would replace the earlier entry while its object stayed on the canvas,
        // so names must be unique.
        Prompts[name] = img.Object;
        return img.Object;
    }

    private void BuildPanels(CarSceneManager manager, CarSceneSwitch sceneSwitch, int coins)
    {
        // Shared by the three panels. Their buttons are 240 wide at -280, 0 and 280, which makes a
        // row 800 wide with gaps of 40 and margins of 50.
        var size = new Vector2(900, 560);
        Complete = UiKit.Modal(Canvas, "Complete", "LEVEL COMPLETE", size);
        var panel = Complete.FindChild("Panel")!;
        var stars = UiKit.Rect(panel, "Stars", UiAnchor.TopCenter, new Vector2(0, 130), new Vector2(420, 110));
        // The left edges fall at 20, 160 and 300, so the last star ends at 410 inside the 420-wide
        // row.
        for (var i = 0; i < 3; i++)
        {
            UiKit.Image(stars, $"Star{i}", UiAnchor.MiddleLeft, new Vector2(20 + (i * 140), 0), new Vector2(110, 110), UiTheme.Highlight, corner: 0f, sprite: "star").RaycastTarget = false;
        }

        // A reward of 50 reads "+50 coins", while zero gives "Well done!". CareerScene passes zero
        // for a selected level index above 4 or outside the level list.
        var reward = coins > 0 ? $"+{coins} coins" : "Well done!";
        Reward = UiKit.Label(panel, "Reward", reward, UiAnchor.TopCenter, new Vector2(0, 260), new Vector2(800, 80), 54f, UiTheme.Accent, bold: true);
        // Wrapped in a lambda because the scene switch needs a scene index here, while the retry
        // and next methods can be passed directly.
        UiKit.Button(panel, "Menu", "MENU", UiAnchor.BottomCenter, new Vector2(-280, -50), new Vector2(240, 110), UiTheme.Muted, () => sceneSwitch.LodingpoliceScene(SceneIndex.MainMenu));
        UiKit.Button(panel, "Retry", "RETRY", UiAnchor.BottomCenter, new Vector2(0, -50), new Vector2(240, 110), UiTheme.PanelLight, sceneSwitch.LodingSceneAgain);
        UiKit.Button(panel, "Next", "NEXT", UiAnchor.BottomCenter, new Vector2(280, -50), new Vector2(240, 110), UiTheme.Good, sceneSwitch.LodingNxtScene);

        Failed = UiKit.Modal(Canvas, "Failed", "LEVEL FAILED", size);
        // The local is pointed at the new panel each time, so widgets added after this line go to
        // the fail panel until it is reassigned for the pause panel.
        panel = Failed.FindChild("Panel")!;
        panel.GetComponent<UiImage>()!.OutlineColor = UiTheme.Bad;
        panel.FindChild("Title")!.GetComponent<UiText>()!.Color = UiTheme.Bad;
        // Starting text, shown until the level controller, which receives this label, writes a
        // particular reason.
        FailReason = UiKit.Label(panel, "Why", "The level is over.", UiAnchor.TopCenter, new Vector2(0, 170), new Vector2(820, 120), 40f, UiTheme.Text);
        UiKit.Button(panel, "Menu", "MENU", UiAnchor.BottomCenter, new Vector2(-280, -50), new Vector2(240, 110), UiTheme.Muted, () => sceneSwitch.LodingpoliceScene(SceneIndex.MainMenu));
        UiKit.Button(panel, "Retry", "RETRY", UiAnchor.BottomCenter, new Vector2(0, -50), new Vector2(240, 110), UiTheme.Good, sceneSwitch.LodingSceneAgain);
        UiKit.Button(panel, "Skip", "SKIP", UiAnchor.BottomCenter, new Vector2(280, -50), new Vector2(240, 110), UiTheme.Primary, sceneSwitch.OnClick_SkipRewardAds);

        Pause = UiKit.Modal(Canvas, "PausePanel", "PAUSED", size);
        panel = Pause.FindChild("Panel")!;
        UiKit.Label(panel, "MusicLabel", "Music", UiAnchor.TopLeft, new Vector2(70, 150), new Vector2(200, 60), 38f, UiTheme.TextDim, UiAlignment.MiddleLeft);
        // The 40-high slider at y 160 and its 60-high caption at 150 share the centre line y 180;
        // the sound row repeats this around 270.
        Music = UiKit.Slider(panel, "Music", UiAnchor.TopLeft, new Vector2(280, 160), new Vector2(540, 40), value: 1f);
        UiKit.Label(panel, "SoundLabel", "Sound", UiAnchor.TopLeft, new Vector2(70, 240), new Vector2(200, 60), 38f, UiTheme.TextDim, UiAlignment.MiddleLeft);
        Sound = UiKit.Slider(panel, "Sound", UiAnchor.TopLeft, new Vector2(280, 250), new Vector2(540, 40), value: 1f);
        UiKit.Button(panel, "Menu", "MENU", UiAnchor.BottomCenter, new Vector2(-280, -50), new Vector2(240, 110), UiTheme.Muted, () => sceneSwitch.LodingpoliceScene(SceneIndex.MainMenu));
        UiKit.Button(panel, "Retry", "RETRY", UiAnchor.BottomCenter, new Vector2(0, -50), new Vector2(240, 110), UiTheme.PanelLight, sceneSwitch.LodingSceneAgain);
        UiKit.Button(panel, "Resume", "RESUME", UiAnchor.BottomCenter, new Vector2(280, -50), new Vector2(240, 110), UiTheme.Good, manager.onlevelresume);
    }
}
