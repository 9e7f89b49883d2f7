using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Scene 1: the menu hub. Panels: privacy notice, main, profile gate, modes, the four level grids,
/// weather, settings and the loading screen that leads into a play scene.
/// Paths the scripts use: Canvas/Privacy/Panel/Accept, Canvas/Main/Play, Canvas/Profile/Panel/Create,
/// Canvas/Modes/Parking (EasyParking, Drive, Stunt), Canvas/Grid{Mode}/Levels/Level{i},
/// Canvas/Weather/Panel/Day (Night, Rain).
/// </summary>
public static class MainMenuScene
{
    public const string StorePage = "https://kerbside.example/store";

    private static readonly string[] Avatars = { "avatar", "avatar", "avatar", "avatar" };

    private static readonly string[] Flags =
    {
        "stripes-v:#002395,#FFFFFF,#ED2939",
        "stripes-h:#000000,#DD0000,#FFCE00",
        "stripes-v:#009246,#FFFFFF,#CE2B37",
        "stripes-h:#FFFFFF,#D52B1E",
    };

    public static void Build(Runtime rt)
    {
        var root = rt.CreateObject("MainMenu");
        var menu = root.AddComponent<CarMainMenu>();
        root.AddComponent<CarLevelSelection>();
        var selection = root.GetComponent<CarLevelSelection>()!;

        var sceneGroup = rt.CreateObject("MenuScenery");
        var sceneView = rt.CreateObject("SceneView");
        menu.scene = sceneGroup;
        menu.sceneView = sceneView;
        BuildScenery(rt, sceneGroup);

        var music = rt.CreateObject("Music", root).AddComponent<AudioSource>();
        music.Clip = AudioSynth.Music();
        music.Loop = true;
        music.Volume = 0.5f;
        var sfx = rt.CreateObject("Sfx", root).AddComponent<AudioSource>();
        sfx.Clip = AudioSynth.Click();
        sfx.PlayOnAwake = false;
        menu.musicSobj = music;
        menu.soundSobj = sfx;

        // The menu's own two sources take the sliders' values directly; every other scene's
        // sources take them through their group.
        music.Group = AudioGroup.Fixed;
        sfx.Group = AudioGroup.Fixed;

        var canvas = UiKit.Canvas(rt, "Canvas");
        var bg = UiKit.Backdrop(canvas, "Background", Color.White);
        bg.Sprite = "gradient-v:#1B2B4D,#0B1220";
        bg.RaycastTarget = false;

        BuildHeader(canvas, menu);
        var main = BuildMain(canvas, menu);
        menu.mainmenupanel = main;

        var modes = BuildModes(canvas, menu);
        menu.mnu = modes;
        menu.profil = BuildProfile(canvas, menu);

        var weather = UiKit.Modal(canvas, "Weather", "Choose the weather", new Vector2(1300, 620));
        var loading = BuildLoading(canvas);
        menu.Loding = loading;

        var grids = new Dictionary<string, SceneObject>();
        BuildGrid<HardUnLockLevelWatchAd>(canvas, "GridParking", "Parking", 10, menu.parking, menu.lockedparkingimage, menu.selectparkingimage, selection, weather, grids).AddComponent<Parking>();
        BuildGrid<EasyUnLockLevelWatchAd>(canvas, "GridEasyParkingMode", "Easy Parking", 10, menu.EasyParkingMode, menu.lockedEasyParkingModeimage, menu.selectEasyParkingModeimage, selection, weather, grids).AddComponent<EasyParking>();
        BuildGrid<DriveUnLockLevelWatchAd>(canvas, "GridDrive", "Driving School", 5, menu.Drive, menu.lockedDriveModeimage, menu.selectDriveModeimage, selection, weather, grids).AddComponent<Driving>();
        BuildGrid<StuntUnLockLevelWatchAd>(canvas, "GridStunt", "Stunt", 5, menu.stunt, menu.lockedStuntimage, menu.selectStuntimage, selection, weather, grids);
        WireModes(modes, menu, grids);
        BuildWeather(weather, menu);
        BuildSettings(canvas, menu, main);

        menu.privacypanel = BuildPrivacy(canvas, main);
        menu.adsnotavailable = UiKit.Notice(canvas, "AdsNotAvailable", "No ad available right now", UiAnchor.Center, Vector2.Zero, new Vector2(900, 160));
        AdsInstall.BuildMenuObjects(rt);
        loading.Transform.SetAsLastSibling();
        menu.adsnotavailable.Transform.SetAsLastSibling();
    }

