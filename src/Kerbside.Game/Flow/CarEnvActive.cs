using Kerbside.Engine.Core;

namespace Kerbside.Game.Flow;

/// <summary>Turns the play scene's environment on as the scene comes up.</summary>
public sealed class CarEnvActive : Behaviour
{
    public SceneObject? env;

    protected override void OnCreated()
    {
        env.SetActiveIfSet(true);
    }
}
