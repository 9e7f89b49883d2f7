using Kerbside.Game.Flow;

namespace Kerbside.Game.Career;

/// <summary>The "Parking" level grid: levels 1 to 9 can be opened with a video ("HLvl1" … "HLvl9").</summary>
public sealed class HardUnLockLevelWatchAd : TenLevelUnLockLevelWatchAd
{
    public override string KeyPrefix => PrefKeys.HardVideoLevelPrefix;
}
