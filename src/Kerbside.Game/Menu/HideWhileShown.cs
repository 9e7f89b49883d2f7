using Kerbside.Engine.Core;

namespace Kerbside.Game.Menu;

/// <summary>
/// Hides an object while this one is shown: a 3D stage hides the menu's full-screen backdrop,
/// which would otherwise cover the scene it films.
/// </summary>
public sealed class HideWhileShown : Behaviour
{
    public SceneObject? target;

    protected override void OnEnabled() => target.SetActiveIfSet(false);

    protected override void OnDisabled() => target.SetActiveIfSet(true);
}
