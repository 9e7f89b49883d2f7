/*
 * Builds the menu's object tree, panel by panel, and wires the buttons that move the player
 * between panels. Build makes the shared menu component first; each helper then makes one panel,
 * stores its parts in the menu's fields and lists, and returns what later helpers need. Click
 * handlers mostly hide the current panel and show the next, so control passes through SetActive
 * calls and the menu component rather than a central screen stack. Panels find each other's
 * buttons by object name, so names and build order are part of the contract. The chosen mode,
 * avatar and graphics level are read back from Prefs when needed.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Game.Replays;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Scene 1: the menu hub. Panels: privacy notice, main, profile gate, modes, the four level grids,
/// weather, settings, the garage (<see cref="GarageScene"/>) and the loading screen that leads into a play scene.
/// Paths the scripts use: Canvas/Privacy/Panel/Accept, Canvas/Main/Play, Canvas/Profile/Panel/Create,
/// Canvas/Modes/Parking (EasyParking, Drive, Stunt, OpenWorld), Canvas/Grid{Mode}/Levels/Level{i},
/// Canvas/Weather/Panel/Day (Night, Rain), Canvas/Main/Replays → Canvas/Replays (<see cref="ReplayList"/>).
/// </summary>
public static class MainMenuScene
{
    public const string StorePage = "https://kerbside.example/store";

    // Profile portraits: three male, then three female; the menu's avatar index runs over both.
    private static readonly string[] MaleAvatars =
    {
        "avatar-short:#2F80ED,#E0AC85,#3B2314,#F2F2F2",
        "avatar-cap:#27AE60,#C68B64,#6B4423,#F2994A",
        "avatar-short:#9B51E0,#5A3825,#0E0E0E,#F2C94C",
    };

    /// <summary>
    /// Must hold as many entries as MaleAvatars: BuildProfile wires both rows in one loop over the
    /// male count, so a shorter female row would throw and extra portraits would get no listener
    /// there. In the menu's combined image list a female portrait sits after the males, so female 1
    /// is image 3 + 1 = 4.
    /// </summary>
    private static readonly string[] FemaleAvatars =
    {
        "avatar-long:#E83F6F,#8D5A3B,#141014,#F5F0E6",
        "avatar-bun:#F2994A,#F3D2BC,#D9A520,#27AE60",
        "avatar-long:#2D9CDB,#E8B896,#C0392B,#34495E",
    };

    /// <summary>
    /// Matched to Flags by position. BuildProfileCard walks Flags and reads the name at the same
    /// index, so a flag added without a name here throws while the menu is being built.
    /// </summary>
    private static readonly string[] CountryNames = { "France", "Germany", "Italy", "Poland", "Japan", "Sweden" };

    /// <summary>
    /// The position is the country index handed to selectplayercon and CountrySelectImage. The same
    /// order fills the menu's flag images, the profile form's buttons and the profile card, so
    /// entries must be moved in step with CountryNames.
    /// </summary>
    private static readonly string[] Flags =
    {
        "stripes-v:#002395,#FFFFFF,#ED2939",
        "stripes-h:#000000,#DD0000,#FFCE00",
        "stripes-v:#009246,#FFFFFF,#CE2B37",
        "stripes-h:#FFFFFF,#D52B1E",
        "stripes-h:#FFFFFF,#BC002D,#FFFFFF",
        "stripes-h:#006AA7,#FECC02,#006AA7",
    };

    /// <summary>
    /// The order of the calls carries dependencies. BuildHeader must come before anything that
    /// looks up Canvas/Header or uses menu.coins[0], BuildMain before the helpers that add
    /// listeners to its buttons, and BuildModes before BuildProfile, which copies menu.mnu. Moving
    /// a call up usually shows as a null or index exception during the build.
    /// </summary>
    public static void Build(Runtime rt)
    {
        var root = rt.CreateObject("MainMenu");
        var menu = root.AddComponent<CarMainMenu>();
        root.AddComponent<CarLevelSelection>();
        var selection = root.GetComponent<CarLevelSelection>()!;

        // Parent of the menu camera and sun. The menu keeps it in its scene field, so the scenery
        // can be handled as one object.
        var sceneGroup = rt.CreateObject("MenuScenery");
        var sceneView = rt.CreateObject("SceneView");
        menu.scene = sceneGroup;
        menu.sceneView = sceneView;
        var menuCamera = BuildScenery(rt, sceneGroup);

        var music = rt.CreateObject("Music", root).AddComponent<AudioSource>();
        music.Clip = AudioSynth.Music();
        music.Loop = true;
        music.Volume = 0.5f;
        var sfx = rt.CreateObject("Sfx", root).AddComponent<AudioSource>();
        sfx.Clip = AudioSynth.Click();
        // The click is an effect to be played on demand, so it must not sound as soon as the scene
        // starts, unlike the looping music.
        sfx.PlayOnAwake = false;
        menu.musicSobj = music;
        menu.soundSobj = sfx;

        // The menu's own two sources take the sliders' values directly; every other scene's
        // sources take them through their group.
        music.Group = AudioGroup.Fixed;
        sfx.Group = AudioGroup.Fixed;

        var canvas = UiKit.Canvas(rt, "Canvas");
        // The tint is white so the gradient keeps its own colours, and raycasts are off so a
        // full-screen image does not take presses. The name matters as well: both 3D stages look
        // up Canvas/Background to hide it, and the garage receives the same object.
        var bg = UiKit.Backdrop(canvas, "Background", Color.White);
        bg.Sprite = "gradient-v:#1B2B4D,#0B1220";
        bg.RaycastTarget = false;

        BuildHeader(canvas, menu);
        var main = BuildMain(canvas, menu);
        menu.mainmenupanel = main;

        var modes = BuildModes(canvas, menu);
        menu.mnu = modes;
        // Needs the Header object from BuildHeader, and must run before BuildProfile, whose
        // Continue button refreshes the name shown by this component.
        var header = BuildHeaderProfile(canvas, menu);
        menu.profil = BuildProfile(canvas, menu, header);

        // Created empty and ahead of the grids because the level buttons capture it in their
        // handlers. BuildWeather, WeatherBack and BuildCharacterShop add its contents afterwards.
        var weather = UiKit.Modal(canvas, "Weather", "Choose the weather", new Vector2(1300, 620));
        var loading = BuildLoading(canvas);
        menu.Loding = loading;

        // Filled by BuildGrid under the panel's name. WeatherBack looks grids up as "Grid" plus
        // the stored mode, so a name has to be exactly that: mode EasyParkingMode needs
        // GridEasyParkingMode, although its card on the modes panel is called EasyParking.
        var grids = new Dictionary<string, SceneObject>();
        // The type argument picks the ad-unlock component for the grid, and the three lists belong
        // to the menu and are filled in place. The level count sets the number of tiles, so ten
        // give two rows and five give one.
        BuildGrid<HardUnLockLevelWatchAd>(canvas, "GridParking", "Parking", 10, menu.parking, menu.lockedparkingimage, menu.selectparkingimage, selection, weather, grids).AddComponent<Parking>();
        BuildGrid<EasyUnLockLevelWatchAd>(canvas, "GridEasyParkingMode", "Easy Parking", 10, menu.EasyParkingMode, menu.lockedEasyParkingModeimage, menu.selectEasyParkingModeimage, selection, weather, grids).AddComponent<EasyParking>();
        BuildGrid<DriveUnLockLevelWatchAd>(canvas, "GridDrive", "Driving School", 5, menu.Drive, menu.lockedDriveModeimage, menu.selectDriveModeimage, selection, weather, grids).AddComponent<Driving>();
        BuildGrid<StuntUnLockLevelWatchAd>(canvas, "GridStunt", "Stunt", 5, menu.stunt, menu.lockedStuntimage, menu.selectStuntimage, selection, weather, grids);
        // Runs after the four grids exist, because it walks the dictionary once to wire their Back
        // buttons; a grid added later would have a Back button that does nothing.
        WireModes(modes, menu, grids, weather);
        BuildWeather(weather, menu);
        WeatherBack(weather, menu, modes, grids);
        BuildCharacterShop(rt, canvas, menu, weather);
        BuildTownCars(rt, canvas, menu, main);
        BuildProfileCard(canvas, menu, main);
        BuildSettings(canvas, menu, main);
        BuildReplays(canvas, main);

        menu.privacypanel = BuildPrivacy(canvas, main);
        // Takes the coin label that BuildHeader put first in menu.coins, so another label added
        // before that one would make the garage use the wrong text.
        var garage = GarageScene.Build(rt, canvas, menu, main, bg.Object, menuCamera, menu.coins[0]);
        menu.adsnotavailable = UiKit.Notice(canvas, "AdsNotAvailable", "No ad available right now", UiAnchor.Center, Vector2.Zero, new Vector2(900, 160));
        garage.Showroom.adsnotavailable = menu.adsnotavailable;
        AdsInstall.BuildMenuObjects(rt);
        // Panels made after the loading screen would otherwise lie over it. Moving loading to the
        // end and then the ad notice puts the notice last of the two, so it can still be seen over
        // the loading screen.
        loading.Transform.SetAsLastSibling();
        menu.adsnotavailable.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Returns the camera because GarageScene.Build needs it. The camera stands 9 units back and 3
    /// up, looking at a point 0.8 high, so it tilts down by about 14 degrees (2.2 down over 9
    /// along).
    /// </summary>
    private static Camera BuildScenery(Runtime rt, SceneObject group)
    {
        var cam = rt.CreateObject("MenuCamera", group);
        cam.Transform.Position = new Vector3(0, 3, -9);
        cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;

        // Device vibration (a short purchase failure, say) shows as a small jolt of this camera.
        cam.AddComponent<Kerbside.Platform.CameraShake.CameraShaker>();
        var sun = rt.CreateObject("Sun", group);
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        // The renderer holds its sun in a property of its own, so this light is also registered
        // there as well as being added to the scene.
        rt.Render().Sun = light;
        return camera;
    }

    /// <summary>
    /// Makes the strip with the avatar, flag and wallet, and fills the menu's image lists. Other
    /// helpers reach its parts by path (Header/Avatar, Header/CoinBarImage and
    /// Header/CoinBarImage/Coins), so renaming an object here breaks the profile card or the
    /// character shop.
    /// </summary>
    private static void BuildHeader(SceneObject canvas, CarMainMenu menu)
    {
        // Below the banner strip, which the ad network draws along the top edge.
        var header = UiKit.Rect(canvas, "Header", UiAnchor.TopCenter, new Vector2(0, UiKit.BannerStrip), new Vector2(1920, 130));
        var avatar = UiKit.Image(header, "Avatar", UiAnchor.MiddleLeft, new Vector2(90, 0), new Vector2(100, 100), Color.White, corner: 50f, sprite: MaleAvatars[0]);
        menu.imageHolder = avatar;
        // Male portraits go in first, giving images 0 to 2, and female ones follow as 3 to 5.
        // AvatarRow and PickGender count on this split at MaleAvatars.Length.
        menu.images.AddRange(MaleAvatars);
        menu.images.AddRange(FemaleAvatars);
        var flag = UiKit.Image(header, "Country", UiAnchor.MiddleLeft, new Vector2(215, 0), new Vector2(110, 72), Color.White, corner: 8f, sprite: Flags[0]);
        menu.CountryimageHolder = flag;
        menu.Countryimages.AddRange(Flags);

        var wallet = UiKit.Image(header, "CoinBarImage", UiAnchor.MiddleRight, new Vector2(-230, 0), new Vector2(360, 84), UiTheme.Panel, corner: 42f);

        // The showroom shakes this bar when coins are short.
        wallet.Object.AddComponent<CoinBarEffact>();
        UiKit.Image(wallet.Object, "Coin", UiAnchor.MiddleLeft, new Vector2(46, 0), new Vector2(64, 64), UiTheme.Accent, corner: 32f, sprite: "coin");
        var coins = UiKit.Label(wallet.Object, "Coins", "0", UiAnchor.Center, new Vector2(60, 0), new Vector2(220, 80), 48f, UiTheme.Accent, UiAlignment.MiddleLeft, bold: true);
        // Must stay the first entry: Build passes menu.coins[0] to the garage as the coin label.
        menu.coins.Add(coins);
        UiKit.Button(header, "CoinOffer", "+1000", UiAnchor.MiddleRight, new Vector2(-50, 0), new Vector2(150, 84), UiTheme.Good, menu.OnClick_CoinsRewardAds, 36f);
    }

    /// <summary>
    /// Settings, Profile, TownCars and Replays are created here without a handler, because the
    /// panels they open do not exist yet. Each panel's builder later finds its button by name and
    /// adds the listener, so a renamed button fails with a null reference during the build.
    /// </summary>
    private static SceneObject BuildMain(SceneObject canvas, CarMainMenu menu)
    {
        var main = UiKit.Group(canvas, "Main");
        UiKit.Label(main, "Title", "KERBSIDE", UiAnchor.TopCenter, new Vector2(0, 170), new Vector2(1400, 190), 160f, UiTheme.Accent, bold: true);
        UiKit.Label(main, "Tagline", "Park it. Drive it. Own the street.", UiAnchor.TopCenter, new Vector2(0, 350), new Vector2(1400, 70), 46f, UiTheme.TextDim);
        UiKit.Button(main, "Play", "PLAY", UiAnchor.Center, new Vector2(0, 90), new Vector2(560, 150), UiTheme.Good, () =>
        {
            // This handler shows no panel directly. Whatever opens next has to come from the menu
            // calls, and the main panel is hidden as the last step.
            menu.A_ShowAdOnMainMenu();
            menu.CheckProfile();
            menu.A_ShowAdOnMode();
            main.SetActive(false);
        }, 72f);
        // The garage itself opens through the listener GarageScene adds.
        UiKit.Button(main, "Garage", "Garage", UiAnchor.Center, new Vector2(-300, 270), new Vector2(280, 110), UiTheme.Primary, () =>
        {
            menu.A_ShowAdOnGarage();
            menu.MenuToVehicle();
        });
        UiKit.Button(main, "Settings", "Settings", UiAnchor.Center, new Vector2(0, 270), new Vector2(280, 110), UiTheme.Primary);
        UiKit.Button(main, "Rate", "Rate us", UiAnchor.Center, new Vector2(300, 270), new Vector2(280, 110), UiTheme.Primary, () => menu.URL(StorePage));
        UiKit.Button(main, "Profile", "Profile", UiAnchor.Center, new Vector2(-300, 400), new Vector2(280, 110), UiTheme.Primary);
        UiKit.Button(main, "TownCars", "Town cars", UiAnchor.Center, new Vector2(0, 400), new Vector2(280, 110), UiTheme.Primary);
        UiKit.Button(main, "Replays", "Replays", UiAnchor.Center, new Vector2(300, 400), new Vector2(280, 110), UiTheme.Primary);
        UiKit.Button(main, "Quit", "Quit", UiAnchor.BottomLeft, new Vector2(130, -70), new Vector2(200, 90), UiTheme.Bad, menu.Qut);
        return main;
    }

    /// <summary>The saved replays (<see cref="ReplayList"/>), opened by Replays on the main panel.</summary>
    private static void BuildReplays(SceneObject canvas, SceneObject main)
    {
        // The list component is returned, but the handler needs the panel that carries it, hence
        // Object. The main panel is passed in too and must already contain the Replays button
        // looked up below.
        var panel = ReplayList.Build(canvas, main).Object;
        main.FindChild("Replays")!.GetComponent<UiButton>()!.OnClick.AddListener(() =>
        {
            main.SetActive(false);
            panel.SetActive(true);
        });
    }

    private static SceneObject BuildPrivacy(SceneObject canvas, SceneObject main)
    {
        var privacy = UiKit.Modal(canvas, "Privacy", "Privacy", new Vector2(1200, 640));
        var panel = privacy.FindChild("Panel")!;
        var text = UiKit.Label(panel, "Notice", "Kerbside keeps your progress on this computer only. Ads and anonymous usage events help keep the game free; no personal data leaves your machine.", UiAnchor.Center, new Vector2(0, -10), new Vector2(1040, 300), 40f, UiTheme.Text);
        // The notice is far longer than one line of 1040 units at size 40, so it has to wrap
        // inside its box.
        text.Wrap = true;
        UiKit.Button(panel, "Accept", "Accept", UiAnchor.BottomCenter, new Vector2(0, -80), new Vector2(420, 120), UiTheme.Good, () =>
        {
            privacy.SetActive(false);
            main.SetActive(true);
        });
        return privacy;
    }

    /// <summary>The player's name beside the header avatar; the avatar opens the profile card.</summary>
    private static GetPlayerName BuildHeaderProfile(SceneObject canvas, CarMainMenu menu)
    {
        var header = canvas.FindChild("Header")!;
        var label = UiKit.Label(header, "PlayerName", PlayerNameText.Fallback, UiAnchor.MiddleLeft, new Vector2(345, 0), new Vector2(300, 80), 44f, UiTheme.Text, UiAlignment.MiddleLeft, bold: true);
        // A long name is scaled down on one line instead of wrapping, so it stays within the 300
        // units set aside for it in the header.
        label.Wrap = false;
        label.ShrinkToFit = true;
        var names = header.AddComponent<GetPlayerName>();
        names.nam.Add(label);
        return names;
    }

    /// <summary>
    /// Profile creation: name, age, gender, one avatar of that gender, country. Paths:
    /// Canvas/Profile/Panel/Name, …/AgeMinus, …/AgePlus, …/Male, …/Female,
    /// …/MaleAvatars/Avatar{i}, …/FemaleAvatars/Avatar{i}, …/Countries/Country{i}, …/Create.
    /// </summary>
    private static SceneObject BuildProfile(SceneObject canvas, CarMainMenu menu, GetPlayerName headerName)
    {
        var profile = UiKit.Modal(canvas, "Profile", "Create your profile", new Vector2(1500, 900));
        var panel = profile.FindChild("Panel")!;
        // The component sits on the panel and is handed the name and age fields and the panels it
        // works with. The form's buttons call its methods directly.
        var creator = panel.AddComponent<CarPlayerProfile>();

        Caption(panel, "NameLabel", "Name", 150);
        var name = UiKit.Rect(panel, "Name", UiAnchor.TopLeft, new Vector2(360, 150), new Vector2(760, 90)).AddComponent<UiInputField>();
        name.Placeholder = "Your name";
        name.CharacterLimit = PlayerNameText.MaxLength;
        name.ContentType = UiContentType.Name;
        name.FontSize = 44f;
        creator.nam = name;

        Caption(panel, "AgeLabel", "Age", 265);
        UiKit.Button(panel, "AgeMinus", "-", UiAnchor.TopLeft, new Vector2(360, 265), new Vector2(90, 90), UiTheme.Muted, creator.SubtractAge, 60f);
        var ageField = UiKit.Rect(panel, "AgeField", UiAnchor.TopLeft, new Vector2(470, 265), new Vector2(130, 90)).AddComponent<UiInputField>();
        ageField.Alignment = UiAlignment.Center;
        ageField.ContentType = UiContentType.IntegerNumber;
        // Two characters cap a typed age at 99. The plus and minus buttons go through
        // creator.AddAge and SubtractAge instead, so this limit on typing does not by itself
        // govern them.
        ageField.CharacterLimit = 2;
        ageField.FontSize = 48f;
        creator.inputFieldAge = ageField;
        UiKit.Button(panel, "AgePlus", "+", UiAnchor.TopLeft, new Vector2(620, 265), new Vector2(90, 90), UiTheme.Muted, creator.AddAge, 60f);

        // Gender: a tick that moves between the two buttons, and the avatar set that goes with it.
        UiKit.Label(panel, "GenderLabel", "Gender", UiAnchor.TopLeft, new Vector2(800, 265), new Vector2(200, 90), 40f, UiTheme.TextDim, UiAlignment.MiddleLeft);
        var male = UiKit.Button(panel, "Male", "Male", UiAnchor.TopLeft, new Vector2(990, 265), new Vector2(220, 90), UiTheme.Primary, fontSize: 38f);
        var female = UiKit.Button(panel, "Female", "Female", UiAnchor.TopLeft, new Vector2(1230, 265), new Vector2(220, 90), new Color(0.85f, 0.30f, 0.55f, 1f), fontSize: 38f);
        var maleTick = Tick(male.Object);
        var femaleTick = Tick(female.Object);
        // Male is the starting choice, and the avatar rows below start the same way, with the male
        // row active and the female row hidden. Change both together.
        femaleTick.SetActive(false);
        // Both ticks are registered in one list, so PickGender has to pass only the chosen one.
        var ticks = panel.AddComponent<TickUnTick>();
        ticks.other.Add(maleTick);
        ticks.other.Add(femaleTick);

        // The avatar row is placed by its vertical middle at 465 and a caption is 90 high, so
        // starting the caption at 465 - 45 = 420 centres it on the row. The country caption uses
        // the same sum with 640.
        Caption(panel, "AvatarLabel", "Avatar", 465 - 45);
        var maleSet = AvatarRow(panel, "MaleAvatars", MaleAvatars, menu, 0, active: true);
        var femaleSet = AvatarRow(panel, "FemaleAvatars", FemaleAvatars, menu, MaleAvatars.Length, active: false);
        menu.malepanel = maleSet.Object;
        menu.femalepanel = femaleSet.Object;
        for (var i = 0; i < MaleAvatars.Length; i++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy each
            // handler would see the final value, 3, when clicked. The index counts within the row,
            // 0 to 2 for both genders, and not within the menu's combined image list.
            var index = i;
            maleSet.buttons[i].OnClick.AddListener(() => maleSet.selectplayermal(index));
            femaleSet.buttons[i].OnClick.AddListener(() => femaleSet.selectplayerfemale(index));
        }

        // Runs on a press of Male (0) or Female (1). It passes the choice to the form, the ticks
        // and the menu, and then makes sure that the header portrait belongs to the chosen gender.
        void PickGender(int value, string word, SceneObject tick)
        {
            creator.gen(value);
            creator.Gender(word);
            creator.selectgendermethod(tick);
            ticks.PlayerSpriteContry(tick);
            if (value == 0)
            {
                menu.SaveGenderMale();
            }
            else
            {
                menu.SaveGenderFemale();
            }

            menu.CountryBack();

            // The header keeps an avatar of the chosen gender: the one picked before, or the first.
            var set = value == 0 ? maleSet : femaleSet;
            var first = value == 0 ? 0 : MaleAvatars.Length;
            // Checks whether the stored image lies in the chosen set's range, 0 to 2 for male or 3
            // to 5 for female. With image 1 stored, choosing Female finds 1 < 3 and picks a female
            // portrait; with image 4 stored, nothing needs to change.
            var shown = menu.Runtime.Prefs.GetInt(PrefKeys.SelectImage);
            if (shown < first || shown >= first + set.buttons.Count)
            {
                var kept = menu.Runtime.Prefs.GetInt(value == 0 ? PrefKeys.Male : PrefKeys.Female);
                // The clamp keeps a stored position outside the row from throwing, so 7 becomes 2.
                // Using Click instead of calling the selection method runs whatever listeners the
                // portrait button has, exactly as if the player had pressed it.
                set.buttons[Math.Clamp(kept, 0, set.buttons.Count - 1)].Click();
            }
        }

        male.OnClick.AddListener(() => PickGender(0, "males", maleTick));
        female.OnClick.AddListener(() => PickGender(1, "female", femaleTick));

        Caption(panel, "CountryLabel", "Country", 640 - 45);
        var flags = UiKit.Rect(panel, "Countries", UiAnchor.TopLeft, new Vector2(360, 640), new Vector2(1100, 110));
        // The pivot is at mid-height, so the row is centred on y = 640 and the buttons, anchored
        // to its middle left, line up with the caption.
        UiRect.Of(flags).Pivot = new Vector2(0f, 0.5f);
        var countries = flags.AddComponent<CarContrySelection>();
        for (var i = 0; i < Flags.Length; i++)
        {
            var index = i;
            // Buttons step by 175 units, so the sixth is placed at 80 + 5 * 175 = 955 in a row
            // 1100 wide. A seventh would land at 1130, outside the row, so another country needs
            // tighter spacing or a second row.
            var b = UiKit.Button(flags, $"Country{i}", "", UiAnchor.MiddleLeft, new Vector2(80 + (i * 175), 0), new Vector2(140, 90), Color.White, () =>
            {
                countries.selectplayercon(index);
                menu.CountrySelectImage(index);
            });
            b.TargetImage!.Sprite = Flags[i];
            b.TargetImage.CornerRadius = 8f;
            // The first outline starts visible to agree with the header, which also starts with
            // Flags[0]. Outlines are added in flag order, so a country's index finds its outline.
            countries.outlines.Add(Outline(b.Object, new Vector2(160, 110), 12f, i == 0));
            menu.Countrybuttons.Add(b);
        }

        // The order matters: the form is handed in through CreateProfilMethod before CheckProfile
        // looks at the profile again, and the header name is refreshed last so that it can pick up
        // the new name.
        var create = UiKit.Button(panel, "Create", "Continue", UiAnchor.BottomCenter, new Vector2(0, -70), new Vector2(420, 110), UiTheme.Good, () =>
        {
            menu.A_ShowAdOnProfile();
            creator.CreateProfilMethod();
            menu.profilcreatenow();
            creator.panel();
            menu.CheckProfile();
            headerName.ShowName();
        });
        // The two avatar rows and the country row share the one Continue button, so each selection
        // component can reach it.
        maleSet.savebtn = create.Object;
        femaleSet.savebtn = create.Object;
        countries.savebtn = create.Object;
        creator.create = profile;
        creator.Profil = profile;
        // Copies the reference held at this moment, so Build must have assigned menu.mnu already;
        // a later change to the menu's field would not reach the form.
        creator.mnu = menu.mnu;
        return profile;
    }

    /// <summary>
    /// Captions share a left column that starts at x = 110 and is 240 wide. It ends at 350, just
    /// short of the inputs at 360, so a longer caption needs the inputs moved too.
    /// </summary>
    private static void Caption(SceneObject panel, string name, string text, float y) =>
        UiKit.Label(panel, name, text, UiAnchor.TopLeft, new Vector2(110, y), new Vector2(240, 90), 40f, UiTheme.TextDim, UiAlignment.MiddleLeft);

    /// <summary>
    /// Adds a check mark to the button's corner and returns its object so callers can switch it.
    /// Raycasts are off so a press on the mark still reaches the button.
    /// </summary>
    private static SceneObject Tick(SceneObject button)
    {
        var tick = UiKit.Image(button, "Tick", UiAnchor.TopRight, new Vector2(12, -12), new Vector2(48, 48), UiTheme.Good, corner: 24f, sprite: "check");
        tick.RaycastTarget = false;
        return tick.Object;
    }

    /// <summary>
    /// Draws a selection frame as a child of the button: the fill has zero alpha, so just the
    /// 6-unit border shows. The frame is larger than the button and lies over it, so it must not
    /// take raycasts or it would swallow the button's presses. The returned object is what
    /// selection code turns on and off.
    /// </summary>
    private static SceneObject Outline(SceneObject around, Vector2 size, float corner, bool active)
    {
        var outline = UiKit.Image(around, "Outline", UiAnchor.Center, Vector2.Zero, size, UiTheme.Highlight.WithAlpha(0f), corner: corner);
        outline.OutlineWidth = 6f;
        outline.OutlineColor = UiTheme.Highlight;
        outline.RaycastTarget = false;
        outline.Object.SetActive(active);
        return outline.Object;
    }

    /// <summary>
    /// Builds one gender's portraits and records each button twice: in the row's own list, counted
    /// from 0, and in the menu's combined list, counted from firstImage.
    /// </summary>
    private static CarCharacterSelect AvatarRow(SceneObject panel, string name, string[] sprites, CarMainMenu menu, int firstImage, bool active)
    {
        var row = UiKit.Rect(panel, name, UiAnchor.TopLeft, new Vector2(360, 465), new Vector2(800, 170));
        UiRect.Of(row).Pivot = new Vector2(0f, 0.5f);
        row.SetActive(active);
        var select = row.AddComponent<CarCharacterSelect>();
        for (var i = 0; i < sprites.Length; i++)
        {
            var b = UiKit.Button(row, $"Avatar{i}", "", UiAnchor.MiddleLeft, new Vector2(85 + (i * 200), 0), new Vector2(150, 150), Color.White);
            b.TargetImage!.Sprite = sprites[i];
            b.TargetImage.CornerRadius = 75f;
            b.TargetImage.OutlineWidth = 0f;
            // Added switched off, so a portrait does not shine until something enables the effect;
            // the level tiles in BuildGrid get it switched on.
            b.Object.AddComponent<ShineEffect>().Enabled = false;
            // The portrait the header shows starts marked (the first male one on a fresh install).
            select.outlines.Add(Outline(b.Object, new Vector2(172, 172), 86f, menu.Runtime.Prefs.GetInt(PrefKeys.SelectImage) == firstImage + i));
            select.buttons.Add(b);
            // Keeps menu.buttons in the same order as menu.images. The male row must be built
            // first: Insert throws when the index is beyond the end of the list, so inserting at 3
            // before the three male buttons exist would fail.
            menu.buttons.Insert(firstImage + i, b);
        }

        return select;
    }

    private static SceneObject BuildModes(SceneObject canvas, CarMainMenu menu)
    {
        var modes = UiKit.Group(canvas, "Modes", active: false);
        UiKit.Label(modes, "Title", "Choose a mode", UiAnchor.TopCenter, new Vector2(0, 180), new Vector2(1200, 110), 80f, UiTheme.Accent, bold: true);
        // Name is the object name WireModes looks up, which is not always the mode key: the
        // EasyParking card starts the mode EasyParkingMode. Label is just the text shown.
        var cards = new (string Name, string Label, Color Color)[]
        {
            ("Parking", "Parking", UiTheme.Primary),
            ("EasyParking", "Easy Parking", UiTheme.Good),
            ("Drive", "Driving School", new Color(0.55f, 0.35f, 0.85f, 1f)),
            ("Stunt", "Stunt", UiTheme.Bad),
        };
        for (var i = 0; i < cards.Length; i++)
        {
            // Cards are 380 wide and 420 apart, so four sit at -630, -210, 210 and 630 with gaps
            // of 40, centred on the screen. A fifth card means a new starting offset as well.
            UiKit.Button(modes, cards[i].Name, cards[i].Label, UiAnchor.Center, new Vector2(-630 + (i * 420), 40), new Vector2(380, 420), cards[i].Color, fontSize: 50f);
        }

        // The town has no level grid: its entry goes straight to the weather and the loading screen.
        UiKit.Button(modes, "OpenWorld", "Open World", UiAnchor.Center, new Vector2(0, 320), new Vector2(1000, 90), UiTheme.Accent, fontSize: 50f);

        // The lock covers the whole Stunt card and takes presses itself, so the card beneath
        // cannot be opened while the lock is shown. The ad button is a child of the lock and
        // disappears with it.
        var stuntLock = UiKit.Image(modes.FindChild("Stunt")!, "Lock", UiAnchor.Center, Vector2.Zero, new Vector2(380, 420), UiTheme.Lock, corner: 28f, sprite: null);
        UiKit.TakePresses(stuntLock);
        UiKit.Image(stuntLock.Object, "Icon", UiAnchor.Center, new Vector2(0, -60), new Vector2(110, 110), UiTheme.Text, sprite: "lock");
        UiKit.Button(stuntLock.Object, "Unlock", "Watch ad", UiAnchor.BottomCenter, new Vector2(0, -50), new Vector2(300, 90), UiTheme.Accent, menu.OnClick_StuntRewardAds, 36f);
        UiKit.Label(stuntLock.Object, "Hint", "or reach Driving School level 4", UiAnchor.Center, new Vector2(0, 60), new Vector2(360, 100), 28f, UiTheme.TextDim);
        // Despite the field's name, this is the lock on the Stunt card. Hiding this object is what
        // opens the mode to the player.
        menu.Unlockedparkingimage = stuntLock.Object;

        UiKit.Button(modes, "Back", "Back", UiAnchor.BottomLeft, new Vector2(130, -70), new Vector2(200, 90), UiTheme.Muted, () =>
        {
            modes.SetActive(false);
            menu.mainmenupanel.SetActiveIfSet(true);
        });
        return modes;
    }

    private static void WireModes(SceneObject modes, CarMainMenu menu, Dictionary<string, SceneObject> grids, SceneObject weather)
    {
        // Ties together three names that differ: the card's object name, the mode key given to
        // menu.mod, and the grid's dictionary key. A wrong card name fails during the build, but a
        // wrong grid key throws only when the card is pressed.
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
        modes.FindChild("OpenWorld")!.GetComponent<UiButton>()!.OnClick.AddListener(() =>
        {
            menu.mod(GameModes.OpenWorld);
            // Marks the session as open world; the four level modes call menu.NormalMode at this
            // point instead. The town has no level to pick, so the weather panel opens at once.
            menu.Runtime.Prefs.SetString(PrefKeys.IsOpenWorldMode, GameModes.OpenWorldModeValue);
            modes.SetActive(false);
            weather.SetActive(true);
        });
        // BuildGrid leaves Back without a handler because it does not know the modes panel. The
        // variable of a foreach is new on each pass, so it can be captured directly, with no copy
        // as in the for loops.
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
        // Added before the tiles because the loop reads LastAdLevel from it and fills its lists
        // along with the menu's.
        var ads = panel.AddComponent<T>();
        UiKit.Label(panel, "Title", title, UiAnchor.TopCenter, new Vector2(0, 170), new Vector2(1200, 110), 80f, UiTheme.Accent, bold: true);
        var levels = UiKit.Rect(panel, "Levels", UiAnchor.Center, new Vector2(0, 60), new Vector2(1500, 560));
        var columns = 5;
        for (var i = 0; i < count; i++)
        {
            // A copy for the click handlers, which would otherwise all see the loop's final count.
            var level = i;
            var col = i % columns;
            var row = i / columns;
            // Division rounded up: 10 levels give (10 + 4) / 5 = 2 rows, and 5 levels give 9 / 5 =
            // 1.
            var rows = (count + columns - 1) / columns;
            // Columns run from -600 to 600 in steps of 300. A single row sits at y = 0 and two
            // rows at -140 and 140, so index 7 (column 2, row 1) lands at (0, 140). The start of
            // -140 centres two rows only, so a third row would need another offset.
            var pos = new Vector2(-600 + (col * 300), (rows == 1 ? 0 : -140) + (row * 280));
            var button = UiKit.Button(levels, $"Level{i}", $"{i + 1}", UiAnchor.Center, pos, new Vector2(240, 240), UiTheme.Primary, () =>
            {
                // Levels are passed on counted from zero, while the tile shows i + 1, so the tile
                // marked 1 selects level 0. The choice is handed over before the weather panel
                // opens.
                selection.levelselectionmethod(level);
                panel.SetActive(false);
                weather.SetActive(true);
            }, 90f);
            button.Object.AddComponent<ShineEffect>();
            var highlight = UiKit.Image(button.Object, "Selected", UiAnchor.Center, Vector2.Zero, new Vector2(268, 268), UiTheme.Highlight.WithAlpha(0.0f), corner: 40f);
            highlight.OutlineWidth = 8f;
            highlight.OutlineColor = UiTheme.Highlight;
            // The frame is 268 wide over a tile of 240, so it covers the whole button and would
            // block its presses if it took raycasts.
            highlight.RaycastTarget = false;
            highlight.Object.SetActive(false);
            var lockImage = UiKit.Image(button.Object, "Lock", UiAnchor.Center, Vector2.Zero, new Vector2(240, 240), UiTheme.Lock, corner: 36f);
            UiKit.Image(lockImage.Object, "Icon", UiAnchor.Center, new Vector2(0, -30), new Vector2(90, 90), UiTheme.Text, sprite: "lock");
            // The first level never offers an ad, and neither do levels past LastAdLevel. If
            // LastAdLevel were 3, indices 1 to 3 would get the button, which are the tiles marked
            // 2, 3 and 4.
            if (level > 0 && level <= ads.LastAdLevel)
            {
                UiKit.Button(lockImage.Object, "Unlock", "AD", UiAnchor.BottomCenter, new Vector2(0, -24), new Vector2(130, 60), UiTheme.Accent, () => ads.OnClick_RewardAdsLvl(level), 30f);
            }

            // Authored open: the menu's walk locks what lies beyond the player's progress.
            lockImage.Object.SetActive(false);
            // The menu's lists and the ad component's lists are filled in step with the same
            // objects, so one level index finds the button, lock and highlight in each. Adding to
            // one list without the others shifts the wrong tile into place.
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

    /// <summary>Back from the weather to where it was opened: the mode's level grid, or the modes for the town.</summary>
    private static void WeatherBack(SceneObject weather, CarMainMenu menu, SceneObject modes, Dictionary<string, SceneObject> grids)
    {
        UiKit.Button(weather.FindChild("Panel")!, "Back", "Back", UiAnchor.BottomLeft, new Vector2(140, -40), new Vector2(200, 80), UiTheme.Muted, () =>
        {
            weather.SetActive(false);
            // The mode is read at the press, because the player may have come from any grid. A
            // stored mode of Drive leads to GridDrive; an empty or unmatched value finds no grid
            // and falls back to the modes panel.
            var mode = menu.Runtime.Prefs.GetString(GameModes.ModeKey);
            (grids.TryGetValue("Grid" + mode, out var grid) ? grid : modes).SetActive(true);
        }, 36f);
    }

    private static void BuildWeather(SceneObject weather, CarMainMenu menu)
    {
        var panel = weather.FindChild("Panel")!;
        // Makes one weather button, with a lock over it if an ad offer is given. offer and
        // keepLock go together: with an offer, keepLock is called at once during the build to
        // store the lock in the menu's field, so passing an offer without it throws. Day passes
        // neither and has no lock.
        void Choice(string name, string label, string value, Color color, float x, Action? offer, Action<SceneObject>? keepLock)
        {
            var b = UiKit.Button(panel, name, label, UiAnchor.Center, new Vector2(x, 40), new Vector2(340, 260), color, () =>
            {
                menu.A_ShowAdOnWeather();
                weather.SetActive(false);
                // Passes the stored word, not the button's name: the Rain button sends "rainy".
                // The weather panel is hidden first, so it is gone by the time the menu moves on.
                menu.Weather(value);
            }, 52f);
            if (offer != null)
            {
                var lockImage = UiKit.Image(b.Object, "Lock", UiAnchor.Center, Vector2.Zero, new Vector2(340, 260), UiTheme.Lock, corner: 30f);
                UiKit.TakePresses(lockImage);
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
        // Tall enough for the display and keys rows the desktop settings add under Graphics.
        var settings = UiKit.Modal(canvas, "Settings", "Settings", new Vector2(1400, 900));
        var panel = settings.FindChild("Panel")!;
        UiKit.Label(panel, "MusicLabel", "Music", UiAnchor.TopLeft, new Vector2(170, 160), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        menu.music = UiKit.Slider(panel, "Music", UiAnchor.TopLeft, new Vector2(520, 168), new Vector2(820, 44), value: 0.5f);
        UiKit.Label(panel, "SoundLabel", "Sound", UiAnchor.TopLeft, new Vector2(170, 240), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        menu.sound = UiKit.Slider(panel, "Sound", UiAnchor.TopLeft, new Vector2(520, 248), new Vector2(820, 44), value: 0.8f);
        // Placed on the menu's own object instead of the settings panel, so closing the panel does
        // not take it out of action. It shares the two sliders with the menu.
        var volumes = menu.Object.AddComponent<Presentation.AudioVolumes>();
        volumes.music = menu.music;
        volumes.sound = menu.sound;

        UiKit.Label(panel, "ControlsLabel", "Controls", UiAnchor.TopLeft, new Vector2(170, 330), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        // Pairs each button with the control type it stands for, so the highlight can be worked
        // out from the current setting rather than remembered separately.
        var controls = new[]
        {
            (Button: UiKit.Button(panel, "Arrows", "Arrows", UiAnchor.TopLeft, new Vector2(520, 330), new Vector2(260, 90), UiTheme.Muted, menu.EnabelArrowsControls, 36f), Type: MobileController.TouchScreen),
            (Button: UiKit.Button(panel, "Steering", "Wheel", UiAnchor.TopLeft, new Vector2(800, 330), new Vector2(260, 90), UiTheme.Muted, menu.EnabelSteeringControls, 36f), Type: MobileController.SteeringWheel),
            (Button: UiKit.Button(panel, "Tilt", "Tilt", UiAnchor.TopLeft, new Vector2(1080, 330), new Vector2(260, 90), UiTheme.Muted, menu.EnabeltilControls, 36f), Type: MobileController.Gyro),
        };
        // Reads the setting afresh on each call. If no button matches, FindIndex gives -1 and
        // MarkChosen leaves the whole row muted.
        void ShowControls() => MarkChosen(controls.Select(c => c.Button), Array.FindIndex(controls, c => c.Type == VehicleSettings.Instance.mobileController));

        foreach (var (button, _) in controls)
        {
            // Added after the menu's own handler, which was attached when the button was made. The
            // highlight depends on that order, since it reads the setting that the handler
            // changes.
            button.OnClick.AddListener(ShowControls);
        }

        ShowControls();

        UiKit.Label(panel, "QualityLabel", "Graphics", UiAnchor.TopLeft, new Vector2(170, 430), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        // The stored choice stands out; before any, medium (what a new game plays at).
        var quality = new[]
        {
            UiKit.Button(panel, "Low", "Low", UiAnchor.TopLeft, new Vector2(520, 430), new Vector2(260, 90), UiTheme.Muted, menu.low, 36f),
            UiKit.Button(panel, "Medium", "Medium", UiAnchor.TopLeft, new Vector2(800, 430), new Vector2(260, 90), UiTheme.Muted, menu.med, 36f),
            UiKit.Button(panel, "High", "High", UiAnchor.TopLeft, new Vector2(1080, 430), new Vector2(260, 90), UiTheme.Muted, menu.hig, 36f),
        };
        void ShowQuality()
        {
            // Stored levels 1 to 3 become positions 0 to 2, so 3 marks High. A value outside that
            // range, such as 0, is treated as 2 and marks Medium at position 1.
            var g = canvas.Runtime.Prefs.GetInt(PrefKeys.G);
            MarkChosen(quality, (g is >= 1 and <= 3 ? g : 2) - 1);
        }

        foreach (var b in quality)
        {
            b.OnClick.AddListener(ShowQuality);
        }

        ShowQuality();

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
            // The control type lives in the shared VehicleSettings instance, so it is read again
            // on each opening instead of trusting the highlight from last time.
            ShowControls();
        });
        SettingsControls.Build(canvas.Runtime, canvas, settings, panel);
    }

    /// <summary>A row of choices: the chosen one (index <paramref name="chosen"/>, none when outside) in the primary colour, the rest muted.</summary>
    private static void MarkChosen(IEnumerable<UiButton> row, int chosen)
    {
        // Counts by hand because the row may be any sequence, not just an array. The counter
        // advances on each button, matched or not.
        var i = 0;
        foreach (var button in row)
        {
            button.TargetImage!.Color = i++ == chosen ? UiTheme.Primary : UiTheme.Muted;
        }
    }

    /// <summary>Two stages: assets (a radial fill to half), then the scene bar that loads the mode's scene.</summary>
    private static SceneObject BuildLoading(SceneObject canvas)
    {
        // Starts hidden and needs no start call here: its components sit on the two stage panels
        // and come to life when those are shown.
        var loading = UiKit.Group(canvas, "Loading", active: false);
        var bg = UiKit.Backdrop(loading, "Background", Color.White);
        bg.Sprite = "gradient-v:#14213D,#05080F";
        UiKit.Label(loading, "Title", "KERBSIDE", UiAnchor.TopCenter, new Vector2(0, 200), new Vector2(1400, 170), 130f, UiTheme.Accent, bold: true);

        var assets = UiKit.Group(loading, "LoadingAssets");
        var ring = UiKit.Image(assets, "Fill", UiAnchor.Center, new Vector2(0, 60), new Vector2(220, 220), UiTheme.Accent, corner: 110f);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = 0f;
        UiKit.Label(assets, "Text", "Preparing assets...", UiAnchor.Center, new Vector2(0, 230), new Vector2(800, 70), 44f, UiTheme.TextDim);

        // Kept inactive so that the loading script, filler and dots on it do not run during the
        // asset stage. The Cooldown component holds references to both stages so it can change
        // from one to the other.
        var sceneLoading = UiKit.Group(loading, "SceneLoading", active: false);
        // The bar runs from 0 to 100, unlike the strip below, whose fill is set as an amount
        // starting at 0. With input off and the handle hidden, the slider serves purely as a
        // progress display.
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

        // Sits on the first stage's panel, so it works while that panel is active. It gets the
        // ring to fill and the two stage objects.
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

    /// <summary>The profile card: opened from the header avatar or the main panel's Profile button.</summary>
    private static void BuildProfileCard(SceneObject canvas, CarMainMenu menu, SceneObject main)
    {
        var card = UiKit.Modal(canvas, "ProfileCard", "PLAYER PROFILE", new Vector2(1100, 780));
        var panel = card.FindChild("Panel")!;
        panel.FindChild("Title")!.AddComponent<CapitalizeText>();
        var data = panel.AddComponent<CarProfileData>();
        var frame = UiKit.Image(panel, "Portrait", UiAnchor.TopLeft, new Vector2(90, 150), new Vector2(320, 320), UiTheme.PanelLight, corner: 150f);
        frame.RaycastTarget = false;
        // Stacks the six portraits at one spot in the round frame, all hidden, so the card's data
        // component can reveal the one it needs. Positions in each list match the avatar arrays,
        // and the prefix keeps object names distinct, from Male0 to Female2.
        foreach (var (sprites, list, prefix) in new[] { (MaleAvatars, data.males, "Male"), (FemaleAvatars, data.femals, "Female") })
        {
            for (var i = 0; i < sprites.Length; i++)
            {
                var img = UiKit.Image(frame.Object, $"{prefix}{i}", UiAnchor.Center, Vector2.Zero, new Vector2(300, 300), Color.White, corner: 150f, sprite: sprites[i]);
                img.Object.SetActive(false);
                list.Add(img.Object);
            }
        }

        data.nam = UiKit.Label(panel, "Name", PlayerNameText.Fallback, UiAnchor.TopLeft, new Vector2(470, 160), new Vector2(580, 100), 64f, UiTheme.Accent, UiAlignment.MiddleLeft, bold: true);
        data.nam.Wrap = false;
        data.nam.ShrinkToFit = true;
        UiKit.Label(panel, "AgeCaption", "Age", UiAnchor.TopLeft, new Vector2(470, 280), new Vector2(200, 70), 40f, UiTheme.TextDim, UiAlignment.MiddleLeft);
        data.age = UiKit.Label(panel, "Age", "18", UiAnchor.TopLeft, new Vector2(600, 280), new Vector2(200, 70), 48f, UiTheme.Text, UiAlignment.MiddleLeft, bold: true);
        // The male and female badges share one position, so they are meant as alternatives;
        // showing both would lay one over the other.
        data.msi = UiKit.Notice(panel, "MaleIcon", "Male", UiAnchor.TopLeft, new Vector2(470, 370), new Vector2(200, 70), UiTheme.Primary);
        data.fsi = UiKit.Notice(panel, "FemaleIcon", "Female", UiAnchor.TopLeft, new Vector2(470, 370), new Vector2(200, 70), new Color(0.85f, 0.30f, 0.55f, 1f));
        var flags = UiKit.Rect(panel, "Country", UiAnchor.TopLeft, new Vector2(470, 470), new Vector2(560, 90));
        for (var i = 0; i < Flags.Length; i++)
        {
            // Flags are stacked in one place like the portraits, with the country's name as a
            // child so that it appears and disappears with its flag.
            var flag = UiKit.Image(flags, $"Flag{i}", UiAnchor.MiddleLeft, new Vector2(0, 0), new Vector2(140, 90), Color.White, corner: 8f, sprite: Flags[i]);
            UiKit.Label(flag.Object, "Name", CountryNames[i], UiAnchor.MiddleLeft, new Vector2(170, 0), new Vector2(300, 70), 40f, UiTheme.Text, UiAlignment.MiddleLeft);
            data.contry.Add(flag.Object);
        }

        UiKit.Button(panel, "Close", "Close", UiAnchor.BottomCenter, new Vector2(0, -60), new Vector2(300, 100), UiTheme.Good, () => card.SetActive(false));
        // Shared by both ways in. The card opens over whatever is showing and hides nothing, so
        // Close needs only to hide the card again.
        void Open()
        {
            menu.A_ShowAdOnProfile();
            card.SetActive(true);
        }

        main.FindChild("Profile")!.GetComponent<UiButton>()!.OnClick.AddListener(Open);
        // The header avatar was built as a plain image, so it is turned into something that can be
        // pressed here. It lies in the header, outside the main panel, so it can open the card
        // from other screens too.
        var avatar = canvas.FindChild("Header/Avatar")!.AddComponent<UiButton>();
        avatar.OnClick.AddListener(Open);
    }

    /// <summary>
    /// The character shop, opened from the weather panel on the way into a level. The characters
    /// stand on a lit stage of their own, away from the menu scenery, with a camera that takes
    /// over while the shop is open. Paths: Canvas/Characters/Previous, …/Next, …/Select,
    /// …/WatchAd/Panel/Watch; the weather panel's Canvas/Weather/Panel/Character opens it.
    /// </summary>
    private static void BuildCharacterShop(Runtime rt, SceneObject canvas, CarMainMenu menu, SceneObject weather)
    {
        var stage = rt.CreateObject("CharacterStage");
        stage.Transform.Position = CharacterStagePosition;
        var floor = rt.CreateObject("Floor", stage).AddComponent<MeshRenderer>();
        floor.Mesh = MeshBuilder.Cylinder(1.4f, 0.1f, 32);
        // The disc is 0.1 thick, so lowering it by 0.05 puts its top at the stage's zero height,
        // where the character models stand.
        floor.Object.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        floor.SetMaterials(new Material(new Color(0.20f, 0.24f, 0.32f, 1f)) { Name = "StageFloor" });
        var wall = rt.CreateObject("Backdrop", stage).AddComponent<MeshRenderer>();
        wall.Mesh = MeshBuilder.Box(20f, 9f, 0.2f);
        wall.Object.Transform.LocalPosition = new Vector3(0, 3.6f, -3f);
        wall.SetMaterials(new Material(new Color(0.10f, 0.14f, 0.24f, 1f)) { Name = "StageWall" });

        var cam = rt.CreateObject("CharacterCamera", stage);
        cam.Transform.LocalPosition = new Vector3(0f, 1.2f, 8.5f);
        // LookAt takes a world position, while the camera's own position was set relative to the
        // stage, so the stage's position is added here. The stage must therefore be placed before
        // this call.
        cam.Transform.LookAt(stage.Transform.Position + new Vector3(0f, 0.95f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        // The higher depth lets this camera draw over the menu camera while the stage is active.
        // With the sky off, the dark background colour fills what the stage does not cover.
        camera.Depth = 5f;
        camera.DrawSky = false;
        camera.BackgroundColor = new Color(0.06f, 0.08f, 0.14f, 1f);
        var key = rt.CreateObject("KeyLight", stage);
        key.Transform.LocalPosition = new Vector3(1.8f, 4.2f, 3.2f);
        key.Transform.LookAt(stage.Transform.Position + new Vector3(0, 1f, 0));
        var spot = key.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.SpotAngle = 50f;
        spot.Range = 12f;
        spot.Intensity = 2.2f;
        spot.Color = new Color(1f, 0.95f, 0.85f, 1f);
        var rim = rt.CreateObject("RimLight", stage);
        // Stands behind the character, at z = -1.5 with the camera at z = 8.5, so its blue light
        // catches the edges and lifts the figure from the dark wall.
        rim.Transform.LocalPosition = new Vector3(-2f, 2.5f, -1.5f);
        var rimLight = rim.AddComponent<Light>();
        rimLight.Type = LightType.Point;
        rimLight.Range = 6f;
        rimLight.Color = new Color(0.45f, 0.65f, 1f, 1f);
        // The canvas backdrop fills the screen and would cover the 3D stage, so this component on
        // the stage keeps it hidden while the stage is shown.
        stage.AddComponent<HideWhileShown>().target = canvas.FindChild("Background");
        stage.SetActive(false);

        var shop = UiKit.Group(canvas, "Characters", active: false);
        var selector = shop.AddComponent<CharacterSelector>();
        UiKit.Label(shop, "Title", "Choose your character", UiAnchor.TopCenter, new Vector2(0, 250), new Vector2(1200, 100), 72f, UiTheme.Accent, bold: true);
        for (var i = 0; i < CharacterLooks.All.Count; i++)
        {
            // Characters are added in the order of CharacterLooks.All, which ShowName relies on
            // when it uses the selector's index to find the name. Models start hidden, leaving the
            // selector to show the current one.
            var look = CharacterLooks.All[i];
            var model = CharacterModelBuilder.Build(rt, look, stage);
            model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            model.SetActive(false);
            selector.characters.Add(new CharacterSelector.Character { characterObject = model, price = look.Price });
        }

        var nameLabel = UiKit.Label(shop, "Name", CharacterLooks.All[0].Name, UiAnchor.BottomCenter, new Vector2(0, -330), new Vector2(800, 90), 64f, UiTheme.Text, bold: true);
        var tag = UiKit.Image(shop, "PriceTag", UiAnchor.BottomCenter, new Vector2(0, -240), new Vector2(340, 80), UiTheme.Panel, corner: 40f);
        UiKit.Image(tag.Object, "Coin", UiAnchor.MiddleLeft, new Vector2(44, 0), new Vector2(56, 56), UiTheme.Accent, corner: 28f, sprite: "coin");
        selector.priceText = UiKit.Label(tag.Object, "Price", "FREE", UiAnchor.Center, new Vector2(30, 0), new Vector2(240, 76), 46f, UiTheme.Accent, bold: true);

        // The header's coin bar is the shop's: it shakes and flashes there when coins are short.
        selector.coinsBar = canvas.FindChild("Header/CoinBarImage")!.GetComponent<UiImage>();
        selector.coinText = canvas.FindChild("Header/CoinBarImage/Coins")!.GetComponent<UiText>();

        // Must be called after the selector has moved, since it reads the current index. The label
        // starts with the first look's name, so the list of looks cannot be empty.
        void ShowName() => nameLabel.Text = CharacterLooks.All[selector.currentIndex].Name;
        selector.previousButton = UiKit.Button(shop, "Previous", "<", UiAnchor.MiddleLeft, new Vector2(200, 40), new Vector2(140, 140), UiTheme.Primary, () =>
        {
            selector.PreviousCharacter();
            ShowName();
        }, 80f);
        selector.nextButton = UiKit.Button(shop, "Next", ">", UiAnchor.MiddleRight, new Vector2(-200, 40), new Vector2(140, 140), UiTheme.Primary, () =>
        {
            selector.NextCharacter();
            ShowName();
        }, 80f);
        var select = UiKit.Button(shop, "Select", "", UiAnchor.BottomCenter, new Vector2(0, -100), new Vector2(440, 120), UiTheme.Good, selector.SelectCharacter);
        // The button has no text of its own; the two captions lie on top of each other, each made
        // with zero size and then stretched over the button. They are alternatives, so only one
        // should be visible at a time.
        UiRect.Of(UiKit.Label(select.Object, "SelectLabel", "SELECT", UiAnchor.Center, Vector2.Zero, Vector2.Zero, 56f, bold: true).Object).Stretch();
        UiRect.Of(UiKit.Label(select.Object, "BuyLabel", "BUY", UiAnchor.Center, Vector2.Zero, Vector2.Zero, 56f, bold: true).Object).Stretch();
        selector.selectButton = select;

        // A child of the shop, unlike the other dialogs, which hang from the canvas, so leaving
        // the shop hides the offer as well.
        var offer = UiKit.Modal(shop, "WatchAd", "Not enough coins", new Vector2(1000, 460));
        var offerPanel = offer.FindChild("Panel")!;
        UiKit.Label(offerPanel, "Text", "Watch a short video to unlock this character for free.", UiAnchor.Center, new Vector2(0, -20), new Vector2(860, 140), 40f);
        UiKit.Button(offerPanel, "Watch", "Watch video", UiAnchor.BottomCenter, new Vector2(-190, -60), new Vector2(340, 100), UiTheme.Accent, selector.OnClick_CharRewardAds, 38f);
        UiKit.Button(offerPanel, "Close", "Not now", UiAnchor.BottomCenter, new Vector2(190, -60), new Vector2(340, 100), UiTheme.Muted, () => offer.SetActive(false), 38f);
        selector.watchadpanel = offer;
        selector.adsnotavailable = UiKit.Notice(shop, "AdsNotAvailable", "No ad available right now", UiAnchor.Center, Vector2.Zero, new Vector2(900, 160));

        UiKit.Button(shop, "Back", "Back", UiAnchor.BottomLeft, new Vector2(130, -70), new Vector2(200, 90), UiTheme.Muted, () =>
        {
            shop.SetActive(false);
            // The stage is not part of the canvas, so hiding the shop panel does not hide it; it
            // has to be switched off separately, or its camera and lights would stay on behind the
            // weather panel. The selector gets the same three objects for its own way out.
            stage.SetActive(false);
            weather.SetActive(true);
        });
        selector.CharacterPanel = shop;
        selector.CharacterSelectionPanel = stage;
        selector.WeatherSelectionPanel = weather;

        UiKit.Button(weather.FindChild("Panel")!, "Character", "Change character", UiAnchor.BottomCenter, new Vector2(0, -40), new Vector2(460, 80), UiTheme.Primary, () =>
        {
            menu.A_ShowAdOnPlayer();
            weather.SetActive(false);
            stage.SetActive(true);
            shop.SetActive(true);
        }, 36f);
    }

    /// <summary>Where the character stage stands: well away from the menu scenery and the showroom.</summary>
    public static readonly Vector3 CharacterStagePosition = new(80f, 0f, 0f);

    /// <summary>Where the town-car stage stands.</summary>
    public static readonly Vector3 TownCarStagePosition = new(-80f, 0f, 0f);

    /// <summary>
    /// The second car selector: the open world's cars, bought with the open world's "Coin" wallet.
    /// Paths: Canvas/TownCars/Previous, …/Next, …/Buy, …/Unlock, …/Use, …/Back.
    /// </summary>
    private static void BuildTownCars(Runtime rt, SceneObject canvas, CarMainMenu menu, SceneObject main)
    {
        var stage = rt.CreateObject("TownCarStage");
        stage.Transform.Position = TownCarStagePosition;
        var ground = rt.CreateObject("Floor", stage);
        ground.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        // The cars on this stage are physics vehicles, so it needs a solid floor, which the
        // character stage does without. The box is 0.5 thick and lowered by 0.25, so its top is at
        // zero, and its 14-unit sides reach well beyond the visible disc of radius 3.2.
        ground.AddComponent<BoxCollider>().Size = new Vector3(14f, 0.5f, 14f);
        var floor = ground.AddComponent<MeshRenderer>();
        floor.Mesh = MeshBuilder.Cylinder(3.2f, 0.5f, 36);
        floor.SetMaterials(new Material(new Color(0.22f, 0.22f, 0.26f, 1f)) { Name = "StageFloor" });
        var cam = rt.CreateObject("TownCarCamera", stage);
        cam.Transform.LocalPosition = new Vector3(5.6f, 2.6f, 6.6f);
        cam.Transform.LookAt(stage.Transform.Position + new Vector3(0, 0.6f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.Depth = 5f;
        var key = rt.CreateObject("KeyLight", stage);
        key.Transform.LocalPosition = new Vector3(2.5f, 5f, 3.5f);
        key.Transform.LookAt(stage.Transform.Position);
        var spot = key.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.SpotAngle = 60f;
        spot.Range = 14f;
        spot.Intensity = 1.8f;
        stage.AddComponent<HideWhileShown>().target = canvas.FindChild("Background");
        stage.SetActive(false);

        var panel = UiKit.Group(canvas, "TownCars", active: false);
        var selector = panel.AddComponent<CarSelectionVey>();
        // The handlers in this method show and hide only the panel, so switching the 3D stage is
        // left to the selector, through this reference.
        selector.CarsMainObject = stage;
        UiKit.Label(panel, "Title", "Town cars", UiAnchor.TopCenter, new Vector2(0, 250), new Vector2(1200, 100), 72f, UiTheme.Accent, bold: true);
        // The four fractions only feed the stat bars, and the prices are in town coins. None of
        // these figures is passed to the spawned vehicle, so changing them does not change how a
        // car drives.
        var stats = new (string Name, float Speed, float Brake, float Power, float Engine, int Price)[]
        {
            ("Mustang", 0.70f, 0.60f, 0.75f, 0.70f, 0),
            ("Sport", 0.90f, 0.80f, 0.80f, 0.85f, 2000),
            ("Jeep", 0.55f, 0.65f, 0.90f, 0.75f, 3500),
            ("Nissan", 0.80f, 0.75f, 0.70f, 0.80f, 5000),
            ("M4", 0.95f, 0.90f, 0.95f, 0.95f, 8000),
        };
        for (var i = 0; i < stats.Length; i++)
        {
            // If the catalogue has no car of this name, the template at the same position stands
            // in, so the list keeps its five entries. The entry still carries the name and price
            // from the table, whichever template was used.
            var template = VehicleCatalog.Find(stats[i].Name) ?? VehicleCatalog.Templates[i];
            // Spawned as a display piece: not the player's vehicle, not controllable and with the
            // engine off. It is then put under the stage so that it is hidden with it, and made
            // inactive so that the five cars do not appear in the same spot.
            var car = VehicleController.Spawn(rt, template, stage.Transform.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f), registerAsPlayerVehicle: false, controllable: false, engineRunning: false);
            car.Transform.SetParent(stage.Transform);
            car.Object.SetActive(false);
            selector.cars.Add(new CarSelectionVey.CarInfo
            {
                carPrefab = car.Object,
                carName = stats[i].Name,
                price = stats[i].Price,
                speed = stats[i].Speed,
                brake = stats[i].Brake,
                power = stats[i].Power,
                engine = stats[i].Engine,
            });
        }

        var box = UiKit.Image(panel, "Stats", UiAnchor.MiddleLeft, new Vector2(60, 60), new Vector2(500, 380), UiTheme.Panel, corner: 24f);
        // Rows are 80 apart. The label is 60 high from y = 60 and the bar 30 high from y = 75, so
        // both are centred on y = 90 in row 0. Row 3 ends at 360, inside the box of 380, so a
        // fifth stat needs a taller box.
        UiSlider Stat(string name, int row)
        {
            UiKit.Label(box.Object, name + "Label", name, UiAnchor.TopLeft, new Vector2(40, 60 + (row * 80)), new Vector2(160, 60), 36f, UiTheme.TextDim, UiAlignment.MiddleLeft);
            var bar = UiKit.Slider(box.Object, name, UiAnchor.TopLeft, new Vector2(200, 75 + (row * 80)), new Vector2(260, 30));
            bar.Interactable = false;
            bar.ShowHandle = false;
            bar.FillColor = UiTheme.Accent;
            return bar;
        }

        selector.speedSlider = Stat("Speed", 0);
        selector.brakeSlider = Stat("Brake", 1);
        selector.powerSlider = Stat("Power", 2);
        selector.engineSlider = Stat("Engine", 3);

        // The town wallet is silver, so it never reads as the career's gold coins.
        var silver = new Color(0.78f, 0.82f, 0.88f, 1f);
        var wallet = UiKit.Image(panel, "TownWallet", UiAnchor.TopRight, new Vector2(-230, 290), new Vector2(360, 84), UiTheme.Panel, corner: 42f);
        UiKit.Image(wallet.Object, "Coin", UiAnchor.MiddleLeft, new Vector2(46, 0), new Vector2(64, 64), silver, corner: 32f, sprite: "coin");
        selector.ScoreText = UiKit.Label(wallet.Object, "Balance", "0", UiAnchor.Center, new Vector2(60, 0), new Vector2(220, 80), 48f, silver, UiAlignment.MiddleLeft, bold: true);
        var tag = UiKit.Image(panel, "PriceTag", UiAnchor.BottomCenter, new Vector2(0, -240), new Vector2(340, 80), UiTheme.Panel, corner: 40f);
        UiKit.Image(tag.Object, "Coin", UiAnchor.MiddleLeft, new Vector2(44, 0), new Vector2(56, 56), silver, corner: 28f, sprite: "coin");
        selector.priceText = UiKit.Label(tag.Object, "Price", "0", UiAnchor.Center, new Vector2(30, 0), new Vector2(240, 76), 46f, silver, bold: true);

        UiKit.Button(panel, "Previous", "<", UiAnchor.MiddleLeft, new Vector2(620, 40), new Vector2(120, 120), UiTheme.Primary, selector.SelectPreviousCar, 70f);
        UiKit.Button(panel, "Next", ">", UiAnchor.MiddleRight, new Vector2(-200, 40), new Vector2(120, 120), UiTheme.Primary, selector.SelectNextCar, 70f);
        // The selector gets the button's object, not the button, so it can show or hide it whole.
        // Buy and Unlock stand side by side while Use lies across the middle and overlaps both, so
        // Use is an alternative to that pair.
        selector.buyButton = UiKit.Button(panel, "Buy", "Buy", UiAnchor.BottomCenter, new Vector2(-230, -100), new Vector2(400, 110), UiTheme.Good, selector.UnlockCar, 48f).Object;
        // The same reward is given after a finished ad or through the fallback when the ad cannot
        // run. The notice is passed as a lambda because Build assigns menu.adsnotavailable after
        // this method has run; reading it here would give the older value. With no ads manager,
        // the press does nothing.
        selector.unlockButton = UiKit.Button(panel, "Unlock", "Watch ad", UiAnchor.BottomCenter, new Vector2(230, -100), new Vector2(400, 110), UiTheme.Accent, () =>
            AdsManager.Instance?.ShowRewardedVideo(selector.UnlockCarWithAd, () => RewardFallback.Run(selector, selector.UnlockCarWithAd, () => menu.adsnotavailable)), 44f).Object;
        selector.useButton = UiKit.Button(panel, "Use", "Use", UiAnchor.BottomCenter, new Vector2(0, -100), new Vector2(400, 110), UiTheme.Good, selector.UseTheCar, 48f).Object;
        selector.NotEnoughCash = UiKit.Notice(panel, "NotEnoughCash", "Not enough coins", UiAnchor.Center, Vector2.Zero, new Vector2(800, 150));
        UiKit.Button(panel, "Back", "Back", UiAnchor.BottomLeft, new Vector2(130, -70), new Vector2(200, 90), UiTheme.Muted, () =>
        {
            panel.SetActive(false);
            main.SetActive(true);
        });
        // Finds the button that BuildMain left without a handler. Showing the panel is enough
        // here, since the selector on it looks after the stage.
        main.FindChild("TownCars")!.GetComponent<UiButton>()!.OnClick.AddListener(() =>
        {
            main.SetActive(false);
            panel.SetActive(true);
        });
    }
}
