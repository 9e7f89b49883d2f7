using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;

namespace Kerbside.Platform.Services;

/// <summary>
/// A simulated ad-mediation network inside the window. Loads finish after a short real-time
/// latency and find an ad at the fill rate; full-screen ads are drawn over the game with a
/// countdown and send the application to the background while they show, as on a phone;
/// rewarded videos pay out only when watched to the end; banners and the medium rectangle are
/// drawn at their anchors; every impression is paid with a simulated revenue. Every event is
/// queued and raised from the per-frame tick, so handlers run on the game thread.
/// Latencies and countdowns run on the unscaled clock: a paused game still loads its ads.
/// </summary>
public sealed class AdSdk : IServiceTick
{
    private static readonly string[] Networks = { "SimBidder", "SimExchange", "SimVideo" };

    private readonly Runtime _rt;
    private readonly Log _log;
    private readonly GameRandom _random;
    private readonly AdSdkOptions _options;
    private readonly Queue<Action> _events = new();
    private readonly Dictionary<(AdFormat Format, string Unit), FullScreenUnit> _units = new();
    private readonly Dictionary<(AdFormat Format, string Unit), BannerView> _banners = new();
    private readonly Dictionary<string, string> _extraParameters = new(StringComparer.Ordinal);
    private readonly List<FullScreenUnit> _unitScratch = new();
    private readonly List<BannerView> _bannerScratch = new();
    private AdSdkOverlay? _overlay;
    private Session? _session;
    private double _initDue = -1;
    private bool _pendingBackground;

    public AdSdk(Runtime rt, AdSdkOptions? options = null)
    {
        _rt = rt;
        _log = rt.Log;
        _options = options ?? new AdSdkOptions();
        _random = _options.Random ?? new GameRandom(rt.Random.Range(0, int.MaxValue));
        FillRate = _options.FillRate;
        AutoCloseFullScreen = _options.AutoCloseFullScreen ?? rt.Headless;
        ServicePump.For(rt).Add(this);
    }

    public AdFormatEvents InterstitialEvents { get; } = new();

    public AdFormatEvents RewardedEvents { get; } = new();

    public AdFormatEvents AppOpenEvents { get; } = new();

    public AdFormatEvents BannerEvents { get; } = new();

    public AdFormatEvents MrecEvents { get; } = new();

    public event Action? Initialized;

    /// <summary>Raised at once whenever a full-screen load actually starts (diagnostics and tests; not a network event).</summary>
    public event Action<AdFormat, string>? LoadStarted;

    public bool IsInitialized { get; private set; }

    /// <summary>Chance that a load finds an ad; tests change it between loads.</summary>
    public double FillRate { get; set; }

    /// <summary>Full-screen ads close themselves when their countdown ends (headless automation).</summary>
    public bool AutoCloseFullScreen { get; set; }

    /// <summary>True when a key other than the empty one was configured; the key itself stays private.</summary>
    public bool HasSdkKey => !string.IsNullOrWhiteSpace(_options.SdkKey);

    public IReadOnlyDictionary<string, string> ExtraParameters => _extraParameters;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdView? Showing => _session == null ? null : ViewOf(_session);

    /// <summary>Times the mediation debugger was opened.</summary>
    public int DebuggerOpenCount { get; private set; }

    public void SetExtraParameter(string name, string value) => _extraParameters[name] = value;

    /// <summary>Starts initialisation; <see cref="Initialized"/> follows after a short latency.</summary>
    public void Initialize()
    {
        if (IsInitialized || _initDue >= 0)
        {
            return;
        }

        if (!HasSdkKey)
        {
            _log.Warning("AdSdk: no SDK key configured; the simulated network serves ads anyway.");
        }

        _initDue = Now + _options.InitSeconds;
    }

