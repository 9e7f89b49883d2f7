using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The playable town: the on-foot player wearing the character chosen in the shop, and the
/// missions with their manager, which is also the controls seam the car doors switch through.
/// </summary>
public static class OpenWorldSetup
{
    public static OpenWorldSceneOptions Playable()
    {
        OpenWorldPlayerParts? player = null;
        return new OpenWorldSceneOptions
        {
            Player = (rt, canvas, at, yaw, cars) =>
            {
                player = OpenWorldPlayer.Build(rt, canvas, at, yaw, cars, Model, CharacterLooks.All.Count);
                return player.Character;
            },
            Missions = (rt, parts) => Missions(rt, parts, player!),
        };
    }

    private static SceneObject Model(Runtime rt, int index) => CharacterModelBuilder.Build(rt, CharacterLooks.All[index]);

    private static void Missions(Runtime rt, OpenWorldParts parts, OpenWorldPlayerParts player)
    {
        var chaseCanvas = parts.Canvas.FindChild("ChaseCanvas");
        OpenWorldMissions.Build(rt, parts.Canvas, parts.Vehicles, new MissionControls
        {
            PlayerCharacter = player.Character,
            PlayerCanvas = player.Controls,
            PlayerCamera = player.Camera.Object,
            VehicleControls = chaseCanvas,
            EnterButton = player.EnterButton.Object,
            ExitButton = player.ExitButton.Object,
        });

        // The town's manager hooks that stand for calls into the missions' manager.
        parts.CameraSetup.currentVehicleChosen = car =>
        {
            if (MissionsManager.Instance is { } m)
            {
                m.CurrentVehiclePlayer = car;
            }
        };
        parts.CoinBar.resetFreeEntries = () =>
        {
            if (MissionsManager.Instance is { } m)
            {
                m.enteredTime = 0;
            }
        };

        var restore = player.Restore;
        restore.ChaseCanvas = chaseCanvas;
        restore.ChaseCamera = parts.ChaseCamera.Object;
    }
}
