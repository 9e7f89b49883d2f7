using BenchmarkDotNet.Running;
using Kerbside.Bench.Scenarios;

namespace Kerbside.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Kerbside.Bench -- micro [BenchmarkDotNet args]` runs the
/// micro-benchmarks; `-- frames [--window]` runs the whole-frame scenarios (`-- frames --startup`
/// the time to the first frame of fresh processes); `-- soak --minutes M`
/// plays the career modes in rotation and reports memory, open files and file sizes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frames")
        {
            return FrameScenarios.Run(args[1..], Console.Out);
        }

        if (args.Length > 0 && args[0] == "soak")
        {
            return SoakScenario.Run(args[1..], Console.Out);
        }

        var rest = args.Length > 0 && args[0] == "micro" ? args[1..] : args;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(rest);
        return 0;
    }
}
