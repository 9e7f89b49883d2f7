using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

public sealed class HostRunOptions
{
    /// <summary>Quit after this many seconds of the unscaled game clock; null = run until quit.</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>Window host: the last frame is written here as PNG on exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Asked before every frame; true quits in order (quit callbacks, store saved) instead of
    /// stepping. Signals land here: their handler only raises a flag, the game thread quits.
    /// </summary>
    public Func<bool>? QuitWanted { get; init; }

    /// <summary>
    /// Runs once before the first frame (building the first scene, say). The window host runs it
    /// on a worker while the window opens and its fonts and textures are made, so a level's first
    /// frame is not kept waiting for both; nothing else touches the game until it is done.
    /// </summary>
    public Action<Runtime>? Prepare { get; init; }

    /// <summary>Called once per frame before the runtime steps (scripts, recorders).</summary>
    public Action<Runtime>? BeforeFrame { get; init; }

    /// <summary>Called after each frame (the window host after drawing); screenshots hang here.</summary>
    public Action<Runtime, IFrameCapture?>? AfterFrame { get; init; }
}
