using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Replays;

/// <summary>
/// Plays a replay in the replay scene: steps a <see cref="ReplaySim"/> by the recorded frame times
/// at the chosen speed, has the window draw that game's level, and keeps the timeline, clock and
/// status in step. Seeking (the timeline, a mark) re-runs headless to the spot. A divergence
/// stops playing and names its second; a file that cannot be played only says why.
/// </summary>
public sealed class ReplayView : Behaviour
{
    /// <summary>How far before an event its mark (or a verdict) opens the replay.</summary>
    public const double LeadIn = 3.0;

    /// <summary>Recorded frames stepped at most per shown frame (4× at a slow frame rate).</summary>
    private const int MaxStepsPerFrame = 40;

    public ReplayRequest? Request;
    public UiText? Title;
    public UiText? Status;
    public UiText? ClockLabel;
    public UiButton? Play;
    public UiButton? KeepButton;
    public UiSlider? Timeline;
    public SceneObject? Marks;
    public List<UiButton> SpeedButtons { get; } = new();
    public List<UiButton> CameraButtons { get; } = new();

    private ReplaySim? _sim;
    private SceneObject? _camera;
    private double _carry;
    private double? _pendingSeek;
    private bool _reportedDivergence;
    private float _orbit;

    public ReplaySim? Sim => _sim;

    public bool Playing { get; private set; }

    public float Speed { get; private set; } = 1f;

    public ReplayCamera CameraMode { get; private set; } = ReplayCamera.Chase;

    protected override void OnStarted()
    {
        var file = Request?.File;
        if (file == null)
        {
            Title?.Text = "Replay not played";
            Status?.Text = Request?.Problem ?? "No replay chosen.";
            Play?.Interactable = false;
            Timeline?.Interactable = false;
            return;
        }

        Title?.Text = file.Title;
        Log.Message($"Replay playing: {file.Mode} level {file.Level}");
        _sim = new ReplaySim(file);
        _sim.Restarted += _ => _camera = null;
        Runtime.DrawnWorld = _sim.Runtime;
        var duration = (float)Math.Max(0.1, file.Seconds);
        Timeline!.MaxValue = duration;
        BuildMarks(file, duration);
        UpdateKeep();
        Playing = true;
        // A town drive's file holds the visit from the town's load: open a little before getting in.
        var start = Request!.StartAt > 0 ? Request.StartAt : Math.Max(0, file.Start - LeadIn);
        if (start > 0)
        {
            SeekTo(start);
        }

        Show();
    }

    public void TogglePlay()
    {
        if (_sim == null)
        {
            return;
        }

        if (!Playing && _sim.AtEnd && _sim.DivergedAt == null)
        {
            SeekTo(0);
        }

        Playing = !Playing && _sim.DivergedAt == null;
        Show();
    }

    public void SetSpeed(float speed)
    {
        Speed = Math.Clamp(speed, 0.25f, 4f);
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Replay speed: {Speed}x"));
        Show();
    }

    public void SetCamera(ReplayCamera camera)
    {
        CameraMode = camera;
        Log.Message($"Replay camera: {camera}");
        Show();
    }

    /// <summary>The timeline moved (a drag or a click): seek there on this frame's update.</summary>
    public void OnTimeline(float seconds) => _pendingSeek = seconds;

    /// <summary>Re-runs to <paramref name="seconds"/>; playing or paused stays as it was.</summary>
    public void SeekTo(double seconds)
    {
        if (_sim == null)
        {
            return;
        }

        var target = Math.Clamp(seconds, 0, _sim.File.Seconds);
        _sim.SeekTo(Math.Min(_sim.File.FrameAt(target), _sim.ShownFrames));
        Runtime.DrawnWorld = _sim.Runtime;
        _carry = 0;
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Replay at {_sim.Time:0.0} s"));
        Show();
    }

