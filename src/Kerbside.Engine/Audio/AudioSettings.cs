namespace Kerbside.Engine.Audio;

/// <summary>The runtime's global audio state.</summary>
public sealed class AudioSettings
{
    private float _masterVolume = 1f;

    /// <summary>0..1, applied on top of every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds every source where it is (a paused game); clear to carry on.</summary>
    public bool Paused { get; set; }

    /// <summary>Set by the window host once it knows whether sound can be heard.</summary>
    public bool DeviceAvailable { get; set; }
}
