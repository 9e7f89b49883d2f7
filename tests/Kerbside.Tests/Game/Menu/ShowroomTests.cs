/*
 * Exercises the garage inside the real menu scene: browsing cars, buying or unlocking them,
 * painting them and taking one into a level. OpenMenu starts a runtime on seeded preferences,
 * Showroom gives the current scene's garage, and Show browses to a car before a test acts on it.
 * Results are checked in the preferences and wallet as well as on the panels, since an action has
 * to change both. Tests call the garage's methods directly or click the UI paths, and then advance
 * time so that panels and timed notices can follow.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The garage of the real menu scene: browsing, the panel, buying, unlocking by video, selecting, paint.</summary>
public sealed class ShowroomTests
{
    private static Runtime OpenMenu(Action<Runtime>? prefs = null, bool offline = false, double adFill = 0.9, string? dataDir = null)
    {
        var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true, Offline = offline, AdFill = adFill, DataDir = dataDir });
        rt.MakeCurrent();

        // A returning player: the privacy panel, which covers the menu on a first start, was accepted.
        rt.Prefs.SetInt(PrefKeys.IsPrivacypanelshow, 1);
        // Runs after the privacy key is set, so a test's own preferences can override it, and
        // before the start, so the scene finds them.
        prefs?.Invoke(rt);
        KerbsideGame.Start(rt, SceneIndex.MainMenu);
        HeadlessHost.Advance(rt, 0.1f);
        return rt;
    }

    /// <summary>
    /// Read afresh at each use, so after a second OpenMenu it gives the new scene's garage and not
    /// the old one.
    /// </summary>
    private static CarSelectionShowroom Showroom => CarSelectionShowroom.ins!;

    /// <summary>
    /// Steps forward and relies on the wrap from 5 to 0 to reach a lower index. The index must lie
    /// between 0 and 5, or the loop would not end. The advance then lets the panel catch up with
    /// the car.
    /// </summary>
    private static void Show(Runtime rt, int index)
    {
        while (Showroom.selectedIndex != index)
        {
            Showroom.NextVehicle();
        }

        HeadlessHost.Advance(rt, 0.02f);
    }

    /// <summary>
    /// Gives the index of the first visible car, or -1 when none is visible.
    /// </summary>
    private static int ActiveCar() => Showroom._spawnedVehicles.FindIndex(v => v.Object.ActiveSelf);

    [Fact]
    public void The_six_catalogue_cars_stand_on_the_spot_and_only_the_shown_one_is_visible()
    {
        using var rt = OpenMenu();
        var s = Showroom;
        Assert.Equal(VehicleCatalog.Names, s._spawnedVehicles.Select(v => v.Template!.Name));
        Assert.All(s._spawnedVehicles, v => Assert.False(v.canControl));
        Assert.Equal(0, ActiveCar());
        // The shown car is registered as the player's vehicle although it cannot be driven yet.
        Assert.Same(s._spawnedVehicles[0], VehicleRegistry.Instance.ActivePlayerVehicle);
        Assert.True(s.ShowroomCamera!.GetComponent<VehicleCameraOrbit>()!.Enabled);
        Assert.Equal("Free", s.price!.Text);
        Assert.Equal((30f, 19f, 13f), (s.spd!.Value, s.tir!.Value, s.eng!.Value));
    }

    [Fact]
    public void Browsing_wraps_around_both_ends()
    {
        using var rt = OpenMenu();
        Showroom.PreviousVehicle();
        Assert.Equal(5, Showroom.selectedIndex);
        Assert.Equal(5, ActiveCar());
        Showroom.NextVehicle();
        Assert.Equal(0, Showroom.selectedIndex);
        Assert.Equal(0, ActiveCar());
    }

    /// <summary>
    /// The rows sit on the boundary: exactly the price buys and leaves 0, one coin less leaves the
    /// balance untouched.
    /// </summary>
    [Theory]
    [InlineData(1, 3000, true, 0)]
    [InlineData(1, 2999, false, 2999)]
    [InlineData(4, 13000, true, 0)]
    [InlineData(5, 19000, true, 0)]
    [InlineData(5, 18999, false, 18999)]
    public void Buying_takes_the_exact_price_or_shows_the_shortage(int car, int coins, bool bought, int left)
    {
        using var rt = OpenMenu(r => Wallet.Coins(r.Prefs).Add(coins));
        Show(rt, car);
        Showroom.Buy();
        HeadlessHost.Advance(rt, 0.02f);
        var s = Showroom;

        Assert.Equal(left, Wallet.Coins(rt.Prefs).Balance);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Coins!.Text);
        // The keys count cars from one while the index counts from zero, so car 1 is stored under
        // carbought2.
        Assert.Equal(bought ? "yes" : "", rt.Prefs.GetString($"carbought{car + 1}"));
        Assert.Equal(bought, s.Congrationpurchased!.ActiveSelf);
        Assert.Equal(!bought, s.notenoughcon!.ActiveSelf);
        Assert.Equal(bought, s.select!.ActiveSelf);
        Assert.Equal(!bought, s.buy!.ActiveSelf);
        Assert.Equal(bought ? "Purchased" : CarSelectionShowroom.Prices[car].ToString(System.Globalization.CultureInfo.InvariantCulture), s.price!.Text);
        Assert.Equal(bought ? 0 : 1, rt.Log.Count("Vibrate"));

        // The shortage notice closes by itself, and 2.1 seconds is enough for it to be gone.
        HeadlessHost.Advance(rt, 2.1f);
        Assert.False(s.notenoughcon.ActiveSelf);
    }

    [Fact]
    public void A_shortage_shakes_and_flashes_the_coin_bar()
    {
        using var rt = OpenMenu();
        Show(rt, 2);
        var bar = rt.Find("CoinBarImage")!.GetComponent<UiImage>()!;
        var before = bar.Color;
        // The wallet is empty, so the purchase must fail. The bar is sampled a quarter of a second
        // in, while it is red, and again a second later, when its earlier colour must be back.
        Showroom.Buy();
        HeadlessHost.Advance(rt, 0.25f);
        Assert.Equal(new Kerbside.Engine.Rendering.Color(1f, 0f, 0f, 1f), bar.Color);
        HeadlessHost.Advance(rt, 1f);
        Assert.Equal(before, bar.Color);
    }

    [Fact]
    public void The_sixth_car_gets_its_own_panel_instead_of_the_previous_cars()
    {
        // Left as it was, the free Mustang's panel would offer "Select" on a car nobody owns.
        using var rt = OpenMenu();
        // One step back from the first car lands directly on the sixth, so the panel still
        // standing from before would be the first car's.
        Showroom.PreviousVehicle();
        HeadlessHost.Advance(rt, 0.02f);
        var s = Showroom;
        Assert.Equal("19000", s.price!.Text);
        Assert.False(s.select!.ActiveSelf);
        Assert.True(s.buy!.ActiveSelf);
        Assert.True(s.Locker!.ActiveSelf);
        // These five lists belong to the other cars, and each object in them has to be off.
        Assert.All(s.Mustang.Concat(s.Sport).Concat(s.Jeep).Concat(s.Nissan).Concat(s.M4), g => Assert.False(g!.ActiveSelf));
    }

    /// <summary>
    /// An adFill of 0 means that no video can be shown. Online the car is then granted anyway;
    /// offline the notice appears and nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Unlocking_by_video_without_a_video_grants_only_when_online(bool offline, bool unlocked)
    {
        using var rt = OpenMenu(offline: offline, adFill: 0);
        Show(rt, 3);
        Showroom.Tryit();
        HeadlessHost.Advance(rt, 0.1f);
        Assert.Equal(unlocked ? "yes" : "", rt.Prefs.GetString("carbought4"));
        Assert.Equal(unlocked, Showroom.Congrationpurchased!.ActiveSelf);
        Assert.Equal(!unlocked, Showroom.adsnotavailable!.ActiveSelf);
        Assert.Equal(0, Wallet.Coins(rt.Prefs).Balance);
        HeadlessHost.Advance(rt, 2f);
        Assert.False(Showroom.Congrationpurchased.ActiveSelf);
    }

    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(499, false, 499)]
    public void Buying_chocolate_for_the_sport_paints_it_and_moves_the_tick(int coins, bool bought, int left)
    {
        using var rt = OpenMenu(r => Wallet.Coins(r.Prefs).Add(coins));
        Show(rt, 1);
        var ui = rt.GetSystem<UiSystem>()!;
        Assert.True(ui.ClickPath("Canvas/Main/Garage"));
        // The swatch's own Buy button opens the panel with the two ways to pay, and Coins there
        // completes the purchase.
        Assert.True(ui.ClickPath("Canvas/Garage/Paint/Sport/Swatch1/Buy"));
        Assert.True(ui.ClickPath("Canvas/Garage/BuyColor/Panel/Coins"));
        HeadlessHost.Advance(rt, 0.02f);
        var s = Showroom;

        Assert.Equal(left, Wallet.Coins(rt.Prefs).Balance);
        // Two keys change together: NewSportColor names the paint the car wears, and
        // SportColorChocolate records that the colour is owned.
        Assert.Equal(bought ? "Chocolate" : "", rt.Prefs.GetString("NewSportColor"));
        Assert.Equal(bought ? "YES" : "", rt.Prefs.GetString("SportColorChocolate"));
        // The body and upper paint are separate materials, and a purchase has to replace both.
        var expected = bought ? new[] { "SportPaintChocolate", "SportPaintChocolate" } : new[] { "SportPaint", "SportUpperPaint" };
        Assert.Equal(expected, s.SportCarMesh!.Materials.Take(2).Select(m => m.Name));
        Assert.Equal(bought ? new[] { 1 } : Array.Empty<int>(), Enumerable.Range(0, s.SportColorTicks.Count).Where(i => s.SportColorTicks[i]!.ActiveSelf).ToArray());
        Assert.Equal(bought, s.SportButtonAfterColorBought[1]!.ActiveSelf);
        Assert.Equal(!bought, s.YouDontHaveEnoughCoins!.ActiveSelf);
        Assert.Equal(!bought, s.BuyColorPanel!.ActiveSelf);
    }

    [Fact]
    public void The_video_path_owns_the_colour_without_charging_or_moving_the_tick()
    {
        // 800 coins would cover the 500 a colour costs, so the unchanged balance shows that
        // nothing was charged and not that funds were short.
        using var rt = OpenMenu(r => Wallet.Coins(r.Prefs).Add(800));
        var s = Showroom;
        // Car and colour are picked first, because the paint call takes no arguments and works on
        // the current choice.
        s.WhichCarSelected("Jeep");
        s.WhichColorSelected("Blue");
        s.ChangeCarColorWithAds();
        Assert.Equal(800, Wallet.Coins(rt.Prefs).Balance);
        Assert.Equal("YES", rt.Prefs.GetString("JeepColorBlue"));
        Assert.Equal("JeepPaintBlue", s.JeepCarMesh!.Materials[1].Name);
        Assert.All(s.JeepColorTicks, t => Assert.False(t!.ActiveSelf));
    }

    [Fact]
    public void Paint_bought_in_one_launch_is_back_on_the_car_in_the_next()
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-paint-").FullName;
        try
        {
            using (var first = OpenMenu(r => Wallet.Coins(r.Prefs).Add(500), dataDir: dir))
            {
                Showroom.WhichCarSelected("Sport");
                Showroom.WhichColorSelected("Blue");
                Showroom.ChangeCarColor();
                // Saving before the first runtime closes puts the paint on disk for the second
                // launch to read.
                first.Prefs.Save();
            }

            // Declared inside the try block, the second runtime is disposed before the finally
            // block deletes its folder.
            using var second = OpenMenu(dataDir: dir);
            var s = Showroom;
            Assert.Equal("SportPaintBlue", s.SportCarMesh!.Materials[0].Name);
            Assert.Equal("SportPaintBlue", s.SportCarMesh.Materials[1].Name);
            Assert.True(s.SportColorTicks[2]!.ActiveSelf);
            Assert.True(s.OwnedColorPanel!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Selecting_car_3_spawns_it_painted_in_the_next_career_level()
    {
        // Seeding ownership and paint lets the test go straight to selecting; index 3 pairs with
        // the key carbought4.
        using var rt = OpenMenu(r =>
        {
            r.Prefs.SetString("carbought4", "yes");
            r.Prefs.SetString("NewNissanColor", "Orange");
        });
        Show(rt, 3);
        Showroom.SelectVehicle();
        Assert.Equal(3, rt.Prefs.GetInt("SelectedPlayerVehicle"));
        Assert.False(Showroom.ShowroomCamera!.GetComponent<VehicleCameraOrbit>()!.Enabled);

        // The mode buttons are bypassed here, so the test writes the mode key itself before
        // loading the scene.
        rt.Prefs.SetString("mod", GameModes.Parking);
        rt.Scenes.Load(SceneIndex.Parking);
        HeadlessHost.Advance(rt, 0.5f);
        var spawner = CarVehicleEnable.ins!;
        Assert.Equal(new[] { 3 }, Enumerable.Range(0, spawner.vehicles.Count).Where(i => spawner.vehicles[i]!.ActiveSelf).ToArray());
        Assert.True(rt.Log.Contains("Player vehicle spawned: Nissan"));
        Assert.Equal("NissanPaintOrange", spawner.Nissan!.Materials[0].Name);
    }

    [Fact]
    public void Deselecting_puts_the_car_back_on_the_spot_and_the_camera_circling()
    {
        using var rt = OpenMenu();
        Showroom.SelectVehicle();
        // The car is held in a local so that the checks after deselecting look at the same
        // vehicle.
        var car = Showroom.ShownCar!;
        Assert.True(car.canControl);
        Showroom.DeSelectVehicle();
        Assert.False(car.canControl);
        Assert.False(car.engineRunning);
        Assert.Null(VehicleRegistry.Instance.ActivePlayerVehicle);
        Assert.True(Showroom.ShowroomCamera!.GetComponent<VehicleCameraOrbit>()!.Enabled);
    }
}
