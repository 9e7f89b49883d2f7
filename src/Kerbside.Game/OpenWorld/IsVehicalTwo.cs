using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>The unlock station of "VehicalTwo"; its takeover makes roster vehicle 4 the current one.</summary>
public sealed class IsVehicalTwo : IsVehicalStation
{
    public override string OwnKey => PrefKeys.VehicalTwo;

    public override int TakeoverIndex => 4;
}
