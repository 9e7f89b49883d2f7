using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Presentation;

/// <summary>
/// The player's music and effects volumes: kept in the store, applied to every source of their
/// group in every scene, and mirrored by the scene's two sliders, which set them in turn.
/// </summary>
public sealed class AudioVolumes : Behaviour
{
    public UiSlider? music;
    public UiSlider? sound;

    /// <summary>Puts the stored volumes into the audio settings; absent keys leave full volume.</summary>
    public static void Load(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var settings = AudioRegistry.Of(rt).Settings;
        settings.MusicVolume = rt.Prefs.GetFloat(PrefKeys.MusicVolume, 1f);
        settings.EffectsVolume = rt.Prefs.GetFloat(PrefKeys.SoundVolume, 1f);
    }

    protected override void OnStarted()
    {
        Load(Runtime);
        var settings = AudioRegistry.Of(Runtime).Settings;
        Bind(music, PrefKeys.MusicVolume, settings.MusicVolume, v => settings.MusicVolume = v);
        Bind(sound, PrefKeys.SoundVolume, settings.EffectsVolume, v => settings.EffectsVolume = v);
    }

    private void Bind(UiSlider? slider, string key, float stored, Action<float> apply)
    {
        if (slider == null)
        {
            return;
        }

        // A fresh install shows the slider's own starting value and plays at it.
        if (Runtime.Prefs.HasKey(key))
        {
            slider.Value = stored;
        }
        else
        {
            apply(slider.Value);
        }

        slider.OnValueChanged.AddListener(v =>
        {
            apply(v);
            Runtime.Prefs.SetFloat(key, v);
        });
    }
}
