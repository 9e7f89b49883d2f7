using Kerbside.Engine.Device;

namespace Kerbside.Game;

/// <summary>How a run starts: the command line's settings, or a test's.</summary>
public sealed class GameStartOptions
{
    /// <summary>Where prefs, logs and event files live; null = in memory only (tests).</summary>
    public string? DataDir { get; init; }

    public bool Headless { get; init; } = true;

    public int StartScene { get; init; }

    public string? Mode { get; init; }

    public int? Level { get; init; }

    /// <summary>Stored as "weather" before the first scene: "day", "night" or "rainy".</summary>
    public string? Weather { get; init; }

    /// <summary>Stored as the menu's graphics choice "G" (1 low, 2 medium, 3 high) before the first scene.</summary>
    public int? Quality { get; init; }

    public bool Offline { get; init; }

    /// <summary>What the host says about the network; null = always there, as headless runs want it.</summary>
    public INetworkProbe? NetworkProbe { get; init; }

    public string? RemoteConfigPath { get; init; }

    public double AdFill { get; init; } = 0.9;

    public int Seed { get; init; } = 1;

    public bool RethrowExceptions { get; init; }

    /// <summary>A replay file to open in the replay view (checked by the command line).</summary>
    public string? ReplayPath { get; init; }

    public bool LogToStandardError { get; init; }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "kerbside");
    }
}
