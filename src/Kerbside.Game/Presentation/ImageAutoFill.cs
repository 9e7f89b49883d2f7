/*
 * Subscribes to the slider once at start, copies each reported value to the image, and
 * unsubscribes on destruction.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Presentation;

/// <summary>Mirrors a slider's value into an image's fill amount.</summary>
public sealed class ImageAutoFill : Behaviour
{
    public UiImage? fillImage;
    public UiSlider? slider;

    /// <summary>
    /// The slider actually subscribed to, so removal still reaches it if the public field is
    /// reassigned; null when none was set at start.
    /// </summary>
    private UiSlider? _listening;

    protected override void OnStarted()
    {
        if (slider.Exists())
        {
            _listening = slider;
            slider!.OnValueChanged.AddListener(UpdateFillAmount);
        }
    }

    protected override void OnDestroyed() => _listening?.OnValueChanged.RemoveListener(UpdateFillAmount);

    /// <summary>The slider's listener.</summary>
    public void UpdateFillAmount(float value)
    {
        if (fillImage.Exists())
        {
            // Passed on unscaled: a slider value of 0.25 sets 0.25.
            fillImage!.FillAmount = value;
        }
    }
}
