using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>No window, no audio, no native code: every frame is exactly 1/60 s, run as fast as possible.</summary>
public sealed class HeadlessHost : IHost
{
    public const float FrameTime = 1f / 60f;

    public int Run(Runtime runtime, HostRunOptions options)
    {
        // The host's callbacks (script lines, frame hooks) act on this game.
        using var entered = runtime.Enter();
        options.Prepare?.Invoke(runtime);
        while (!runtime.QuitRequested)
        {
            if ((options.ExitAfterSeconds is { } limit && runtime.Clock.UnscaledTimeAsDouble >= limit - 1e-9)
                || options.QuitWanted?.Invoke() == true)
            {
                runtime.Quit();
                break;
            }

            options.BeforeFrame?.Invoke(runtime);
            runtime.Step(FrameTime);
            runtime.Device.AnswerHostKeys(runtime.Input);
            options.AfterFrame?.Invoke(runtime, null);
        }

        return 0;
    }

    /// <summary>Steps whole frames covering <paramref name="seconds"/> of unscaled time.</summary>
    public static void Advance(Runtime runtime, float seconds)
    {
        var frames = (int)Math.Round(seconds / FrameTime);
        for (var i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            runtime.Step(FrameTime);
        }
    }
}
