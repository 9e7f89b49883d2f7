using Kerbside.Bot;
using Kerbside.Engine.Core;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Flow;

/// <summary>
/// A frame in which nothing happens allocates nothing: the garbage collector must not have to
/// stop a drive. Events (a level's start and finish, a contact, a notice) may allocate; anything
/// done every frame or every physics step may not. The first attempt warms the lazily made caches
/// and pools; the second, the level's scene loaded again in the same game, is counted.
/// </summary>
public sealed class SteadyAllocationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A per-frame allocation shows in nearly every frame; events in few.</summary>
    private const double MostFramesAllowed = 0.1;

    [Theory]
    [InlineData("Parking", 0)]
    [InlineData("EasyParkingMode", 0)]
    [InlineData("Drive", 0)]
    [InlineData("Stunt", 0)]
    public void Driving_a_level_s_route_allocates_only_at_events(string mode, int level)
    {
        var route = BotRun.Play(mode, level, 120f);
        Assert.Equal(BotResult.Completed, route.Result);

        using var rt = KerbsideGame.Create(new GameStartOptions { Mode = mode, Level = level, RethrowExceptions = true, Offline = true });
        rt.Log.Capture = false;
        KerbsideGame.Start(rt, GameModes.SceneOf(mode));
        Drive(rt, route.Inputs, out _);

        // Counted again if no second was quiet: Stunt's short lap has an event in nearly every
        // second, and a one-off from the machine (seen twice in CI, never reproduced) can take the
        // rest; anything done every frame or step fails both laps.
        List<long> perFrame;
        int quietSeconds;
        var laps = 0;
        do
        {
            rt.Scenes.Load(GameModes.SceneOf(mode));
            rt.Step(Frame);
            perFrame = Drive(rt, route.Inputs, out quietSeconds);
        }
        while (quietSeconds == 0 && ++laps < 2);

        var allocating = perFrame.Count(b => b > 0);
        Assert.True(allocating <= perFrame.Count * MostFramesAllowed, $"{allocating} of {perFrame.Count} frames allocated: {string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(20).Select(x => $"frame {x.i}: {x.b} B"))}");
        Assert.True(quietSeconds > 0, $"no second of the drive went without allocating: {string.Join(", ", perFrame.Chunk(60).Select(c => c.Sum()))} B a second; {string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(30).Select(x => $"frame {x.i}: {x.b} B"))}");
    }

    [Theory]
    [InlineData(SceneIndex.MainMenu)]
    [InlineData(SceneIndex.OpenWorld)]
    public void An_idle_scene_allocates_nothing(int scene)
    {
        // Online: offline, the remote configuration's retries are events every few seconds.
        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true, StartScene = scene });
        rt.Log.Capture = false;
        KerbsideGame.Start(rt, scene);
        for (var i = 0; i < 60 * 40; i++)
        {
            rt.Step(Frame);
        }

        // Ten seconds without a byte, in one of three tries: anything done every frame or every
        // second fails all three, while a rare one-off (seen once in a loaded full run, never
        // alone) does not fail the suite.
        var windows = new List<long>();
        for (var w = 0; w < 3 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++)
            {
                rt.Step(Frame);
            }

            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(windows[^1] == 0, $"every 600 frames allocated: {string.Join(", ", windows)} B");
    }

    /// <summary>Hands the car to the recorded drive the frame it appears and steps to its end; the bytes each frame allocated.</summary>
    private static List<long> Drive(Runtime rt, IReadOnlyList<VehicleInputFrame> inputs, out int quietSeconds)
    {
        VehicleInputReplay? replay = null;
        for (var i = 0; i < 60 * 60 && replay == null; i++)
        {
            rt.Step(Frame);
            rt.MakeCurrent();
            if (VehicleRegistry.Exists && VehicleRegistry.Instance.ActivePlayerVehicle is { } car && car.Exists())
            {
                replay = new VehicleInputReplay(inputs);
                car.HandTo(replay);
            }
        }

        Assert.NotNull(replay);
        var perFrame = new List<long>(inputs.Count * 2);
        quietSeconds = 0;
        long second = 0;
        while (!replay!.Finished && perFrame.Count < 60 * 200)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            rt.Step(Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            perFrame.Add(bytes);
            second += bytes;
            if (perFrame.Count % 60 == 0)
            {
                quietSeconds += second == 0 ? 1 : 0;
                second = 0;
            }
        }

        return perFrame;
    }
}
