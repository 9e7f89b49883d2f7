using Kerbside.Engine.Core;

namespace Kerbside.Platform.Vehicles;

/// <summary>Knows the player's active vehicle and every live vehicle of the game.</summary>
public sealed class VehicleRegistry
{
    private static readonly GameStatic<VehicleRegistry> Current = new();

    public static VehicleRegistry Instance => Current.Value ??= new VehicleRegistry();

    /// <summary>True once a registry exists in this game (callers skip when none does).</summary>
    public static bool Exists => Current.Value != null;

    private readonly List<VehicleController> _vehicles = new();

    public IReadOnlyList<VehicleController> AllVehicles => _vehicles;

    /// <summary>The car the player drives now; a destroyed car counts as none.</summary>
    public VehicleController? ActivePlayerVehicle
    {
        get => _active.Exists() ? _active : null;
        private set => _active = value;
    }

    private VehicleController? _active;

    public void RegisterPlayerVehicle(VehicleController? vehicle) => ActivePlayerVehicle = vehicle;

    public void DeRegisterPlayerVehicle() => ActivePlayerVehicle = null;

    internal void Add(VehicleController v)
    {
        if (!_vehicles.Contains(v))
        {
            _vehicles.Add(v);
        }
    }

    internal void Remove(VehicleController v)
    {
        _vehicles.Remove(v);
        if (_active == v)
        {
            _active = null;
        }
    }
}
