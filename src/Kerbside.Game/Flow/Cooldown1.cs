using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Flow;

/// <summary>Loading panel on a fill image: loads the career scene of the stored mode when full.</summary>
public sealed class Cooldown1 : Behaviour
{
    public UiImage? cooldown;
    public bool coolingDown;
    public float waitTime = 30f;
    public string mod = "";

    protected override void OnStarted()
    {
        mod = Runtime.Prefs.GetString(PrefKeys.Mode);
    }

    protected override void OnFrame()
    {
        if (!coolingDown || cooldown == null)
        {
            return;
        }

        cooldown.FillAmount += 0.1f / waitTime * Clock.DeltaTime;
        if (cooldown.FillAmount >= 1f)
        {
            // The open world is not reached through this panel.
            var scene = mod == GameModes.OpenWorld ? -1 : GameModes.SceneOf(mod);
            if (scene >= 0)
            {
                Runtime.Scenes.Load(scene);
            }
        }
    }
}
