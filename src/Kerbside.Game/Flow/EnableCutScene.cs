using Kerbside.Engine.Core;

namespace Kerbside.Game.Flow;

/// <summary>Shows the intro cut scene made for the selected car; cars without one get none.</summary>
public sealed class EnableCutScene : Behaviour
{
    /// <summary>One cut scene per vehicle index 0 to 2.</summary>
    public List<SceneObject?> Scenes = new();

    protected override void OnStarted()
    {
        var vehicle = Runtime.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle);
        if (vehicle is >= 0 and <= 2 && vehicle < Scenes.Count)
        {
            Scenes[vehicle].SetActiveIfSet(true);
        }
    }
}
