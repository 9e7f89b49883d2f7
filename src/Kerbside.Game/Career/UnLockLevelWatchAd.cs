using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;

namespace Kerbside.Game.Career;

/// <summary>
/// A mode's level grid in the menu: keeps the levels opened with a rewarded video (store keys
/// prefix + N, never reset), highlights the picked level and runs the offers on locked levels.
/// Level 0 is always open and has no offer. The menu applies career progress first; this grid
/// starts after it, so levels opened by a video stay open above the progress mark.
/// </summary>
public abstract class UnLockLevelWatchAd : Behaviour
{
    private string[]? _keys;

    /// <summary>No-rewarded-ad panel of the grid.</summary>
    public SceneObject? adsnotavailable;

    /// <summary>The level buttons, by level index.</summary>
    public List<UiButton?> buttons = new();

    /// <summary>Highlight of each level button; at most one shows.</summary>
    public List<SceneObject?> Selectedlvl = new();

    /// <summary>Lock picture of each level button.</summary>
    public List<SceneObject?> Locklvl = new();

    /// <summary>Store key prefix of the grid's video-opened levels ("ELvl", "HLvl" …).</summary>
    public abstract string KeyPrefix { get; }

    /// <summary>Highest level index that a video can open.</summary>
    public abstract int LastAdLevel { get; }

    /// <summary>The store key that marks level <paramref name="level"/> as opened by a video.</summary>
    public string KeyFor(int level)
    {
        _keys ??= Enumerable.Range(0, LastAdLevel + 1).Select(n => KeyPrefix + n).ToArray();
        return _keys[level];
    }

    protected override void OnStarted()
    {
        UnSelectAll();
        if (Selectedlvl.Count > 0)
        {
            Selectedlvl[0].SetActiveIfSet(true);
        }

        for (var i = 0; i < buttons.Count; i++)
        {
            var index = i;
            buttons[i]?.OnClick.AddListener(() => ShowImage(index));
        }

        // Ascending, so the highlight ends on the highest level a video opened.
        var prefs = Runtime.Prefs;
        for (var n = 1; n <= LastAdLevel; n++)
        {
            if (prefs.GetInt(KeyFor(n)) == 1)
            {
                RewardAdsLvl(n);
            }
        }
    }

    public void ShowImage(int index)
    {
        UnSelectAll();
        if (index >= 0 && index < Selectedlvl.Count)
        {
            Selectedlvl[index].SetActiveIfSet(true);
        }
    }

    public void UnSelectAll()
    {
        foreach (var highlight in Selectedlvl)
        {
            highlight.SetActiveIfSet(false);
        }
    }

    /// <summary>Opens level <paramref name="level"/> for good: highlighted, unlocked, playable, remembered.</summary>
    public void RewardAdsLvl(int level)
    {
        if (level < 1 || level > LastAdLevel)
        {
            Log.Warning($"Level {level} of the {KeyPrefix} grid cannot be opened by a video.");
            return;
        }

        ShowImage(level);
        if (level < Locklvl.Count)
        {
            Locklvl[level].SetActiveIfSet(false);
        }

        if (level < buttons.Count && buttons[level] is { } button)
        {
            button.Interactable = true;
        }

        Runtime.Prefs.SetInt(KeyFor(level), 1);
        Runtime.Prefs.RequestSave();
    }

    /// <summary>The offer on locked level <paramref name="level"/>: a rewarded video that opens it.</summary>
    public void OnClick_RewardAdsLvl(int level)
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowRewardedVideo(() => RewardAdsLvl(level), () => AdsLoadFailed(level));
        }
    }

    /// <summary>No video: online players get the level anyway; offline ones see the no-ad panel. No log line.</summary>
    public void AdsLoadFailed(int level) => RewardFallback.Run(this, () => RewardAdsLvl(level), () => adsnotavailable, log: false);

    // The scenes bind the offers per level by name.
    public void RewardAdsLvl1() => RewardAdsLvl(1);

    public void RewardAdsLvl2() => RewardAdsLvl(2);

    public void RewardAdsLvl3() => RewardAdsLvl(3);

    public void RewardAdsLvl4() => RewardAdsLvl(4);

    public void OnClick_RewardAdsLvl1() => OnClick_RewardAdsLvl(1);

    public void OnClick_RewardAdsLvl2() => OnClick_RewardAdsLvl(2);

    public void OnClick_RewardAdsLvl3() => OnClick_RewardAdsLvl(3);

    public void OnClick_RewardAdsLvl4() => OnClick_RewardAdsLvl(4);

    public void AdsLoadFailed1() => AdsLoadFailed(1);

    public void AdsLoadFailed2() => AdsLoadFailed(2);

    public void AdsLoadFailed3() => AdsLoadFailed(3);

    public void AdsLoadFailed4() => AdsLoadFailed(4);
}
