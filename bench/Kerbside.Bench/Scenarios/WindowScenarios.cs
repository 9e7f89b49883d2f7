using Kerbside.Bench.Window;

namespace Kerbside.Bench.Scenarios;

/// <summary>Window host frames per scene beside an empty-window baseline of the same run.</summary>
public static class WindowScenarios
{
    public static void Run(TextWriter output, IReadOnlyList<FrameScenarios.Case> cases)
    {
        WindowFrameBench.Run(output, (Action<Kerbside.Engine.Core.Runtime>?)null, "empty scene", 300);
        foreach (var c in cases)
        {
            WindowFrameBench.Run(output, () => FrameScenarios.StartGame(c, headless: false), c.Label, 300);
        }
    }
}
