using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Career;

/// <summary>
/// The level countdown. It runs from its start; each frame it takes the frame time off
/// <see cref="timeRemaining"/> and shows the rest as minutes and seconds, rounded up (65.5 s left
/// shows 01:06, the last second 00:01). At zero it fails the level and stops.
/// <para>
/// It also stops, with its label left as it is, once the level has ended or the car has reached a
/// finish: a clock that runs on behind the complete panel, or fails a parked car, would be wrong.
/// </para>
/// </summary>
public sealed class CarSceneTimer : Behaviour
{
    private static readonly GameStatic<CarSceneTimer> _instance = new();

    /// <summary>The scene's countdown, set when it starts.</summary>
    public static CarSceneTimer? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>Seconds left.</summary>
    public float timeRemaining = 10f;

    public bool timerIsRunning;

    /// <summary>Shows the countdown.</summary>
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

        var manager = CarSceneManager.ins;
        if (manager.Exists() && (manager!.LevelEnded || manager.Finishing))
        {
            timerIsRunning = false;
            return;
        }

        if (timeRemaining > 0f)
        {
            timeRemaining -= Clock.DeltaTime;
            DisplayTime(timeRemaining);
        }
        else
        {
            timeRemaining = 0f;
            timerIsRunning = false;
            Log.Message("Level countdown ran out.");
            if (manager.Exists())
            {
                manager!.FailBecause(CarSceneManager.OutOfTime);
            }
        }
    }

    /// <summary>Kept for the level buttons that call it; the length of a level comes from its data.</summary>
    public void SetLevelTim()
    {
    }

    /// <summary>Shows <paramref name="timeToDisplay"/> plus one second as "mm:ss".</summary>
    public void DisplayTime(float timeToDisplay)
    {
        timeToDisplay += 1f;
        var minutes = (int)MathF.Floor(timeToDisplay / 60f);
        var seconds = (int)MathF.Floor(timeToDisplay % 60f);
        var key = (minutes * 60) + seconds;
        if (key == _shown || timeText == null)
        {
            return;
        }

        // Only a changed second builds a new string.
        _shown = key;
        timeText.Text = Format(minutes, seconds);
    }

    private static string[]? _labels;

    /// <summary>The "{0:00}:{1:00}" label: two digits each, leading zero.</summary>
    public static string Format(int minutes, int seconds)
    {
        // The clock shows a new label every second: the first hour's are made once, so a running
        // level allocates nothing for them.
        if (minutes is >= 0 and < 60 && seconds is >= 0 and < 60)
        {
            var labels = _labels ??= MakeLabels();
            return labels[(minutes * 60) + seconds];
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    private static string[] MakeLabels()
    {
        var labels = new string[3600];
        for (var i = 0; i < labels.Length; i++)
        {
            labels[i] = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", i / 60, i % 60);
        }

        return labels;
    }
}