    private static void BuildScenery(Runtime rt, SceneObject group)
    {
        var cam = rt.CreateObject("MenuCamera", group);
        cam.Transform.Position = new Vector3(0, 3, -9);
        cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
        cam.AddComponent<Camera>().FieldOfView = 50f;

        // Device vibration (a short purchase failure, say) shows as a small jolt of this camera.
        cam.AddComponent<Kerbside.Platform.CameraShake.CameraShaker>();
        var sun = rt.CreateObject("Sun", group);
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        rt.Render().Sun = light;
    }

    private static void BuildHeader(SceneObject canvas, CarMainMenu menu)
    {
        // Below the banner strip, which the ad network draws along the top edge.
        var header = UiKit.Rect(canvas, "Header", UiAnchor.TopCenter, new Vector2(0, UiKit.BannerStrip), new Vector2(1920, 130));
        var avatar = UiKit.Image(header, "Avatar", UiAnchor.MiddleLeft, new Vector2(90, 0), new Vector2(100, 100), UiTheme.PanelLight, corner: 50f, sprite: "avatar");
        menu.imageHolder = avatar;
        menu.images.AddRange(Avatars);
        var flag = UiKit.Image(header, "Country", UiAnchor.MiddleLeft, new Vector2(215, 0), new Vector2(110, 72), Color.White, corner: 8f, sprite: Flags[0]);
        menu.CountryimageHolder = flag;
        menu.Countryimages.AddRange(Flags);

        var wallet = UiKit.Image(header, "CoinBarImage", UiAnchor.MiddleRight, new Vector2(-230, 0), new Vector2(360, 84), UiTheme.Panel, corner: 42f);
        UiKit.Image(wallet.Object, "Coin", UiAnchor.MiddleLeft, new Vector2(46, 0), new Vector2(64, 64), UiTheme.Accent, corner: 32f, sprite: "coin");
        var coins = UiKit.Label(wallet.Object, "Coins", "0", UiAnchor.Center, new Vector2(60, 0), new Vector2(220, 80), 48f, UiTheme.Accent, UiAlignment.MiddleLeft, bold: true);
        menu.coins.Add(coins);
        UiKit.Button(header, "CoinOffer", "+1000", UiAnchor.MiddleRight, new Vector2(-50, 0), new Vector2(150, 84), UiTheme.Good, menu.OnClick_CoinsRewardAds, 36f);
    }

    private static SceneObject BuildMain(SceneObject canvas, CarMainMenu menu)
    {
        var main = UiKit.Group(canvas, "Main");
        UiKit.Label(main, "Title", "KERBSIDE", UiAnchor.TopCenter, new Vector2(0, 170), new Vector2(1400, 190), 160f, UiTheme.Accent, bold: true);
        UiKit.Label(main, "Tagline", "Park it. Drive it. Own the street.", UiAnchor.TopCenter, new Vector2(0, 350), new Vector2(1400, 70), 46f, UiTheme.TextDim);
        UiKit.Button(main, "Play", "PLAY", UiAnchor.Center, new Vector2(0, 90), new Vector2(560, 150), UiTheme.Good, () =>
        {
            menu.A_ShowAdOnMainMenu();
            menu.CheckProfile();
            menu.A_ShowAdOnMode();
            main.SetActive(false);
        }, 72f);
        UiKit.Button(main, "Garage", "Garage", UiAnchor.Center, new Vector2(-300, 270), new Vector2(280, 110), UiTheme.Primary, () =>
        {
            menu.A_ShowAdOnGarage();
            menu.MenuToVehicle();
        });
        UiKit.Button(main, "Settings", "Settings", UiAnchor.Center, new Vector2(0, 270), new Vector2(280, 110), UiTheme.Primary);
        UiKit.Button(main, "Rate", "Rate us", UiAnchor.Center, new Vector2(300, 270), new Vector2(280, 110), UiTheme.Primary, () => menu.URL(StorePage));
        UiKit.Button(main, "Quit", "Quit", UiAnchor.BottomLeft, new Vector2(130, -70), new Vector2(200, 90), UiTheme.Bad, menu.Qut);
        return main;
    }

