using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;

namespace Kerbside.Game.OpenWorld;

/// <summary>Two lights that blink together: both take the opposite of the first one's state.</summary>
public sealed class LightBlinker : Behaviour
{
    public Light? spotLight1;
    public Light? spotLight2;
    public float blinkInterval = 1f;

    // A wait holds no state of its own: one per interval keeps the blinking from allocating.
    private WaitSeconds? _wait;

    protected override void OnStarted() => StartSequence(Blink());

    private IEnumerator Blink()
    {
        while (true)
        {
            var on = !(spotLight1?.Enabled ?? false);
            if (spotLight1 != null)
            {
                spotLight1.Enabled = on;
            }

            if (spotLight2 != null)
            {
                spotLight2.Enabled = on;
            }

            if (_wait == null || _wait.Duration != blinkInterval)
            {
                _wait = new WaitSeconds(blinkInterval, realtime: false);
            }

            yield return _wait;
        }
    }
}
