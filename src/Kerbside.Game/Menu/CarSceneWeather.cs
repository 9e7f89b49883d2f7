/*
 * Puts one of three weathers on a scene and remembers the last one chosen. On enable it reads the
 * two unlock flags and hides the locks already opened; at start it replays the stored choice
 * through the same methods the buttons use. A click on night or rain applies it at once or asks
 * for a rewarded video, passing the weather method as the reward and a fallback for a failed load.
 * Each weather method goes through Apply for the picture, then writes its choice to the prefs
 * store.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Game.Presentation;

namespace Kerbside.Game.Menu;

/// <summary>
/// A scene's weather: applies day, night or rain (sky, sun colour, rain particles, the three
/// buttons) from the stored choice at start, and offers the three choices. Night and rain are
/// behind one rewarded video each until first applied; after that they stay open for good.
/// The scene's <see cref="look"/>, when set, carries the rest of the picture (sky colours, fog,
/// wet ground, lamps and headlights).
/// </summary>
public sealed class CarSceneWeather : Behaviour
{
    public const string DayValue = "day";
    public const string NightValue = "night";
    public const string RainyValue = "rainy";

    /// <summary>
    /// Each channel is an 8-bit value divided by 255 to land in the 0 to 1 range, so night's red of
    /// 87 becomes about 0.34. Only the rainy sun also lowers its alpha.
    /// </summary>
    public static readonly Color DaySun = new(1f, 241f / 255f, 232f / 255f, 1f);
    public static readonly Color NightSun = new(87f / 255f, 124f / 255f, 164f / 255f, 1f);
    public static readonly Color RainySun = new(130f / 255f, 130f / 255f, 130f / 255f, 130f / 255f);

    private static readonly GameStatic<CarSceneWeather> _ins = new();

    public static CarSceneWeather? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    public Material? dayskybox;
    public Material? nightskybox;
    public Material? rainyskybox;
    public Light? directional;
    public SceneObject? rainyparticlegameobject;
    public SceneObject? rainyparticlegameobject1;
    public UiButton? Day;
    public UiButton? Night;
    public UiButton? Rainy;
    public SceneObject? nightlock;
    public SceneObject? rainylock;

    /// <summary>Popup telling that no video is available.</summary>
    public SceneObject? NoAdAvailable;

    /// <summary>Scene data no operation touches.</summary>
    public SceneObject? lights;

    /// <summary>
    /// Loaded from the prefs store on every enable. Zero sends a click to the rewarded video, any
    /// other value applies the weather directly; the lock picture is hidden only for exactly 1.
    /// </summary>
    public int rewNight;
    public int rewRain;

    /// <summary>The rest of each weather's picture; optional.</summary>
    public WeatherLook? look;

    protected override void OnEnabled()
    {
        var prefs = Runtime.Prefs;
        rewRain = prefs.GetInt(PrefKeys.UnlockedRain);
        rewNight = prefs.GetInt(PrefKeys.UnlockedNight);
        if (rewRain == 1)
        {
            rainylock.SetActiveIfSet(false);
        }

        if (rewNight == 1)
        {
            nightlock.SetActiveIfSet(false);
        }
    }

    protected override void OnStarted()
    {
        ins = this;
        // There is no default case: any other stored text leaves the scene's own sky, sun and
        // buttons as they are.
        switch (Runtime.Prefs.GetString(PrefKeys.Weather))
        {
            case DayValue:
                day();
                break;
            case NightValue:
                night();
                break;
            case RainyValue:
                rainy();
                break;
        }
    }

    public void day()
    {
        Apply(DayValue, dayskybox, DaySun, rain: false, chosen: Day);
        Runtime.Prefs.SetString(PrefKeys.Weather, DayValue);
    }

    /// <summary>
    /// The unlock flag is written here and not in the click handler, so every route that reaches
    /// the weather (video reward, fallback or replay at start) leaves it unlocked for the next
    /// enable.
    /// </summary>
    public void night()
    {
        Apply(NightValue, nightskybox, NightSun, rain: false, chosen: Night);
        Runtime.Prefs.SetInt(PrefKeys.UnlockedNight, 1);
        Runtime.Prefs.SetString(PrefKeys.Weather, NightValue);
    }

    public void rainy()
    {
        Apply(RainyValue, rainyskybox, RainySun, rain: true, chosen: Rainy);
        Runtime.Prefs.SetInt(PrefKeys.UnlockedRain, 1);
        Runtime.Prefs.SetString(PrefKeys.Weather, RainyValue);
    }

    public void OnClick_RewardedDay() => day();

    public void OnClick_RewardedNight()
    {
        if (rewNight != 0)
        {
            night();
        }
        else
        {
            var ads = AdsManager.Instance;
            if (ads.Exists())
            {
                ads!.ShowRewardedVideo(night, AdsLoadFailedNight);
            }
        }

        rewNight++;
    }

    public void OnClick_RewardedRainy()
    {
        if (rewRain != 0)
        {
            rainy();
        }
        else
        {
            var ads = AdsManager.Instance;
            if (ads.Exists())
            {
                ads!.ShowRewardedVideo(rainy, AdsLoadFailedRain);
            }
        }

        rewRain++;
    }

    public void AdsLoadFailedDay() => RewardFallback.Run(this, day, FindPopup);

    public void AdsLoadFailedNight() => RewardFallback.Run(this, night, FindPopup);

    public void AdsLoadFailedRain() => RewardFallback.Run(this, rainy, FindPopup);

    /// <summary>The no-video popup on its own, whatever the network says.</summary>
    public void AdsLoadFailed() => RewardFallback.ShowPopup(this, FindPopup);

    /// <summary>
    /// Handed over as a method, so the popup field is read when the fallback asks for it, not when
    /// the video is requested.
    /// </summary>
    private SceneObject? FindPopup() => NoAdAvailable;

    /// <summary>
    /// Both rain objects are set on every call, so changing from rain to day or night also stops
    /// the rain. A missing sky material or light leaves that part of the picture unchanged.
    /// </summary>
    private void Apply(string weather, Material? sky, Color sun, bool rain, UiButton? chosen)
    {
        rainyparticlegameobject.SetActiveIfSet(rain);
        rainyparticlegameobject1.SetActiveIfSet(rain);
        if (sky != null)
        {
            Runtime.Render().Sky = sky;
        }

        if (directional.Exists())
        {
            directional!.Color = sun;
        }

        // The chosen button is locked and the other two are opened, so exactly the current weather
        // cannot be picked again; its child objects are hidden below.
        SetInteractable(Day, chosen != Day);
        SetInteractable(Night, chosen != Night);
        SetInteractable(Rainy, chosen != Rainy);
        if (chosen.Exists())
        {
            foreach (var child in chosen!.Transform.Children)
            {
                child.Object.SetActive(false);
            }
        }

        if (look.Exists())
        {
            // Receives the same text that is stored in prefs, so renaming a weather constant
            // affects both the saved choice and what the look is asked for.
            look!.Apply(weather);
        }
    }

    private static void SetInteractable(UiButton? button, bool interactable)
    {
        if (button.Exists())
        {
            button!.Interactable = interactable;
        }
    }
}
