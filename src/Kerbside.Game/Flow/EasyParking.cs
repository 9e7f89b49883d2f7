using Kerbside.Engine.Core;

namespace Kerbside.Game.Flow;

/// <summary>Sits on the menu's EasyParkingMode panel: opening the panel makes "EasyParkingMode" the current mode.</summary>
public sealed class EasyParking : Behaviour
{
    protected override void OnEnabled()
    {
        Runtime.Prefs.SetString(PrefKeys.Mode, GameModes.EasyParkingMode);
    }
}
