/*
 * Checks how the stored weather choice becomes sky, sunlight, rain objects and menu buttons, and
 * how locked choices are opened. Build wires a CarSceneWeather to stand-alone objects in a
 * PresentationRig, after writing the preferences it reads when it starts; the tests then call its
 * click and ad-failure handlers and read back preferences and object states. The last test instead
 * starts the whole game in the Parking scene and reaches the component through its static ins
 * field.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Game.Presentation;
using Kerbside.Tests.Game.Presentation;

namespace Kerbside.Tests.Game.Menu;

public sealed class CarSceneWeatherTests
{
    /// <summary>
    /// Keeps the objects and materials that Build creates, so tests can compare by reference
    /// instead of looking them up again.
    /// </summary>
    private sealed class Scene
    {
        public required CarSceneWeather Weather { get; init; }
        public required SceneObject Rain0 { get; init; }
        public required SceneObject Rain1 { get; init; }
        public required Material DaySky { get; init; }
        public required Material NightSky { get; init; }
        public required Material RainySky { get; init; }
    }

    /// <summary>
    /// Preferences have to be written before the component becomes active, since the stored weather
    /// and the unlock flags are applied at start. An empty string stands for no choice made, and
    /// unlockedNight 1 makes night free to pick.
    /// </summary>
    private static Scene Build(PresentationRig rig, string stored, int unlockedNight = 0)
    {
        rig.Rt.Prefs.SetString(PrefKeys.Weather, stored);
        rig.Rt.Prefs.SetInt(PrefKeys.UnlockedNight, unlockedNight);
        var canvas = rig.Object("Canvas");
        // The order of the children matters: Lock is created first because GetChild(0) is later
        // taken as the lock overlay.
        UiButton Button(string name)
        {
            var b = rig.Object(name, parent: canvas).AddComponent<UiButton>();
            rig.Object("Lock", parent: b.Object);
            rig.Object("Video", parent: b.Object);
            return b;
        }

        // The object stays inactive while its fields are filled in, so that start-up runs with
        // every reference in place. Activating it and stepping once then lets the stored weather
        // take effect before the scene is returned.
        var o = rig.Object("Weather", active: false);
        var w = o.AddComponent<CarSceneWeather>();
        var scene = new Scene
        {
            Weather = w,
            Rain0 = rig.Object("Rain0", active: false),
            Rain1 = rig.Object("Rain1", active: false),
            DaySky = new Material { Name = "Day" },
            NightSky = new Material { Name = "Night" },
            RainySky = new Material { Name = "Rain" },
        };
        w.dayskybox = scene.DaySky;
        w.nightskybox = scene.NightSky;
        w.rainyskybox = scene.RainySky;
        w.rainyparticlegameobject = scene.Rain0;
        w.rainyparticlegameobject1 = scene.Rain1;
        w.directional = rig.Object("Sun").AddComponent<Light>();
        w.Day = Button("Day");
        w.Night = Button("Night");
        w.Rainy = Button("Rainy");
        w.nightlock = w.Night.Transform.GetChild(0).Object;
        w.rainylock = w.Rainy.Transform.GetChild(0).Object;
        w.NoAdAvailable = rig.Object("NoAd", active: false);
        o.SetActive(true);
        rig.Step();
        return scene;
    }

    /// <summary>
    /// Colour channels are written as n / 255 to match the byte values, and the rainy row also has
    /// an alpha of 130 / 255. The last two numbers are the unlock flags expected afterwards:
    /// applying night or rain at start also records it as unlocked, and day records neither.
    /// </summary>
    [Theory]
    [InlineData("day", 1f, 241f / 255f, 232f / 255f, 1f, false, 0, 0)]
    [InlineData("night", 87f / 255f, 124f / 255f, 164f / 255f, 1f, false, 1, 0)]
    [InlineData("rainy", 130f / 255f, 130f / 255f, 130f / 255f, 130f / 255f, true, 0, 1)]
    public void TheStoredWeatherIsAppliedAtStart(string weather, float r, float g, float b, float a, bool rain, int night, int rainUnlocked)
    {
        using var rig = new PresentationRig();
        var s = Build(rig, weather);
        var w = s.Weather;

        Assert.Equal(new Color(r, g, b, a), w.directional!.Color);
        // Pins the constant by its decimal value, 241 / 255 = 0.945098, independently of the
        // fraction used in the row.
        Assert.Equal(0.94509804f, CarSceneWeather.DaySun.G, 6);
        Assert.Equal(rain, s.Rain0.ActiveSelf);
        Assert.Equal(rain, s.Rain1.ActiveSelf);
        var sky = weather switch { "day" => s.DaySky, "night" => s.NightSky, _ => s.RainySky };
        Assert.Same(sky, rig.Rt.Render().Sky);
        var chosen = weather switch { "day" => w.Day!, "night" => w.Night!, _ => w.Rainy! };
        // The chosen button is disabled and its Lock and Video children are hidden; the other two
        // stay pressable with both children showing.
        foreach (var button in new[] { w.Day!, w.Night!, w.Rainy! })
        {
            Assert.Equal(button != chosen, button.Interactable);
            Assert.All(button.Transform.Children, c => Assert.Equal(button != chosen, c.Object.ActiveSelf));
        }

        Assert.Equal(weather, rig.Rt.Prefs.GetString(PrefKeys.Weather));
        Assert.Equal(night, rig.Rt.Prefs.GetInt(PrefKeys.UnlockedNight));
        Assert.Equal(rainUnlocked, rig.Rt.Prefs.GetInt(PrefKeys.UnlockedRain));
    }

    /// <summary>
    /// An unknown word is treated like an empty one: nothing is applied, and the stored text is
    /// kept rather than replaced by a default.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("foggy")]
    public void AnyOtherStoredValueLeavesTheSceneAsBuilt(string stored)
    {
        using var rig = new PresentationRig();
        var before = rig.Rt.Render().Sky;
        var s = Build(rig, stored);

        Assert.Same(before, rig.Rt.Render().Sky);
        Assert.False(s.Rain0.ActiveSelf);
        Assert.True(s.Weather.Night!.Interactable && s.Weather.Day!.Interactable);
        Assert.Equal(stored, rig.Rt.Prefs.GetString(PrefKeys.Weather));
    }

    [Fact]
    public void AnUnlockedChoiceHidesItsLockAndALockedOneAsksOnceThenApplies()
    {
        using var rig = new PresentationRig();
        var s = Build(rig, "", unlockedNight: 1);
        Assert.False(s.Weather.nightlock!.ActiveSelf);
        Assert.True(s.Weather.rainylock!.ActiveSelf);

        // No ad service: the first press of the locked rain only counts.
        s.Weather.OnClick_RewardedRainy();
        Assert.False(s.Rain0.ActiveSelf);
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.UnlockedRain));
        // The second press applies the rain and stores the unlock, although no video was ever
        // shown.
        s.Weather.OnClick_RewardedRainy();
        Assert.True(s.Rain0.ActiveSelf);
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.UnlockedRain));

        // Night was unlocked from the beginning, so a single press applies it, and applying it
        // turns the rain objects off again.
        s.Weather.OnClick_RewardedNight();
        Assert.Equal("night", rig.Rt.Prefs.GetString(PrefKeys.Weather));
        Assert.False(s.Rain0.ActiveSelf);
        s.Weather.OnClick_RewardedDay();
        Assert.Equal("day", rig.Rt.Prefs.GetString(PrefKeys.Weather));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANoVideoFailureAppliesOnlineAndShowsThePopupForASecondOffline(bool online)
    {
        using var rig = new PresentationRig();
        // The probe reports a network in both rows; ForcedOffline alone makes the offline case.
        // Both are set before Build so that the failure handler sees them.
        rig.Rt.Device.NetworkProbe = new Kerbside.Engine.Device.FixedNetworkProbe(true);
        rig.Rt.Device.ForcedOffline = !online;
        var s = Build(rig, "");

        s.Weather.AdsLoadFailedNight();
        rig.Step(2);

        Assert.Equal(online ? "night" : "", rig.Rt.Prefs.GetString(PrefKeys.Weather));
        Assert.Equal(!online, s.Weather.NoAdAvailable!.ActiveSelf);
        Assert.True(rig.Rt.Log.Contains(online ? "Internet is available." : "No internet connection."));
        // The popup stays up for about a second, so it is gone after 1.1 s. In the online row it
        // was never shown.
        rig.Advance(1.1f);
        Assert.False(s.Weather.NoAdAvailable.ActiveSelf);
    }

    /// <summary>
    /// With no quality given the game runs at level 1 with a 0.02 s fixed step. Quality 1 maps to
    /// level 0, which has the longer 0.03 s step.
    /// </summary>
    [Theory]
    [InlineData("night", null, 0.02f, 1)]
    [InlineData("rainy", 1, 0.03f, 0)]
    public void APlaySceneStartsInTheStoredWeatherOnTheChosenProfile(string weather, int? quality, float step, int level)
    {
        using var rt = KerbsideGame.Create(new GameStartOptions { Mode = GameModes.Parking, Level = 0, Weather = weather, Quality = quality, RethrowExceptions = true, Offline = true });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.Parking);
        HeadlessHost.Advance(rt, 0.5f);
        rt.MakeCurrent();

        var w = CarSceneWeather.ins!;
        Assert.Equal(weather == "night" ? CarSceneWeather.NightSun : CarSceneWeather.RainySun, w.directional!.Color);
        Assert.Equal(weather == "rainy", w.rainyparticlegameobject!.ActiveInHierarchy);
        // The level's own night lights follow the weather too, and the search includes inactive
        // objects because in rain the node exists but is switched off.
        Assert.Equal(weather == "night", rt.FindPath("Levels/Level0/NightLights", includeInactive: true)!.ActiveSelf);
        // Low beams are expected in both rows, on at least one car that is active.
        Assert.Contains(w.look!.cars, c => c!.Object.ActiveSelf && c.lowBeamHeadLightsOn);
        Assert.Equal(step, rt.Clock.FixedDeltaTime);
        Assert.Equal(level, rt.Quality().Level);
        Assert.Single(rt.FindObjectsOfType<Kerbside.Engine.Audio.AudioListener>());
    }
}
