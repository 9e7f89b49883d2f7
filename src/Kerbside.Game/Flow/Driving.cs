using Kerbside.Engine.Core;

namespace Kerbside.Game.Flow;

/// <summary>Sits on the menu's Drive panel: opening the panel makes "Drive" the current mode.</summary>
public sealed class Driving : Behaviour
{
    protected override void OnEnabled()
    {
        Runtime.Prefs.SetString(PrefKeys.Mode, GameModes.Drive);
    }
}
