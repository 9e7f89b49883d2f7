/*
 * Holds one reward id: ShowRewardedAd stores it, and GrantReward logs it and puts back the
 * starting value of -1.
 */
using System.Globalization;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>Keeps the id of the reward being asked for; it asks for no ad itself.</summary>
public sealed class RewardManagerAds : Behaviour
{
    private static readonly GameStatic<RewardManagerAds> _instance = new();

    public int currentRewardId = -1;

    /// <summary>The first created instance.</summary>
    public static RewardManagerAds? Instance
    {
        // An instance that no longer exists reads as null, which lets a later one register itself
        // in OnCreated.
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }

    public void ShowRewardedAd(int rewardId)
    {
        // Stored before the check, so the id is kept even when no AdsManager is found.
        currentRewardId = rewardId;
        if (AdsManager.Instance == null)
        {
            Log.Warning("AdManager Instance not found.");
        }
    }

    public void GrantReward()
    {
        Log.Message(string.Format(CultureInfo.InvariantCulture, "Granting reward for ID: {0}", currentRewardId));
        currentRewardId = -1;
    }
}
