/*
 * Drives the main menu from values in the prefs store: on start it restores pictures, the privacy
 * notice, locks and coin labels, and each frame it pushes slider values to the audio sources and
 * refreshes the coins. The public methods are small actions that mostly write one pref or switch
 * panels, and the play scenes later read the mode, weather and similar choices from the store.
 * Rewarded offers run through Offer, whose failure callbacks hand the same reward to
 * RewardFallback. Calls to the ads manager and the showroom do nothing while those objects are
 * absent.
 */
using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Game.Presentation;
using Kerbside.Game.Remote;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Menu;

/// <summary>
/// The main menu's controller: privacy notice, profile gate, level locks of the four modes,
/// weather and Stunt locks, coin labels, volume sliders, control and quality choices, offers.
/// </summary>
public sealed class CarMainMenu : Behaviour
{
    private static readonly GameStatic<CarMainMenu> Ins = new();

    public static CarMainMenu? ins
    {
        get => Ins.Value;
        set => Ins.Value = value;
    }

    /// <summary>Coins the rewarded-coins offer pays.</summary>
    public const int RewardedCoins = 1000;

    public List<UiButton> parking = new();
    public List<UiButton> stunt = new();
    public List<UiButton> EasyParkingMode = new();
    public List<UiButton> Drive = new();
    /// <summary>
    /// Lock and highlight lists run parallel to the button list of the same mode: entry j belongs
    /// to button j. They may be shorter than it, because Walk checks each list's length before
    /// indexing.
    /// </summary>
    public List<SceneObject> lockedparkingimage = new();
    public List<SceneObject> lockedStuntimage = new();
    public List<SceneObject> lockedEasyParkingModeimage = new();
    public List<SceneObject> lockedDriveModeimage = new();
    public List<SceneObject> selectparkingimage = new();
    public List<SceneObject> selectStuntimage = new();
    public List<SceneObject> selectEasyParkingModeimage = new();
    public List<SceneObject> selectDriveModeimage = new();
    /// <summary>
    /// Despite its name this is the lock over Stunt: it is hidden once UnlockedStunt is 1 or Drive
    /// progress is far enough.
    /// </summary>
    public SceneObject? Unlockedparkingimage;
    /// <summary>
    /// Shown while night is still locked and hidden once it is unlocked; the rain image below works
    /// the same way.
    /// </summary>
    public SceneObject? Unlockednightimage;
    public SceneObject? Unlockedrainimage;
    public UiSlider? music;
    public UiSlider? sound;
    public AudioSource? musicSobj;
    public AudioSource? soundSobj;
    public SceneObject? profil;
    public SceneObject? Loding;
    public SceneObject? mnu;
    public SceneObject? comersialadsbreak;
    public SceneObject? SelectedProfilePanel;
    public SceneObject? adsnotavailable;
    public List<UiText> coins = new();
    public UiImage? imageHolder;
    /// <summary>
    /// The prefs store keeps the position in this list, not the picture's name, so reordering
    /// entries changes which picture an existing player sees.
    /// </summary>
    public List<string> images = new();
    public List<UiButton> buttons = new();
    public UiImage? CountryimageHolder;
    public List<string> Countryimages = new();
    public List<UiButton> Countrybuttons = new();
    /// <summary>
    /// 0 picks the male panel, any other value the female one. It lives only in this component and
    /// is not written to prefs.
    /// </summary>
    public int selectedPanel;
    public SceneObject? malepanel;
    public SceneObject? femalepanel;
    public SceneObject? privacypanel;
    public SceneObject? mainmenupanel;
    public SceneObject? scene;
    public SceneObject? sceneView;

    /// <summary>
    /// Balance that _coinText was built from. The starting value matches no ordinary balance, so
    /// the first setcoins call builds the text.
    /// </summary>
    private int _shownCoins = int.MinValue;
    private string _coinText = "0";

    protected override void OnCreated()
    {
        // The first menu created keeps the slot; a later one leaves it alone.
        if (ins == null)
        {
            ins = this;
        }
    }

