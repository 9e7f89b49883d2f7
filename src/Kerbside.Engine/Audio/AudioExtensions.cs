using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

public static class AudioExtensions
{
    /// <summary>The runtime's master volume and pause.</summary>
    public static AudioSettings Audio(this Runtime runtime) => AudioRegistry.Of(runtime).Settings;
}
