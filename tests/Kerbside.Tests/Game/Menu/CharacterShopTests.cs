/*
 * Plays the character shop in two settings. OpenShop clicks through the real menu to the shop
 * panel, after seeding coins and preferences, for the tests of paging, buying, selecting and the
 * refusal when coins are short. The video unlock uses a CharacterSelector built by hand in an
 * AdsRig, where ad fill and network state can be set. The last test leaves the shop aside and
 * compares the character looks and the models built from them.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Tests.Game.Ads;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The character shop in the real menu, and its video unlock with the ad service.</summary>
public sealed class CharacterShopTests
{
    private const string Shop = "Canvas/Characters/";

    /// <summary>
    /// Coins and preferences are written in the rig's setup callback, with the caller's action last
    /// so that it can override the defaults. The clicks follow the path a player takes, and each
    /// short advance lets the newly opened panel run some frames before the next click.
    /// </summary>
    private static MenuRig OpenShop(int coins = 0, Action<Kerbside.Engine.Core.Runtime>? prefs = null)
    {
        var rig = new MenuRig(r =>
        {
            r.Prefs.SetInt(PrefKeys.Profil, 1);
            Wallet.Coins(r.Prefs).Add(coins);
            prefs?.Invoke(r);
        });
        rig.Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Play", "Canvas/Modes/Parking");
        rig.Advance(0.05f);
        rig.Click("Canvas/GridParking/Levels/Level0", "Canvas/Weather/Panel/Character");
        rig.Advance(0.05f);
        return rig;
    }

    private static CharacterSelector Selector(MenuRig rig) => rig.Get<CharacterSelector>("Canvas/Characters");

    [Fact]
    public void A_fresh_install_shows_the_free_character_lit_by_the_shop_camera_and_selects_it_at_once()
    {
        using var rig = OpenShop();
        var shop = Selector(rig);
        Assert.Equal("FREE", shop.priceText!.Text);
        // Character 0 costs nothing, so the button already offers Select instead of Buy, and
        // Previous is disabled because the list does not wrap round.
        Assert.True(shop.selectButton!.Object.FindChild("SelectLabel")!.ActiveSelf);
        Assert.False(shop.previousButton!.Interactable);
        Assert.Same(rig.Get<Camera>("CharacterStage/CharacterCamera"), rig.Rt.MainCamera());
        // Exactly one model is visible at a time, the one at the current index.
        Assert.Equal(new[] { true, false, false, false, false }, shop.characters.Select(c => c.characterObject!.ActiveSelf));
        Assert.False(rig.Shown("Canvas/Background")); // the backdrop would hide the stage

        // Selecting closes the shop: the stage goes dark, the backdrop returns and the player is
        // back on the weather panel.
        rig.Click(Shop + "Select");
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.SelectedCharacter));
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.SelectedCharacterPlayer));
        Assert.True(rig.Rt.Log.Contains("Character selected: 0"));
        Assert.True(rig.Shown("Canvas/Weather"));
        Assert.False(rig.Shown("Canvas/Characters"));
        Assert.False(rig.Shown("CharacterStage"));
        Assert.True(rig.Shown("Canvas/Background"));
    }

    [Fact]
    public void Paging_stops_at_both_ends_and_shows_each_price()
    {
        using var rig = OpenShop();
        var shop = Selector(rig);
        // Starts at 1 because the shop opens on character 0. After the loop the last character is
        // showing, so Next has nowhere left to go.
        for (var i = 1; i < CharacterLooks.All.Count; i++)
        {
            rig.Click(Shop + "Next");
            // The shop prints the bare number, so the expected text is formatted with the
            // invariant culture to be the same on every machine.
            Assert.Equal(CharacterLooks.All[i].Price.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.priceText!.Text);
            Assert.Equal(CharacterLooks.All[i].Name, rig.Get<UiText>(Shop + "Name").Text);
            Assert.True(shop.selectButton!.Object.FindChild("BuyLabel")!.ActiveSelf);
        }

        Assert.False(shop.nextButton!.Interactable);
        // ClickPath reports false for the disabled button, and the index must stay on the last
        // character.
        Assert.False(rig.Ui.ClickPath(Shop + "Next"));
        Assert.Equal(CharacterLooks.All.Count - 1, shop.currentIndex);
    }

    [Theory]
    [InlineData(0, 0)] // exact balance: bought, nothing left
    [InlineData(250, 250)]
    public void Buying_with_coins_takes_the_price_and_a_second_press_selects(int extra, int left)
    {
        // The price comes from the table, so the rows give only the surplus: with 250 extra, 250
        // must remain after the purchase.
        var price = CharacterLooks.All[1].Price;
        using var rig = OpenShop(price + extra);
        rig.Click(Shop + "Next", Shop + "Select");

        Assert.Equal(left, Wallet.Coins(rig.Rt.Prefs).Balance);
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.CharacterUnlocked(1)));
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.SelectedCharacterPlayer));
        Assert.True(rig.Rt.Log.Contains("Character purchased and selected!"));
        // Once owned, the character shows FREE in place of its price, and the same button now
        // selects instead of buying.
        Assert.Equal("FREE", Selector(rig).priceText!.Text);
        Assert.True(rig.Shown(Shop + "Select")); // still in the shop: bought, not yet selected

        rig.Click(Shop + "Select");
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.SelectedCharacter));
        Assert.True(rig.Shown("Canvas/Weather"));
    }

    [Fact]
    public void Short_of_coins_the_balance_shakes_red_then_the_video_offer_opens()
    {
        using var rig = OpenShop(100);
        var shop = Selector(rig);
        // Colour and position are captured before the first press, as the shake changes both and
        // has to restore them.
        var bar = shop.coinsBar!;
        var colour = bar.Color;
        var home = UiRect.Of(shop.coinText!.Object).AnchoredPosition;
        rig.Click(Shop + "Next", Shop + "Select");
        rig.Advance(0.1f);

        Assert.True(rig.Rt.Log.Contains("Not enough coins!"));
        Assert.True(rig.Rt.Log.Contains("Vibrate"));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), bar.Color);
        // The offer waits for the shake to finish; 0.1 s in, the bar is red and the panel still
        // closed.
        Assert.False(rig.Shown(Shop + "WatchAd"));

        // A second press inside the shake restarts it from the label's resting place.
        rig.Click(Shop + "Select");
        rig.Advance(0.5f);
        Assert.True(rig.Shown(Shop + "WatchAd"));
        Assert.Equal(colour, bar.Color);
        Assert.Equal(home, UiRect.Of(shop.coinText.Object).AnchoredPosition);
        Assert.Equal(100, Wallet.Coins(rig.Rt.Prefs).Balance);
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.CharacterUnlocked(1)));
        // This key holds 1 although the unlock key is still 0, so it follows the character on show
        // and is no proof of ownership.
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.SelectedCharacterPlayer));
    }

    [Fact]
    public void Ownership_is_read_back_when_the_shop_opens_again()
    {
        using var rig = OpenShop(prefs: r => r.Prefs.SetInt(PrefKeys.CharacterUnlocked(3), 1));
        var shop = Selector(rig);
        // Index 0 counts as unlocked because it is free, and index 3 because its preference was
        // set before the menu started.
        Assert.Equal(new[] { true, false, false, true, false }, shop.characters.Select(c => c.isUnlocked));
    }

    /// <summary>
    /// Fill 1 plays a video and unlocks. Fill 0 while online unlocks as well, leaving the log line
    /// as the sign of that path. Fill 0 while offline shows the popup and keeps the lock.
    /// </summary>
    [Theory]
    [InlineData(1.0, true, "")]
    [InlineData(0.0, true, "Internet is available.")]
    [InlineData(0.0, false, "No internet connection.")]
    public void A_video_unlocks_the_shown_character_without_coins(double fill, bool online, string log)
    {
        using var rig = new AdsRig(fill: fill);
        rig.Online = online;
        rig.StartAds();
        var shop = rig.Rt.Spawn(() =>
        {
            var o = rig.Rt.CreateObject("Shop");
            // The object is inactive while the list and currentIndex are set, so start-up finds
            // three characters with the third on show.
            o.SetActive(false);
            var s = o.AddComponent<CharacterSelector>();
            for (var i = 0; i < 3; i++)
            {
                s.characters.Add(new CharacterSelector.Character { characterObject = rig.Rt.CreateObject($"C{i}"), price = 1000 });
            }

            s.watchadpanel = rig.Rt.CreateObject("WatchAd");
            s.adsnotavailable = rig.Rt.CreateObject("NoAd");
            s.adsnotavailable.SetActive(false);
            s.currentIndex = 2;
            o.SetActive(true);
            return s;
        });
        rig.Step();

        shop.OnClick_CharRewardAds();
        rig.Advance(0.2f);
        if (online)
        {
            // Six seconds gives a playing video time to finish and pay out; the row without a
            // video needs no such wait.
            rig.Advance(6f);
            Assert.True(shop.characters[2].isUnlocked);
            Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.CharacterUnlocked(2)));
            Assert.False(shop.watchadpanel!.ActiveSelf);
        }
        else
        {
            Assert.True(shop.adsnotavailable!.ActiveSelf);
            rig.Advance(1.1f);
            Assert.False(shop.adsnotavailable.ActiveSelf);
            Assert.False(shop.characters[2].isUnlocked);
        }

        // In every row the unlock leaves the wallet alone, even though the character is priced at
        // 1000.
        Assert.Equal(0, rig.Coins);
        if (log.Length > 0)
        {
            Assert.True(rig.Rt.Log.Contains(log));
        }
    }

    [Fact]
    public void The_characters_differ_at_a_glance()
    {
        using var rig = new AdsRig();
        var looks = CharacterLooks.All;
        Assert.True(looks.Count >= 4);
        Assert.Equal(0, looks[0].Price);
        // Build and hair are compared as a pair, so two looks may share one of them. The tops and
        // avatar sprites below must each be unique.
        Assert.True(looks.Select(l => (l.Build, l.Hair)).Distinct().Count() >= 4);
        Assert.Equal(looks.Count, looks.Select(l => l.Top).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.AvatarSprite("#000000")).Distinct().Count());

        var heights = new List<float>();
        foreach (var look in looks)
        {
            var model = rig.Rt.Spawn(() => CharacterModelBuilder.Build(rig.Rt, look));
            var parts = model.FindChild(CharacterModelBuilder.Model)!;
            foreach (var part in new[] { "Torso", "Head", "ArmL", "ArmR", "LegL", "LegR" })
            {
                var r = parts.FindChild(part)!.GetComponent<MeshRenderer>()!;
                Assert.True(r.Mesh!.VertexCount > 0);
                // At least two materials are required for each part because the tint checks below
                // index them: slot 0 of the torso is the top, slot 1 of the head is the hair.
                Assert.True(r.Materials.Count >= 2, part);
            }

            Assert.Equal(look.TopColor, parts.FindChild("Torso")!.GetComponent<MeshRenderer>()!.Materials[0].Color);
            Assert.Equal(look.HairTint, parts.FindChild("Head")!.GetComponent<MeshRenderer>()!.Materials[1].Color);
            heights.Add(CharacterModelBuilder.Height(look));
        }

        // The shortest and the tallest must both lie between 1.4 and 2.1, and differ by more than
        // 0.15 so that the builds can be told apart.
        Assert.InRange(heights.Min(), 1.4f, 2.1f);
        Assert.InRange(heights.Max(), 1.4f, 2.1f);
        Assert.True(heights.Max() - heights.Min() > 0.15f, "builds should differ in height");
    }
}
