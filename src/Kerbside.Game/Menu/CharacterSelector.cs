/*
 * Drives a character shop whose pages stop at both ends. SelectCharacter is the central step: it
 * selects an unlocked character, buys an affordable one, or shakes the coin label and opens the
 * video offer after a delay. The offer's button leads to UnlockCharWithAds, which unlocks the
 * character on show without spending coins. Unlock flags are kept in the prefs by list position
 * and reloaded on enable. The shake runs as a sequence sharing its home position and flags with
 * EndShake, which restores label and bar.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// The character shop: pages through the characters one at a time, buys the shown one with coins
/// or a video, and selects an owned one, after which the weather choice opens.
/// </summary>
public sealed class CharacterSelector : Behaviour
{
    /// <summary>One character of the shop, in display order.</summary>
    public sealed class Character
    {
        public SceneObject? characterObject;
        public int price;
        public bool isUnlocked;
    }

    /// <summary>Seconds the coin label shakes when coins are short.</summary>
    public const float ShakeSeconds = 0.3f;

    /// <summary>Seconds after a shortage before the video offer opens.</summary>
    public const float OfferDelay = 0.4f;

    public List<Character> characters = new();
    public UiButton? nextButton;
    public UiButton? previousButton;
    public UiButton? selectButton;
    public UiText? priceText;
    public UiText? coinText;
    public int currentIndex;
    /// <summary>
    /// Working copy of the wallet balance. Refresh prints it without reading the wallet, so code
    /// that changes the balance must update this field first.
    /// </summary>
    public int coins;
    public UiImage? coinsBar;
    public Color originalCoinColor = Color.White;
    public SceneObject? watchadpanel;
    public SceneObject? adsnotavailable;
    public SceneObject? CharacterPanel;
    public SceneObject? CharacterSelectionPanel;
    public SceneObject? WeatherSelectionPanel;

    private Sequence? _shake;
    /// <summary>
    /// The label's resting place, valid only once a shake has begun; until then it is the zero
    /// vector.
    /// </summary>
    private Vector2 _shakeHome;
    private bool _shaking;

    /// <summary>The running shake, if any (a new one stops it first).</summary>
    public Sequence? ShakeSequence => _shake;

    protected override void OnEnabled()
    {
        var prefs = Runtime.Prefs;
        coins = Wallet.Coins(prefs).Balance;
        if (coinsBar != null)
        {
            // Taken as the colour to restore after a flash, so the bar must not be red at this
            // point; OnDisabled ending a running shake keeps that true when the panel is reopened.
            originalCoinColor = coinsBar.Color;
        }

        for (var i = 0; i < characters.Count; i++)
        {
            // The default of 1 for index 0 makes the first character owned on a fresh save, while
            // the others start locked.
            characters[i].isUnlocked = prefs.GetInt(PrefKeys.CharacterUnlocked(i), i == 0 ? 1 : 0) == 1;
        }

        // The inner Max keeps the upper bound at 0 for an empty list; Math.Clamp would throw with
        // a maximum of -1.
        currentIndex = Math.Clamp(currentIndex, 0, Math.Max(characters.Count - 1, 0));
        ShowCharacter(currentIndex);
        Refresh();
    }

    protected override void OnDisabled()
    {
        // A shake cut short by closing the panel must not leave the label off its place or the bar red.
        if (_shaking)
        {
            EndShake();
        }
    }

    public Character? Current => currentIndex >= 0 && currentIndex < characters.Count ? characters[currentIndex] : null;

    public void NextCharacter()
    {
        if (currentIndex < characters.Count - 1)
        {
            currentIndex++;
            ShowCharacter(currentIndex);
            Refresh();
        }
    }

    public void PreviousCharacter()
    {
        if (currentIndex > 0)
        {
            currentIndex--;
            ShowCharacter(currentIndex);
            Refresh();
        }
    }

    private void ShowCharacter(int k)
    {
        for (var i = 0; i < characters.Count; i++)
        {
            characters[i].characterObject.SetActiveIfSet(i == k);
        }
    }

    public void Refresh()
    {
        if (coinText != null)
        {
            coinText.Text = coins.ToString(CultureInfo.InvariantCulture);
        }

        var c = Current;
        // With no characters this is false, and the price label keeps its previous text.
        var owned = c?.isUnlocked ?? false;
        if (priceText != null && c != null)
        {
            priceText.Text = owned ? "FREE" : c.price.ToString(CultureInfo.InvariantCulture);
        }

        // The button needs at least two children, in this order: the first is shown for an owned
        // character, the second for a locked one.
        if (selectButton != null && selectButton.Object.Transform.ChildCount >= 2)
        {
            selectButton.Object.Transform.GetChild(0).Object.SetActive(owned);
            selectButton.Object.Transform.GetChild(1).Object.SetActive(!owned);
        }

        if (previousButton != null)
        {
            previousButton.Interactable = currentIndex > 0;
        }

        if (nextButton != null)
        {
            nextButton.Interactable = currentIndex < characters.Count - 1;
        }
    }

    public void SelectCharacter()
    {
        var c = Current;
        if (c == null)
        {
            return;
        }

        // The balance may have grown since the panel opened (the header's coin offer): use the wallet's.
        var prefs = Runtime.Prefs;
        coins = Wallet.Coins(prefs).Balance;
        // Selecting takes an owned character. A purchase leaves the panels open, and the next
        // press, finding the character unlocked, comes through here and moves on to the weather
        // choice.
        if (c.isUnlocked)
        {
            prefs.SetInt(PrefKeys.SelectedCharacter, currentIndex);
            CharacterSelectionPanel.SetActiveIfSet(false);
            CharacterPanel.SetActiveIfSet(false);
            WeatherSelectionPanel.SetActiveIfSet(true);
            // Strictly less, so an exact balance buys: with a price of 500, 499 coins leads to the
            // shake and offer, while 500 completes the purchase.
            Log.Message("Character selected: " + currentIndex.ToString(CultureInfo.InvariantCulture));
        }
        else if (coins < c.price)
        {
            Log.Message("Not enough coins!");
            if (_shake != null)
            {
                // The old shake is stopped and the label put back before a new one starts.
                // Otherwise the new shake would record a displaced position as home, and repeated
                // presses would make the label wander.
                StopSequence(_shake);
                EndShake();
            }

            if (coinText != null)
            {
                _shake = StartSequence(ShakeAndFlash(coinText.Object));
            }

            Runtime.Device.Vibrate();
            CallAfter(OfferDelay, delay);
        }
        else
        {
            Wallet.Coins(prefs).TrySpend(c.price);
            // Read back after the spend so that Refresh prints the reduced balance.
            coins = Wallet.Coins(prefs).Balance;
            c.isUnlocked = true;
            prefs.SetInt(PrefKeys.CharacterUnlocked(currentIndex), 1);
            Refresh();
            Log.Message("Character purchased and selected!");
        }

        prefs.SetInt(PrefKeys.SelectedCharacterPlayer, currentIndex);
    }

    public void delay() => watchadpanel.SetActiveIfSet(true);

    public void OnClick_CharRewardAds() => AdsManager.Instance?.ShowRewardedVideo(UnlockCharWithAds, AdsLoadFailedOnRainLock);

    public void UnlockCharWithAds()
    {
        watchadpanel.SetActiveIfSet(false);
        var c = Current;
        if (c == null)
        {
            return;
        }

        c.isUnlocked = true;
        // Saved under the same key as a coin purchase, so OnEnabled later treats both kinds of
        // unlock alike.
        Runtime.Prefs.SetInt(PrefKeys.CharacterUnlocked(currentIndex), 1);
        Refresh();
        Log.Message("Character purchased and selected!");
    }

    public void AdsLoadFailedOnRainLock() => RewardFallback.Run(this, UnlockCharWithAds, () => adsnotavailable);

    private IEnumerator ShakeAndFlash(SceneObject target)
    {
        if (coinsBar != null)
        {
            coinsBar.Color = new Color(1f, 0f, 0f, 1f);
        }

        var rect = UiRect.Of(target);
        // Home is recorded before _shaking is set, because OnDisabled uses that flag to decide
        // whether there is a position to restore.
        _shakeHome = rect.AnchoredPosition;
        _shaking = true;
        var elapsed = 0f;
        while (elapsed < ShakeSeconds)
        {
            // Each offset is measured from home, not from the current place, so the jitter stays
            // within about 10 units sideways and does not accumulate.
            rect.AnchoredPosition = new Vector2(_shakeHome.X + (Runtime.Random.Range(-1f, 1f) * 10f), _shakeHome.Y);
            elapsed += Clock.DeltaTime;
            yield return null;
        }

        EndShake();
    }

    /// <summary>
    /// Called when the shake runs out, when a new one replaces it and when the panel closes. It
    /// resets the state and visuals but does not stop the sequence, which is why SelectCharacter
    /// calls StopSequence first.
    /// </summary>
    private void EndShake()
    {
        _shaking = false;
        _shake = null;
        if (coinText != null)
        {
            UiRect.Of(coinText.Object).AnchoredPosition = _shakeHome;
        }

        if (coinsBar != null)
        {
            coinsBar.Color = originalCoinColor;
        }
    }
}
