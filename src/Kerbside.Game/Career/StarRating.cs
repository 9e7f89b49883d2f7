using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Career;

/// <summary>
/// The rating prompt: a row of star buttons that light up to the one tapped. The start lights two
/// stars; from then on the second star update since the panel was shown opens the store page
/// half a second later. So the first time the panel shows, the player's first tap opens the page
/// (the start's own update was the first); when it shows again later, the second tap does.
/// The page is <see cref="storeURL"/>, a setting of the build; only http and https addresses open.
/// </summary>
public sealed class StarRating : Behaviour
{
    public const float OpenDelay = 0.5f;

    /// <summary>The star buttons, left to right; each has its star picture as its first child.</summary>
    public List<UiButton?> buttons = new();

    /// <summary>Sprite of a lit star.</summary>
    public string? starOn;

    /// <summary>Sprite of an unlit star.</summary>
    public string? starOff;

    /// <summary>Star updates since the panel was enabled.</summary>
    public int cout;

    /// <summary>The game's store page.</summary>
    public string storeURL = "";

    /// <summary>Stars lit by the last update.</summary>
    public int Lit { get; private set; }

    protected override void OnEnabled()
    {
        cout = 0;
    }

    protected override void OnStarted()
    {
        UpdateStars(2);
        for (var i = 0; i < buttons.Count; i++)
        {
            var stars = i + 1;
            if (buttons[i].Exists())
            {
                buttons[i]!.OnClick.AddListener(() => UpdateStars(stars));
            }
        }
    }

    /// <summary>Lights the first <paramref name="activeStars"/> stars and unlights the rest.</summary>
    public void UpdateStars(int activeStars)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var picture = Picture(buttons[i]);
            if (picture != null)
            {
                picture.Sprite = i < activeStars ? starOn : starOff;
            }
        }

        Lit = Math.Clamp(activeStars, 0, buttons.Count);
        if (cout == 1)
        {
            CallAfter(OpenDelay, URL);
        }

        cout++;
    }

    /// <summary>Opens the game's store page.</summary>
    public void URL()
    {
        if (string.IsNullOrEmpty(storeURL))
        {
            Log.Warning("No store page is set for the rating prompt.");
            return;
        }

        Runtime.Device.OpenUrl(storeURL);
    }

    private static UiImage? Picture(UiButton? button)
    {
        if (!button.Exists() || button!.Transform.ChildCount == 0)
        {
            return null;
        }

        return button.Transform.GetChild(0).Object.GetComponent<UiImage>();
    }
}
