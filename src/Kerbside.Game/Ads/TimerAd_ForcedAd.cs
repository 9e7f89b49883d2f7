using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// The forced-ad countdown of play: counts seconds of game time and, when the interval is reached,
/// shows a 3-second ad-break countdown and then the forced interstitial, cooldown or not. It stands
/// still while the game is paused (time scale 0) or the app is in the background.
/// </summary>
public sealed class TimerAd_ForcedAd : Behaviour
{
    public const string IntervalKey = "inter_force_ad_BrivoltaneAndroid";

    private static readonly GameStatic<TimerAd_ForcedAd> _instance = new();

    public SceneObject? adBreak;
    public UiText? TimmerText;
    public float AdAfterTime = 300f;
    public float elapsedTime;
    public bool IsGamePaused;
    public bool onGameBg;
    public Sequence? timerCoroutine;
    public bool OneTime;

    /// <summary>The first created instance; a destroyed one counts as none.</summary>
    public static TimerAd_ForcedAd? instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    protected override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
        }
        else
        {
            Log.Message("Instance Already Created");
        }

        AdstimewithRc();
    }

    protected override void OnStarted() => StartTimer();

    protected override void OnDisabled() => StopTimer();

    protected override void OnApplicationQuit() => StopTimer();

    protected override void OnApplicationPause(bool paused) => onGameBg = paused;

    /// <summary>Reads the forced-ad interval from the remote configuration; empty leaves it as it is.</summary>
    public void AdstimewithRc()
    {
        var text = Runtime.GetService<RemoteConfigService>()?.GetValue(IntervalKey).StringValue ?? "";
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
        {
            Log.Error($"Force Inter RC value is not a whole number: \"{text}\"");
            return;
        }

        AdAfterTime = seconds;
        ResetTimer();
        Log.Message("Force Inter RC value timer: " + seconds.ToString(CultureInfo.InvariantCulture));
    }

    public void StartTimer()
    {
        if (timerCoroutine == null || !timerCoroutine.IsRunning)
        {
            timerCoroutine = StartSequence(Countdown());
        }
    }

    public void StopTimer()
    {
        timerCoroutine?.Stop();
        timerCoroutine = null;
    }

    public void ResetTimer()
    {
        if (TimmerText.Exists())
        {
            TimmerText!.Object.SetActive(true);
        }

        adBreak.SetActiveIfSet(false);
        elapsedTime = 0f;
        TimerClass.Instance?.ResetTimer();
    }

    public float GetTimer() => elapsedTime;

    private IEnumerator Countdown()
    {
        // One wait object for the whole run: the countdown ticks for as long as the scene lives.
        var second = Wait.Seconds(1f);
        while (true)
        {
            if (OneTime)
            {
                yield break;
            }

            if (!IsGamePaused && !onGameBg)
            {
                elapsedTime += 1f;
                if (elapsedTime >= AdAfterTime - 3f)
                {
                    adBreak.SetActiveIfSet(true);
                    if (TimmerText.Exists())
                    {
                        TimmerText!.Text = (AdAfterTime - elapsedTime).ToString("0", CultureInfo.InvariantCulture);
                    }
                }

                if (elapsedTime >= AdAfterTime)
                {
                    adBreak.SetActiveIfSet(false);
                    AdsManager.Instance?.ShowForced_Interstitial();
                    ResetTimer();
                    TimerClass.Instance?.ResetTimer();
                }
            }

            yield return second;
        }
    }
}
