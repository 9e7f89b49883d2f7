namespace Kerbside.Desktop;

public sealed class WindowHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Kerbside";

    /// <summary>Multisampling when the window opens: null follows the quality level's anti-aliasing.</summary>
    public bool? Multisample { get; init; }

    /// <summary>No frame pacing at all: draw as fast as the machine can (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Skips the sound device altogether (benchmarks).</summary>
    public bool Silent { get; init; }
}
