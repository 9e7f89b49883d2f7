using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>The unlock station of "VehicalOne"; its takeover makes roster vehicle 2 the current one.</summary>
public sealed class IsVehicalOne : IsVehicalStation
{
    public override string OwnKey => PrefKeys.VehicalOne;

    public override int TakeoverIndex => 2;

    /// <summary>This vehicle is always free: the station unlocks it whenever it is enabled.</summary>
    protected override bool WritesOwnKeyOnEnable => true;
}
