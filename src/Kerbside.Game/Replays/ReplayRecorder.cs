using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Physics;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Replays;

/// <summary>
/// Records the career attempt of its scene: the time of every frame but the paused ones, the
/// player's car's input of every physics step from the frame it appears, respawns, the events and
/// a state hash at every whole second. It saves the attempt when the level ends (or, unfinished,
/// when the scene goes). In a re-simulation (<see cref="ReplayPlayback"/> set) it records the same
/// way, for comparing, but drives the car from the file and saves nothing. In the town it records
/// the whole visit instead and saves one file a drive (see ReplayRecorder.Town.cs).
/// </summary>
public sealed partial class ReplayRecorder : Behaviour
{
    /// <summary>The stored paint of each paintable car, in the file's order.</summary>
    public static readonly string[] PaintKeys = [PrefKeys.NewJeepColor, PrefKeys.NewSportColor, PrefKeys.NewMustangColor, PrefKeys.NewNissanColor, PrefKeys.NewM4Color];

    /// <summary>A ghost pose every this many frames.</summary>
    public const int TrackEvery = 6;

    private bool _trackDue;

    private static readonly GameStatic<ReplayRecorder> Current = new();

    private ReplayFile _file = new();
    private ReplayPlayback? _playback;
    private VehicleController? _car;
    private readonly List<VehicleController> _watched = new();
    private VehicleController? _inputCar;
    private PlayerCarCollision? _rules;
    private double _elapsed;
    private int _nextSecond = 1;
    private int _engineFrame = -1;
    private int _nextAction;
    private bool _saved;
    private string _zone = "";

    public static ReplayRecorder? Instance => Current.Value;

    /// <summary>What has been recorded so far (the whole attempt once the level has ended).</summary>
    public ReplayFile File => _file;

    public bool Playback => _playback != null;

    /// <summary>Game seconds since the scene's first frame.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Where the attempt was saved, once it has been.</summary>
    public string? SavedPath { get; private set; }

    public bool Saved => _saved;

