using Kerbside.Bot;
using Kerbside.Engine.Hosting;

namespace Kerbside;

/// <summary>
/// The script runner's <c>autopilot</c> command: the level bot takes the player's car in the
/// career level being played. It holds the script until that level's car is there, so it can
/// follow a menu walk-through straight away.
/// </summary>
internal static class AutopilotVerb
{
    public const string Name = "autopilot";

    public static ScriptVerb Create() => new(
        Name,
        (rt, _) => Autopilot.Engage(rt, out LevelBot? _) switch
        {
            AutopilotState.Engaged => ScriptStep.Done,
            AutopilotState.Waiting => ScriptStep.Hold,
            _ => ScriptStep.Fail("needs a career level (the stored mode and level name none)"),
        },
        args => args.Length == 0 ? null : "'autopilot' takes no arguments");

    /// <summary>The commands the executable adds to the engine's script language.</summary>
    public static IReadOnlyList<ScriptVerb> All { get; } = [Create()];
}