    public void ToggleKeep()
    {
        if (Request?.Path is not { } path || _sim == null)
        {
            Status?.Text = "Only a saved replay can be kept.";
            return;
        }

        _sim.File.Keep = !_sim.File.Keep;
        try
        {
            ReplayStore.SetKeep(path, _sim.File.Keep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ReplayFileException)
        {
            Status?.Text = $"Not kept: {e.Message}";
        }

        UpdateKeep();
    }

    protected override void OnFrame()
    {
        if (_sim == null)
        {
            return;
        }

        if (_pendingSeek is { } seek)
        {
            _pendingSeek = null;
            SeekTo(seek);
        }

        if (Playing && !_sim.AtEnd)
        {
            _carry += Clock.UnscaledDeltaTime * Speed;
            var steps = 0;
            while (!_sim.AtEnd && steps < MaxStepsPerFrame && _carry >= _sim.File.Frames[_sim.Frame])
            {
                _carry -= _sim.File.Frames[_sim.Frame];
                _sim.StepFrame();
                steps++;
            }

            if (_sim.AtEnd)
            {
                Playing = false;
            }
        }

        PlaceCamera();
        Show();
    }

    private void Show()
    {
        if (_sim == null)
        {
            return;
        }

        Timeline?.SetValueWithoutNotify((float)_sim.Time);
        ClockLabel?.Text = string.Create(CultureInfo.InvariantCulture, $"{_sim.Time:0.0} / {_sim.File.Seconds:0.0} s");
        SetText(Play, Playing ? "PAUSE" : "PLAY");
        for (var i = 0; i < SpeedButtons.Count; i++)
        {
            SpeedButtons[i].TargetImage?.Color = ReplayScene.Speeds[i] == Speed ? UiTheme.Primary : UiTheme.PanelLight;
        }

        for (var i = 0; i < CameraButtons.Count; i++)
        {
            CameraButtons[i].TargetImage?.Color = i == (int)CameraMode ? UiTheme.Primary : UiTheme.PanelLight;
        }

        if (_sim.DivergedAt is { } second)
        {
            Playing = false;
            Status?.Text = $"Diverged at second {second}: the game no longer plays this recording the same way, so it stopped.";
            if (!_reportedDivergence)
            {
                _reportedDivergence = true;
                Log.Warning($"Replay diverged at second {second}.");
            }
        }
        else
        {
            Status?.Text = _sim.AtEnd ? "End of the replay." : "";
        }
    }

    private void BuildMarks(ReplayFile file, float duration)
    {
        if (Marks == null)
        {
            return;
        }

        const float width = 1740f;
        for (var i = 0; i < file.Events.Count; i++)
        {
            var e = file.Events[i];
            if (e.Kind == ReplayEvent.Ui)
            {
                continue;
            }

            var color = e.Kind switch
            {
                ReplayEvent.Hit => UiTheme.Bad,
                ReplayEvent.Rule => e.Given == true ? UiTheme.Good : UiTheme.Bad,
                ReplayEvent.Checkpoint => UiTheme.Primary,
                ReplayEvent.End => UiTheme.Highlight,
                ReplayEvent.Drive => UiTheme.Accent,
                _ => UiTheme.Muted,
            };
            var x = (float)(e.Time / duration * width) - 9f;
            var at = e.Time;
            UiKit.Button(Marks, $"Mark{i}", "", UiAnchor.TopLeft, new Vector2(Math.Clamp(x, 0f, width - 18f), 0), new Vector2(18, 44), color, () => SeekTo(at - LeadIn), 1f);
        }
    }

    private void UpdateKeep() => SetText(KeepButton, _sim?.File.Keep == true ? "KEPT" : "KEEP");

    private static void SetText(UiButton? button, string text)
    {
        if (button?.Object.GetComponentInChildren<UiText>() is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// The view's own camera in the re-run: off for the chase view (the scene's own cameras: the
    /// chase camera in a car, the on-foot orbit camera in the town), overhead or circling otherwise,
    /// over the car being driven or, in the town on foot, over the walker.
    /// </summary>
    private void PlaceCamera()
    {
        var rt = _sim!.Runtime;
        using var _ = rt.Enter();
        if (_camera == null || _camera.IsDestroyed)
        {
            _camera = rt.CreateObject("ReplayCamera");
            var cam = _camera.AddComponent<Camera>();
            cam.Depth = 50f;
            cam.FieldOfView = 55f;
        }

        _camera.SetActive(CameraMode != ReplayCamera.Chase);
        var car = VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
        Transform? followed = car?.Transform;
        if (_sim.File.IsTown && (car == null || !car.Enabled) && rt.FindWithTag(Scenes.OpenWorldScene.PlayerTag) is { ActiveInHierarchy: true } walker)
        {
            followed = walker.Transform;
        }

        if (followed == null || CameraMode == ReplayCamera.Chase)
        {
            return;
        }

        var target = followed.Position;
        var t = _camera.Transform;
        if (CameraMode == ReplayCamera.Overhead)
        {
            t.Position = target + new Vector3(0, 28f, -0.01f);
        }
        else
        {
            _orbit += Clock.UnscaledDeltaTime * 0.35f;
            t.Position = target + new Vector3(MathF.Sin(_orbit) * 12f, 5f, MathF.Cos(_orbit) * 12f);
        }

        t.LookAt(target + new Vector3(0, 0.8f, 0));
    }

    protected override void OnDestroyed()
    {
        if (Runtime.DrawnWorld == _sim?.Runtime)
        {
            Runtime.DrawnWorld = null;
        }

        _sim?.Dispose();
        _sim = null;
    }
}