    protected override void OnEnabled()
    {
        // Each time the menu is enabled the saved open-world car position is marked absent. Only
        // the flag is reset; the stored coordinates stay.
        Runtime.Prefs.SetInt(PrefKeys.HasSavedCarPos, 0);
        scene.SetActiveIfSet(true);
        sceneView.SetActiveIfSet(false);
    }

    protected override void OnStarted()
    {
        var prefs = Runtime.Prefs;
        ShowPicture(imageHolder, images, prefs.GetInt(PrefKeys.SelectImage));
        ShowPicture(CountryimageHolder, Countryimages, prefs.GetInt(PrefKeys.CountrySelectImage));
        for (var i = 0; i < buttons.Count; i++)
        {
            // The lambda needs its own copy: a for loop shares one i across iterations, so every
            // button would otherwise pass buttons.Count, which is past the last button.
            var index = i;
            buttons[i].OnClick.AddListener(() => SelectImage(index));
        }

        if (prefs.GetInt(PrefKeys.IsPrivacypanelshow) != 0)
        {
            privacypanel.SetActiveIfSet(false);
            mainmenupanel.SetActiveIfSet(true);
        }
        else
        {
            // The flag is written as soon as the notice is shown, so the next start takes the
            // branch above and opens the main menu panel directly.
            privacypanel.SetActiveIfSet(true);
            prefs.SetInt(PrefKeys.IsPrivacypanelshow, 1);
        }

        if (prefs.GetInt(PrefKeys.UnlockedStunt) == 1)
        {
            Unlockedparkingimage.SetActiveIfSet(false);
        }

        // Anything but exactly 1 counts as locked, including an absent key, which reads 0.
        Unlockednightimage.SetActiveIfSet(prefs.GetInt(PrefKeys.UnlockedNight) != 1);
        Unlockedrainimage.SetActiveIfSet(prefs.GetInt(PrefKeys.UnlockedRain) != 1);
        unlocklevelmethod();
        setcoins();
        if (AdsManager.Instance != null)
        {
            AdsManager.Instance.HideMRec();
            AdsManager.Instance.ShowLeftBanner();
            AdsManager.Instance.ShowRightBanner();
        }
    }

    protected override void OnFrame()
    {
        if (musicSobj != null && music != null)
        {
            musicSobj.Volume = music.Value;
        }

        if (soundSobj != null && sound != null)
        {
            soundSobj.Volume = sound.Value;
        }

        // Polling picks up balance changes made by other code without any notification.
        setcoins();
    }

    private static void ShowPicture(UiImage? holder, List<string> pictures, int index)
    {
        // An index outside the list, for example one saved when the list was longer, leaves the
        // holder's current picture in place.
        if (holder != null && index >= 0 && index < pictures.Count)
        {
            holder.Sprite = pictures[index];
        }
    }

    public void SelectImage(int index)
    {
        // Picture and pref change together or not at all, so an index that cannot be shown is
        // never stored.
        if (imageHolder != null && index >= 0 && index < images.Count)
        {
            imageHolder.Sprite = images[index];
            Runtime.Prefs.SetInt(PrefKeys.SelectImage, index);
        }
    }

    public void CountrySelectImage(int index)
    {
        if (CountryimageHolder != null && index >= 0 && index < Countryimages.Count)
        {
            CountryimageHolder.Sprite = Countryimages[index];
            Runtime.Prefs.SetInt(PrefKeys.CountrySelectImage, index);
        }
    }

    public void SaveGenderMale() => selectedPanel = 0;

    public void SaveGenderFemale() => selectedPanel = 1;

    public void CountryBack()
    {
        malepanel.SetActiveIfSet(selectedPanel == 0);
        femalepanel.SetActiveIfSet(selectedPanel != 0);
    }

    public void CheckProfile()
    {
        // Decides between the two panels: without a stored 1 the profile panel opens instead of
        // the menu. profilcreatenow writes that 1.
        var has = Runtime.Prefs.GetInt(PrefKeys.Profil) == 1;
        profil.SetActiveIfSet(!has);
        mnu.SetActiveIfSet(has);
    }

    public void profilcreatenow() => Runtime.Prefs.SetInt(PrefKeys.Profil, 1);

