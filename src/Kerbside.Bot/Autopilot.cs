using Kerbside.Engine.Core;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Bot;

/// <summary>What <see cref="Autopilot.Engage"/> found.</summary>
public enum AutopilotState
{
    /// <summary>A bot drives the player's car.</summary>
    Engaged,

    /// <summary>The level's scene or its car is not there yet: ask again next frame.</summary>
    Waiting,

    /// <summary>The stored mode and level are not a career level, so there is no route to drive.</summary>
    NotACareerLevel,
}

/// <summary>
/// Hands the player's car in a running game to a <see cref="LevelBot"/> for the career level
/// being played (the mode and level as the store holds them, or the career of the town trigger's
/// kind for a level entered from the open world): what the script runner's
/// <c>autopilot</c> command does.
/// </summary>
public static class Autopilot
{
    public static AutopilotState Engage(Runtime rt, out LevelBot? bot)
    {
        ArgumentNullException.ThrowIfNull(rt);
        bot = null;
        var mode = rt.Prefs.GetString(GameModes.ModeKey);
        if (mode == GameModes.OpenWorld)
        {
            // A level entered from a town trigger: its kind names the career it belongs to.
            mode = MissionLevels.CareerMode(rt.Prefs.GetString(PrefKeys.OpenWorld)) ?? mode;
        }

        var level = rt.Prefs.GetInt(GameModes.LevelKey);
        if (!GameModes.IsCareer(mode) || level < 0 || level >= GameModes.LevelCount(mode))
        {
            return AutopilotState.NotACareerLevel;
        }

        if (rt.Scenes.ActiveIndex != GameModes.SceneOf(mode) || !VehicleRegistry.Exists || VehicleRegistry.Instance.ActivePlayerVehicle is not { } car || !car.Exists())
        {
            return AutopilotState.Waiting;
        }

        if (car.driver is LevelBot driving)
        {
            bot = driving;
            return AutopilotState.Engaged;
        }

        bot = LevelBot.Take(car, LevelLibrary.Load(mode, level), BotRun.LevelRoot(level));
        rt.Log.Message($"Autopilot: driving {mode} level {level}");
        return AutopilotState.Engaged;
    }
}
