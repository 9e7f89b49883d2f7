using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Game.Content;

/// <summary>
/// Writes one log line when the level ends ("Level completed: Parking level 0", or "Level failed:
/// …"), so a scripted run can check its outcome with <c>expect-log</c>. A level entered from a town
/// trigger is named by the career its kind belongs to.
/// </summary>
public sealed class LevelOutcomeLog : Behaviour
{
    private string _level = "";
    private LevelOutcome _seen = LevelOutcome.Playing;

    protected override void OnStarted()
    {
        var prefs = Runtime.Prefs;
        var mode = prefs.GetString(PrefKeys.Mode);
        if (mode == GameModes.OpenWorld)
        {
            mode = MissionLevels.CareerMode(prefs.GetString(PrefKeys.OpenWorld)) ?? mode;
        }

        _level = $"{mode} level {prefs.GetInt(PrefKeys.CarWhichLevelIsSelected)}";
    }

    // After the frame's updates, timed calls and sequences: a win from the town loads the town
    // again at the end of this same frame, so the next frame would be too late.
    protected override void OnAfterFrame()
    {
        var manager = CarSceneManager.ins;
        if (!manager.Exists() || manager!.Outcome == _seen)
        {
            return;
        }

        _seen = manager.Outcome;
        Log.Message(_seen == LevelOutcome.Completed ? $"Level completed: {_level}" : $"Level failed: {_level}");
    }
}
