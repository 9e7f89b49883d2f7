using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Game.Ads;
using Kerbside.Game.Menu;
using Kerbside.Game.Remote;

namespace Kerbside.Game.Flow;

/// <summary>
/// The ways out of a finished or failed career level: next level, retry, a given scene, and the
/// skip-to-next offer behind a rewarded video. Every move sets the time scale back to 1 first, so
/// the scene it loads never starts paused.
/// </summary>
public sealed class CarSceneSwitch : Behaviour
{
    /// <summary>The mode, copied from the store when the switch starts.</summary>
    public string mod = "";

    protected override void OnStarted()
    {
        mod = Runtime.Prefs.GetString(PrefKeys.Mode);
    }

    /// <summary>
    /// Next level of the mode, or the menu after the mode's last level (resetting the level index).
    /// A mode that is no career mode (a level started from the open world) changes no scene here.
    /// </summary>
    public void LodingNxtScene()
    {
        if (GameModes.IsCareer(mod))
        {
            var levels = CarLevelEnable.ins;
            if (levels.Exists() && levels!.levels.Count > 0 && levels.levels[0] is { ActiveSelf: true } first)
            {
                first.SetActive(false);
            }

            var prefs = Runtime.Prefs;
            var c = prefs.GetInt(PrefKeys.CarWhichLevelIsSelected);
            Clock.TimeScale = 1f;
            if (c > GameModes.NextLevelLimit(mod))
            {
                prefs.SetInt(PrefKeys.CarWhichLevelIsSelected, 0);
                Runtime.Scenes.Load(SceneIndex.MainMenu);
            }
            else
            {
                prefs.SetInt(PrefKeys.CarWhichLevelIsSelected, c + 1);
                Runtime.Scenes.Load(GameModes.SceneOf(mod));
            }
        }

        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowMRec();
            ads.ShowInterstialAds();
        }
    }

    /// <summary>Retry: reload the active scene.</summary>
    public void LodingSceneAgain()
    {
        Clock.TimeScale = 1f;
        Runtime.Scenes.Load(Runtime.Scenes.ActiveName);
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideMRec();
            ads.ShowLeftBanner();
            ads.ShowRightBanner();
        }
    }

    public void LodingpoliceScene(int scene)
    {
        Clock.TimeScale = 1f;
        Runtime.Scenes.Load(scene);
    }

    /// <summary>Skip to the next level: free while the remote flag is off, else behind a rewarded video.</summary>
    public void OnClick_SkipRewardAds()
    {
        if (!RemoteFlagManager.SkipCutscene)
        {
            LodingNxtScene();
            return;
        }

        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowRewardedVideo(LodingNxtScene, AdsLoadFailed);
        }
    }

    /// <summary>No video: online players get the skip anyway; offline ones see the weather manager's no-ad panel.</summary>
    public void AdsLoadFailed() => RewardFallback.Run(this, LodingNxtScene, static () => CarSceneWeather.ins.Exists() ? CarSceneWeather.ins!.NoAdAvailable : null);
}