    /// <summary>
    /// The string is stored unchecked, and GameModes compares exactly, so callers must pass one of
    /// its constants; "parking" would match no mode.
    /// </summary>
    public void mod(string mode) => Runtime.Prefs.SetString(PrefKeys.Mode, mode);

    public void NormalMode() => Runtime.Prefs.SetString(PrefKeys.IsOpenWorldMode, GameModes.NormalPlayValue);

    public void Weather(string weather)
    {
        Runtime.Prefs.SetString(PrefKeys.Weather, weather);
        Loding.SetActiveIfSet(true);
    }

    public void ClearAllParkingPoints()
    {
        // This only leaves a request; a later scene with parking points does the reset. Save is
        // called directly here rather than through RequestSave.
        Runtime.Prefs.SetInt(PrefKeys.ClearParkingPoints, 1);
        Runtime.Prefs.Save();
    }

    public void EnabelSteeringControls() => VehicleSettings.Instance.mobileController = MobileController.SteeringWheel;

    public void EnabelArrowsControls() => VehicleSettings.Instance.mobileController = MobileController.TouchScreen;

    public void EnabeltilControls() => VehicleSettings.Instance.mobileController = MobileController.Gyro;

    public void low() => Quality(1);

    public void med() => Quality(2);

    public void hig() => Quality(3);

    private void Quality(int g)
    {
        Runtime.Prefs.SetInt(PrefKeys.G, g);
        // Applies the choice at once. KerbsideGame.Create runs the same mapping on the stored
        // value at startup, so both must keep using ForChoice.
        Runtime.Quality().SetQualityLevel(PerformanceOptimizer.ForChoice(g).QualityLevel);
    }

    public void rec()
    {
        AdsManager.Instance?.HideLeftBanner();
        AdsManager.Instance?.ShowMRec();
    }

    public void nreca()
    {
        AdsManager.Instance?.HideMRec();
        AdsManager.Instance?.ShowLeftBanner();
        AdsManager.Instance?.ShowRightBanner();
    }

    public void MenuToVehicle() => CarSelectionShowroom.ins?.SpawnVehicle();

    public void VehicleToMenu() => CarSelectionShowroom.ins?.DisableVehicles();

    public void URL(string url) => Runtime.Device.OpenUrl(url);

    public void Qut() => Runtime.Quit();

