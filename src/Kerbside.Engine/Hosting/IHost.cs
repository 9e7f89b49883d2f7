using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>Drives a runtime frame by frame until it quits or a run limit is reached.</summary>
public interface IHost
{
    /// <summary>Runs; returns the process exit code.</summary>
    int Run(Runtime runtime, HostRunOptions options);
}
