using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>Where the player hears from; positional sources are panned and faded relative to it.</summary>
public sealed class AudioListener : Behaviour
{
    private AudioRegistry? _registry;

    internal override void CreatedInternal()
    {
        _registry = AudioRegistry.Of(Runtime);
        _registry.Add(this);
    }

    internal override void DestroyedInternal() => _registry?.Remove(this);
}
