using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;
using Kerbside.Platform.Navigation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Replays;

/// <summary>
/// The town's side of the recorder. A re-run must start from the town's load, so a visit is
/// recorded whole: the clock, stored preferences and controls at the load, a random stream reseeded there
/// with the recording's seed, every frame's time, the device input whenever it changes, the UI
/// actions scripts do, and a hash each second that also covers the movers (traffic, pedestrians,
/// bots have no bodies). A drive lasts from getting into a car until getting out, a mission
/// starting, leaving the town or quitting; at its end the visit so far is saved as that drive's file.
/// </summary>
public sealed partial class ReplayRecorder
{
    public const string TownGotOut = "Got out";
    public const string TownMission = "Mission";
    public const string TownLeft = "Left town";
    public const string TownQuit = "Quit";
    public const string TownFull = "Too long";

    /// <summary>Town visit the lists are sized for up front; past it they grow by doubling, a few times an hour.</summary>
    private const int TownExpectedSeconds = 300;

    /// <summary>A visit longer than this stops recording (every drive's file holds the visit up to it).</summary>
    public const int TownMaxSeconds = 3600;

    private readonly List<Transform> _movers = new(64);
    private bool _town;
    private bool _full;
    private bool _gathered;
    private VehicleController? _driving;
    private ReplayDeviceFrame _lastDevice;
    private UiSystem? _ui;

    /// <summary>Town drives saved in this visit.</summary>
    public int Drives { get; private set; }

    /// <summary>The car being driven in the town, if one is.</summary>
    public VehicleController? Driving => _driving;

    private void BeginTown(Runtime rt)
    {
        _town = true;

        // The town draws from the shared stream (pedestrians, bots); its state here depends on what
        // the menu drew before, so the town starts a stream of its own that a re-run can start again.
        var seed = _playback?.File.Seed ?? rt.Random.Range(0, int.MaxValue);
        rt.Random.Reseed(seed);
        _file = new ReplayFile
        {
            Mode = GameModes.OpenWorld,
            Seed = seed,
            Backlog = rt.PhysicsBacklog,
            Weather = rt.Prefs.GetInt(PrefKeys.Weather),
            Recorded = DateTime.UtcNow,
            Outcome = TownLeft,
        };
        _file.Frames.Capacity = TownExpectedSeconds * 60;
        _file.Hashes.Capacity = TownExpectedSeconds + 1;
        _file.Devices.Capacity = 1024;
        _file.Events.Capacity = 64;
        _ui = rt.GetSystem<UiSystem>();
        _ui?.PathAction += OnPath;
        if (_playback != null)
        {
            return;
        }

        var clock = rt.Clock;
        _file.Clock = [clock.TimeAsDouble, clock.UnscaledTimeAsDouble, clock.FixedTime, clock.FrameCount, clock.TimeScale, clock.FixedDeltaTime];
        _file.Prefs = Snapshot(rt.Prefs);
        _file.Controls = Convert.ToBase64String(ControlsFile.Serialize(rt.Input.Controls, rt.Device.Display));
        _lastDevice = new ReplayDeviceFrame(-1, rt.Input.Capture(), rt.Device.ScreenWidth, rt.Device.ScreenHeight);
        _file.Devices.Add(_lastDevice);
    }

    private static List<ReplayPref> Snapshot(PrefsStore prefs)
    {
        var list = new List<ReplayPref>(prefs.Count);
        foreach (var key in prefs.Keys.Order(StringComparer.Ordinal))
        {
            var (type, value) = prefs.TypeOf(key) switch
            {
                PrefsValueType.Int => ("int", prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture)),
                PrefsValueType.Float => ("float", prefs.GetFloat(key).ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
                _ => ("string", prefs.GetString(key)),
            };
            list.Add(new ReplayPref { Key = key, Type = type, Value = value });
        }

        return list;
    }

