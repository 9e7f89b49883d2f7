using Kerbside.Engine.Core;

namespace Kerbside.Game.Flow;

/// <summary>
/// Shows the level object (and skip button) of the stored level index in a play scene. An index
/// outside the scene's levels shows no level at all.
/// </summary>
public sealed class CarLevelEnable : Behaviour
{
    private static readonly GameStatic<CarLevelEnable> _ins = new();

    public static CarLevelEnable? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    /// <summary>Level root objects, by level index.</summary>
    public List<SceneObject?> levels = new();

    /// <summary>Skip buttons, by level index.</summary>
    public List<SceneObject?> skipbtn = new();

    /// <summary>The level index read from the store.</summary>
    public int a;

    protected override void OnStarted()
    {
        ins = this;
        if (levels.Count > 0)
        {
            // The first level may be authored visible; keep it hidden until the stored choice is known.
            levels[0].SetActiveIfSet(false);
            if (skipbtn.Count > 0)
            {
                skipbtn[0].SetActiveIfSet(false);
            }
        }

        CallAfter(0.01f, wait);
    }

    /// <summary>Shows the chosen level.</summary>
    public void wait()
    {
        a = Runtime.Prefs.GetInt(PrefKeys.CarWhichLevelIsSelected);
        if (a < 0 || a >= levels.Count)
        {
            Log.Warning($"No level {a} in this scene; showing none.");
            return;
        }

        levels[a].SetActiveIfSet(true);
        if (a < skipbtn.Count)
        {
            skipbtn[a].SetActiveIfSet(true);
        }
    }
}
