/*
 * Drives the outline of the image on its own object from a sine wave each frame, and does nothing
 * when there is no image.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menu;

/// <summary>The glint on the next level to play: pulses its button's outline while enabled.</summary>
public sealed class ShineEffect : Behaviour
{
    public Color glow = new(1f, 0.85f, 0.3f, 1f);

    private UiImage? _image;
    private float _restWidth;

    protected override void OnCreated()
    {
        _image = GetComponent<UiImage>();
        _restWidth = _image?.OutlineWidth ?? 0f;
    }

    protected override void OnFrame()
    {
        if (_image == null)
        {
            return;
        }

        // Maps the sine from -1..1 to 0..1, one cycle in about 1.6 seconds; width then runs 4 to 8
        // and alpha 0.55 to 1.
        var pulse = 0.5f + (0.5f * MathF.Sin(Clock.UnscaledTime * 4f));
        _image.OutlineWidth = 4f + (4f * pulse);
        _image.OutlineColor = glow.WithAlpha(0.55f + (0.45f * pulse));
    }

    protected override void OnDisabled()
    {
        if (_image != null)
        {
            // The width returns to the value read in OnCreated, the colour to a fixed faint white.
            _image.OutlineWidth = _restWidth;
            _image.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        }
    }
}
