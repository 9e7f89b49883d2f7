using System.Diagnostics;
using Kerbside.Bot;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Scenes;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Bench.Scenarios;

/// <summary>
/// Whole-frame scenarios: per scene, microseconds and bytes allocated per frame in steady state,
/// headless (and with --window, frames per second beside an empty-window baseline).
/// </summary>
public static class FrameScenarios
{
    public sealed record Case(string Label, int Scene, string? Mode = null, int Level = 0, string? Weather = null);

    /// <summary>
    /// One case's figures: wall and CPU microseconds a frame, bytes a frame over the whole run,
    /// and bytes a frame in the median second (career laps) or block (the rest) — what the game
    /// allocates while nothing happens but driving, apart from one-off events (a level's start
    /// and finish, a first skid) that the whole-run figure includes.
    /// </summary>
    public readonly record struct Figures(double MicrosPerFrame, double BytesPerFrame, double SteadyBytesPerFrame, double CpuMicrosPerFrame);

    public static readonly Case[] Cases =
    {
        new("Splash", SceneIndex.Splash),
        new("MainMenu", SceneIndex.MainMenu),
        new("Parking L0", SceneIndex.Parking, "Parking"),
        new("Stunt L0", SceneIndex.Stunt, "Stunt"),
        new("EasyParkingMode L0", SceneIndex.EasyParkingMode, "EasyParkingMode"),
        new("Drive L0", SceneIndex.Drive, "Drive"),
        new("OpenWorld", SceneIndex.OpenWorld),
        new("Parking L0 night", SceneIndex.Parking, "Parking", Weather: "night"),
        new("Parking L0 rain", SceneIndex.Parking, "Parking", Weather: "rainy"),
        new("Drive L3 night", SceneIndex.Drive, "Drive", 3, "night"),
        new("Drive L3 rain", SceneIndex.Drive, "Drive", 3, "rainy"),
    };

