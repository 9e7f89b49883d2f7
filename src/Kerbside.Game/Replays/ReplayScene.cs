/*
 * Builds the replay screen's widgets and hands them to a ReplayView, which does the playing. Build
 * reads the ReplayRequest service, stores the labels, buttons and slider in the view's fields and
 * wires clicks to its methods. The view reads those fields when it starts and on each frame, so
 * names, order and sizes here must match what it expects.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Replays;

/// <summary>
/// The replay view: the re-simulated level drawn behind a bar with play and pause, the speeds,
/// the cameras, the timeline (drag to seek) with a mark for each event, and the way back. Paths
/// the scripts use: Canvas/Replay/Bar/Timeline, Canvas/Replay/Bar/Play, Canvas/Replay/Bar/Speed1x
/// (Speed0.25x … Speed4x), Canvas/Replay/Bar/Chase (Overhead, Orbit), Canvas/Replay/Back.
/// </summary>
public static class ReplayScene
{
    /// <summary>
    /// ReplayView.Show pairs Speeds[i] with SpeedButtons[i] and highlights on exact equality;
    /// SetSpeed clamps to 0.25–4, so a value outside that range would never light up.
    /// </summary>
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];

    public static void Build(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // May be null: the view then shows "No replay chosen." and disables play and the timeline.
        var request = rt.GetService<ReplayRequest>();
        var canvas = UiKit.Canvas(rt, "Canvas", 5);
        var root = UiKit.Group(canvas, "Replay");
        var view = root.AddComponent<ReplayView>();
        view.Request = request;

        var bar = UiKit.Image(root, "Bar", UiAnchor.BottomCenter, new Vector2(0, -20), new Vector2(1860, 250), UiTheme.Panel.WithAlpha(0.88f), corner: 22f).Object;
        view.Title = UiKit.Label(root, "Title", "", UiAnchor.TopLeft, new Vector2(40, 30), new Vector2(1300, 70), 44f, UiTheme.Accent, UiAlignment.MiddleLeft, bold: true);
        view.Status = UiKit.Label(root, "Status", "", UiAnchor.TopLeft, new Vector2(40, 100), new Vector2(1500, 60), 36f, UiTheme.Text, UiAlignment.MiddleLeft);
        UiKit.Button(root, "Back", "BACK", UiAnchor.TopRight, new Vector2(-40, 30), new Vector2(220, 90), UiTheme.Muted, () => rt.Scenes.Load(SceneIndex.MainMenu), 34f);
        view.KeepButton = UiKit.Button(root, "Keep", "KEEP", UiAnchor.TopRight, new Vector2(-280, 30), new Vector2(220, 90), UiTheme.PanelLight, view.ToggleKeep, 34f);

        view.Play = UiKit.Button(bar, "Play", "PAUSE", UiAnchor.TopLeft, new Vector2(30, 150), new Vector2(190, 80), UiTheme.Good, view.TogglePlay, 32f);
        for (var i = 0; i < Speeds.Length; i++)
        {
            var speed = Speeds[i];
            // Invariant culture keeps the name "Speed0.25x" where the locale writes a decimal
            // comma, so script paths still match.
            var name = speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x";
            view.SpeedButtons.Add(UiKit.Button(bar, "Speed" + name, name, UiAnchor.TopLeft, new Vector2(250 + (i * 130), 150), new Vector2(120, 80), UiTheme.PanelLight, () => view.SetSpeed(speed), 30f));
        }

        // Same order as the enum, because Show compares a button's index with (int)CameraMode.
        foreach (var (cam, i) in new[] { ReplayCamera.Chase, ReplayCamera.Overhead, ReplayCamera.Orbit }.Select((c, i) => (c, i)))
        {
            view.CameraButtons.Add(UiKit.Button(bar, cam.ToString(), cam.ToString().ToUpperInvariant(), UiAnchor.TopLeft, new Vector2(960 + (i * 230), 150), new Vector2(220, 80), UiTheme.PanelLight, () => view.SetCamera(cam), 30f));
        }

        view.ClockLabel = UiKit.Label(bar, "Clock", "0.0 / 0.0 s", UiAnchor.TopRight, new Vector2(-30, 150), new Vector2(200, 80), 34f, UiTheme.Text, UiAlignment.MiddleRight);
        view.Timeline = UiKit.Slider(bar, "Timeline", UiAnchor.TopLeft, new Vector2(60, 70), new Vector2(1740, 44));
        // Shares the timeline's left edge and width; BuildMarks repeats the 1740. An event at 30 s
        // of 60 gets x = 870 - 9 = 861, centring its 18-wide mark.
        view.Marks = UiKit.Rect(bar, "Marks", UiAnchor.TopLeft, new Vector2(60, 20), new Vector2(1740, 44));
        // Playback moves the slider with SetValueWithoutNotify, so only other changes reach
        // OnTimeline, which leaves the seek to the next OnFrame.
        view.Timeline.OnValueChanged.AddListener(view.OnTimeline);
    }
}

/// <summary>
/// Values double as indexes into CameraButtons, and names become object names and captions.
/// </summary>
public enum ReplayCamera
{
    Chase,
    Overhead,
    Orbit,
}
