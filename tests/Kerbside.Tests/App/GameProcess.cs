/*
 * Starts the built game as a child process and gives tests its exit code and what it wrote to
 * standard error. Start builds the command line and environment, launches the process and hooks up
 * readers that fill two buffers from background threads, so each buffer is locked whenever it is
 * touched. Callers then either wait for the exit, which Run does for them, or use WaitFor to catch
 * the game while it is still running and perhaps Signal it. Whoever receives the instance must
 * dispose it, which also kills a game that is still running.
 */
using System.Diagnostics;
using System.Text;

namespace Kerbside.Tests.App;

/// <summary>The built game (Kerbside.dll beside the tests) run as a child process, as a player starts it.</summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>
    /// Applies to each wait separately, both for the exit and for an expected text, so a hung game
    /// fails its test instead of stalling the whole suite.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public string StandardError
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>Error lines with the game log's own lines (which start with a time stamp) left out.</summary>
    public string[] MessageLines => StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Where(l => !l.StartsWith('['))
        .ToArray();

    public static string RepoRoot
    {
        get
        {
            // Climbs from the test output folder to the first parent holding Kerbside.slnx, so the
            // result does not depend on the current directory.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
        }
    }

    public static GameProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = RepoRoot,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kerbside.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The child inherits this process's environment; an entry with a null value removes that
        // variable, and any other value sets or replaces it.
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        var game = new GameProcess(process);
        process.OutputDataReceived += (_, e) =>
        {
            lock (game._stdout)
            {
                game._stdout.AppendLine(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream and is not a line of output.
            if (e.Data != null)
            {
                lock (game._stderr)
                {
                    game._stderr.Append(e.Data).Append('\n');
                }
            }
        };
        // Both pipes must be read while the game runs: a child that fills an unread pipe blocks on
        // its next write and would never exit.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs to the end; the exit code.</summary>
    public static (int Code, GameProcess Game) Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var game = Start(args, environment);
        return (game.WaitForExit(), game);
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit; its errors: {StandardError}");
        }

        // The timed wait can return before the last output events have been handled. This overload
        // without a limit also waits for both streams to end, so StandardError is complete once
        // the exit code is returned.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until standard error holds <paramref name="text"/>.</summary>
    public void WaitFor(string text)
    {
        var watch = Stopwatch.StartNew();
        while (!StandardError.Contains(text, StringComparison.Ordinal))
        {
            // A game that has already exited fails here at once, with its errors in the message,
            // instead of using up the time limit.
            if (_process.HasExited || watch.Elapsed > Limit)
            {
                throw new InvalidOperationException($"'{text}' never came; the game's errors: {StandardError}");
            }

            Thread.Sleep(10);
        }
    }

    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"signal {signal} not sent");
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    /// <summary>
    /// Prefers the host named by DOTNET_HOST_PATH, provided that file exists, and otherwise lets
    /// the system find dotnet on the PATH.
    /// </summary>
    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Makes a named pipe: opening it for reading waits for a writer that never comes.</summary>
    public static void MakeFifo(string path)
    {
        // 0x1B6 is octal 666, read and write for everyone, before the process's umask takes bits
        // away.
        if (mkfifo(path, 0x1B6) != 0)
        {
            throw new IOException($"mkfifo {path} failed");
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
