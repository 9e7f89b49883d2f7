namespace Kerbside.Platform.Services;

public sealed class RemoteConfigOptions
{
    /// <summary>The JSON document the "server" serves (keys to text values); null serves no values.</summary>
    public string? DocumentPath { get; init; }

    /// <summary>Where the last activated values are kept between runs; null keeps them in memory only.</summary>
    public string? StatePath { get; init; }

    /// <summary>Real seconds a fetch takes.</summary>
    public float FetchSeconds { get; init; } = 0.4f;

    /// <summary>Real seconds the dependency check, setting defaults and activation take.</summary>
    public float CallSeconds { get; init; } = 0.05f;

    /// <summary>How long the server throttles after a throttled fetch.</summary>
    public TimeSpan ThrottleDuration { get; init; } = TimeSpan.FromHours(1);

    /// <summary>The wall-clock time at the start of the run, for fetch times; the run's clock advances it.</summary>
    public DateTime? StartTimeUtc { get; init; }
}
