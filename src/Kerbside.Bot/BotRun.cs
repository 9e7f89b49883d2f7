using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Game;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Bot;

/// <summary>
/// Plays one career level in a fresh headless game: the mode and level stored as the menu would,
/// the mode's scene started directly, and the player's car handed to a <see cref="LevelBot"/> (or
/// to a recorded input log) the frame it appears. Frames are 1/60 s; the game runs offline so the
/// machine's network cannot change what happens.
/// </summary>
public static class BotRun
{
    public const float Frame = 1f / 60f;

    /// <summary>Lines of the game's log kept in the outcome.</summary>
    public const int LogLines = 12;

    /// <summary>Lets the bot drive the level for at most <paramref name="maxSeconds"/> of game clock.</summary>
    public static BotOutcome Play(string mode, int level, float maxSeconds) => Run(mode, level, maxSeconds, null, null);

    /// <summary>As <see cref="Play(string, int, float)"/> with the menu's graphics choice <paramref name="quality"/> (1 low, 2 medium, 3 high) stored first.</summary>
    public static BotOutcome PlayWithQuality(string mode, int level, float maxSeconds, int quality) => Run(mode, level, maxSeconds, null, null, quality);

    /// <summary>As <see cref="Play(string, int, float)"/>, driving to <paramref name="profile"/> instead of the mode's own.</summary>
    public static BotOutcome Play(string mode, int level, float maxSeconds, BotProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return Run(mode, level, maxSeconds, null, profile);
    }

    /// <summary>Drives the level with a recorded input log instead, one frame per physics step from the car's first.</summary>
    public static BotOutcome Replay(string mode, int level, IReadOnlyList<VehicleInputFrame> inputs, float maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        return Run(mode, level, maxSeconds, inputs, null);
    }

    private static BotOutcome Run(string mode, int level, float maxSeconds, IReadOnlyList<VehicleInputFrame>? inputs, BotProfile? profile, int? quality = null)
    {
        if (!GameModes.IsCareer(mode))
        {
            throw new ArgumentException($"\"{mode}\" is not a career mode.", nameof(mode));
        }

        if (level < 0 || level >= GameModes.LevelCount(mode))
        {
            throw new ArgumentOutOfRangeException(nameof(level), level, $"{mode} has levels 0 to {GameModes.LevelCount(mode) - 1}.");
        }

        var data = LevelLibrary.Load(mode, level);
        var unlockKey = GameModes.UnlockKey(mode)!;
        using var rt = KerbsideGame.Create(new GameStartOptions { Mode = mode, Level = level, Quality = quality, RethrowExceptions = true, Offline = true });
        using var entered = rt.Enter();
        KerbsideGame.Start(rt, GameModes.SceneOf(mode));

        VehicleController? car = null;
        VehicleInputRecorder? recorder = null;
        BotContactLog? contacts = null;
        LevelBot? bot = null;
        var trace = new List<BotPose>();
        float? finishAt = null;
        int? finishFrame = null;
        var result = BotResult.TimedOut;
        var frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < frames && !rt.QuitRequested; i++)
        {
            rt.Step(Frame);
            if (car == null && VehicleRegistry.Exists && VehicleRegistry.Instance.ActivePlayerVehicle is { } spawned)
            {
                car = spawned;
                recorder = new VehicleInputRecorder(car);
                contacts = car.Object.AddComponent<BotContactLog>();
                if (inputs == null)
                {
                    bot = LevelBot.Take(car, data, LevelRoot(level), profile);
                }
                else
                {
                    car.HandTo(new VehicleInputReplay(inputs));
                }
            }

            if (car.Exists())
            {
                var t = car!.Transform;
                trace.Add(new BotPose(t.Position, t.Rotation, car.Rigid?.Velocity ?? default, rt.Clock.FixedTime));
            }

            var manager = CarSceneManager.ins;
            if (!manager.Exists())
            {
                continue;
            }

            if (finishAt == null && manager!.Finishing)
            {
                finishAt = rt.Clock.UnscaledTime;
                finishFrame = trace.Count - 1;
            }

            if (manager!.Outcome == LevelOutcome.Completed && rt.Prefs.GetInt(unlockKey) >= level + 1)
            {
                result = BotResult.Completed;
                break;
            }

            if (manager.Outcome == LevelOutcome.Failed)
            {
                result = BotResult.Failed;
                break;
            }
        }

        var entries = rt.Log.Entries;
        var outcome = new BotOutcome
        {
            Mode = mode,
            Level = level,
            Result = result,
            Seconds = rt.Clock.UnscaledTime,
            FinishSeconds = finishAt,
            FinishFrame = finishFrame,
            Hits = car.Exists() && car!.GetComponent<PlayerCarCollision>() is { } rules ? rules.HitCounterValue : 0,
            Contacts = contacts?.Contacts.ToArray() ?? [],
            Notes = bot?.Notes.ToArray() ?? [],
            Log = entries.Select(Log.Format).ToArray(),
            Inputs = recorder?.Frames.ToArray() ?? [],
            Trace = trace,
        };
        recorder?.Dispose();
        return outcome;
    }

    /// <summary>The built objects of career level <paramref name="level"/> in the loaded scene (for its traffic lights), if any.</summary>
    internal static SceneObject? LevelRoot(int level)
    {
        var levels = CarLevelEnable.ins;
        return levels.Exists() && level < levels!.levels.Count ? levels.levels[level] : null;
    }
}