    private static SceneObject BuildPrivacy(SceneObject canvas, SceneObject main)
    {
        var privacy = UiKit.Modal(canvas, "Privacy", "Privacy", new Vector2(1200, 640));
        var panel = privacy.FindChild("Panel")!;
        var text = UiKit.Label(panel, "Notice", "Kerbside keeps your progress on this computer only. Ads and anonymous usage events help keep the game free; no personal data leaves your machine.", UiAnchor.Center, new Vector2(0, -10), new Vector2(1040, 300), 40f, UiTheme.Text);
        text.Wrap = true;
        UiKit.Button(panel, "Accept", "Accept", UiAnchor.BottomCenter, new Vector2(0, -80), new Vector2(420, 120), UiTheme.Good, () =>
        {
            privacy.SetActive(false);
            main.SetActive(true);
        });
        return privacy;
    }

    private static SceneObject BuildProfile(SceneObject canvas, CarMainMenu menu)
    {
        var profile = UiKit.Modal(canvas, "Profile", "Create your profile", new Vector2(1300, 760));
        var panel = profile.FindChild("Panel")!;
        var name = UiKit.Rect(panel, "Name", UiAnchor.TopCenter, new Vector2(0, 190), new Vector2(760, 100)).AddComponent<UiInputField>();
        name.Placeholder = "Your name";
        name.CharacterLimit = 16;
        name.ContentType = UiContentType.Name;
        var avatars = UiKit.Rect(panel, "Avatars", UiAnchor.TopCenter, new Vector2(0, 340), new Vector2(1100, 140));
        for (var i = 0; i < Avatars.Length; i++)
        {
            var b = UiKit.Button(avatars, $"Avatar{i}", "", UiAnchor.MiddleLeft, new Vector2(200 + (i * 230), 0), new Vector2(130, 130), UiTheme.PanelLight);
            b.TargetImage!.Sprite = "avatar";
            b.TargetImage.CornerRadius = 65f;
            menu.buttons.Add(b);
        }

        var flags = UiKit.Rect(panel, "Countries", UiAnchor.TopCenter, new Vector2(0, 500), new Vector2(1100, 100));
        for (var i = 0; i < Flags.Length; i++)
        {
            var index = i;
            var b = UiKit.Button(flags, $"Country{i}", "", UiAnchor.MiddleLeft, new Vector2(200 + (i * 230), 0), new Vector2(140, 90), Color.White, () => menu.CountrySelectImage(index));
            b.TargetImage!.Sprite = Flags[i];
            b.TargetImage.CornerRadius = 8f;
            menu.Countrybuttons.Add(b);
        }

        UiKit.Button(panel, "Create", "Continue", UiAnchor.BottomCenter, new Vector2(0, -70), new Vector2(420, 110), UiTheme.Good, () =>
        {
            menu.A_ShowAdOnProfile();
            menu.profilcreatenow();
            menu.CheckProfile();
        });
        return profile;
    }

    private static SceneObject BuildModes(SceneObject canvas, CarMainMenu menu)
    {
        var modes = UiKit.Group(canvas, "Modes", active: false);
        UiKit.Label(modes, "Title", "Choose a mode", UiAnchor.TopCenter, new Vector2(0, 180), new Vector2(1200, 110), 80f, UiTheme.Accent, bold: true);
        var cards = new (string Name, string Label, Color Color)[]
        {
            ("Parking", "Parking", UiTheme.Primary),
            ("EasyParking", "Easy Parking", UiTheme.Good),
            ("Drive", "Driving School", new Color(0.55f, 0.35f, 0.85f, 1f)),
            ("Stunt", "Stunt", UiTheme.Bad),
        };
        for (var i = 0; i < cards.Length; i++)
        {
            UiKit.Button(modes, cards[i].Name, cards[i].Label, UiAnchor.Center, new Vector2(-630 + (i * 420), 40), new Vector2(380, 420), cards[i].Color, fontSize: 50f);
        }

        var stuntLock = UiKit.Image(modes.FindChild("Stunt")!, "Lock", UiAnchor.Center, Vector2.Zero, new Vector2(380, 420), UiTheme.Lock, corner: 28f, sprite: null);
        UiKit.Image(stuntLock.Object, "Icon", UiAnchor.Center, new Vector2(0, -60), new Vector2(110, 110), UiTheme.Text, sprite: "lock");
        UiKit.Button(stuntLock.Object, "Unlock", "Watch ad", UiAnchor.BottomCenter, new Vector2(0, -50), new Vector2(300, 90), UiTheme.Accent, menu.OnClick_StuntRewardAds, 36f);
        UiKit.Label(stuntLock.Object, "Hint", "or reach Driving School level 4", UiAnchor.Center, new Vector2(0, 60), new Vector2(360, 100), 28f, UiTheme.TextDim);
        menu.Unlockedparkingimage = stuntLock.Object;

        UiKit.Button(modes, "Back", "Back", UiAnchor.BottomLeft, new Vector2(130, -70), new Vector2(200, 90), UiTheme.Muted, () =>
        {
            modes.SetActive(false);
            menu.mainmenupanel.SetActiveIfSet(true);
        });
        return modes;
    }

