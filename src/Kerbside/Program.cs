using Kerbside.Desktop;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Platform.Services;

namespace Kerbside;

public static class Program
{
    public static int Main(string[] args)
    {
        var (launch, error, help) = CommandLine.Parse(args, Console.Out);
        if (help)
        {
            return 0;
        }

        if (launch == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        InputScript? script = null;
        if (launch.Script != null)
        {
            try
            {
                script = InputScript.Load(launch.Script, AutopilotVerb.All);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"kerbside: --script {e.Message}");
                return 2;
            }
        }

        return Run(launch, script);
    }

    private static int Run(CommandLine.Launch launch, InputScript? script)
    {
        Runtime? rt = null;
        try
        {
            rt = KerbsideGame.Create(launch.Game);
            KerbsideGame.Start(rt, launch.Game.StartScene);
            IHost host = launch.Game.Headless ? new HeadlessHost() : new WindowHost();
            var code = host.Run(rt, new HostRunOptions
            {
                ExitAfterSeconds = launch.ExitAfter,
                ScreenshotPath = launch.Screenshot,
                BeforeFrame = script == null ? null : r => script.BeforeFrame(r, host as IFrameCapture),
            });
            if (script != null && script.Failures.Count > 0)
            {
                foreach (var f in script.Failures)
                {
                    Console.Error.WriteLine($"kerbside: script {f}");
                }

                return 3;
            }

            return code;
        }
        catch (Exception e)
        {
            (rt?.GetService<CrashReporter>() ?? new CrashReporter(launch.Game.DataDir)).ReportFatal(e);
            Console.Error.WriteLine($"kerbside: unhandled {e.GetType().Name}: {e.Message} (see crash.log)");
            return 1;
        }
        finally
        {
            rt?.Dispose();
        }
    }
}
