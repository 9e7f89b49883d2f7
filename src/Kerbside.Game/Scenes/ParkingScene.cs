using Kerbside.Engine.Core;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Scenes;

/// <summary>Scene 2: the Parking career: ten car-park levels, tighter and busier as they go.</summary>
public static class ParkingScene
{
    public static void Build(Runtime rt) => CareerScene.Build(rt, GameModes.Parking);
}