    /// <summary>Adds the recorder to a career scene being built; call it before anything else is built.</summary>
    public static ReplayRecorder Install(Runtime rt, string mode)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var recorder = rt.CreateObject("ReplayRecorder").AddComponent<ReplayRecorder>();
        recorder.Begin(rt, mode);
        return recorder;
    }

    /// <summary>Level length the recording lists are sized for at the start (they grow past it).</summary>
    private const int ExpectedSeconds = 180;

    private readonly List<RigidBody> _hashBodies = new(64);

    private void Begin(Runtime rt, string mode)
    {
        Current.Value = this;
        _playback = rt.GetService<ReplayPlayback>();
        if (mode == GameModes.OpenWorld)
        {
            BeginTown(rt);
            return;
        }

        var prefs = rt.Prefs;
        _file = new ReplayFile
        {
            Mode = mode,
            Level = prefs.GetInt(PrefKeys.CarWhichLevelIsSelected),
            Car = prefs.GetInt(PrefKeys.SelectedPlayerVehicle),
            Paint = PaintKeys.Select(k => prefs.GetInt(k)).ToArray(),
            Weather = prefs.GetInt(PrefKeys.Weather),
            Seed = rt.Random.Seed,
            Backlog = rt.PhysicsBacklog,
            Recorded = DateTime.UtcNow,
            Outcome = "Abandoned",
        };

        // Room for a few minutes up front, so recording a level allocates nothing frame by frame.
        _file.Frames.Capacity = ExpectedSeconds * 60;
        _file.Inputs.Capacity = ExpectedSeconds * 50;
        _file.Track.Capacity = (ExpectedSeconds * 60 / TrackEvery) + 1;
        _file.Hashes.Capacity = ExpectedSeconds + 1;
        rt.Log.Written += OnLog;
    }

    /// <summary>
    /// Hooks the scene's cars before any of them steps, so the input of the player's car is kept
    /// (or, in a re-run, given back) from its very first physics step, whoever drives it.
    /// </summary>
    public void Watch(IEnumerable<VehicleController> cars)
    {
        ArgumentNullException.ThrowIfNull(cars);
        foreach (var car in cars)
        {
            if (_playback != null)
            {
                car.HandTo(new VehicleInputReplay(_playback.File.Inputs));
            }
            else
            {
                car.InputStepped += OnInput;
            }
        }

        _watched.AddRange(cars);
    }

    /// <summary>Frame index events of this moment belong to.</summary>
    private int CurrentFrame => Clock.FrameCount == _engineFrame ? _file.Frames.Count - 1 : _file.Frames.Count;

    internal void Note(string kind, string what, bool? given = null, float? speed = null, int? indicator = null, string? why = null)
    {
        if (_saved)
        {
            return;
        }

        if (kind == "zone")
        {
            _zone = what;
            return;
        }

        var frame = Math.Max(0, CurrentFrame);
        _file.Events.Add(new ReplayEvent
        {
            Frame = frame,
            Time = Math.Round(_elapsed, 3),
            Kind = kind,
            What = what,
            Given = given,
            Speed = speed,
            Indicator = indicator,
            Why = why,
        });
    }

    private void OnLog(LogEntry entry)
    {
        // "Traffic rule Stop: points given." — the grade line, written as the rule is decided.
        const string prefix = "Traffic rule ";
        var text = entry.Text;
        if (!text.StartsWith(prefix, StringComparison.Ordinal) || !text.Contains(": points ", StringComparison.Ordinal))
        {
            return;
        }

        var colon = text.IndexOf(':', prefix.Length);
        var rule = text[prefix.Length..colon];
        var given = text.EndsWith("given.", StringComparison.Ordinal);
        Note(ReplayEvent.Rule, rule, given, _car.Exists() ? MathF.Round(_car!.speed, 1) : 0f, _car.Exists() ? _car!.indicatorsOn : 0);
    }

    // The pose is taken once every behaviour has moved the car this frame (the finish eases it into
    // its bay in its own frame step), so the ghost stands where the car was drawn.
    protected override void OnAfterFrame()
    {
        if (_trackDue && !_saved && _car.Exists())
        {
            var t = _car!.Transform;
            _file.Track.Add(new ReplayPose((float)_elapsed, t.Position, t.Rotation));
        }

        _trackDue = false;
    }

    protected override void OnFrame()
    {
        if (_town)
        {
            TownFrame();
            return;
        }

        // A paused frame moves nothing on and is left out. A frame of no time at all (a window's
        // very first) still starts the scene and runs its frame logic, so the re-run needs it.
        if (_saved || (Clock.FrameDeltaTime <= 0f && Clock.UnscaledDeltaTime > 0f))
        {
            return;
        }

        _file.Frames.Add(Clock.UnscaledDeltaTime);
        _engineFrame = Clock.FrameCount;
        var frame = _file.Frames.Count - 1;
        _elapsed += Clock.FrameDeltaTime;
        _file.Seconds = Math.Round(_elapsed, 3);

        if (_car == null && VehicleRegistry.Exists && VehicleRegistry.Instance.ActivePlayerVehicle is { } car)
        {
            TakeCar(car, frame);
        }

        if (_playback != null)
        {
            PlayActions(frame);
        }

        _trackDue = _car.Exists() && frame % TrackEvery == 0;

        while (_elapsed >= _nextSecond - 1e-9)
        {
            _file.Hashes.Add(ReplayHash.Of(Runtime, _hashBodies));
            _nextSecond++;
        }

        var manager = CarSceneManager.ins;
        if (manager.Exists() && manager!.LevelEnded)
        {
            End(manager.Outcome);
        }
    }

    private void TakeCar(VehicleController car, int frame)
    {
        _car = car;
        _file.CarFrame = frame;
        _rules = car.GetComponent<PlayerCarCollision>();
        car.Object.AddComponent<ReplayCarProbe>().Recorder = this;
        if (_playback == null)
        {
            _rules?.Respawning += OnRespawn;
        }
    }

    private void OnInput(VehicleController car, VehicleInputFrame input)
    {
        // Only the car that drives first is the player's: the others stay hidden.
        _inputCar ??= car;
        if (!_saved && car == _inputCar)
        {
            _file.Inputs.Add(input);
        }
    }

    private void OnRespawn(PlayerCarCollision rules) => Note(ReplayEvent.Respawn, "");

    private void PlayActions(int frame)
    {
        var events = _playback!.File.Events;
        while (_nextAction < events.Count && events[_nextAction].Frame <= frame)
        {
            if (events[_nextAction].Kind == ReplayEvent.Respawn && _rules.Exists())
            {
                _rules!.Respawn();
                Note(ReplayEvent.Respawn, "");
            }

            _nextAction++;
        }
    }

    private void End(LevelOutcome outcome)
    {
        var hits = _rules.Exists() ? _rules!.HitCounterValue : 0;
        string why;
        if (outcome == LevelOutcome.Completed)
        {
            why = _file.Mode == GameModes.Stunt || _file.Mode == GameModes.Drive ? "reached the finish" : "parked in the bay";
        }
        else if (hits >= PlayerCarCollision.HitLimit)
        {
            why = string.Create(CultureInfo.InvariantCulture, $"{hits} hits");
        }
        else if (_zone.Length > 0)
        {
            why = $"entered {_zone}";
        }
        else
        {
            why = "time ran out";
        }

        Note(ReplayEvent.End, outcome.ToString(), why: why);
        _file.Outcome = outcome.ToString();
        Save();
    }

    private void Save()
    {
        if (_saved)
        {
            return;
        }

        _saved = true;
        Runtime.Log.Written -= OnLog;
        foreach (var car in _watched)
        {
            car.InputStepped -= OnInput;
        }

        _rules?.Respawning -= OnRespawn;
        if (_playback == null && _file.Frames.Count > 0)
        {
            SavedPath = ReplayStore.Of(Runtime).Save(_file, Log);
        }
    }

    protected override void OnApplicationQuit()
    {
        if (_town)
        {
            EndTown(TownQuit, "quit");
            return;
        }

        Save();
    }

    protected override void OnDestroyed()
    {
        if (_town)
        {
            var incoming = Runtime.Scenes.Incoming;
            if (incoming is >= SceneIndex.Parking and <= SceneIndex.Drive)
            {
                EndTown(TownMission, "a mission started");
            }
            else
            {
                EndTown(TownLeft, "left the town");
            }
        }
        else
        {
            Save();
        }

        if (Current.Value == this)
        {
            Current.Value = null;
        }
    }
}
