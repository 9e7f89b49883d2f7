using Kerbside.Engine.Core;

namespace Kerbside.Game.Career;

/// <summary>
/// Stops a level's elapsed-time clock once the level has ended or is finishing, as the countdowns
/// stop: the time under the fail or complete panel (and through any ad shown over it) is not play.
/// </summary>
public sealed class StopClockAtLevelEnd : Behaviour
{
    public CarSceneTimer1? clock;

    protected override void OnFrame()
    {
        var manager = CarSceneManager.ins;
        if (clock != null && clock.timerIsRunning && manager.Exists() && (manager!.LevelEnded || manager.Finishing))
        {
            clock.timerIsRunning = false;
        }
    }
}