    public void ShowMediationDebugger()
    {
        DebuggerOpenCount++;
        _log.Message($"AdSdk mediation debugger: {_units.Count} full-screen units, {_banners.Count} banner views, fill rate {FillRate.ToString("0.##", CultureInfo.InvariantCulture)}.");
    }

    // ------------------------------------------------------------ full-screen formats

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public void ShowInterstitial(string adUnitId) => Show(AdFormat.Interstitial, adUnitId);

    public void LoadRewardedAd(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public void ShowRewardedAd(string adUnitId) => Show(AdFormat.Rewarded, adUnitId);

    public void LoadAppOpenAd(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);

    public bool IsAppOpenAdReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);

    public void ShowAppOpenAd(string adUnitId) => Show(AdFormat.AppOpen, adUnitId);

    /// <summary>Loads asked for so far for a unit (tests count reloads and retries with it).</summary>
    public int LoadRequests(AdFormat format, string adUnitId) =>
        _units.TryGetValue((format, adUnitId), out var u) ? u.LoadRequests : 0;

    /// <summary>Whether a load of the unit is under way.</summary>
    public bool IsLoading(AdFormat format, string adUnitId) =>
        _units.TryGetValue((format, adUnitId), out var u) && u.State == UnitState.Loading;

    /// <summary>The player presses the close button (or, for a rewarded video before its end, skips it).</summary>
    public bool CloseFullScreenAd()
    {
        var s = _session;
        if (s == null)
        {
            return false;
        }

        _session = null;
        _overlay?.HideFullScreen();

        // A close before the show reached the background still makes the round trip the game expects.
        if (_pendingBackground)
        {
            _pendingBackground = false;
            GoToBackground();
        }

        // The hidden event reaches the game before the application is back in the foreground, so the
        // cooldown has restarted by the time the return-to-app handler looks at it.
        Enqueue(() => EventsOf(s.Format).RaiseHidden(s.Unit, s.Info));
        Enqueue(ReturnToForeground);
        return true;
    }

    /// <summary>The player taps the ad now on screen.</summary>
    public void ClickFullScreenAd()
    {
        var s = _session;
        if (s != null)
        {
            Enqueue(() => EventsOf(s.Format).RaiseClicked(s.Unit, s.Info));
        }
    }

    private FullScreenUnit UnitOf(AdFormat format, string unit)
    {
        if (!_units.TryGetValue((format, unit), out var u))
        {
            u = new FullScreenUnit(format, unit);
            _units[(format, unit)] = u;
        }

        return u;
    }

    private bool IsReady(AdFormat format, string unit) =>
        _units.TryGetValue((format, unit), out var u) && u.State == UnitState.Ready;

    private void Load(AdFormat format, string unit)
    {
        unit ??= "";
        var u = UnitOf(format, unit);

        // A unit that is loading or holds an ad ignores further loads, as real networks do.
        if (u.State != UnitState.Idle)
        {
            return;
        }

        u.LoadRequests++;
        u.State = UnitState.Loading;
        u.Due = Now + LoadLatency();
        LoadStarted?.Invoke(format, unit);
    }

    private void Show(AdFormat format, string unit)
    {
        unit ??= "";
        var u = UnitOf(format, unit);
        if (_session != null)
        {
            var info = u.Info ?? EmptyInfo(format, unit);
            var error = new AdError(AdError.AlreadyShowing, "Another full-screen ad is showing.");
            Enqueue(() => EventsOf(format).RaiseDisplayFailed(unit, error, info));
            return;
        }

        if (u.State != UnitState.Ready || u.Info == null)
        {
            var info = EmptyInfo(format, unit);
            var error = new AdError(AdError.NotReady, "No ad is loaded for this unit.");
            Enqueue(() => EventsOf(format).RaiseDisplayFailed(unit, error, info));
            return;
        }

        var shown = u.Info;
        u.State = UnitState.Idle;
        u.Info = null;
        var duration = format switch
        {
            AdFormat.Rewarded => _options.RewardedSeconds,
            AdFormat.AppOpen => _options.AppOpenSeconds,
            _ => _options.InterstitialSeconds,
        };
        _session = new Session(format, unit, shown, Now, duration);
        Overlay.ShowFullScreen(format);
        Overlay.UpdateFullScreen(ViewOf(_session));
        _pendingBackground = true;
        Enqueue(() => EventsOf(format).RaiseDisplayed(unit, shown));
        Enqueue(() => EventsOf(format).RaiseRevenuePaid(unit, shown));
    }

    // ------------------------------------------------------------ banners and the medium rectangle

    public void CreateBanner(string adUnitId, AdPosition position) => CreateView(AdFormat.Banner, adUnitId, position);

    public void ShowBanner(string adUnitId) => SetVisible(AdFormat.Banner, adUnitId, true);

    public void HideBanner(string adUnitId) => SetVisible(AdFormat.Banner, adUnitId, false);

    public void DestroyBanner(string adUnitId) => DestroyView(AdFormat.Banner, adUnitId);

    public void CreateMrec(string adUnitId, AdPosition position) => CreateView(AdFormat.Mrec, adUnitId, position);

    public void ShowMrec(string adUnitId) => SetVisible(AdFormat.Mrec, adUnitId, true);

    public void HideMrec(string adUnitId) => SetVisible(AdFormat.Mrec, adUnitId, false);

    public void DestroyMrec(string adUnitId) => DestroyView(AdFormat.Mrec, adUnitId);

    /// <summary>Whether the view exists at all (ads removed means none is ever created).</summary>
    public bool HasView(AdFormat format, string adUnitId) => _banners.ContainsKey((format, adUnitId ?? ""));

    /// <summary>Whether the view is asked to show.</summary>
    public bool IsViewShown(AdFormat format, string adUnitId) =>
        _banners.TryGetValue((format, adUnitId ?? ""), out var v) && v.Visible;

    /// <summary>Whether the view is on screen now: asked to show and holding an ad.</summary>
    public bool IsViewOnScreen(AdFormat format, string adUnitId) =>
        _banners.TryGetValue((format, adUnitId ?? ""), out var v) && v.Visible && v.State == UnitState.Ready;

    public AdPosition? ViewPosition(AdFormat format, string adUnitId) =>
        _banners.TryGetValue((format, adUnitId ?? ""), out var v) ? v.Position : null;

    private void CreateView(AdFormat format, string unit, AdPosition position)
    {
        unit ??= "";
        if (_banners.ContainsKey((format, unit)))
        {
            DestroyView(format, unit);
        }

        var v = new BannerView(format, unit, position);
        _banners[(format, unit)] = v;
        StartViewLoad(v);
        Overlay.CreateView(format, unit, position);
    }

    private void SetVisible(AdFormat format, string unit, bool visible)
    {
        if (!_banners.TryGetValue((format, unit ?? ""), out var v))
        {
            return;
        }

        v.Visible = visible;
        _overlay?.SetViewVisible(format, v.Unit, v.Visible && v.State == UnitState.Ready);
    }

    private void DestroyView(AdFormat format, string unit)
    {
        if (_banners.Remove((format, unit ?? "")))
        {
            _overlay?.DestroyView(format, unit ?? "");
        }
    }

    private void StartViewLoad(BannerView v)
    {
        v.State = UnitState.Loading;
        v.Due = Now + LoadLatency();
    }

    // ------------------------------------------------------------ the frame tick

    public void Tick(double unscaledNow)
    {
        if (_initDue >= 0 && Now >= _initDue)
        {
            _initDue = -1;
            IsInitialized = true;
            _log.Message("AdSdk initialised.");
            Enqueue(() => Initialized?.Invoke());
        }

        if (_pendingBackground)
        {
            _pendingBackground = false;
            if (_session != null)
            {
                GoToBackground();
            }
        }

        TickUnits();
        TickViews();
        TickSession();
        Deliver();
    }

    private void TickUnits()
    {
        _unitScratch.Clear();
        foreach (var u in _units.Values)
        {
            if (u.State == UnitState.Loading && Now >= u.Due)
            {
                _unitScratch.Add(u);
            }
        }

        foreach (var u in _unitScratch)
        {
            if (TryFill(out var error))
            {
                var info = NewInfo(u.Format, u.Unit);
                u.Info = info;
                u.State = UnitState.Ready;
                Enqueue(() => EventsOf(u.Format).RaiseLoaded(u.Unit, info));
            }
            else
            {
                u.State = UnitState.Idle;
                Enqueue(() => EventsOf(u.Format).RaiseLoadFailed(u.Unit, error!));
            }
        }
    }

    private void TickViews()
    {
        _bannerScratch.Clear();
        _bannerScratch.AddRange(_banners.Values);
        foreach (var v in _bannerScratch)
        {
            if (v.State == UnitState.Loading && Now >= v.Due)
            {
                FinishViewLoad(v);
            }
            else if (v.State == UnitState.Idle && Now >= v.RetryAt)
            {
                StartViewLoad(v);
            }

            var onScreen = v.Visible && v.State == UnitState.Ready;
            if (onScreen && Now >= v.NextImpression)
            {
                // Each refresh of a shown view is a new paid impression.
                if (v.Impressions > 0)
                {
                    v.Info = NewInfo(v.Format, v.Unit);
                }

                RecordImpression(v);
            }

            _overlay?.SetViewVisible(v.Format, v.Unit, onScreen);
        }
    }

    // Closures live in their own methods so that a quiet frame allocates nothing.
    private void RecordImpression(BannerView v)
    {
        var info = v.Info!;
        v.Impressions++;
        v.NextImpression = Now + _options.BannerRefreshSeconds;
        Enqueue(() => EventsOf(v.Format).RaiseDisplayed(v.Unit, info));
        Enqueue(() => EventsOf(v.Format).RaiseRevenuePaid(v.Unit, info));
    }

    private void FinishViewLoad(BannerView v)
    {
        if (TryFill(out var error))
        {
            var info = NewInfo(v.Format, v.Unit);
            v.Info = info;
            v.State = UnitState.Ready;
            Enqueue(() => EventsOf(v.Format).RaiseLoaded(v.Unit, info));
        }
        else
        {
            // Banners keep trying on their own refresh, without the game asking.
            v.State = UnitState.Idle;
            v.RetryAt = Now + _options.BannerRefreshSeconds;
            Enqueue(() => EventsOf(v.Format).RaiseLoadFailed(v.Unit, error!));
        }
    }

    private void TickSession()
    {
        var s = _session;
        if (s == null)
        {
            return;
        }

        if (!s.Completed && Now - s.Started >= s.Duration - 1e-6)
        {
            s.Completed = true;
            if (s.Format == AdFormat.Rewarded)
            {
                EnqueueReward(s);
            }
        }

        _overlay?.UpdateFullScreen(ViewOf(s));
        if (s.Completed && AutoCloseFullScreen)
        {
            CloseFullScreenAd();
        }
    }

    private void EnqueueReward(Session s)
    {
        var reward = new AdReward("coins", 1);
        Enqueue(() => RewardedEvents.RaiseRewardReceived(s.Unit, reward, s.Info));
    }

    private void Deliver()
    {
        // Events queued by the handlers themselves wait for the next frame.
        var n = _events.Count;
        for (var i = 0; i < n && _events.Count > 0; i++)
        {
            _events.Dequeue()();
        }
    }

    private void Enqueue(Action raise) => _events.Enqueue(raise);

    private void GoToBackground()
    {
        _rt.SetFocused(false);
        _rt.SetPaused(true);
    }

    private void ReturnToForeground()
    {
        _rt.SetPaused(false);
        _rt.SetFocused(true);
    }

    // ------------------------------------------------------------ simulation

    private bool TryFill(out AdError? error)
    {
        if (!IsInitialized)
        {
            error = new AdError(AdError.NotReady, "The SDK is not initialised.");
            return false;
        }

        if (!_rt.Device.InternetReachable)
        {
            error = new AdError(AdError.NoNetwork, "No network connection.");
            return false;
        }

        if (_random.NextDouble() >= FillRate)
        {
            error = new AdError(AdError.NoFill, "No fill.");
            return false;
        }

        error = null;
        return true;
    }

    private double LoadLatency() =>
        _options.MinLoadSeconds + ((_options.MaxLoadSeconds - _options.MinLoadSeconds) * _random.NextDouble());

    private AdInfo NewInfo(AdFormat format, string unit)
    {
        var (low, high) = format switch
        {
            AdFormat.Rewarded => (8.0, 20.0),
            AdFormat.Interstitial => (4.0, 12.0),
            AdFormat.AppOpen => (3.0, 8.0),
            AdFormat.Mrec => (0.5, 2.0),
            _ => (0.1, 0.6),
        };

        // eCPM in dollars per thousand impressions, drawn to the cent.
        var ecpm = Math.Round(low + ((high - low) * _random.NextDouble()), 2);
        var network = Networks[_random.Range(0, Networks.Length)];
        var placement = $"{network.ToLowerInvariant()}-{FormatName(format).ToLowerInvariant()}-{_random.Range(1000, 10000)}";
        return new AdInfo(unit, FormatName(format), network, placement, Math.Round(ecpm / 1000.0, 8));
    }

    private static AdInfo EmptyInfo(AdFormat format, string unit) => new(unit, FormatName(format), "", "", 0);

    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.Mrec => "MREC",
        _ => "BANNER",
    };

