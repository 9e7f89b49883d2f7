using System.Collections;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menu;

/// <summary>
/// On the coin bar: a short shake and a red flash when a purchase finds the coins short, so the
/// player's eye goes to the balance.
/// </summary>
public sealed class CoinBarEffact : Behaviour
{
    public const float ShakeSeconds = 0.3f;
    public const float FlashSeconds = 0.2f;
    public const float RedHoldSeconds = 0.5f;
    public const float ShakeReach = 10f;

    public Vector2 originalPosition;
    public Color originalColor;
    public UiImage? coinBarImage;

    private UiRect? _rect;

    protected override void OnStarted()
    {
        _rect = UiRect.Of(Object);
        originalPosition = _rect.AnchoredPosition;
        coinBarImage = GetComponent<UiImage>();
        if (coinBarImage != null)
        {
            originalColor = coinBarImage.Color;
        }
    }

    public void ShakeAndChangeColor()
    {
        StartSequence(Shake());
        StartSequence(Flash());
    }

    private IEnumerator Shake()
    {
        var rect = _rect ?? UiRect.Of(Object);
        var random = Runtime.Random;
        for (var t = 0f; t < ShakeSeconds; t += Clock.FrameDeltaTime)
        {
            rect.AnchoredPosition = originalPosition + new Vector2(random.Range(-ShakeReach, ShakeReach), random.Range(-ShakeReach, ShakeReach));
            yield return null;
        }

        rect.AnchoredPosition = originalPosition;
    }

    private IEnumerator Flash()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        for (var t = 0f; t < FlashSeconds; t += Clock.FrameDeltaTime)
        {
            if (coinBarImage != null)
            {
                coinBarImage.Color = Color.Lerp(originalColor, red, Math.Clamp(t / FlashSeconds, 0f, 1f));
            }

            yield return null;
        }

        if (coinBarImage != null)
        {
            coinBarImage.Color = red;
        }

        yield return Wait.Seconds(RedHoldSeconds);
        if (coinBarImage != null)
        {
            coinBarImage.Color = originalColor;
        }
    }
}
