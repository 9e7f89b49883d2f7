using Kerbside.Engine.Prefs;

namespace Kerbside.Engine.Core;

/// <summary>What a host hands the runtime at start, so tests can give it fakes.</summary>
public sealed class RuntimeOptions
{
    public IPrefsBacking? PrefsBacking { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The test host rethrows component exceptions; the window host logs them and goes on.</summary>
    public bool RethrowExceptions { get; init; }

    public bool LogToStandardError { get; init; }

    public string? LogFile { get; init; }

    /// <summary>Largest number of physics steps one frame may catch up.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;

    public bool Headless { get; init; } = true;
}
