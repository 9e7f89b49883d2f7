using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>Shows this scene's copy of the car picked in the showroom, whenever it is enabled.</summary>
public sealed class CartAttachScene : Behaviour
{
    public List<SceneObject> vehiclesObjs = new();

    protected override void OnEnabled()
    {
        var selected = Runtime.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle);
        for (var i = 0; i < vehiclesObjs.Count; i++)
        {
            vehiclesObjs[i].SetActiveIfSet(i == selected);
        }
    }
}
