using Kerbside.Game.Flow;

namespace Kerbside.Game.Career;

/// <summary>The "Stunt" level grid: levels 1 to 4 can be opened with a video ("SLvl1" … "SLvl4").</summary>
public sealed class StuntUnLockLevelWatchAd : UnLockLevelWatchAd
{
    public override string KeyPrefix => PrefKeys.StuntVideoLevelPrefix;

    public override int LastAdLevel => 4;
}
