using Kerbside.Engine.Core;

namespace Kerbside.Game.Menu;

/// <summary>
/// The garage of the menu. Browsing, buying and painting arrive with the showroom itself; for now
/// the menu can already reach it through <see cref="ins"/> to show and hide its car.
/// </summary>
public sealed class CarSelectionShowroom : Behaviour
{
    private static readonly GameStatic<CarSelectionShowroom> Ins = new();

    public static CarSelectionShowroom? ins
    {
        get => Ins.Value;
        set => Ins.Value = value;
    }

    protected override void OnCreated()
    {
        if (ins == null)
        {
            ins = this;
        }
    }

    public void SpawnVehicle()
    {
    }

    public void DisableVehicles()
    {
    }
}
