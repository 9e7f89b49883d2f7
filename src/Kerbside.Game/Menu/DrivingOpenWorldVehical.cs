using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// The spawner next to the open world's driving levels. It reads "SelectedVehicleOpenWorld",
/// which nothing writes yet, so those levels start with car 0 whatever the showroom selected.
/// </summary>
public sealed class DrivingOpenWorldVehical : VehicleSpawner
{
    private static readonly GameStatic<DrivingOpenWorldVehical> _ins = new();

    public static DrivingOpenWorldVehical? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    protected override string CarKey => PrefKeys.SelectedVehicleOpenWorld;

    protected override void Publish() => ins = this;
}
