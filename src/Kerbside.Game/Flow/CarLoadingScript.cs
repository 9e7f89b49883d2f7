using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Flow;

/// <summary>
/// Loading panel that fills a 0-to-100 slider and then loads the stored mode's play scene. Once
/// full it asks for the load every frame until the scene changes, so a refused request is retried.
/// </summary>
public sealed class CarLoadingScript : Behaviour
{
    public const float Full = 100f;

    public string mod = "";
    public UiSlider? slider;

    /// <summary>Slider units per second of game time.</summary>
    public float fillSpeed = 30f;

    protected override void OnStarted()
    {
        mod = Runtime.Prefs.GetString(PrefKeys.Mode);
        if (slider != null && slider.MaxValue < Full)
        {
            // A 0-to-1 slider can never reach 100: the panel would hang, so say why.
            Log.Warning($"Loading slider '{slider.Name}' ends at {slider.MaxValue}; it must reach {Full} to load.");
        }
    }

    protected override void OnFrame()
    {
        if (slider == null)
        {
            return;
        }

        if (slider.Value < Full)
        {
            slider.Value += fillSpeed * Clock.DeltaTime;
        }
        else
        {
            LoadSceneBasedOnMode();
        }
    }

    /// <summary>Loads the play scene of <see cref="mod"/>; an unknown mode loads nothing.</summary>
    public void LoadSceneBasedOnMode()
    {
        var scene = GameModes.SceneOf(mod);
        if (scene >= 0)
        {
            Runtime.Scenes.Load(scene);
        }
    }
}
