using Kerbside.Game.Flow;

namespace Kerbside.Game.Career;

/// <summary>The "EasyParkingMode" level grid: levels 1 to 9 can be opened with a video ("ELvl1" … "ELvl9").</summary>
public sealed class EasyUnLockLevelWatchAd : TenLevelUnLockLevelWatchAd
{
    public override string KeyPrefix => PrefKeys.EasyVideoLevelPrefix;
}
