/*
 * Runs two sequences side by side when ShakeAndChangeColor is called: one jitters the bar's
 * position for 0.3 seconds, the other fades its image to red, holds it and puts the colour back,
 * about 0.7 seconds in all. Both work from the resting position and colour recorded in OnStarted.
 * Restore stops both and returns to those values, before each replay and on disable, so an
 * interrupted effect leaves no offset or tint.
 */
using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menu;

/// <summary>The coin bar's "not enough coins": a short shake and a flash to red.</summary>
public sealed class CoinBarEffact : Behaviour
{
    public const float ShakeSeconds = 0.3f;
    public const float FadeSeconds = 0.2f;
    public const float HoldRedSeconds = 0.5f;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    public Vector2 originalPosition;
    public Color originalColor = Color.White;
    public UiImage? coinBarImage;

    private Sequence? _shake;
    private Sequence? _flash;
    /// <summary>
    /// False until OnStarted has recorded the rest values; without it, a disable before that would
    /// move the bar to the zero vector.
    /// </summary>
    private bool _remembered;

    protected override void OnStarted()
    {
        originalPosition = UiRect.Of(Object).AnchoredPosition;
        coinBarImage = GetComponent<UiImage>();
        if (coinBarImage != null)
        {
            originalColor = coinBarImage.Color;
        }

        _remembered = true;
    }

    protected override void OnDisabled() => Restore();

    public void ShakeAndChangeColor()
    {
        // A second shortage restarts the effect from rest instead of stacking on a moved, red bar.
        Restore();
        _shake = StartSequence(Shake());
        _flash = StartSequence(Flash());
    }

    private void Restore()
    {
        // A sequence left running would overwrite the rest values on its next step.
        StopSequence(_shake);
        StopSequence(_flash);
        _shake = null;
        _flash = null;
        if (_remembered)
        {
            UiRect.Of(Object).AnchoredPosition = originalPosition;
            if (coinBarImage != null)
            {
                coinBarImage.Color = originalColor;
            }
        }
    }

    private IEnumerator Shake()
    {
        var rect = UiRect.Of(Object);
        var elapsed = 0f;
        while (elapsed < ShakeSeconds)
        {
            var r = Runtime.Random;
            // The offset, up to 10 units per axis, is added to the rest position, not the current
            // one, so the bar cannot drift.
            rect.AnchoredPosition = originalPosition + new Vector2(r.Range(-1f, 1f) * 10f, r.Range(-1f, 1f) * 10f);
            elapsed += Clock.DeltaTime;
            yield return null;
        }

        rect.AnchoredPosition = originalPosition;
    }

    private IEnumerator Flash()
    {
        var elapsed = 0f;
        while (elapsed < FadeSeconds)
        {
            if (coinBarImage != null)
            {
                coinBarImage.Color = Color.Lerp(originalColor, Red, Math.Clamp(elapsed / FadeSeconds, 0f, 1f));
            }

            elapsed += Clock.DeltaTime;
            yield return null;
        }

        if (coinBarImage != null)
        {
            // The last blend in the loop falls short of full red: at 0.15 of 0.2 seconds it is
            // only 75%.
            coinBarImage.Color = Red;
        }

        yield return Wait.Seconds(HoldRedSeconds);
        if (coinBarImage != null)
        {
            coinBarImage.Color = originalColor;
        }
    }
}
