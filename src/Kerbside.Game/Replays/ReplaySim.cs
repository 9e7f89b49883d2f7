using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Replays;

/// <summary>
/// Re-runs a recorded attempt in a fresh headless game: the stored car, paint, weather and seed,
/// the level's scene opened directly, the physics backlog put back, then every recorded frame
/// stepped with its own time while the level's recorder feeds the car the recorded inputs.
/// Each second's hash is compared with the file's; the first that differs stops the run and names
/// that second. Seeking backwards starts a new game and steps it headless up to the frame, which
/// is far faster than real time; a fresh game, rather than the scene reloaded in the one that shows
/// the view, because only a fresh game starts from exactly the state the recording started from
/// (no kept objects, clocks or physics left over from the menu or a previous run).
/// A town recording puts back the stored preferences and controls it was made with, and before
/// each frame feeds the devices the recorded input and does the recorded script actions.
/// </summary>
public sealed class ReplaySim : IDisposable
{
    private Runtime? _rt;
    private int _checked;
    private int _nextDevice;
    private int _nextAction;
    private ReplayRecorder? _recorder;

    public ReplaySim(ReplayFile file)
    {
        File = file ?? throw new ArgumentNullException(nameof(file));
        Restart();
    }

    public ReplayFile File { get; }

    /// <summary>The re-simulation's game (a new one after each backwards seek).</summary>
    public Runtime Runtime => _rt!;

    /// <summary>Raised with the new game after a restart.</summary>
    public event Action<Runtime>? Restarted;

    /// <summary>Recorded frames stepped so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Game seconds replayed so far.</summary>
    public double Time { get; private set; }

    /// <summary>The second at which the re-run's state first differed from the recording's, if it has.</summary>
    public int? DivergedAt { get; private set; }

    public bool Finished => Frame >= File.Frames.Count || DivergedAt != null;

    /// <summary>
    /// Frames worth showing: a town drive that ended by leaving the town (a mission, the menu) ends
    /// on the frame that unloads the town, so a viewer stops one short of it.
    /// </summary>
    public int ShownFrames => File.IsTown && File.Outcome is ReplayRecorder.TownMission or ReplayRecorder.TownLeft
        ? Math.Max(0, File.Frames.Count - 1)
        : File.Frames.Count;

    /// <summary>At the end of what a viewer shows (or diverged).</summary>
    public bool AtEnd => Frame >= ShownFrames || Finished;

    /// <summary>The re-run's own recording (its hashes and events).</summary>
    /// <remarks>The recorder of the scene the re-run opened, even after that scene has gone (a town drive ends by loading a mission).</remarks>
    public ReplayFile? Rerun => _recorder?.File;

    /// <summary>Steps one recorded frame; false once finished or diverged.</summary>
    public bool StepFrame()
    {
        if (Finished)
        {
            return false;
        }

        if (File.IsTown)
        {
            FeedTown(Frame);
        }

        _rt!.Step(File.Frames[Frame]);
        Frame++;
        Time += File.Frames[Frame - 1];
        Compare();
        return !Finished;
    }

    /// <summary>Puts the re-run at the end of frame <paramref name="frame"/> (restarting if it is behind).</summary>
    public void SeekTo(int frame)
    {
        frame = Math.Clamp(frame, 0, File.Frames.Count);
        if (frame < Frame)
        {
            Restart();
        }

        while (Frame < frame && StepFrame())
        {
        }
    }

    public void SeekToTime(double seconds) => SeekTo(File.FrameAt(seconds));

    private void Compare()
    {
        var rerun = Rerun;
        if (rerun == null)
        {
            return;
        }

        for (; _checked < rerun.Hashes.Count; _checked++)
        {
            if (_checked >= File.Hashes.Count || rerun.Hashes[_checked] != File.Hashes[_checked])
            {
                if (_checked < File.Hashes.Count)
                {
                    DivergedAt = _checked + 1;
                    return;
                }
            }
        }
    }

    private void FeedTown(int frame)
    {
        using var _ = _rt!.Enter();
        var events = File.Events;
        while (_nextAction < events.Count && events[_nextAction].Frame <= frame)
        {
            var e = events[_nextAction++];
            var space = e.What.IndexOf(' ', StringComparison.Ordinal);
            if (e.Kind == ReplayEvent.Ui && space > 0)
            {
                _rt.GetSystem<UiSystem>()?.RunPath(e.What[..space], e.What[(space + 1)..]);
            }
        }

        while (_nextDevice < File.Devices.Count && File.Devices[_nextDevice].Frame <= frame)
        {
            Feed(_rt, File.Devices[_nextDevice++], prime: false);
        }
    }

    private static void Feed(Runtime rt, ReplayDeviceFrame device, bool prime)
    {
        if (prime)
        {
            rt.Input.Prime(device.Input);
        }
        else
        {
            rt.Input.Feed(device.Input);
        }

        rt.Device.ScreenWidth = device.Width;
        rt.Device.ScreenHeight = device.Height;
    }

    private void RestoreTown(Runtime rt)
    {
        if (File.Prefs != null)
        {
            ReplayRecorder.Restore(rt.Prefs, File.Prefs);
        }

        if (File.Controls is { Length: > 0 } controls)
        {
            ControlsFile.TryParse(Convert.FromBase64String(controls), rt.Input.Controls, rt.Device.Display, new List<string>(), out _, out _);
        }

        if (File.Devices.Count > 0 && File.Devices[0].Frame < 0)
        {
            Feed(rt, File.Devices[0], prime: true);
            _nextDevice = 1;
        }
    }

    private void Restart()
    {
        _rt?.Dispose();
        Frame = 0;
        Time = 0;
        DivergedAt = null;
        _checked = 0;
        _nextDevice = 0;
        _nextAction = 0;
        var town = File.IsTown;
        var rt = KerbsideGame.Create(new GameStartOptions { Mode = town ? null : File.Mode, Level = town ? null : File.Level, Seed = File.Seed, Offline = true, RethrowExceptions = true });
        using (rt.Enter())
        {
            if (town)
            {
                RestoreTown(rt);
            }
            else
            {
                CareerPrefs(rt);
            }

            rt.SetService(new ReplayPlayback(File));
            rt.Log.WriteToStandardError = false;
            if (town && File.Clock is [var time, var unscaled, var fixedTime, var frames, var scale, var step])
            {
                // Before the load, as in the recording: the town's build sees the same clock.
                rt.Clock.Resume(time, unscaled, fixedTime, (int)frames);
                rt.Clock.TimeScale = (float)scale;
                rt.Clock.FixedDeltaTime = (float)step;
            }

            KerbsideGame.Start(rt, GameModes.SceneOf(File.Mode));
            rt.PhysicsBacklog = File.Backlog;
            _recorder = ReplayRecorder.Instance;
        }

        _rt = rt;
        Restarted?.Invoke(rt);
    }

    private void CareerPrefs(Runtime rt)
    {
        rt.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, File.Car);
        for (var i = 0; i < ReplayRecorder.PaintKeys.Length && i < File.Paint.Length; i++)
        {
            rt.Prefs.SetInt(ReplayRecorder.PaintKeys[i], File.Paint[i]);
        }

        rt.Prefs.SetInt(PrefKeys.Weather, File.Weather);
    }

    public void Dispose()
    {
        _rt?.Dispose();
        _rt = null;
    }
}
