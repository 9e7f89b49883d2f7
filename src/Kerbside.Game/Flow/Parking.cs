using Kerbside.Engine.Core;

namespace Kerbside.Game.Flow;

/// <summary>Sits on the menu's Parking panel: opening the panel makes "Parking" the current mode.</summary>
public sealed class Parking : Behaviour
{
    protected override void OnEnabled()
    {
        Runtime.Prefs.SetString(PrefKeys.Mode, GameModes.Parking);
    }
}
