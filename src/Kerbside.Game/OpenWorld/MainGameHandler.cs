/*
 * Keeps the coin label in step with the wallet by reading the balance each frame, and runs the
 * pause panel and the scene changes. Pausing works through the global time scale: the pause
 * sequence ends by setting it to 0, and Resume, Restart and Menu each put it back to 1. Restart
 * loads the active scene at once, while Menu shows the loading panel and waits before loading.
 */
using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The town's HUD controller: the "Coin" balance on screen, and pause, resume, restart and back to
/// the menu, each framed by the ads a play scene shows.
/// </summary>
public sealed class MainGameHandler : Behaviour
{
    private static readonly GameStatic<MainGameHandler> _instance = new();

    /// <summary>The first one created.</summary>
    public static MainGameHandler? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public SceneObject? pausePanel;
    public SceneObject? LoadingPanel;
    public UiText? scoreText;

    /// <summary>
    /// Starts at a value no ordinary balance has, so the first balance shown, even 0, differs from
    /// it and builds the text.
    /// </summary>
    private int _shown = int.MinValue;
    private string _shownText = "";

    protected override void OnCreated()
    {
        // A destroyed holder counts as none, so the handler of a reloaded scene can take the
        // place.
        if (!Instance.Exists())
        {
            Instance = this;
        }
    }

    protected override void OnFrame()
    {
        if (scoreText != null)
        {
            ShowBalance(Wallet.Coin(Runtime.Prefs).Balance);
        }
    }

    public void AddCoins(int amount)
    {
        var balance = Wallet.Coin(Runtime.Prefs).Add(amount);
        Runtime.Prefs.Save();
        Log.Message("💰 Coins Added: " + amount.ToString(CultureInfo.InvariantCulture) + " | Total Coin: " + balance.ToString(CultureInfo.InvariantCulture));
        UpdateCoinUI(balance);
    }

    /// <summary>
    /// Shows the amount at once without touching the wallet; the next frame's read replaces it if
    /// the stored balance differs.
    /// </summary>
    public void UpdateCoinUI(int coins)
    {
        if (scoreText != null)
        {
            ShowBalance(coins);
        }
    }

    public void Pause() => StartSequence(PauseSequence());

    public void Resume()
    {
        Clock.TimeScale = 1f;
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideMRec();
        }

        pausePanel.SetActiveIfSet(false);
    }

    public void Restart()
    {
        Clock.TimeScale = 1f;
        LoadingPanel.SetActiveIfSet(true);
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideMRec();
            ads.ShowInterstialAds();
        }

        Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);
    }

    public void Menu()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowInterstialAds();
        }

        Clock.TimeScale = 1f;
        if (ads.Exists())
        {
            ads!.HideMRec();
        }

        StartSequence(MenuSequence());
    }

    private IEnumerator PauseSequence()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowInterstialAds();
        }

        // Both waits run on real time, so they pass whatever the time scale is. The panel appears
        // after 1 second and the clock stops at 1.5 seconds.
        yield return Wait.RealSeconds(1f);
        pausePanel.SetActiveIfSet(true);
        yield return Wait.RealSeconds(0.5f);
        Clock.TimeScale = 0f;
    }

    private IEnumerator MenuSequence()
    {
        Clock.TimeScale = 1f;
        LoadingPanel.SetActiveIfSet(true);
        // This wait counts game time, so it would not end at a time scale of 0; that is why the
        // scale is set to 1 first.
        yield return Wait.Seconds(2f);
        Clock.TimeScale = 1f;
        Runtime.Scenes.Load(SceneIndex.Names[SceneIndex.MainMenu]);
    }

    // The label is rewritten only when the balance changes, so a steady frame makes no string.
    private void ShowBalance(int coins)
    {
        if (coins != _shown)
        {
            _shown = coins;
            _shownText = coins.ToString(CultureInfo.InvariantCulture);
        }

        // Callers check scoreText for null before coming here.
        scoreText!.Text = _shownText;
    }
}
