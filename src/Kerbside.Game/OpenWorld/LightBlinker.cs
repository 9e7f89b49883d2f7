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

            yield return Wait.Seconds(blinkInterval);
        }
    }
}
