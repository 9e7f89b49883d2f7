using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// The interstitial cooldown: a background thread counts the seconds since the last full-screen ad
/// closed; the ordinary and the return-to-app interstitials show only once the count has reached
/// <see cref="AdsTimer"/>. A tick and a reset each hold one small lock, so a reset can never be
/// undone by a tick that read the count before it. The thread wakes on the seconds of the game's
/// unscaled clock (<see cref="CooldownClock"/>), not the machine's, and each second is counted
/// before the frame that raised it goes on, so a headless run repeats exactly.
/// </summary>
public sealed class TimerClass : Behaviour
{
    public const string CooldownKey = "inter_cool_down_time_BrivoltaneAndroid";

    private static readonly GameStatic<TimerClass> _instance = new();

    /// <summary>How long a frame waits for the thread to count the second it raised; only a starved thread is slower.</summary>
    private static readonly TimeSpan HandOverTimeout = TimeSpan.FromSeconds(1);

    private readonly object _gate = new();
    private readonly SemaphoreSlim _secondElapsed = new(0);
    private readonly SemaphoreSlim _secondCounted = new(0);
    private int _elapsedTime;
    private bool _canShowAd;
    private volatile int _adsTimer = 30;
    private volatile bool _isRunning = true;
    private long _ticks;
    private double _countFrom;
    private long _secondsRaised;

    public Thread? timerThread;

    /// <summary>The forced-ad interval as last activated by the remote bootstrap; no pacing reads it.</summary>
    public int GamePlayAdInterval = 300;

    /// <summary>The first created instance that is still alive.</summary>
    public static TimerClass? Instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    /// <summary>The cooldown has run out.</summary>
    public bool canShowAd
    {
        get
        {
            lock (_gate)
            {
                return _canShowAd;
            }
        }
    }

    /// <summary>Whole seconds counted since the last reset.</summary>
    public int elapsedTime
    {
        get
        {
            lock (_gate)
            {
                return _elapsedTime;
            }
        }
    }

    /// <summary>Cooldown length in seconds; the scene's value until the remote one arrives.</summary>
    public int AdsTimer
    {
        get => _adsTimer;
        set => _adsTimer = value;
    }

    /// <summary>The counting thread goes on while true.</summary>
    public bool isRunning
    {
        get => _isRunning;
        set => _isRunning = value;
    }

    /// <summary>Off for tests that tick by hand with <see cref="Tick"/>.</summary>
    internal bool ThreadEnabled { get; set; } = true;

    /// <summary>For the race test: the thread ticks as fast as it can, without waiting for the clock.</summary>
    internal bool FreeRunning { get; set; }

    /// <summary>Ticks counted since creation (never reset), for the race test.</summary>
    internal long TickCount => Interlocked.Read(ref _ticks);

    protected override void OnCreated()
    {
        // A later one while the first lives is neither the instance nor removed: it counts on its own.
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void OnStarted()
    {
        CallAfter(7f, cooldowntimewithrc);
        if (!ThreadEnabled)
        {
            return;
        }

        if (!FreeRunning)
        {
            _countFrom = Clock.UnscaledTimeAsDouble;
            CooldownClock.Of(Runtime).Add(this);
        }

        timerThread = new Thread(Count) { IsBackground = true, Name = "TimerClass" };
        timerThread.Start();
    }

    protected override void OnDestroyed()
    {
        isRunning = false;
        Runtime.GetSystem<CooldownClock>()?.Remove(this);

        // Wakes the thread so it sees it is done.
        _secondElapsed.Release();
        var thread = timerThread;
        if (thread != null && thread.IsAlive)
        {
            thread.Join(HandOverTimeout);
        }
    }

    /// <summary>Main thread, each frame: raises every whole second counted from start up to <paramref name="unscaledNow"/>.</summary>
    internal void ClockReached(double unscaledNow)
    {
        var due = (long)Math.Floor(unscaledNow - _countFrom + 1e-9);
        while (_secondsRaised < due && _isRunning && timerThread is { IsAlive: true })
        {
            _secondsRaised++;
            _secondElapsed.Release();

            // This frame already sees the tick; a starved thread only delays it.
            _secondCounted.Wait(HandOverTimeout);
        }
    }

    private void Count()
    {
        while (_isRunning)
        {
            if (!FreeRunning)
            {
                _secondElapsed.Wait();
            }

            if (!_isRunning)
            {
                return;
            }

            Tick();
            if (!FreeRunning)
            {
                _secondCounted.Release();
            }
        }
    }

    /// <summary>One second counted: the increment, the comparison and the flag as one step.</summary>
    internal void Tick()
    {
        lock (_gate)
        {
            _elapsedTime++;
            _ticks++;
            if (_elapsedTime >= _adsTimer)
            {
                _canShowAd = true;
            }
        }
    }

    /// <summary>Starts a full new cooldown: the count to 0 and the flag cleared, as one step.</summary>
    public void ResetTimer()
    {
        lock (_gate)
        {
            _elapsedTime = 0;
            _canShowAd = false;
        }
    }

    public int GetTimer() => elapsedTime;

    /// <summary>Reloads the cooldown length from the remote configuration and restarts the cooldown.</summary>
    public void cooldowntimewithrc()
    {
        var text = Runtime.GetService<RemoteConfigService>()?.GetValue(CooldownKey).StringValue ?? "";
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
        {
            Log.Error($"cool down time with rc is not a whole number: \"{text}\"");
            return;
        }

        AdsTimer = seconds;
        ResetTimer();
        Log.Message("cool down time with rc" + seconds.ToString(CultureInfo.InvariantCulture));
    }
}
