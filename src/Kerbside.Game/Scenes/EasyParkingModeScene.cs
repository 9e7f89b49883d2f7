using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Scenes;

/// <summary>Scene 4: the easy parking career: ten short levels with wide bays.</summary>
public static class EasyParkingModeScene
{
    public static void Build(Runtime rt) => CareerScene.Build(rt, GameModes.EasyParkingMode);
}
