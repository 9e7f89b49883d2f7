using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;

namespace Kerbside.Game.Presentation;

/// <summary>
/// With the colour-blind-safe palette, a word and a symbol beside the bay outline's colour: a
/// small tag at the bottom of the screen (a coloured badge with the meaning's symbol, and words) says whether the car is near the bay, inside it or parked,
/// so the outline's colour is never the only cue. Hidden with the standard palette and while the
/// car is away from the bay (the edge arrow points there then).
/// </summary>
public sealed class BayStandingLabel : Behaviour
{
    public UiImage? tag;

    public UiText? text;

    /// <summary>The coloured square beside the words, with the meaning's symbol in it.</summary>
    public UiImage? badge;

    public UiText? symbol;

    /// <summary>The bay described; the scene's active judge when unset.</summary>
    public ParkingBayJudge? bay;

    private int _nextSearch;

    private BayStanding? _shown;

    /// <summary>The words for a standing, or empty when there is nothing to say.</summary>
    public static string Words(BayStanding standing) => standing switch
    {
        BayStanding.Near => "Bay: not in the lines",
        BayStanding.Inside => "Bay: inside, stop",
        BayStanding.Parked => "Bay: parked",
        _ => "",
    };

    /// <summary>Builds the tag (hidden) on <paramref name="canvas"/>, above the sensor gauge.</summary>
    public static BayStandingLabel Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var image = UiKit.Image(canvas, "BayStanding", UiAnchor.BottomCenter, new Vector2(0, -82), new Vector2(440, 52), new(0.1f, 0.13f, 0.2f, 0.85f), corner: 20f);
        image.RaycastTarget = false;
        var badge = UiKit.Image(image.Object, "Badge", UiAnchor.MiddleLeft, new Vector2(6, 0), new Vector2(40, 40), MeaningColors.Good, corner: 10f);
        badge.RaycastTarget = false;
        var symbol = UiKit.Label(badge.Object, "Symbol", "", UiAnchor.Center, Vector2.Zero, new Vector2(40, 40), 32f, new(0.08f, 0.1f, 0.16f, 1f), bold: true);
        symbol.RaycastTarget = false;
        var label = UiKit.Label(image.Object, "Text", "", UiAnchor.MiddleLeft, new Vector2(58, 0), new Vector2(370, 48), 30f, UiTheme.Text, UiAlignment.MiddleLeft, bold: true);
        label.RaycastTarget = false;
        var component = canvas.AddComponent<BayStandingLabel>();
        component.tag = image;
        component.text = label;
        component.badge = badge;
        component.symbol = symbol;
        image.Object.SetActive(false);
        return component;
    }

    protected override void OnAfterFrame()
    {
        if (tag == null || text == null)
        {
            return;
        }

        var target = ParkingBayJudge.FindActive(Runtime, ref bay, ref _nextSearch);
        var standing = target != null && MeaningColors.ColourBlindSafe(Runtime.Prefs) ? target.Standing : BayStanding.Away;
        if (_shown == standing)
        {
            return;
        }

        _shown = standing;
        var show = standing != BayStanding.Away;
        if (show)
        {
            text.Text = Words(standing);
            var meaning = BayColors.MeaningOf(standing);
            if (badge != null)
            {
                badge.Color = MeaningColors.Of(meaning, true);
            }

            if (symbol != null)
            {
                symbol.Text = MeaningColors.Symbol(meaning);
            }
        }

        if (tag.Object.ActiveSelf != show)
        {
            tag.Object.SetActive(show);
        }
    }
}
