using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// Career play scenes hold one hidden copy of every car. Shortly after start this shows the car
/// selected in the showroom on the level's spawn point, sets the chase camera for it, and paints
/// every car of the scene with the colours bought in the paint shop.
/// </summary>
public sealed class CarVehicleEnable : VehicleSpawner
{
    private static readonly GameStatic<CarVehicleEnable> _ins = new();

    public static CarVehicleEnable? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    protected override string CarKey => PrefKeys.SelectedPlayerVehicle;

    protected override void Publish() => ins = this;
}
