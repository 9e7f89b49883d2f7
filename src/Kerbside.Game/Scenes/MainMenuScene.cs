using Kerbside.Engine.Core;

namespace Kerbside.Game.Scenes;

/// <summary>Scene 1: the main menu.</summary>
public static class MainMenuScene
{
    public static void Build(Runtime rt) => PlaceholderScene.Build(rt, 1);
}
