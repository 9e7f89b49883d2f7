using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;

namespace Kerbside.Game.Presentation;

/// <summary>
/// A burst of double-speed time: showing the object sets the time scale to 2, and 1.5 s of game
/// time later (0.75 s real) it sets it back to 1 and the object hides itself. Showing it while the
/// game is frozen un-freezes it: the burst always plays, and always ends at normal speed.
/// </summary>
public sealed class CARSLOWVFX : Behaviour
{
    public const float BurstScale = 2f;
    public const float BurstSeconds = 1.5f;

    protected override void OnEnabled()
    {
        Clock.TimeScale = BurstScale;
        StartSequence(Burst());
    }

    private IEnumerator Burst()
    {
        yield return Wait.Seconds(BurstSeconds);
        Clock.TimeScale = 1f;
        Object.SetActive(false);
    }
}
