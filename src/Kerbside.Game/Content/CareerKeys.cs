using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;

namespace Kerbside.Game.Content;

/// <summary>The level keys of the desktop, as bound: Pause (Esc) pauses and resumes, Respawn (R) puts the car back at the last checkpoint.</summary>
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

        if (Runtime.Input.Controls.Actions.Pressed(Runtime.Input, InputAction.Pause))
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
        else if (Runtime.Input.Controls.Actions.Pressed(Runtime.Input, InputAction.Respawn) && !manager.Finishing && !(PausePanel.Exists() && PausePanel!.ActiveSelf))
        {
            var rules = PlayerCarCollision.ins;
            if (rules.Exists())
            {
                rules!.Respawn();
            }
        }
    }
}