    private static void WireModes(SceneObject modes, CarMainMenu menu, Dictionary<string, SceneObject> grids)
    {
        void Open(string button, string mode, string grid) =>
            modes.FindChild(button)!.GetComponent<UiButton>()!.OnClick.AddListener(() =>
            {
                menu.NormalMode();
                menu.mod(mode);
                modes.SetActive(false);
                grids[grid].SetActive(true);
            });

        Open("Parking", "Parking", "GridParking");
        Open("EasyParking", "EasyParkingMode", "GridEasyParkingMode");
        Open("Drive", "Drive", "GridDrive");
        Open("Stunt", "Stunt", "GridStunt");
        foreach (var grid in grids.Values)
        {
            grid.FindChild("Back")!.GetComponent<UiButton>()!.OnClick.AddListener(() =>
            {
                grid.SetActive(false);
                modes.SetActive(true);
            });
        }
    }

    /// <summary>
    /// A level grid. It starts inactive and is shown after the menu has started, so the menu's
    /// lock walk runs before the grid opens its ad-unlocked levels.
    /// </summary>
    private static SceneObject BuildGrid<T>(SceneObject canvas, string name, string title, int count, List<UiButton> buttons, List<SceneObject> locks, List<SceneObject> highlights, CarLevelSelection selection, SceneObject weather, Dictionary<string, SceneObject> grids)
        where T : UnLockLevelWatchAd, new()
    {
        var panel = UiKit.Group(canvas, name, active: false);
        grids[name] = panel;
        var ads = panel.AddComponent<T>();
        UiKit.Label(panel, "Title", title, UiAnchor.TopCenter, new Vector2(0, 170), new Vector2(1200, 110), 80f, UiTheme.Accent, bold: true);
        var levels = UiKit.Rect(panel, "Levels", UiAnchor.Center, new Vector2(0, 60), new Vector2(1500, 560));
        var columns = 5;
        for (var i = 0; i < count; i++)
        {
            var level = i;
            var col = i % columns;
            var row = i / columns;
            var rows = (count + columns - 1) / columns;
            var pos = new Vector2(-600 + (col * 300), (rows == 1 ? 0 : -140) + (row * 280));
            var button = UiKit.Button(levels, $"Level{i}", $"{i + 1}", UiAnchor.Center, pos, new Vector2(240, 240), UiTheme.Primary, () =>
            {
                selection.levelselectionmethod(level);
                panel.SetActive(false);
                weather.SetActive(true);
            }, 90f);
            button.Object.AddComponent<ShineEffect>();
            var highlight = UiKit.Image(button.Object, "Selected", UiAnchor.Center, Vector2.Zero, new Vector2(268, 268), UiTheme.Highlight.WithAlpha(0.0f), corner: 40f);
            highlight.OutlineWidth = 8f;
            highlight.OutlineColor = UiTheme.Highlight;
            highlight.RaycastTarget = false;
            highlight.Object.SetActive(false);
            var lockImage = UiKit.Image(button.Object, "Lock", UiAnchor.Center, Vector2.Zero, new Vector2(240, 240), UiTheme.Lock, corner: 36f);
            UiKit.Image(lockImage.Object, "Icon", UiAnchor.Center, new Vector2(0, -30), new Vector2(90, 90), UiTheme.Text, sprite: "lock");
            if (level > 0 && level <= ads.LastAdLevel)
            {
                UiKit.Button(lockImage.Object, "Unlock", "AD", UiAnchor.BottomCenter, new Vector2(0, -24), new Vector2(130, 60), UiTheme.Accent, () => ads.OnClick_RewardAdsLvl(level), 30f);
            }

            // Authored open: the menu's walk locks what lies beyond the player's progress.
            lockImage.Object.SetActive(false);
            buttons.Add(button);
            locks.Add(lockImage.Object);
            highlights.Add(highlight.Object);
            ads.buttons.Add(button);
            ads.Locklvl.Add(lockImage.Object);
            ads.Selectedlvl.Add(highlight.Object);
        }

        ads.adsnotavailable = UiKit.Notice(panel, "AdsNotAvailable", "No ad available right now", UiAnchor.BottomCenter, new Vector2(0, -200), new Vector2(900, 140));
        UiKit.Button(panel, "Back", "Back", UiAnchor.BottomLeft, new Vector2(130, -70), new Vector2(200, 90), UiTheme.Muted);
        return panel;
    }