    /// <summary>Puts a town recording's preferences back (a re-run's game, before the town loads).</summary>
    internal static void Restore(PrefsStore prefs, IReadOnlyList<ReplayPref> saved)
    {
        prefs.DeleteAll();
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var p in saved)
        {
            switch (p.Type)
            {
                case "int":
                    prefs.SetInt(p.Key, int.Parse(p.Value, culture));
                    break;
                case "float":
                    prefs.SetFloat(p.Key, float.Parse(p.Value, culture));
                    break;
                default:
                    prefs.SetString(p.Key, p.Value);
                    break;
            }
        }
    }

    private void OnPath(string verb, string args)
    {
        // Scripts act between frames: the action is done again before the next recorded frame.
        if (_full || !_town)
        {
            return;
        }

        _file.Events.Add(new ReplayEvent { Frame = _file.Frames.Count, Time = Math.Round(_elapsed, 3), Kind = ReplayEvent.Ui, What = $"{verb} {args}" });
    }

    private void TownFrame()
    {
        if (_full)
        {
            return;
        }

        // Every frame counts here, paused ones too: a pause and its resume are input like any other.
        var dt = Clock.UnscaledDeltaTime;
        _file.Frames.Add(dt);
        _engineFrame = Clock.FrameCount;
        var frame = _file.Frames.Count - 1;
        _elapsed += dt;
        _file.Seconds = Math.Round(_elapsed, 3);
        if (_playback == null)
        {
            var device = new ReplayDeviceFrame(frame, Runtime.Input.Capture(), Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);
            if (device.Input != _lastDevice.Input || device.Width != _lastDevice.Width || device.Height != _lastDevice.Height)
            {
                _file.Devices.Add(device);
                _lastDevice = device;
            }
        }

        if (!_gathered)
        {
            _gathered = true;
            Gather();
        }

        var car = Driven();
        if (car != _driving)
        {
            if (_driving != null)
            {
                EndDrive(TownGotOut, "got out");
            }

            if (car != null)
            {
                BeginDrive(car);
            }
        }

        while (_elapsed >= _nextSecond - 1e-9)
        {
            _file.Hashes.Add(ReplayHash.Of(Runtime, _hashBodies, _movers));
            _nextSecond++;
        }

        if (_elapsed >= TownMaxSeconds)
        {
            EndTown(TownFull, "the town's recording is full");
            Log.Message($"Replay: the town's recording stops after {TownMaxSeconds / 60} minutes; later drives are not recorded.");
        }
    }

    /// <summary>The movers the hash follows: they are built with the town and live as long as it.</summary>
    private void Gather()
    {
        foreach (var agent in Runtime.FindObjectsOfType<NavAgent>())
        {
            _movers.Add(agent.Transform);
        }

        foreach (var mover in Runtime.FindObjectsOfType<WaypointMover>())
        {
            _movers.Add(mover.Transform);
        }

        foreach (var bot in Runtime.FindObjectsOfType<BotMoveToPoints>())
        {
            _movers.Add(bot.Transform);
        }
    }

    private static VehicleController? Driven()
    {
        var car = VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
        return car.Exists() && car!.Enabled && car.Object.ActiveInHierarchy ? car : null;
    }

    private void BeginDrive(VehicleController car)
    {
        _driving = car;
        var roster = Array.IndexOf(OpenWorldRoster.CarNames, car.Object.Name);
        _file.Level = Math.Max(roster, 0);
        _file.Car = _file.Level % VehicleCatalog.Count;
        _file.Start = Math.Round(_elapsed, 3);
        Note(ReplayEvent.Drive, car.Object.Name);
    }

    private void EndDrive(string outcome, string why)
    {
        _driving = null;
        Note(ReplayEvent.End, outcome, why: why);
        _file.Outcome = outcome;
        if (_playback != null)
        {
            return;
        }

        // The file on disk is this drive's; the recording goes on for the next one.
        _file.Recorded = DateTime.UtcNow;
        var copy = ReplayFile.Parse(_file.ToBytes(), "drive");
        SavedPath = ReplayStore.Of(Runtime).Save(copy, Log);
        Drives++;
    }

    private void EndTown(string outcome, string why)
    {
        if (_full)
        {
            return;
        }

        if (_driving != null)
        {
            EndDrive(outcome, why);
        }

        _full = true;
        _ui?.PathAction -= OnPath;
    }
}
