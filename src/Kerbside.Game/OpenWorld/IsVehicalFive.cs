using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The unlock station of "VehicalFive"; its takeover makes roster vehicle 1 the current one and
/// keeps the body's movement constraints. Its current-vehicle rule is its own.
/// </summary>
public sealed class IsVehicalFive : IsVehicalStation
{
    public override string OwnKey => PrefKeys.VehicalFive;

    public override int TakeoverIndex => 1;

    protected override bool ClearsConstraints => false;

    protected override string[] CurrentVehicleKeys(int selected) => selected switch
    {
        0 => [PrefKeys.VehicalOne, PrefKeys.VehicalFour],
        1 => [PrefKeys.VehicalFive],
        2 => [PrefKeys.VehicalThree],
        4 => [PrefKeys.VehicalTwo],
        _ => [],
    };
}