    private static void BuildWeather(SceneObject weather, CarMainMenu menu)
    {
        var panel = weather.FindChild("Panel")!;
        void Choice(string name, string label, string value, Color color, float x, Action? offer, Action<SceneObject>? keepLock)
        {
            var b = UiKit.Button(panel, name, label, UiAnchor.Center, new Vector2(x, 40), new Vector2(340, 260), color, () =>
            {
                menu.A_ShowAdOnWeather();
                weather.SetActive(false);
                menu.Weather(value);
            }, 52f);
            if (offer != null)
            {
                var lockImage = UiKit.Image(b.Object, "Lock", UiAnchor.Center, Vector2.Zero, new Vector2(340, 260), UiTheme.Lock, corner: 30f);
                UiKit.Image(lockImage.Object, "Icon", UiAnchor.Center, new Vector2(0, -40), new Vector2(90, 90), UiTheme.Text, sprite: "lock");
                UiKit.Button(lockImage.Object, "Unlock", "Watch ad", UiAnchor.BottomCenter, new Vector2(0, -30), new Vector2(260, 76), UiTheme.Accent, offer, 32f);
                keepLock!(lockImage.Object);
            }
        }

        Choice("Day", "Day", "day", new Color(0.95f, 0.65f, 0.15f, 1f), -400, null, null);
        Choice("Night", "Night", "night", new Color(0.20f, 0.24f, 0.55f, 1f), 0, menu.OnClick_NightRewardAds, o => menu.Unlockednightimage = o);
        Choice("Rain", "Rain", "rainy", new Color(0.30f, 0.50f, 0.62f, 1f), 400, menu.OnClick_RainRewardAds, o => menu.Unlockedrainimage = o);
    }

