using Kerbside.Engine.Core;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// One car of the catalog: its name, how it drives, how it looks, and which numbered child of its
/// model carries the painted body. Immutable; every <see cref="Build"/> makes a new car with its own
/// materials, so painting one car never paints another.
/// </summary>
public sealed record VehicleTemplate(string Name, VehicleHandling Handling, VehicleStyle Style, int PaintChildIndex)
{
    /// <summary>
    /// Builds the car at the origin (or under <paramref name="parent"/>), created and enabled
    /// together as a scene load creates its objects. Use <see cref="VehicleController.Spawn"/> to
    /// place it and set its options in one go.
    /// </summary>
    public VehicleController Build(Runtime runtime, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return VehicleModelBuilder.Build(this, runtime, parent);
    }
}
