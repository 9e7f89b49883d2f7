using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Scenes;

/// <summary>Scene 3: the Stunt career: five tracks of ramps and jumps over the sea.</summary>
public static class StuntScene
{
    public static void Build(Runtime rt) => CareerScene.Build(rt, GameModes.Stunt);
}
