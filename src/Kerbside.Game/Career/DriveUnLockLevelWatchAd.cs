using Kerbside.Game.Flow;

namespace Kerbside.Game.Career;

/// <summary>The "Drive" level grid: levels 1 to 4 can be opened with a video ("DLvl1" … "DLvl4").</summary>
public sealed class DriveUnLockLevelWatchAd : UnLockLevelWatchAd
{
    public override string KeyPrefix => PrefKeys.DriveVideoLevelPrefix;

    public override int LastAdLevel => 4;
}