    private AdFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialEvents,
        AdFormat.Rewarded => RewardedEvents,
        AdFormat.AppOpen => AppOpenEvents,
        AdFormat.Mrec => MrecEvents,
        _ => BannerEvents,
    };

    private FullScreenAdView ViewOf(Session s)
    {
        var left = (float)Math.Max(0, s.Duration - (Now - s.Started));
        var closable = s.Completed || s.Format == AdFormat.Rewarded;
        return new FullScreenAdView(s.Format, s.Unit, left, s.Completed, closable);
    }

    private double Now => _rt.Clock.UnscaledTimeAsDouble;

    private AdSdkOverlay Overlay => _overlay ??= new AdSdkOverlay(_rt, () => CloseFullScreenAd());

    private enum UnitState
    {
        Idle,
        Loading,
        Ready,
    }

    private sealed class FullScreenUnit(AdFormat format, string unit)
    {
        public AdFormat Format { get; } = format;

        public string Unit { get; } = unit;

        public UnitState State { get; set; }

        public double Due { get; set; }

        public AdInfo? Info { get; set; }

        public int LoadRequests { get; set; }
    }

    private sealed class BannerView(AdFormat format, string unit, AdPosition position)
    {
        public AdFormat Format { get; } = format;

        public string Unit { get; } = unit;

        public AdPosition Position { get; } = position;

        public UnitState State { get; set; }

        public double Due { get; set; }

        public double RetryAt { get; set; }

        public AdInfo? Info { get; set; }

        public bool Visible { get; set; }

        public double NextImpression { get; set; }

        public int Impressions { get; set; }
    }

    private sealed class Session(AdFormat format, string unit, AdInfo info, double started, float duration)
    {
        public AdFormat Format { get; } = format;

        public string Unit { get; } = unit;

        public AdInfo Info { get; } = info;

        public double Started { get; } = started;

        public float Duration { get; } = duration;

        public bool Completed { get; set; }
    }
}
