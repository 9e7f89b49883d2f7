/*
 * Adds parameterless entry points for levels 5 to 9 to those the base grid has for 1 to 4; each
 * only passes its fixed number to the base method that does the work.
 */
namespace Kerbside.Game.Career;

/// <summary>The ten-level grids (Parking and EasyParkingMode): levels 1 to 9 can be opened with a video.</summary>
public abstract class TenLevelUnLockLevelWatchAd : UnLockLevelWatchAd
{
    /// <summary>
    /// Inclusive: the base builds keys for 0 to 9, restores 1 to 9 at start, and refuses level 10
    /// with a warning.
    /// </summary>
    public override int LastAdLevel => 9;

    public void RewardAdsLvl5() => RewardAdsLvl(5);

    public void OnClick_RewardAdsLvl5() => OnClick_RewardAdsLvl(5);

    public void AdsLoadFailed5() => AdsLoadFailed(5);

    public void RewardAdsLvl6() => RewardAdsLvl(6);

    public void OnClick_RewardAdsLvl6() => OnClick_RewardAdsLvl(6);

    public void AdsLoadFailed6() => AdsLoadFailed(6);

    public void RewardAdsLvl7() => RewardAdsLvl(7);

    public void OnClick_RewardAdsLvl7() => OnClick_RewardAdsLvl(7);

    public void AdsLoadFailed7() => AdsLoadFailed(7);

    public void RewardAdsLvl8() => RewardAdsLvl(8);

    public void OnClick_RewardAdsLvl8() => OnClick_RewardAdsLvl(8);

    public void AdsLoadFailed8() => AdsLoadFailed(8);

    public void RewardAdsLvl9() => RewardAdsLvl(9);

    public void OnClick_RewardAdsLvl9() => OnClick_RewardAdsLvl(9);

    public void AdsLoadFailed9() => AdsLoadFailed(9);
}
