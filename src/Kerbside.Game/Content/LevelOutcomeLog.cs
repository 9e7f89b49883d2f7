using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Content;

/// <summary>
/// Writes one log line when the level ends ("Level completed: Parking level 0", or "Level failed:
/// …"), so a scripted run can check its outcome with <c>expect-log</c>.
/// </summary>
public sealed class LevelOutcomeLog : Behaviour
{
    private string _level = "";
    private LevelOutcome _seen = LevelOutcome.Playing;

    protected override void OnStarted()
    {
        _level = $"{Runtime.Prefs.GetString(PrefKeys.Mode)} level {Runtime.Prefs.GetInt(PrefKeys.CarWhichLevelIsSelected)}";
    }

    protected override void OnFrame()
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
