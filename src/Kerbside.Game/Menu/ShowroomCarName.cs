using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Menu;

/// <summary>Names the car on the turntable, so the player knows what the price is for.</summary>
public sealed class ShowroomCarName : Behaviour
{
    public UiText? label;

    protected override void OnFrame()
    {
        var showroom = CarSelectionShowroom.ins;
        if (label != null && showroom.Exists())
        {
            label.Text = VehicleCatalog.Get(showroom!.selectedIndex)?.Name ?? "";
        }
    }
}
