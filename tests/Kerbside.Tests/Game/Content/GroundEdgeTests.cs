using System.Numerics;
using Kerbside.Game.Flow;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Content;

/// <summary>The ground levels have an edge a car stops at.</summary>
public sealed class GroundEdgeTests
{
    private sealed class FlatOut : IVehicleDriver
    {
        public VehicleInputFrame GetInput(VehicleController vehicle, long step) => new(1f, 0f, 0f, 0f);
    }

    [Fact]
    public void A_car_driven_flat_out_out_of_town_stops_at_the_edge_on_the_ground()
    {
        // Drive level 0's street runs straight out of the town.
        using var rig = new ContentRig();
        rig.Play(GameModes.Drive, 0, seconds: 0.5f);
        var car = VehicleRegistry.Instance.ActivePlayerVehicle!;
        car.HandTo(new FlatOut());
        rig.Run(40f);

        var p = car.Transform.Position;
        Assert.InRange(new Vector2(p.X, p.Z).Length(), 60f, CareerEnvironment.EdgeDistance + 3f);
        Assert.InRange(p.Y, -0.5f, 3f);
    }
}
