using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Flow;

/// <summary>
/// Lights its images one at a time, <see cref="delay"/> seconds each, then a beat with all off,
/// over and over while enabled.
/// </summary>
public sealed class LoadingAnimation : Behaviour
{
    public List<UiImage?> images = new();
    public float delay = 0.5f;

    private Sequence? _cycle;

    protected override void OnEnabled()
    {
        _cycle = StartSequence(Cycle());
    }

    protected override void OnDisabled()
    {
        // A disabled component keeps its sequences running, so stop the cycle by hand.
        StopSequence(_cycle);
        _cycle = null;
    }

    private IEnumerator Cycle()
    {
        // Reused across the cycle so a running loading panel allocates nothing per step.
        var step = Wait.Seconds(delay);
        while (true)
        {
            for (var i = 0; i < images.Count; i++)
            {
                Light(i);
                yield return step;
            }

            Light(-1);
            yield return step;
        }
    }

    private void Light(int index)
    {
        for (var i = 0; i < images.Count; i++)
        {
            if (images[i] is { } image && image.Exists())
            {
                image.Enabled = i == index;
            }
        }
    }
}
