using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Career;

/// <summary>
/// The elapsed-time clock of a level: from its start it adds each frame's time to
/// <see cref="elapsedTime"/> and shows it as "mm:ss" (whole seconds, rounded down). It never stops.
/// </summary>
public sealed class CarSceneTimer1 : Behaviour
{
    private static readonly GameStatic<CarSceneTimer1> _instance = new();

    /// <summary>The scene's clock, set when it starts.</summary>
    public static CarSceneTimer1? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public float elapsedTime;

    public bool timerIsRunning;

    /// <summary>Shows the clock.</summary>
    public UiText? timeText;

    private int _shown = -1;

    protected override void OnStarted()
    {
        instance = this;
        timerIsRunning = true;
    }

    protected override void OnFrame()
    {
        if (!timerIsRunning)
        {
            return;
        }

        elapsedTime += Clock.DeltaTime;
        DisplayTime(elapsedTime);
    }

    /// <summary>Shows <paramref name="timeToDisplay"/> as "mm:ss".</summary>
    public void DisplayTime(float timeToDisplay)
    {
        var minutes = (int)MathF.Floor(timeToDisplay / 60f);
        var seconds = (int)MathF.Floor(timeToDisplay % 60f);
        var key = (minutes * 60) + seconds;
        if (key == _shown || timeText == null)
        {
            return;
        }

        _shown = key;
        timeText.Text = CarSceneTimer.Format(minutes, seconds);
    }
}
