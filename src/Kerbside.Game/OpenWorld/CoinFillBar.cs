using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// A bar that fills with the coins picked up in town; once full it grants a 60 s reward (the
/// reward object shows and the free car entries start again), then empties. It never touches the
/// "Coin" balance.
/// </summary>
public sealed class CoinFillBar : Behaviour
{
    public const float RewardSeconds = 60f;

    private static readonly GameStatic<CoinFillBar> _instance = new();

    /// <summary>The first one created.</summary>
    public static CoinFillBar? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public UiSlider? fillBar;
    public int maxCoins = 200;
    public SceneObject? rewardObject;
    public int currentCoins;
    public bool isRewardActive;

    /// <summary>
    /// Starts the free entries again when a reward begins: the missions' manager sets its
    /// <c>enteredTime</c> to 0 through this (when a manager exists).
    /// </summary>
    public Action? resetFreeEntries;

    protected override void OnCreated()
    {
        if (!Instance.Exists())
        {
            Instance = this;
        }
    }

    protected override void OnStarted()
    {
        if (fillBar != null)
        {
            fillBar.MaxValue = maxCoins;
            fillBar.Value = 0f;
        }
    }

    public void AddCoins(int amount)
    {
        if (isRewardActive)
        {
            return;
        }

        currentCoins = Math.Clamp(currentCoins + amount, 0, maxCoins);
        if (fillBar != null)
        {
            fillBar.Value = currentCoins;
        }

        if (currentCoins >= maxCoins)
        {
            StartSequence(Reward());
        }
    }

    private IEnumerator Reward()
    {
        isRewardActive = true;
        resetFreeEntries?.Invoke();
        rewardObject.SetActiveIfSet(true);
        Log.Message("🎉 Reward activated for 60 seconds!");
        yield return Wait.Seconds(RewardSeconds);
        rewardObject.SetActiveIfSet(false);
        Log.Message("⏱️ Reward deactivated. Resetting fill bar.");
        currentCoins = 0;
        if (fillBar != null)
        {
            fillBar.Value = 0f;
        }

        isRewardActive = false;
    }
}
