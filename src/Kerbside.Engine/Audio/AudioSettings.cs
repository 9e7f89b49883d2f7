namespace Kerbside.Engine.Audio;

/// <summary>The runtime's global audio state.</summary>
public sealed class AudioSettings
{
    private float _masterVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// <summary>0..1, applied on top of every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0..1, the player's music volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0..1, the player's sound-effects volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The master volume times the group's own.</summary>
    public float VolumeOf(AudioGroup group) => group switch
    {
        AudioGroup.Music => _masterVolume * _musicVolume,
        AudioGroup.Effects => _masterVolume * _effectsVolume,
        _ => _masterVolume,
    };

    /// <summary>Holds every source where it is (a paused game); clear to carry on.</summary>
    public bool Paused { get; set; }

    /// <summary>Set by the window host once it knows whether sound can be heard.</summary>
    public bool DeviceAvailable { get; set; }
}
