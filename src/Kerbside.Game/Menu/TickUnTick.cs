using Kerbside.Engine.Core;

namespace Kerbside.Game.Menu;

/// <summary>A tick that moves between choices: shows one, hides the others.</summary>
public sealed class TickUnTick : Behaviour
{
    public List<SceneObject> other = new();

    public void PlayerSpriteContry(SceneObject shown)
    {
        // The list is usually every tick of the group, the shown one included: it must stay on.
        foreach (var o in other)
        {
            if (o != shown)
            {
                o.SetActiveIfSet(false);
            }
        }

        shown.SetActiveIfSet(true);
    }
}
