using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>The unlock station of "VehicalFour"; its takeover makes roster vehicle 0 the current one.</summary>
public sealed class IsVehicalFour : IsVehicalStation
{
    public override string OwnKey => PrefKeys.VehicalFour;

    public override int TakeoverIndex => 0;
}