    private static void BuildSettings(SceneObject canvas, CarMainMenu menu, SceneObject main)
    {
        var settings = UiKit.Modal(canvas, "Settings", "Settings", new Vector2(1400, 820));
        var panel = settings.FindChild("Panel")!;
        UiKit.Label(panel, "MusicLabel", "Music", UiAnchor.TopLeft, new Vector2(170, 200), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        menu.music = UiKit.Slider(panel, "Music", UiAnchor.TopLeft, new Vector2(520, 208), new Vector2(820, 44), value: 0.5f);
        UiKit.Label(panel, "SoundLabel", "Sound", UiAnchor.TopLeft, new Vector2(170, 290), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        menu.sound = UiKit.Slider(panel, "Sound", UiAnchor.TopLeft, new Vector2(520, 298), new Vector2(820, 44), value: 0.8f);
        var volumes = menu.Object.AddComponent<Presentation.AudioVolumes>();
        volumes.music = menu.music;
        volumes.sound = menu.sound;

        UiKit.Label(panel, "ControlsLabel", "Controls", UiAnchor.TopLeft, new Vector2(170, 400), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        UiKit.Button(panel, "Arrows", "Arrows", UiAnchor.TopLeft, new Vector2(520, 400), new Vector2(260, 90), UiTheme.Primary, menu.EnabelArrowsControls, 36f);
        UiKit.Button(panel, "Steering", "Wheel", UiAnchor.TopLeft, new Vector2(800, 400), new Vector2(260, 90), UiTheme.Primary, menu.EnabelSteeringControls, 36f);
        UiKit.Button(panel, "Tilt", "Tilt", UiAnchor.TopLeft, new Vector2(1080, 400), new Vector2(260, 90), UiTheme.Primary, menu.EnabeltilControls, 36f);

        UiKit.Label(panel, "QualityLabel", "Graphics", UiAnchor.TopLeft, new Vector2(170, 510), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        UiKit.Button(panel, "Low", "Low", UiAnchor.TopLeft, new Vector2(520, 510), new Vector2(260, 90), UiTheme.Muted, menu.low, 36f);
        UiKit.Button(panel, "Medium", "Medium", UiAnchor.TopLeft, new Vector2(800, 510), new Vector2(260, 90), UiTheme.Muted, menu.med, 36f);
        UiKit.Button(panel, "High", "High", UiAnchor.TopLeft, new Vector2(1080, 510), new Vector2(260, 90), UiTheme.Muted, menu.hig, 36f);

        UiKit.Button(panel, "ClearPoints", "Reset parking points", UiAnchor.BottomLeft, new Vector2(330, -70), new Vector2(480, 90), UiTheme.Bad, menu.ClearAllParkingPoints, 34f);
        UiKit.Button(panel, "Close", "Close", UiAnchor.BottomRight, new Vector2(-200, -70), new Vector2(260, 90), UiTheme.Good, () =>
        {
            settings.SetActive(false);
            main.SetActive(true);
        });
        main.FindChild("Settings")!.GetComponent<UiButton>()!.OnClick.AddListener(() =>
        {
            main.SetActive(false);
            settings.SetActive(true);
        });
    }

    /// <summary>Two stages: assets (a radial fill to half), then the scene bar that loads the mode's scene.</summary>
    private static SceneObject BuildLoading(SceneObject canvas)
    {
        var loading = UiKit.Group(canvas, "Loading", active: false);
        var bg = UiKit.Backdrop(loading, "Background", Color.White);
        bg.Sprite = "gradient-v:#14213D,#05080F";
        UiKit.Label(loading, "Title", "KERBSIDE", UiAnchor.TopCenter, new Vector2(0, 200), new Vector2(1400, 170), 130f, UiTheme.Accent, bold: true);

        var assets = UiKit.Group(loading, "LoadingAssets");
        var ring = UiKit.Image(assets, "Fill", UiAnchor.Center, new Vector2(0, 60), new Vector2(220, 220), UiTheme.Accent, corner: 110f);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = 0f;
        UiKit.Label(assets, "Text", "Preparing assets...", UiAnchor.Center, new Vector2(0, 230), new Vector2(800, 70), 44f, UiTheme.TextDim);

        var sceneLoading = UiKit.Group(loading, "SceneLoading", active: false);
        var bar = UiKit.Slider(sceneLoading, "Bar", UiAnchor.Center, new Vector2(0, 120), new Vector2(1100, 46), 0f, 100f, 0f);
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.FillColor = UiTheme.Accent;
        var strip = UiKit.Image(sceneLoading, "Strip", UiAnchor.Center, new Vector2(0, 190), new Vector2(1100, 12), UiTheme.Primary, corner: 6f);
        strip.FillMethod = UiFillMethod.Horizontal;
        strip.FillAmount = 0f;
        var dots = UiKit.Rect(sceneLoading, "Dots", UiAnchor.Center, new Vector2(0, 30), new Vector2(300, 60));
        var dotImages = new List<UiImage?>();
        for (var i = 0; i < 4; i++)
        {
            dotImages.Add(UiKit.Image(dots, $"Dot{i}", UiAnchor.MiddleLeft, new Vector2(30 + (i * 80), 0), new Vector2(40, 40), UiTheme.Accent, corner: 20f));
        }

        UiKit.Label(sceneLoading, "Text", "Loading level...", UiAnchor.Center, new Vector2(0, 260), new Vector2(800, 70), 44f, UiTheme.TextDim);

        var cooldown = assets.AddComponent<Cooldown>();
        cooldown.cooldown = ring;
        cooldown.coolingDown = true;
        cooldown.waitTime = 0.2f;
        cooldown.LoadingAssets = assets;
        cooldown.SceneLoading = sceneLoading;

        var loader = sceneLoading.AddComponent<CarLoadingScript>();
        loader.slider = bar;
        var filler = sceneLoading.AddComponent<LoadingFiller>();
        filler.cooldown = strip;
        filler.coolingDown = true;
        filler.waitTime = 0.33f;
        var anim = dots.AddComponent<LoadingAnimation>();
        anim.images = dotImages;
        anim.delay = 0.25f;
        return loading;
    }
}
