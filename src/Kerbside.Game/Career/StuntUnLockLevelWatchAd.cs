namespace Kerbside.Game.Career;

/// <summary>The "Stunt" level grid: levels 1 to 4 can be opened with a video ("SLvl1" … "SLvl4").</summary>
public sealed class StuntUnLockLevelWatchAd : UnLockLevelWatchAd
{
    public override string KeyPrefix => "SLvl";

    public override int LastAdLevel => 4;
}
