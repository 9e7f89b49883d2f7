using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>A phone screen's lock icons: hidden for every unlocked vehicle whenever the screen shows.</summary>
public sealed class MobileScreePanel : Behaviour
{
    public SceneObject?[] lockIcone = new SceneObject?[OpenWorldRoster.Count];

    protected override void OnEnabled() => GameManagerOpenWorld.HideUnlockedIcons(Runtime, lockIcone);
}
