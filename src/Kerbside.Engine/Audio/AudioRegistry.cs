/*
 * Keeps one registry per runtime, stored as a runtime service and built on first request. Sources
 * and listeners join it from their creation hooks and leave in their destruction hooks, and
 * sources read their volume and pause state through its settings.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Audio;

/// <summary>The live sources and listeners of one runtime, kept by their lifecycle hooks for the host.</summary>
public sealed class AudioRegistry
{
    private readonly LiveList<AudioSource> _sources = new();
    private readonly LiveList<AudioListener> _listeners = new();

    private AudioRegistry()
    {
    }

    public static AudioRegistry Of(Runtime runtime)
    {
        var r = runtime.GetService<AudioRegistry>();
        // The first caller builds and stores the registry; later calls must get that same
        // instance, or members would be split between lists.
        if (r == null)
        {
            r = new AudioRegistry();
            runtime.SetService(r);
            // Also stored under its own type, so looking up AudioSettings directly yields this
            // same object.
            runtime.SetService(r.Settings);
        }

        return r;
    }

    public AudioSettings Settings { get; } = new();

    public LiveList<AudioSource> Sources => _sources;

    public IReadOnlyList<AudioListener> Listeners => _listeners;

    /// <summary>The first enabled listener on an active object.</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            foreach (var l in _listeners)
            {
                // Disabled listeners stay listed until destroyed, so each lookup checks again.
                if (l.IsActiveAndEnabled)
                {
                    return l;
                }
            }

            return null;
        }
    }

    internal void Add(AudioSource s) => _sources.Add(s);

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void Add(AudioListener l) => _listeners.Add(l);

    internal void Remove(AudioListener l) => _listeners.Remove(l);
}