    public static int Run(string[] args, TextWriter output)
    {
        // --quality N (1 low, 2 medium, 3 high): the menu's graphics choice every game starts with.
        var qualityIndex = Array.IndexOf(args, "--quality");
        if (qualityIndex >= 0)
        {
            if (qualityIndex + 1 >= args.Length || !int.TryParse(args[qualityIndex + 1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var q) || q is < 1 or > 3)
            {
                Console.Error.WriteLine("--quality takes 1 (low), 2 (medium) or 3 (high)");
                return 2;
            }

            Quality = q;
        }

        var caseIndex = Array.IndexOf(args, "--window-case");
        if (caseIndex >= 0 && caseIndex + 1 < args.Length)
        {
            return WindowScenarios.RunCase(output, args[caseIndex + 1], Cases);
        }

        var window = args.Contains("--window");
        var capped = args.Contains("--capped");
        Idle = args.Contains("--idle");

        // --only LABEL measures one scene, e.g. --only OpenWorld.
        var onlyIndex = Array.IndexOf(args, "--only");
        var cases = onlyIndex >= 0 && onlyIndex + 1 < args.Length ? Cases.Where(c => c.Label == args[onlyIndex + 1]).ToArray() : Cases;
        if (args.Contains("--startup"))
        {
            // --startup [--runs N]: how soon each case's first frame shows, N fresh processes each.
            var runsIndex = Array.IndexOf(args, "--runs");
            var runs = runsIndex >= 0 && runsIndex + 1 < args.Length ? int.Parse(args[runsIndex + 1], System.Globalization.CultureInfo.InvariantCulture) : 7;
            WindowScenarios.RunStartup(output, onlyIndex >= 0 ? cases : cases.Take(3).ToArray(), runs);
            return 0;
        }

        if (window && capped)
        {
            WindowScenarios.Run(output, cases, capped: true);
            return 0;
        }

        output.WriteLine($"{"scene",-22} {"host",-9} {"us/frame",10} {"B/frame",10} {"steady B",9} {"x realtime",11} {"cpu us",8} {"x (cpu)",8}");
        foreach (var c in cases)
        {
            var (us, bytes, steady, cpu) = MeasureHeadless(c);
            output.WriteLine($"{c.Label,-22} {"headless",-9} {us,10:0.0} {bytes,10:0.0} {steady,9:0.0} {HeadlessHost.FrameTime * 1e6 / us,11:0} {cpu,8:0.0} {HeadlessHost.FrameTime * 1e6 / cpu,8:0}");
        }

        if (window)
        {
            WindowScenarios.Run(output, cases);
        }

        return 0;
    }

    public static Runtime StartGame(Case c, bool headless = true)
    {
        var rt = KerbsideGame.Create(new GameStartOptions { Mode = c.Mode, Level = c.Level, Weather = c.Weather, StartScene = c.Scene, Headless = headless, Quality = Quality });
        rt.Log.Capture = false;
        KerbsideGame.Start(rt, c.Scene);
        return rt;
    }

    /// <summary>A runtime with one scene (empty unless <paramref name="build"/> fills it), for the window's own cost.</summary>
    public static Runtime EmptyRuntime(string label, Action<Runtime>? build = null)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = false });

        // Opened the way a new game's window is (the graphics choice's quality level, no multisampling).
        rt.Device.QualityLevel = Kerbside.Game.Presentation.PerformanceOptimizer.ForChoice(Quality ?? 0).QualityLevel;
        rt.Scenes.Registry.Register(new SceneDefinition(0, label, build ?? (_ => { })));
        rt.Scenes.LoadImmediately(0);
        return rt;
    }

    /// <summary>--idle: leave the car standing in career levels.</summary>
    public static bool Idle { get; private set; }

    /// <summary>The graphics choice given with --quality, or none (the game's own default).</summary>
    public static int? Quality { get; private set; }

    /// <summary>Career levels are measured with the car driving the level's reference route, unless --idle.</summary>
    public static bool Drives(Case c) => !Idle && c.Scene is SceneIndex.Parking or SceneIndex.Stunt or SceneIndex.EasyParkingMode or SceneIndex.Drive;

    /// <summary>
    /// Steady state, told truthfully on a shared machine: the splash moves on after 8 s, so it gets
    /// a short fixed run; the others warm up at least 30 s of game time (ad loads, intro cameras) and
    /// 4 s of wall-clock time (JIT tiers), and then until three blocks in a row agree within 5 %, and the figure is the median
    /// block of the next eleven. Allocation counts this thread's bytes over those blocks. The
    /// thread's CPU time per frame (median block too) is given beside the wall clock's.
    /// Career levels are timed lap by lap instead (see <see cref="MeasureRoute"/>).
    /// </summary>
    public static Figures MeasureHeadless(Case c)
    {
        if (Drives(c))
        {
            return MeasureRoute(c);
        }

        using var rt = StartGame(c);
        if (c.Scene == SceneIndex.Splash)
        {
            return MeasureBlocks(rt, warmupFrames: 240, blockFrames: 60, blocks: 3);
        }

        return MeasureBlocks(rt, warmupFrames: 1800, blockFrames: 300, blocks: 11, warmupSeconds: 4);
    }

    /// <summary>
    /// The car driven along the level's reference route, as a player who knows it would: the
    /// level-completing bot drives it once in a game of its own, and its inputs are then played
    /// back lap after lap in the measured game, the level's scene loaded afresh for each lap (so
    /// the bot's own planning is not timed). A lap is timed from the frame the car appears to the
    /// end of the recorded drive, which ends when the level completes; the scene load and intro
    /// before it are not. Warm-up is 4 s of wall clock and at least two laps, then laps until three
    /// agree within 5 %; the figure is the median of the next eleven, allocation their total.
    /// </summary>
    public static Figures MeasureRoute(Case c)
    {
        var drive = RouteInputs(c);
        using var rt = StartGame(c);
        var first = true;
        var wall = Stopwatch.StartNew();
        for (var laps = 0; laps < 2 || wall.Elapsed.TotalSeconds < 4; laps++)
        {
            Lap(rt, c, drive, ref first, out _, out _, out _);
        }

        UntilSteady(() => Lap(rt, c, drive, ref first, out _, out _, out _));

        const int Laps = 11;
        var times = new double[Laps];
        var cpu = new double[Laps];
        long bytes = 0, frames = 0;
        var seconds = new List<long>();
        for (var i = 0; i < Laps; i++)
        {
            times[i] = Lap(rt, c, drive, ref first, out cpu[i], out var lapBytes, out var lapFrames, seconds);
            bytes += lapBytes;
            frames += lapFrames;
        }

        Array.Sort(times);
        Array.Sort(cpu);
        seconds.Sort();
        var steady = seconds.Count > 0 ? seconds[seconds.Count / 2] / 60.0 : 0;
        return new Figures(times[Laps / 2], (double)bytes / frames, steady, cpu[Laps / 2]);
    }

    /// <summary>The inputs of the level-completing bot's drive of the case's level, under the bench's graphics choice.</summary>
    public static IReadOnlyList<VehicleInputFrame> RouteInputs(Case c)
    {
        var mode = c.Mode!;
        var drive = Quality is { } q ? BotRun.PlayWithQuality(mode, c.Level, 180f, q) : BotRun.Play(mode, c.Level, 180f);
        if (drive.Result != BotResult.Completed)
        {
            throw new InvalidOperationException($"The bot did not complete {mode} level {c.Level}: {drive}");
        }

        return drive.Inputs;
    }

    /// <summary>Hands the player's car, once it is there, to a replay of <paramref name="inputs"/>; null until then.</summary>
    public static VehicleInputReplay? TakeCar(Runtime rt, IReadOnlyList<VehicleInputFrame> inputs)
    {
        // The registry is the current game's; stepping leaves no game current.
        rt.MakeCurrent();
        if (!VehicleRegistry.Exists || VehicleRegistry.Instance.ActivePlayerVehicle is not { } car || !car.Exists())
        {
            return null;
        }

        var replay = new VehicleInputReplay(inputs);
        car.HandTo(replay);
        return replay;
    }

    /// <summary>
    /// One lap: the scene loaded afresh (not for the first), the car taken the frame it appears,
    /// then timed until the recorded drive ends. <paramref name="seconds"/> gets the bytes each
    /// whole second of the lap allocated.
    /// </summary>
    private static double Lap(Runtime rt, Case c, IReadOnlyList<VehicleInputFrame> inputs, ref bool first, out double cpuMicros, out long bytes, out int frames, List<long>? seconds = null)
    {
        if (!first)
        {
            rt.Scenes.Load(c.Scene);
            rt.Step(HeadlessHost.FrameTime);
        }

        first = false;
        VehicleInputReplay? replay = null;
        for (var i = 0; i < 60 * 60 && replay == null; i++)
        {
            rt.Step(HeadlessHost.FrameTime);
            replay = TakeCar(rt, inputs);
        }

        if (replay == null)
        {
            throw new InvalidOperationException($"No player car appeared in {c.Label}.");
        }

        var cpuStart = ThreadCpu.NowMicroseconds();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var second = allocated;
        var start = Stopwatch.GetTimestamp();
        frames = 0;
        while (!replay.Finished && frames < 60 * 300)
        {
            rt.Step(HeadlessHost.FrameTime);
            frames++;
            if (seconds != null && frames % 60 == 0)
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                seconds.Add(now - second);
                second = now;
            }
        }

        var micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        cpuMicros = (ThreadCpu.NowMicroseconds() - cpuStart) / frames;
        return micros;
    }

    private static Figures MeasureBlocks(Runtime rt, int warmupFrames, int blockFrames, int blocks, double warmupSeconds = 0)
    {
        // Frames of game time alone pass in a few dozen milliseconds here, before the JIT has
        // recompiled the hot paths: wall-clock seconds are what let tiering settle.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < warmupFrames || wall.Elapsed.TotalSeconds < warmupSeconds; i++)
        {
            rt.Step(HeadlessHost.FrameTime);
        }

        UntilSteady(() => Block(rt, blockFrames, out _));

        var times = new double[blocks];
        var cpu = new double[blocks];
        var perBlock = new long[blocks];
        for (var b = 0; b < blocks; b++)
        {
            var blockStart = GC.GetAllocatedBytesForCurrentThread();
            times[b] = Block(rt, blockFrames, out cpu[b]);
            perBlock[b] = GC.GetAllocatedBytesForCurrentThread() - blockStart;
        }

        var allocated = perBlock.Sum();
        Array.Sort(perBlock);
        Array.Sort(times);
        Array.Sort(cpu);
        return new Figures(times[blocks / 2], (double)allocated / (blocks * blockFrames), (double)perBlock[blocks / 2] / blockFrames, cpu[blocks / 2]);
    }

    /// <summary>Runs <paramref name="measure"/> until three results in a row agree within 5 %, at most 20 times.</summary>
    private static void UntilSteady(Func<double> measure)
    {
        var recent = new Queue<double>();
        for (var tries = 0; tries < 20; tries++)
        {
            recent.Enqueue(measure());
            if (recent.Count > 3)
            {
                recent.Dequeue();
            }

            if (recent.Count == 3 && recent.Max() <= recent.Min() * 1.05)
            {
                return;
            }
        }
    }

    private static double Block(Runtime rt, int frames, out double cpuMicrosPerFrame)
    {
        var cpuStart = ThreadCpu.NowMicroseconds();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            rt.Step(HeadlessHost.FrameTime);
        }

        var wall = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        cpuMicrosPerFrame = (ThreadCpu.NowMicroseconds() - cpuStart) / frames;
        return wall;
    }
}
