namespace Kerbside.Bench.Scenarios;

/// <summary>Window host frames per scene beside an empty-window baseline of the same run.</summary>
public static class WindowScenarios
{
    public static void Run(TextWriter output, IReadOnlyList<FrameScenarios.Case> cases)
    {
        output.WriteLine("window scenarios: not wired yet");
    }
}
