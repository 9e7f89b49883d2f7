using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;

namespace Kerbside.Game.Content;

/// <summary>The level keys of the desktop: Esc pauses and resumes, R puts the car back at the last checkpoint.</summary>
public sealed class CareerKeys : Behaviour
{
    /// <summary>The pause panel, whose visibility says whether Esc pauses or resumes.</summary>
    public SceneObject? PausePanel;

    protected override void OnFrame()
    {
        if (Runtime.GetSystem<UiSystem>()?.IsTyping == true)
        {
            return;
        }

        var manager = CarSceneManager.ins;
        if (!manager.Exists() || manager!.LevelEnded)
        {
            return;
        }

        if (Runtime.Input.GetKeyDown(Key.Escape))
        {
            if (PausePanel.Exists() && PausePanel!.ActiveSelf)
            {
                manager.onlevelresume();
            }
            else
            {
                manager.onlevelpause();
            }
        }
        else if (Runtime.Input.GetKeyDown(Key.R) && !manager.Finishing && !(PausePanel.Exists() && PausePanel!.ActiveSelf))
        {
            var rules = PlayerCarCollision.ins;
            if (rules.Exists())
            {
                rules!.Respawn();
            }
        }
    }
}
