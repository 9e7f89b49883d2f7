using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>The unlock station of "VehicalThree"; its takeover makes roster vehicle 3 the current one.</summary>
public sealed class IsVehicalThree : IsVehicalStation
{
    public override string OwnKey => PrefKeys.VehicalThree;

    public override int TakeoverIndex => 3;
}