    /// <summary>Writes the balance into every coin label; the text is rebuilt only when it changed.</summary>
    public void setcoins()
    {
        var balance = Wallet.Coins(Runtime.Prefs).Balance;
        if (balance != _shownCoins)
        {
            _shownCoins = balance;
            _coinText = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        // Labels are written even when the balance is unchanged, so one added to the list later
        // still gets the text.
        foreach (var label in coins)
        {
            label.Text = _coinText;
        }
    }

    public void unlocklevelmethod()
    {
        var prefs = Runtime.Prefs;
        Walk(parking, lockedparkingimage, selectparkingimage, prefs.GetInt(PrefKeys.ParkingLevelUnlocked));
        Walk(stunt, lockedStuntimage, selectStuntimage, prefs.GetInt(PrefKeys.StuntLevelUnlocked));
        Walk(EasyParkingMode, lockedEasyParkingModeimage, selectEasyParkingModeimage, prefs.GetInt(PrefKeys.EasyParkingModeLevelUnlocked));
        // The value is a 0-based level index, so Stunt opens once Drive level index 3, its fourth
        // level, is open. Storing the flag makes the unlock hold independently of this check.
        if (prefs.GetInt(PrefKeys.DriveModeLevelUnlocked) > 2)
        {
            Unlockedparkingimage.SetActiveIfSet(false);
            prefs.SetInt(PrefKeys.UnlockedStunt, 1);
        }

        Walk(Drive, lockedDriveModeimage, selectDriveModeimage, prefs.GetInt(PrefKeys.DriveModeLevelUnlocked));
    }

    /// <summary>Button u opens with its highlight; every button above it locks. Below u keeps its state.</summary>
    private static void Walk(List<UiButton> grid, List<SceneObject> locks, List<SceneObject> highlights, int u)
    {
        // With u = 3 and ten buttons, 0 to 2 are untouched, 3 opens and 4 to 9 lock. A u of 10 or
        // more changes nothing, and a negative u locks the whole grid because no j equals it.
        for (var j = Math.Max(0, u); j < grid.Count; j++)
        {
            var open = j == u;
            grid[j].Interactable = open;
            var shine = grid[j].GetComponent<ShineEffect>();
            if (shine != null)
            {
                shine.Enabled = open;
            }

            if (j < locks.Count)
            {
                locks[j].SetActiveIfSet(!open);
            }

            if (j < highlights.Count)
            {
                highlights[j].SetActiveIfSet(open);
            }
        }
    }

    public void OnClick_CoinsRewardAds() => Offer(CoinsRewardedSuccessful, AdsLoadFailed);

    public void OnClick_StuntRewardAds() => Offer(UnlockStuntWithAds, AdsLoadFailedOnStuntLock);

    public void OnClick_NightRewardAds() => Offer(UnlockNightWithAds, AdsLoadFailedOnNightLock);

    public void OnClick_RainRewardAds() => Offer(UnlockRainWithAds, AdsLoadFailedOnRainLock);

    /// <summary>
    /// Exactly one reward method and its matching failure method travel together. With no ads
    /// manager neither is called, so the click has no effect.
    /// </summary>
    private static void Offer(Action success, Action failure) => AdsManager.Instance?.ShowRewardedVideo(success, failure);

    public void CoinsRewardedSuccessful()
    {
        // Add writes the balance and requests the save itself, so 250 coins become 1250 with no
        // further store call. The unlock methods below use SetInt and must request the save
        // themselves.
        Wallet.Coins(Runtime.Prefs).Add(RewardedCoins);
        setcoins();
    }

    public void UnlockStuntWithAds()
    {
        Unlockedparkingimage.SetActiveIfSet(false);
        Runtime.Prefs.SetInt(PrefKeys.UnlockedStunt, 1);
        Runtime.Prefs.RequestSave();
    }

    public void UnlockNightWithAds()
    {
        Unlockednightimage.SetActiveIfSet(false);
        Runtime.Prefs.SetInt(PrefKeys.UnlockedNight, 1);
        Runtime.Prefs.RequestSave();
    }

    public void UnlockRainWithAds()
    {
        Unlockedrainimage.SetActiveIfSet(false);
        Runtime.Prefs.SetInt(PrefKeys.UnlockedRain, 1);
        Runtime.Prefs.RequestSave();
    }

    public void AdsLoadFailed() => GrantOrExplain(CoinsRewardedSuccessful);

    public void AdsLoadFailedOnStuntLock() => GrantOrExplain(UnlockStuntWithAds);

    public void AdsLoadFailedOnNightLock() => GrantOrExplain(UnlockNightWithAds);

    public void AdsLoadFailedOnRainLock() => GrantOrExplain(UnlockRainWithAds);

    /// <summary>
    /// The panel is passed as a lambda, so the field is read when the fallback asks for it, not
    /// when the ad fails.
    /// </summary>
    private void GrantOrExplain(Action reward) => RewardFallback.Run(this, reward, () => adsnotavailable);

    public void A_ShowAdOnMainMenu() => AdIf(RemoteFlagManager.PlayBtnMainMenu);

    public void A_ShowAdOnProfile() => AdIf(RemoteFlagManager.PlayerProfile);

    public void A_ShowAdOnAvatar() => AdIf(RemoteFlagManager.AvatarPanel);

    public void A_ShowAdOnCountry() => AdIf(RemoteFlagManager.CountryPanel);

    public void A_ShowAdOnMode() => AdIf(RemoteFlagManager.ModePanel);

    public void A_ShowAdOnGarage() => AdIf(RemoteFlagManager.VehiclePanel);

    public void A_ShowAdOnWeather() => AdIf(RemoteFlagManager.WeatherPanel);

    public void A_ShowAdOnPlayer() => AdIf(RemoteFlagManager.CharacterPanel);

    /// <summary>
    /// The flag is read from RemoteFlagManager at each call, so a value that changes while the menu
    /// is open applies to the next click.
    /// </summary>
    private static void AdIf(bool flag)
    {
        if (flag)
        {
            AdsManager.Instance?.ShowInterstialAds();
        }
    }
}
