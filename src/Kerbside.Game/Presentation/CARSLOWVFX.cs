using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;

namespace Kerbside.Game.Presentation;

/// <summary>
/// A burst of double-speed time: showing the object sets the time scale to 2, and 1.5 s of game
/// time later (0.75 s real) it goes back to 1 and the object hides itself. Showing it while the
/// game is frozen un-freezes it: the burst always plays.
/// <para>
/// The burst only hands back the time scale it set. If something else changed it meanwhile (a
/// level end froze the game, the pause menu slowed it) that choice stands; and if the object is
/// hidden before the burst is over, which stops its sequence, the normal speed comes back then
/// rather than the game staying at double speed.
/// </para>
/// </summary>
public sealed class CARSLOWVFX : Behaviour
{
    public const float BurstScale = 2f;
    public const float BurstSeconds = 1.5f;

    private bool _bursting;
    private Sequence? _burst;

    protected override void OnEnabled()
    {
        StopSequence(_burst);
        Clock.TimeScale = BurstScale;
        _bursting = true;
        _burst = StartSequence(Burst());
    }

    protected override void OnDisabled()
    {
        StopSequence(_burst);
        _burst = null;
        EndBurst();
    }

    private IEnumerator Burst()
    {
        yield return Wait.Seconds(BurstSeconds);
        EndBurst();
        Object.SetActive(false);
    }

    private void EndBurst()
    {
        if (!_bursting)
        {
            return;
        }

        _bursting = false;
        if (Clock.TimeScale == BurstScale)
        {
            Clock.TimeScale = 1f;
        }
    }
}
