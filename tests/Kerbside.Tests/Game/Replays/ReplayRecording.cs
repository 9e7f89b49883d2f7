using Kerbside.Bot;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Replays;

/// <summary>Plays one fresh attempt headless and hands back what the level's recorder saved.</summary>
internal static class ReplayRecording
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The bot drives (or, with <paramref name="driver"/>, that driver does) until the level ends
    /// and its replay is saved; <paramref name="frameTime"/> varies the frame times, as a window's do.
    /// <paramref name="setup"/> runs before the game starts, <paramref name="each"/> after every frame.
    /// </summary>
    public static ReplayFile Record(string mode, int level, IVehicleDriver? driver = null, Func<int, float>? frameTime = null, string? dataDir = null, float maxSeconds = 120f, Action<Runtime>? setup = null, Action<Runtime>? each = null)
    {
        if (mode == GameModes.OpenWorld)
        {
            return RecordTown(frameTime, dataDir);
        }

        using var rt = KerbsideGame.Create(new GameStartOptions { Mode = mode, Level = level, RethrowExceptions = true, Offline = true, DataDir = dataDir });
        using var entered = rt.Enter();
        setup?.Invoke(rt);
        KerbsideGame.Start(rt, GameModes.SceneOf(mode));
        var data = LevelLibrary.Load(mode, level);
        VehicleController? car = null;
        for (var i = 0; i < maxSeconds * 60; i++)
        {
            rt.Step(frameTime?.Invoke(i) ?? Frame);
            rt.MakeCurrent();
            each?.Invoke(rt);
            if (car == null && VehicleRegistry.Exists && VehicleRegistry.Instance.ActivePlayerVehicle is { } spawned)
            {
                car = spawned;
                if (driver == null)
                {
                    LevelBot.Take(car, data, BotRun.LevelRoot(level));
                }
                else
                {
                    car.HandTo(driver);
                }
            }

            if (ReplayRecorder.Instance is { Saved: true })
            {
                break;
            }
        }

        var store = ReplayStore.Of(rt);
        Assert.NotNull(store.Latest);
        return store.Latest!;
    }

    /// <summary>
    /// A town drive as a player makes it: the open-world script from the splash through the menu
    /// into the town, on foot to the car, in, and out of the car park into a mission marker, whose
    /// start ends the drive. Stops once the town has saved it.
    /// </summary>
    public static ReplayFile RecordTown(Func<int, float>? frameTime = null, string? dataDir = null)
    {
        var script = InputScript.Load(Path.Combine(TestPaths.RepoRoot(), "scripts", "openworld.txt"), Kerbside.AutopilotVerb.All);
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true, Offline = true, DataDir = dataDir });
        using var entered = rt.Enter();
        KerbsideGame.Start(rt, SceneIndex.Splash);
        var store = ReplayStore.Of(rt);
        for (var i = 0; i < 60 * 60 && store.Latest is not { IsTown: true }; i++)
        {
            script.BeforeFrame(rt, null);
            rt.Step(frameTime?.Invoke(i) ?? Frame);
            rt.MakeCurrent();
        }

        Assert.Empty(script.Failures);
        Assert.NotNull(store.Latest);
        return store.Latest!;
    }

    /// <summary>Replays the file to its end.</summary>
    public static ReplaySim Play(ReplayFile file)
    {
        var sim = new ReplaySim(file);
        while (sim.StepFrame())
        {
        }

        return sim;
    }
}

/// <summary>A little throttle and a slow weave: moving, going nowhere in particular.</summary>
internal sealed class Crawl : IVehicleDriver
{
    public VehicleInputFrame GetInput(VehicleController vehicle, long step) =>
        step % 400 < 60 ? new(0.4f, 0f, step % 800 < 400 ? 0.5f : -0.5f, 0f) : new(0f, 1f, 0f, 0f);
}
