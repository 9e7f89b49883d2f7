using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Replays;

/// <summary>
/// The level-end panels' replay parts: a REPLAY button on the win and fail panels (it opens the
/// attempt just saved) and, on Drive, the verdicts: every graded rule in order, each opening the
/// replay just before it. Paths: Canvas/Complete/Replay, Canvas/Failed/Replay,
/// Canvas/Complete/Verdicts/Verdict0 (…).
/// </summary>
public static class ReplayPanels
{
    public static void Attach(Runtime rt, CareerHud hud, string mode)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(hud);
        foreach (var group in new[] { hud.Complete, hud.Failed })
        {
            // Beside the panel, below the HUD's left-hand button rows and above the medium rectangle
            // the end panels show in the bottom-left corner (clear of the verdicts on the right).
            UiKit.Button(group, "Replay", "REPLAY", UiAnchor.MiddleLeft, new Vector2(40, 40), new Vector2(260, 110), UiTheme.Primary, () => OpenLatest(rt, 0), 38f);
            if (mode == GameModes.Drive)
            {
                var list = UiKit.Image(group, "Verdicts", UiAnchor.MiddleRight, new Vector2(-30, 0), new Vector2(460, 760), UiTheme.Panel, corner: 22f).Object;
                UiKit.Label(list, "Heading", "VERDICTS", UiAnchor.TopCenter, new Vector2(0, 20), new Vector2(420, 60), 40f, UiTheme.Accent, bold: true);
                list.AddComponent<ReplayVerdicts>();
            }
        }
    }

    /// <summary>Opens the attempt the level just saved at <paramref name="seconds"/>.</summary>
    public static void OpenLatest(Runtime rt, double seconds)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var recorder = ReplayRecorder.Instance;
        var store = ReplayStore.Of(rt);
        var file = recorder is { Saved: true } ? recorder.File : store.Latest;
        ReplayRequest.Open(rt, file, seconds, recorder?.SavedPath ?? store.LatestPath, file == null ? "No replay of this attempt." : null);
    }
}

/// <summary>Fills a Drive end panel's verdict list from the attempt's graded rules once it is saved.</summary>
public sealed class ReplayVerdicts : Behaviour
{
    private int _shown = -1;

    protected override void OnFrame()
    {
        var recorder = ReplayRecorder.Instance;
        if (recorder == null || !recorder.Saved)
        {
            return;
        }

        var rules = recorder.File.Events.Where(e => e.Kind == ReplayEvent.Rule).ToList();
        if (rules.Count == _shown)
        {
            return;
        }

        _shown = rules.Count;
        for (var i = 0; i < rules.Count && i < 9; i++)
        {
            var e = rules[i];
            var at = e.Time;
            var rt = Runtime;
            UiKit.Button(Object, $"Verdict{i}", e.Describe(), UiAnchor.TopCenter, new Vector2(0, 100 + (i * 72)), new Vector2(430, 64), e.Given == true ? UiTheme.Good : UiTheme.Bad, () => ReplayPanels.OpenLatest(rt, at - ReplayView.LeadIn), 24f);
        }

        if (rules.Count == 0)
        {
            UiKit.Label(Object, "None", "No rule graded.", UiAnchor.TopCenter, new Vector2(0, 110), new Vector2(420, 60), 30f, UiTheme.TextDim);
        }
    }
}
