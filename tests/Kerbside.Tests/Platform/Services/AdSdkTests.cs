/*
 * Tests the simulated ad SDK from load to payout: latency, fill, full-screen ads, rewards, banners
 * and the handling of its key. Most tests use Rig, which builds a runtime with a controllable
 * network, initialises the SDK and writes its events into one ordered list together with the app's
 * pause changes. A test then calls the SDK, advances simulated time past a known delay and
 * compares that list. Tests that need other options, such as a zero fill rate or a non-headless
 * runtime, build the SDK themselves.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Platform.Services;

namespace Kerbside.Tests.Platform.Services;

public sealed class AdSdkTests
{
    /// <summary>Records what the game would see: network events and application pause/focus, in order.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list takes both the pause changes and the ad events, so a test can check how the two
        /// interleave.
        /// </summary>
        public List<string> Seen { get; } = new();

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused ? "background" : "foreground");
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Kept in a field so that Online can switch the network after the SDK has been built.
        /// </summary>
        private readonly FixedNetworkProbe _network = new(true);

        /// <summary>
        /// The order matters: the probe is in place before the SDK is built, and the handlers are
        /// attached before Initialize. The closing 0.2 s outlasts the 0.1 s of InitSeconds, so
        /// tests start with an initialised SDK and, as nothing has been loaded yet, an empty list.
        /// </summary>
        public Rig(double fill = 1, bool autoClose = true, bool online = true)
        {
            Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
            Rt.MakeCurrent();
            Rt.Device.NetworkProbe = _network;
            Online = online;
            // Loads take between 0.5 and 1.5 s, so tests look before 0.5 s for a pending load and
            // after 1.5 s for a finished one. The seeded random source makes runs repeat.
            Sdk = new AdSdk(Rt, new AdSdkOptions
            {
                FillRate = fill,
                InitSeconds = 0.1f,
                MinLoadSeconds = 0.5f,
                MaxLoadSeconds = 1.5f,
                InterstitialSeconds = 3f,
                RewardedSeconds = 5f,
                AutoCloseFullScreen = autoClose,
                Random = new GameRandom(5),
            });
            Recorder = Rt.Spawn(() => Rt.CreateObject("Recorder").AddComponent<Recorder>());
            // The same handlers serve the four event groups, and entries name the unit but not its
            // format. A test that mixes formats therefore needs distinct unit ids.
            foreach (var events in new[] { Sdk.InterstitialEvents, Sdk.RewardedEvents, Sdk.BannerEvents, Sdk.MrecEvents })
            {
                events.Loaded += (u, _) => Recorder.Seen.Add("loaded " + u);
                events.LoadFailed += (u, e) => Recorder.Seen.Add($"failed {u} {e.Code}");
                events.Displayed += (u, _) => Recorder.Seen.Add("displayed " + u);
                events.DisplayFailed += (u, e, _) => Recorder.Seen.Add($"display failed {u} {e.Code}");
                events.RevenuePaid += (u, i) => Recorder.Seen.Add($"paid {u}");
                events.Hidden += (u, _) => Recorder.Seen.Add("hidden " + u);
                events.RewardReceived += (u, _, _) => Recorder.Seen.Add("reward " + u);
            }

            Sdk.Initialize();
            Advance(0.2f);
        }

        public Runtime Rt { get; }

        public AdSdk Sdk { get; }

        public Recorder Recorder { get; }

        public bool Online
        {
            get => _network.Available;
            set => _network.Available = value;
        }

        public List<string> Seen => Recorder.Seen;

        public void Advance(float s) => HeadlessHost.Advance(Rt, s);

        public void Dispose() => Rt.Dispose();
    }

    [Fact]
    public void A_load_takes_its_latency_on_the_unscaled_clock_so_a_paused_game_still_loads()
    {
        using var rig = new Rig();
        Assert.True(rig.Sdk.IsInitialized);
        // Game time stands still from here on, so a load timed by the scaled clock would never
        // finish.
        rig.Rt.Clock.TimeScale = 0f;
        rig.Sdk.LoadInterstitial("i");
        // Just under the 0.5 s minimum, so the load has to be pending whatever latency was drawn.
        rig.Advance(0.45f);
        Assert.False(rig.Sdk.IsInterstitialReady("i"));
        Assert.True(rig.Sdk.IsLoading(AdFormat.Interstitial, "i"));

        // Brings the total to 1.55 s, past the 1.5 s maximum.
        rig.Advance(1.1f);
        Assert.True(rig.Sdk.IsInterstitialReady("i"));
        Assert.Equal(new[] { "loaded i" }, rig.Seen);

        // Loading again while holding an ad changes nothing.
        rig.Sdk.LoadInterstitial("i");
        Assert.Equal(1, rig.Sdk.LoadRequests(AdFormat.Interstitial, "i"));
    }

    /// <summary>
    /// Each row has one cause of failure: the first has a network but a fill rate of 0, the second
    /// a full fill rate but no network.
    /// </summary>
    [Theory]
    [InlineData(0.0, true, AdError.NoFill)]
    [InlineData(1.0, false, AdError.NoNetwork)]
    public void A_load_without_fill_or_network_fails(double fill, bool online, int code)
    {
        using var rig = new Rig(fill: fill, online: online);
        rig.Sdk.LoadRewardedAd("r");
        rig.Advance(2f);
        Assert.False(rig.Sdk.IsRewardedAdReady("r"));
        Assert.Equal(new[] { $"failed r {code}" }, rig.Seen);
    }

    [Fact]
    public void Fill_follows_the_rate_with_the_seeded_source()
    {
        // Builds a fresh runtime and SDK per call, so two calls with the same seed share no state
        // and have to give the same count.
        static int Fills(int seed)
        {
            var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
            rt.MakeCurrent();
            rt.Device.NetworkProbe = new FixedNetworkProbe(true);
            var sdk = new AdSdk(rt, new AdSdkOptions { FillRate = 0.5, InitSeconds = 0, MinLoadSeconds = 0.1f, MaxLoadSeconds = 0.1f, Random = new GameRandom(seed) });
            var loaded = 0;
            sdk.BannerEvents.Loaded += (_, _) => loaded++;
            sdk.Initialize();
            HeadlessHost.Advance(rt, 0.05f);
            for (var i = 0; i < 200; i++)
            {
                // Creating a banner starts its load, so no separate load call is needed. The
                // distinct ids give 200 independent loads.
                sdk.CreateBanner("b" + i, AdPosition.TopLeft);
            }

            HeadlessHost.Advance(rt, 0.5f);
            rt.Dispose();
            return loaded;
        }

        var fills = Fills(9);
        // At a rate of 0.5 about 100 of the 200 fill. The standard deviation is near 7, so a
        // margin of 30 is wide enough to hold for a fair source.
        Assert.InRange(fills, 70, 130);
        Assert.Equal(fills, Fills(9));
    }

    [Fact]
    public void A_full_screen_ad_sends_the_app_away_and_brings_it_back_after_the_hidden_event()
    {
        using var rig = new Rig(autoClose: false);
        rig.Sdk.LoadInterstitial("i");
        rig.Advance(2f);
        // Drops the "loaded i" entry, so the comparisons below start at the showing.
        rig.Seen.Clear();

        rig.Sdk.ShowInterstitial("i");
        // Showing uses up the loaded ad at once, while its events wait for a later frame; hence
        // the empty list on the next line.
        Assert.False(rig.Sdk.IsInterstitialReady("i"));
        Assert.Empty(rig.Seen);
        rig.Advance(0.1f);
        // The app goes to the background before the game hears that the ad is displayed, and
        // payment follows the display.
        Assert.Equal(new[] { "background", "displayed i", "paid i" }, rig.Seen);
        Assert.True(rig.Rt.IsPaused);
        Assert.False(rig.Rt.IsFocused);

        var ui = rig.Rt.GetSystem<UiSystem>()!;
        var overlay = rig.Rt.Find("AdSdkOverlay/FullScreenAd")!;
        Assert.True(overlay.ActiveInHierarchy);
        // The button is left out of the search while inactive, so null means that the ad cannot be
        // closed during the countdown.
        Assert.Null(rig.Rt.FindPath("AdSdkOverlay/FullScreenAd/CloseButton", includeInactive: false));
        // About 2.9 s of the 3 s remain at this point, so the text shows that the remainder is not
        // cut down to 2.
        Assert.Equal("3", rig.Rt.Find("AdSdkOverlay/FullScreenAd/Countdown")!.GetComponent<UiText>()!.Text);

        // Without auto-close the player has to press the close button once the countdown is over.
        rig.Advance(3.1f);
        Assert.NotNull(rig.Sdk.Showing);
        // The click goes through the UI system by path, so the overlay's object names are part of
        // what this test fixes.
        Assert.True(ui.ClickPath("AdSdkOverlay/FullScreenAd/CloseButton"));
        rig.Advance(0.05f);

        // Handlers of the hidden event run before the app is told that it is back in the
        // foreground.
        Assert.Equal(new[] { "background", "displayed i", "paid i", "hidden i", "foreground" }, rig.Seen);
        Assert.Null(rig.Sdk.Showing);
        Assert.False(overlay.ActiveSelf);
        Assert.False(rig.Rt.IsPaused);
        Assert.True(rig.Rt.IsFocused);
    }

    /// <summary>
    /// Watched through, the reward comes before the hidden event. Closed after 1 s of the 5, the ad
    /// still counts as displayed and paid, but the reward is missing.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "displayed r", "paid r", "reward r", "hidden r" })]
    [InlineData(true, new[] { "displayed r", "paid r", "hidden r" })]
    public void A_rewarded_video_pays_out_only_when_watched_to_the_end(bool closeEarly, string[] events)
    {
        using var rig = new Rig();
        rig.Sdk.LoadRewardedAd("r");
        rig.Advance(2f);
        rig.Seen.Clear();
        rig.Sdk.ShowRewardedAd("r");
        rig.Advance(1f);
        // After 1 s a rewarded ad can already be closed, unlike the interstitial, whose button
        // stays away until its countdown ends.
        Assert.True(rig.Sdk.Showing!.Value.Closable);
        if (closeEarly)
        {
            Assert.True(rig.Sdk.CloseFullScreenAd());
        }

        // Together with the first second this makes 6 s, past the 5 s video. In the row that is
        // not closed early, auto-close then ends the ad.
        rig.Advance(5f);
        Assert.Equal(events, rig.Seen.Where(s => s is not ("background" or "foreground")));
        Assert.Null(rig.Sdk.Showing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_headless_host_closes_full_screen_ads_by_default_when_their_countdown_ends(bool headless)
    {
        using var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true, Headless = headless });
        rt.MakeCurrent();
        rt.Device.NetworkProbe = new FixedNetworkProbe(true);
        // AutoCloseFullScreen is left unset here, so its value comes from the runtime's Headless
        // option, as the next assertion shows.
        var sdk = new AdSdk(rt, new AdSdkOptions { FillRate = 1, InitSeconds = 0, MinLoadSeconds = 0.1f, MaxLoadSeconds = 0.1f, AppOpenSeconds = 2f });
        Assert.Equal(headless, sdk.AutoCloseFullScreen);
        sdk.Initialize();
        HeadlessHost.Advance(rt, 0.1f);
        sdk.LoadAppOpenAd("a");
        HeadlessHost.Advance(rt, 0.3f);
        sdk.ShowAppOpenAd("a");
        HeadlessHost.Advance(rt, 2.2f);
        // 2.2 s is past the 2 s countdown: headless, the ad has closed itself; otherwise it still
        // waits for the player.
        Assert.Equal(!headless, sdk.Showing != null);
    }

    [Fact]
    public void Showing_what_is_not_loaded_fails_on_the_next_frame_without_leaving_the_app()
    {
        using var rig = new Rig();
        rig.Sdk.ShowInterstitial("none");
        // Even a failure that is known at once is reported later, so a caller never gets the event
        // inside its own show call.
        Assert.Empty(rig.Seen);
        rig.Advance(0.05f);
        Assert.Equal(new[] { $"display failed none {AdError.NotReady}" }, rig.Seen);
        Assert.False(rig.Rt.IsPaused);
    }

    /// <summary>
    /// The two fractions give the anchor within the canvas: 0 is left or top, 1 is right or bottom,
    /// with y growing downwards.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.TopLeft, 0f, 0f)]
    [InlineData(AdPosition.TopCenter, 0.5f, 0f)]
    [InlineData(AdPosition.TopRight, 1f, 0f)]
    [InlineData(AdPosition.Centered, 0.5f, 0.5f)]
    [InlineData(AdPosition.CenterLeft, 0f, 0.5f)]
    [InlineData(AdPosition.CenterRight, 1f, 0.5f)]
    [InlineData(AdPosition.BottomLeft, 0f, 1f)]
    [InlineData(AdPosition.BottomCenter, 0.5f, 1f)]
    [InlineData(AdPosition.BottomRight, 1f, 1f)]
    public void A_banner_is_drawn_at_its_anchor_while_shown_and_each_showing_is_paid(AdPosition position, float fx, float fy)
    {
        using var rig = new Rig();
        rig.Sdk.CreateBanner("b", position);
        rig.Advance(2f);
        Assert.Equal(new[] { "loaded b" }, rig.Seen);
        // A loaded banner exists but stays inactive until it is shown, so the search has to
        // include inactive objects.
        var view = rig.Rt.FindPath("AdSdkOverlay/Banner:b", includeInactive: true)!;
        Assert.False(view.ActiveSelf);

        rig.Sdk.ShowBanner("b");
        rig.Advance(0.05f);
        Assert.True(view.ActiveSelf);
        Assert.Equal(new[] { "loaded b", "displayed b", "paid b" }, rig.Seen);

        // The rectangle touches the edges its anchor names (reference units of the overlay canvas).
        var rect = view.GetComponent<UiRect>()!;
        var canvas = rect.Canvas!.Size;
        var bounds = rect.Rect;
        // The point at the same fraction of canvas and banner has to coincide. With a canvas 1000
        // wide and a banner 320 wide, for example, 0 gives X = 0, 0.5 gives X = 340 and 1 gives X
        // = 680.
        Assert.Equal(fx * canvas.X, bounds.X + (fx * bounds.Width), 1);
        Assert.Equal(fy * canvas.Y, bounds.Y + (fy * bounds.Height), 1);

        rig.Sdk.HideBanner("b");
        rig.Advance(0.05f);
        Assert.False(view.ActiveSelf);
    }

    [Fact]
    public void A_shown_banner_is_paid_again_at_every_refresh_and_a_failed_one_retries_on_its_own()
    {
        using var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        rt.Device.NetworkProbe = new FixedNetworkProbe(true);
        // Nothing fills at first, so the view is asked to show before it has an ad. Once a later
        // load succeeds it appears without another ShowMrec call.
        var sdk = new AdSdk(rt, new AdSdkOptions { FillRate = 0, InitSeconds = 0, MinLoadSeconds = 0.1f, MaxLoadSeconds = 0.1f, BannerRefreshSeconds = 10f });
        var paid = 0;
        var failed = 0;
        sdk.MrecEvents.RevenuePaid += (_, _) => paid++;
        sdk.MrecEvents.LoadFailed += (_, _) => failed++;
        sdk.Initialize();
        HeadlessHost.Advance(rt, 0.05f);
        sdk.CreateMrec("m", AdPosition.BottomLeft);
        sdk.ShowMrec("m");
        HeadlessHost.Advance(rt, 1f);
        // Exactly one failure after a second: the next attempt waits and does not follow at once.
        Assert.Equal(1, failed);
        Assert.False(sdk.IsViewOnScreen(AdFormat.Mrec, "m"));

        // The rate can be changed while running and applies to the retry, which falls within the
        // next 10 s.
        sdk.FillRate = 1;
        HeadlessHost.Advance(rt, 10f);
        Assert.True(sdk.IsViewOnScreen(AdFormat.Mrec, "m"));
        Assert.Equal(1, paid);
        // The wait is longer than one 10 s refresh but shorter than two, so exactly one further
        // payment is due.
        HeadlessHost.Advance(rt, 10.5f);
        Assert.Equal(2, paid);
        rt.Dispose();
    }

    [Fact]
    public void The_sdk_key_is_kept_but_never_logged()
    {
        using var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        var sdk = new AdSdk(rt, new AdSdkOptions { SdkKey = "secret-sdk-key-123", InitSeconds = 0 });
        sdk.Initialize();
        HeadlessHost.Advance(rt, 0.1f);
        // Opening the debugger before the check brings anything it logs under the same rule.
        // HasSdkKey confirms that a key is held without handing it out.
        sdk.ShowMediationDebugger();
        Assert.True(sdk.HasSdkKey);
        Assert.DoesNotContain(rt.Log.Entries, e => e.Text.Contains("secret-sdk-key-123"));
    }
}
