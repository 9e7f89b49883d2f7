/*
 * Checks the main menu's buttons with the ad service present, failing, offline or absent. Menu
 * creates a CarMainMenu with its lock overlays and popups in an AdsRig, whose fill decides whether
 * a video is available and whose Online flag sets the network state. Theories pass operation names
 * that Invoke calls by reflection, so a single test body serves several buttons. Results are read
 * from the preferences, the overlay objects and the log, where InterstitialCalled marks a
 * requested interstitial.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Game.Remote;
using Kerbside.Platform.Vehicles;
using Kerbside.Tests.Game.Ads;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The menu's offers, interstitial gates and settings, with the ad service in the game.</summary>
public sealed class MainMenuOperationsTests
{
    private const string InterstitialCalled = "Inter Called From Simple";

    /// <summary>
    /// The lock objects are named so that tests can find them by path. The popup and the loading
    /// screen start hidden, and the step afterwards lets the menu start with all of these fields
    /// set.
    /// </summary>
    private static CarMainMenu Menu(AdsRig rig)
    {
        var menu = rig.Rt.Spawn(() =>
        {
            var m = rig.Rt.CreateObject("Menu").AddComponent<CarMainMenu>();
            m.Unlockedparkingimage = rig.Rt.CreateObject("StuntLock");
            m.Unlockednightimage = rig.Rt.CreateObject("NightLock");
            m.Unlockedrainimage = rig.Rt.CreateObject("RainLock");
            m.adsnotavailable = rig.Rt.CreateObject("NoAd");
            m.adsnotavailable.SetActive(false);
            m.Loding = rig.Rt.CreateObject("Loading");
            m.Loding.SetActive(false);
            return m;
        });
        rig.Step();
        return menu;
    }

    /// <summary>
    /// Ties each offer method to the preference it unlocks and the overlay it removes. Using nameof
    /// turns a renamed method into a compile error rather than a failed lookup.
    /// </summary>
    public static TheoryData<string, string, string> Offers => new()
    {
        { nameof(CarMainMenu.OnClick_StuntRewardAds), PrefKeys.UnlockedStunt, "StuntLock" },
        { nameof(CarMainMenu.OnClick_NightRewardAds), PrefKeys.UnlockedNight, "NightLock" },
        { nameof(CarMainMenu.OnClick_RainRewardAds), PrefKeys.UnlockedRain, "RainLock" },
    };

    /// <summary>
    /// Finds public methods without parameters by name. An unknown name makes GetMethod return null
    /// and the call throw, and an exception from the operation itself arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static void Invoke(CarMainMenu menu, string operation) => typeof(CarMainMenu).GetMethod(operation)!.Invoke(menu, null);

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_watched_video_lifts_the_lock(string offer, string key, string overlay)
    {
        using var rig = new AdsRig(fill: 1);
        rig.StartAds();
        var menu = Menu(rig);
        Invoke(menu, offer);
        // The reward comes when the video ends, so the test waits six seconds before reading the
        // key.
        rig.Advance(6f);
        Assert.Equal(1, rig.Rt.Prefs.GetInt(key));
        Assert.False(rig.Rt.FindPath(overlay, includeInactive: true)!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void Without_a_video_an_online_player_still_gets_the_unlock_after_the_interstitial_call(string offer, string key, string overlay)
    {
        using var rig = new AdsRig(fill: 0);
        rig.StartAds();
        var menu = Menu(rig);
        Invoke(menu, offer);
        // No step is taken after the call, so the network check, the interstitial request and the
        // unlock all have to happen within the click itself.
        Assert.True(rig.Rt.Log.Contains("Internet is available."));
        Assert.True(rig.Rt.Log.Contains(InterstitialCalled));
        Assert.Equal(1, rig.Rt.Prefs.GetInt(key));
        Assert.False(rig.Rt.FindPath(overlay, includeInactive: true)!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void Offline_the_lock_stays_and_the_no_ad_popup_shows_for_a_second(string offer, string key, string overlay)
    {
        // Online is set before the ad service starts, so it never sees a network in this test.
        using var rig = new AdsRig(fill: 0) { Online = false };
        rig.StartAds();
        var menu = Menu(rig);
        Invoke(menu, offer);
        rig.Step(2);
        Assert.True(rig.Rt.Log.Contains("No internet connection."));
        Assert.True(menu.adsnotavailable!.ActiveSelf);
        // The popup closes by itself after about a second. Hiding it must not unlock anything, so
        // the key and the overlay are checked afterwards.
        rig.Advance(1.1f);
        Assert.False(menu.adsnotavailable.ActiveSelf);
        Assert.Equal(0, rig.Rt.Prefs.GetInt(key));
        Assert.True(rig.Rt.FindPath(overlay, includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void The_coin_offer_pays_a_thousand_each_time_into_the_career_wallet_only()
    {
        using var rig = new AdsRig(fill: 0);
        rig.StartAds();
        var menu = Menu(rig);
        rig.Rt.Prefs.SetInt(PrefKeys.Coin, 7);
        // With no video to show, the online fallback pays instead: two presses give 2 * 1000 =
        // 2000 under coins, while the 7 under Coin stay untouched.
        menu.OnClick_CoinsRewardAds();
        menu.OnClick_CoinsRewardAds();
        Assert.Equal(2000, rig.Coins);
        Assert.Equal(7, Wallet.Coin(rig.Rt.Prefs).Balance);
    }

    [Theory]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnMainMenu), "PlayBtnMainMenu_BrivoltaneAndroid")]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnProfile), "PlayerProfile_BrivoltaneAndroid")]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnAvatar), "AvatarPanel_BrivoltaneAndroid")]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnCountry), "CountryPanel_BrivoltaneAndroid")]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnMode), "ModePanel_BrivoltaneAndroid")]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnGarage), "VehiclePanel_BrivoltaneAndroid")]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnWeather), "WeatherPanel_BrivoltaneAndroid")]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnPlayer), "CharacterPanel_BrivoltaneAndroid")]
    public void Each_panel_gate_shows_an_interstitial_exactly_when_its_flag_is_on(string gate, string key)
    {
        using var rig = new AdsRig(fill: 1);
        rig.StartAds();
        var menu = Menu(rig);
        // The flag manager has to exist and have run a step before its values are set. The gates
        // read the flag at each call, so changing the dictionary between two calls is enough.
        var flags = rig.Rt.Spawn(() => rig.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());
        rig.Step();

        // The off case has to come first: the log keeps its lines, so an interstitial from the on
        // case would still be found.
        flags.BoolValues[key] = false;
        Invoke(menu, gate);
        Assert.False(rig.Rt.Log.Contains(InterstitialCalled));

        flags.BoolValues[key] = true;
        Invoke(menu, gate);
        Assert.True(rig.Rt.Log.Contains(InterstitialCalled));
    }

    /// <summary>
    /// With no flag manager in the scene, the garage and character gates go ahead as if their flag
    /// were on, while the profile and weather gates stay quiet.
    /// </summary>
    [Theory]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnGarage), true)]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnPlayer), true)]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnProfile), false)]
    [InlineData(nameof(CarMainMenu.A_ShowAdOnWeather), false)]
    public void Without_the_flag_reader_only_the_garage_and_character_gates_show_an_ad(string gate, bool shows)
    {
        using var rig = new AdsRig(fill: 1);
        rig.StartAds();
        var menu = Menu(rig);
        Invoke(menu, gate);
        Assert.Equal(shows, rig.Rt.Log.Contains(InterstitialCalled));
    }

    /// <summary>
    /// StartAds is not called here, so there is no service to ask. The offers then give nothing,
    /// not even the fallback unlock or the popup that a failed video leads to.
    /// </summary>
    [Fact]
    public void Without_the_ad_service_no_gate_or_offer_does_anything()
    {
        using var rig = new AdsRig();
        var menu = Menu(rig);
        menu.A_ShowAdOnGarage();
        menu.OnClick_CoinsRewardAds();
        menu.OnClick_NightRewardAds();
        rig.Step(3);
        Assert.Equal(0, rig.Coins);
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.UnlockedNight));
        Assert.False(menu.adsnotavailable!.ActiveSelf);
    }

    /// <summary>
    /// The stored value counts from 1 and the engine level from 0, so level = G - 1: low stores 1
    /// and sets 0, hig stores 3 and sets 2.
    /// </summary>
    [Theory]
    [InlineData(nameof(CarMainMenu.low), 1, 0)]
    [InlineData(nameof(CarMainMenu.med), 2, 1)]
    [InlineData(nameof(CarMainMenu.hig), 3, 2)]
    public void Quality_buttons_store_G_and_set_the_engine_level(string button, int g, int level)
    {
        using var rig = new AdsRig();
        var menu = Menu(rig);
        Invoke(menu, button);
        Assert.Equal(g, rig.Rt.Prefs.GetInt(PrefKeys.G));
        Assert.Equal(level, rig.Rt.Device.QualityLevel);
    }

    [Theory]
    [InlineData(nameof(CarMainMenu.EnabelSteeringControls), MobileController.SteeringWheel)]
    [InlineData(nameof(CarMainMenu.EnabelArrowsControls), MobileController.TouchScreen)]
    [InlineData(nameof(CarMainMenu.EnabeltilControls), MobileController.Gyro)]
    public void Control_buttons_set_the_controller_type_without_storing_it(string button, MobileController type)
    {
        using var rig = new AdsRig();
        var menu = Menu(rig);
        // The number of stored keys is taken before the press, so a control choice saved under a
        // new key would be noticed. The choice itself lives on the shared VehicleSettings
        // instance.
        var keys = rig.Rt.Prefs.Count;
        Invoke(menu, button);
        Assert.Equal(type, VehicleSettings.Instance.mobileController);
        Assert.Equal(keys, rig.Rt.Prefs.Count);
    }

    [Theory]
    [InlineData("day")]
    [InlineData("night")]
    [InlineData("rainy")]
    public void Weather_is_stored_and_the_loading_screen_opens(string weather)
    {
        using var rig = new AdsRig();
        var menu = Menu(rig);
        // The loading screen was hidden by Menu, so finding it active afterwards shows that this
        // call opened it.
        menu.Weather(weather);
        Assert.Equal(weather, rig.Rt.Prefs.GetString(PrefKeys.Weather));
        Assert.True(menu.Loding!.ActiveSelf);
    }
}
