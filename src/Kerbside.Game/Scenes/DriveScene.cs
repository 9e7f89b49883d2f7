using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Scenes;

/// <summary>Scene 5: the driving school: five town drives graded on signals, stops, speed and lights.</summary>
public static class DriveScene
{
    public static void Build(Runtime rt) => CareerScene.Build(rt, GameModes.Drive);
}
