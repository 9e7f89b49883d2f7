/*
 * Runs a timed progress display: OnStarted resets the bar and text, then OnFrame adds up game time
 * and passes the progress to Show until the total is reached. Either widget may be left unset.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Flow;

/// <summary>Fills the splash bar and its percentage over <see cref="totalTime"/>; loads nothing.</summary>
public sealed class FakeLoadingScreen : Behaviour
{
    public UiSlider? loadingSlider;
    public UiText? percentageText;
    public float totalTime = 8f;

    private float _elapsed;
    private bool _done;

    protected override void OnStarted()
    {
        if (loadingSlider != null)
        {
            loadingSlider.MinValue = 0;
            loadingSlider.MaxValue = 100;
            loadingSlider.Value = 0;
        }

        if (percentageText != null)
        {
            percentageText.Text = "0%";
        }
    }

    protected override void OnFrame()
    {
        if (_done)
        {
            return;
        }

        _elapsed += Clock.DeltaTime;
        // A total of zero or less goes straight to 100 on the first frame, so the division below
        // never sees it.
        if (_elapsed < totalTime)
        {
            // With the default 8 seconds, 1 second gives 12.5 on the bar and, rounding halves to
            // even, 12 in the text.
            var value = Math.Clamp(_elapsed / totalTime, 0f, 1f) * 100f;
            Show(value, (int)Math.Round(value, MidpointRounding.ToEven));
        }
        else
        {
            Show(100f, 100);
            _done = true;
        }
    }

    private void Show(float value, int percent)
    {
        if (loadingSlider != null)
        {
            loadingSlider.Value = value;
        }

        if (percentageText != null)
        {
            percentageText.Text = PercentLabels.Get(percent);
        }
    }
}
