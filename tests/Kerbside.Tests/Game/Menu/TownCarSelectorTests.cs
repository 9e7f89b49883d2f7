/*
 * Drives the second car selector through the real menu and checks what it shows against what it
 * stores in the preferences. Most cases call Open, which seeds the two wallets, accepts the
 * privacy panel and opens the selector, and then click buttons under the Panel path or call the
 * component directly. The town wallet, Wallet.Coin, pays for cars here, while the career wallet,
 * Wallet.Coins, is seeded only to prove that it is left alone. The last two tests build their own
 * rig for the showroom copies and the shaking coin bar, which do not need the selector open.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The second car selector in the real menu, its "Coin" wallet, and its two companions.</summary>
public sealed class TownCarSelectorTests
{
    private const string Panel = "Canvas/TownCars/";

    /// <summary>
    /// Seeds the wallets through the rig's setup callback, then clicks from the privacy panel to
    /// the town cars. The names differ by one letter: coin is town money, coins is career money.
    /// </summary>
    private static MenuRig Open(int coin = 0, int coins = 0)
    {
        var rig = new MenuRig(r =>
        {
            Wallet.Coin(r.Prefs).Add(coin);
            Wallet.Coins(r.Prefs).Add(coins);
        });
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/TownCars");
        rig.Advance(0.05f);
        return rig;
    }

    private static CarSelectionVey Selector(MenuRig rig) => rig.Get<CarSelectionVey>("Canvas/TownCars");

    [Fact]
    public void Paging_wraps_round_both_ways_and_shows_one_car()
    {
        using var rig = Open();
        var s = Selector(rig);
        rig.Click(Panel + "Previous");
        // Going back from index 0 lands on the last car, and the Next click that follows must wrap
        // to 0 again.
        Assert.Equal(s.cars.Count - 1, s.selectedCarIndex);
        rig.Click(Panel + "Next");
        Assert.Equal(0, s.selectedCarIndex);
        Assert.Single(s.cars, c => c.carPrefab!.ActiveSelf);
        Assert.True(rig.Shown("TownCarStage"));
        rig.Click(Panel + "Back");
        Assert.False(rig.Shown("TownCarStage"));
    }

    [Fact]
    public void The_first_car_is_free_and_never_offered_for_sale()
    {
        using var rig = Open();
        var s = Selector(rig);
        Assert.True(s.useButton!.ActiveSelf);
        Assert.False(s.buyButton!.ActiveSelf);
        // Called directly because the buy button is hidden for this car. With an empty wallet the
        // unlock still stores 1 and the balance stays at 0, so no price is charged.
        s.UnlockCar();
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.CarUnlocked(0)));
        Assert.Equal(0, Wallet.Coin(rig.Rt.Prefs).Balance);
    }

    [Fact]
    public void Buying_with_the_exact_town_balance_leaves_nothing_and_never_touches_the_career_wallet()
    {
        using var rig = Open(coins: 50_000);
        var price = 0;
        var s = Selector(rig);
        rig.Click(Panel + "Next");
        price = s.cars[1].price;
        // The price is read from the selector's own list, so the balance equals it exactly
        // whatever the car costs. A purchase must therefore accept a balance equal to the price,
        // not only a greater one.
        Wallet.Coin(rig.Rt.Prefs).Add(price);
        rig.Click(Panel + "Buy");

        Assert.Equal(0, Wallet.Coin(rig.Rt.Prefs).Balance);
        Assert.Equal(50_000, Wallet.Coins(rig.Rt.Prefs).Balance);
        // The default of -1 tells a missing key from a stored 0, so the zeros prove that those
        // keys were written. Car 0 also reads 0 here: it is usable without its unlock flag being
        // set.
        Assert.Equal(new[] { 0, 1, 0, 0, 0 }, Enumerable.Range(0, 5).Select(i => rig.Rt.Prefs.GetInt(PrefKeys.CarUnlocked(i), -1)));
        Assert.True(s.useButton!.ActiveSelf);
        rig.Click(Panel + "Use");
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.SelectedCar));
        Assert.Equal("0", rig.Get<UiText>(Panel + "TownWallet/Balance").Text);
    }

    [Fact]
    public void Short_of_town_coins_the_popup_shows_for_two_seconds_even_with_career_coins()
    {
        using var rig = Open(coin: 10, coins: 50_000);
        rig.Click(Panel + "Next", Panel + "Buy");
        Assert.True(rig.Shown(Panel + "NotEnoughCash"));
        // Slightly more than the two seconds the popup stays up. The refused purchase must leave
        // both the 10 coins and the lock on car 1 as they were.
        rig.Advance(2.1f);
        Assert.False(rig.Shown(Panel + "NotEnoughCash"));
        Assert.Equal(10, Wallet.Coin(rig.Rt.Prefs).Balance);
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.CarUnlocked(1)));
    }

    [Fact]
    public void Coins_earned_elsewhere_while_the_selector_is_open_are_not_overwritten()
    {
        using var rig = Open(coin: 100);
        // Adds to the stored balance behind the selector's back. If the selector wrote back the
        // 100 it opened with, paging would lose the 900; the expected 1000 also has to reach the
        // label.
        Wallet.Coin(rig.Rt.Prefs).Add(900);
        rig.Click(Panel + "Next");
        Assert.Equal(1000, Wallet.Coin(rig.Rt.Prefs).Balance);
        Assert.Equal("1000", rig.Get<UiText>(Panel + "TownWallet/Balance").Text);
    }

    [Fact]
    public void Stat_bars_reach_about_99_percent_of_the_new_car_within_a_second()
    {
        using var rig = Open();
        var s = Selector(rig);
        // Lets the bars settle on the first car, so that the gap measured next belongs to the
        // change of car alone.
        rig.Advance(2f);
        rig.Click(Panel + "Next");
        var from = s.speedSlider!.Value;
        rig.Advance(1f);
        var target = s.cars[1].speed;
        // At most 1.2 percent of the starting gap may remain: a gap of 0.5 allows 0.006 plus the
        // 0.0001 margin. That margin keeps the check meaningful when both cars have the same speed
        // and the gap is 0.
        Assert.InRange(Math.Abs(target - s.speedSlider.Value), 0f, Math.Abs(target - from) * 0.012f + 1e-4f);
    }

    [Fact]
    public void Unlock_all_owns_every_car_and_hides_the_sale_buttons()
    {
        using var rig = Open();
        var s = Selector(rig);
        s.UnlockAllCars();
        Assert.All(Enumerable.Range(0, s.cars.Count), i => Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.CarUnlocked(i))));
        Assert.False(s.buyButton!.ActiveSelf);
        Assert.False(s.unlockButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_scene_copy_of_the_showroom_car_is_the_only_one_shown(int selected)
    {
        using var rig = new MenuRig(r => r.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, selected));
        var attach = rig.Rt.Spawn(() =>
        {
            var o = rig.Rt.CreateObject("Copies");
            // The holder stays inactive while the component is added and its six cars are listed,
            // so the component becomes active only once its list is complete.
            o.SetActive(false);
            var a = o.AddComponent<CartAttachScene>();
            for (var i = 0; i < 6; i++)
            {
                a.vehiclesObjs.Add(rig.Rt.CreateObject($"Car{i}", o));
            }

            o.SetActive(true);
            return a;
        });
        Assert.Equal(selected, attach.vehiclesObjs.FindIndex(o => o.ActiveSelf));
        Assert.Single(attach.vehiclesObjs, o => o.ActiveSelf);
    }

    [Fact]
    public void The_coin_bar_shakes_flashes_red_and_comes_back_to_rest()
    {
        using var rig = new MenuRig();
        var bar = rig.Get<CoinBarEffact>("Canvas/Header/CoinBarImage");
        var image = bar.GetComponent<UiImage>()!;
        // Colour and position are taken before the first shake. A second call that took the red,
        // displaced state as its resting state would fail the final comparison with these values.
        var colour = image.Color;
        var home = UiRect.Of(bar.Object).AnchoredPosition;

        bar.ShakeAndChangeColor();
        rig.Advance(0.25f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);
        bar.ShakeAndChangeColor(); // a second shortage starts again from rest
        rig.Advance(1f);
        Assert.Equal(colour, image.Color);
        Assert.Equal(home, UiRect.Of(bar.Object).AnchoredPosition);
    }
}
