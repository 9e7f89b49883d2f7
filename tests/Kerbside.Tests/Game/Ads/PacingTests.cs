/*
 * Checks when ads may appear: the cooldown between ads, the forced-ad countdown and the one ad at
 * start-up. Each test builds its own AdsRig, spawns the component under test, moves the game clock
 * with Step or Advance, then reads the component, the log and the ad on show. Remote values go in
 * through SetRemote before the component or call that reads them. The cooldown is either ticked by
 * hand through SpawnTimer, which switches its thread off, or spawned directly so that the real
 * thread runs.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Tests.Game.Ads;

public sealed class PacingTests
{
    /// <summary>
    /// Puts the value in as a config default, so no fetch has to deliver it, and lets one frame
    /// pass before the caller goes on.
    /// </summary>
    private static void SetRemote(AdsRig rig, string key, string value)
    {
        rig.Remote.SetDefaults(new Dictionary<string, object> { [key] = value });
        rig.Step();
    }

    [Fact]
    public void The_cooldown_runs_out_after_AdsTimer_ticks_and_keeps_counting()
    {
        using var rig = new AdsRig();
        var timer = rig.SpawnTimer(adsTimer: 60, runOut: false);
        // With the thread off, only these calls count: 59 of 60 leave the cooldown one tick short,
        // and the next one ends it.
        for (var i = 0; i < 59; i++)
        {
            timer.Tick();
        }

        Assert.False(timer.canShowAd);
        timer.Tick();
        Assert.True(timer.canShowAd);
        // A 61st tick still adds to the count, so it is not capped at the length of the cooldown.
        timer.Tick();
        Assert.Equal(61, timer.GetTimer());

        timer.ResetTimer();
        Assert.False(timer.canShowAd);
        Assert.Equal(0, timer.GetTimer());
    }

    /// <summary>
    /// SpawnTimer has already run the five ticks out, so canShowAd starts true. "10" parses,
    /// becomes the new length and resets the count, which turns canShowAd false; an empty value and
    /// "ten" leave both the length and the finished cooldown as they were.
    /// </summary>
    [Theory]
    [InlineData("", 5, true, null)]
    [InlineData("10", 10, false, "cool down time with rc10")]
    [InlineData("ten", 5, true, null)]
    public void A_remote_cooldown_replaces_the_length_and_restarts_the_cooldown_even_if_it_had_run_out(string remote, int adsTimer, bool canShowAd, string? log)
    {
        using var rig = new AdsRig();
        var timer = rig.SpawnTimer(adsTimer: 5);
        SetRemote(rig, TimerClass.CooldownKey, remote);

        timer.cooldowntimewithrc();

        Assert.Equal(adsTimer, timer.AdsTimer);
        Assert.Equal(canShowAd, timer.canShowAd);
        if (log != null)
        {
            Assert.True(rig.Rt.Log.Contains(log));
        }

        // Only the unparsable "ten" may log an error; an empty value stays silent.
        Assert.Equal(remote == "ten", rig.Rt.Log.Entries.Any(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void The_cooldown_reads_its_remote_length_7_seconds_after_start()
    {
        using var rig = new AdsRig();
        // The value is there before the timer exists, yet the length is still 5 at 6.9 s and is 12
        // at 7.1 s, so it is the delay that decides when it is read.
        SetRemote(rig, TimerClass.CooldownKey, "12");
        var timer = rig.SpawnTimer(adsTimer: 5, runOut: false);
        rig.Advance(6.9f);
        Assert.Equal(5, timer.AdsTimer);
        rig.Advance(0.2f);
        Assert.Equal(12, timer.AdsTimer);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void The_cooldown_thread_runs_out_after_exactly_AdsTimer_seconds_of_the_unscaled_game_clock(float timeScale)
    {
        using var rig = new AdsRig();
        // Spawned without SpawnTimer, which would turn the thread off; here the thread itself has
        // to do the counting.
        var timer = rig.Rt.Spawn(() =>
        {
            var t = rig.Rt.CreateObject("TimerClass").AddComponent<TimerClass>();
            t.AdsTimer = 30;
            return t;
        });
        rig.Rt.Clock.TimeScale = timeScale;
        // This frame starts the thread and does not count. The 1799 frames after it are one short
        // of 30 × 60, hence 29, and one more makes 30.
        rig.Step();
        Assert.True(timer.timerThread!.IsAlive);

        // Thirty simulated seconds take a fraction of that on the wall; only the frames count.
        rig.Step((30 * 60) - 1);
        Assert.Equal(29, timer.GetTimer());
        Assert.False(timer.canShowAd);
        rig.Step();
        Assert.Equal(30, timer.GetTimer());
        Assert.True(timer.canShowAd);

        // A reset on the second counts again from 0.
        timer.ResetTimer();
        rig.Step(59);
        Assert.Equal(0, timer.GetTimer());
        rig.Step();
        Assert.Equal(1, timer.GetTimer());
    }

    [Fact]
    public void No_reset_is_ever_undone_by_a_concurrent_tick()
    {
        using var rig = new AdsRig();
        var timer = rig.Rt.Spawn(() =>
        {
            var t = rig.Rt.CreateObject("TimerClass").AddComponent<TimerClass>();
            // Lets the thread tick without waiting for game frames: no Step runs during the loops
            // below, yet TickCount keeps rising.
            t.FreeRunning = true;
            t.AdsTimer = 3;
            return t;
        });
        rig.Step();
        Assert.True(timer.timerThread!.IsAlive);
        while (timer.TickCount < 1000)
        {
            Thread.Yield();
        }

        for (var i = 0; i < 20000; i++)
        {
            // The order of the reads makes the bound hold: before is taken ahead of the reset and
            // after behind the count, so their difference covers every tick that could have landed
            // in between. With before 1000 and after 1002, a count of 0 to 2 passes; a tick that
            // wrote back the old count plus one could go far above it.
            var before = timer.TickCount;
            timer.ResetTimer();
            var counted = timer.GetTimer();
            var after = timer.TickCount;

            // Only ticks that began after the reset may show in the count.
            Assert.True(counted <= after - before, $"reset {i}: counted {counted} with only {after - before} ticks since");
        }

        rig.Rt.Destroy(timer.Object);
        rig.Step();
        Assert.False(timer.timerThread.IsAlive);
    }

    [Fact]
    public void Destroying_the_cooldown_stops_its_thread_without_waiting_out_the_second()
    {
        using var rig = new AdsRig();
        var timer = rig.Rt.Spawn(() => rig.Rt.CreateObject("TimerClass").AddComponent<TimerClass>());
        rig.Step();
        var thread = timer.timerThread!;
        Assert.True(thread.IsAlive);
        Assert.True(thread.IsBackground);

        // The single frame after Destroy moves the clock by a sixtieth of a second, so the thread
        // can only be gone if the teardown wakes it instead of leaving it to wait for its next
        // tick.
        rig.Rt.Destroy(timer.Object);
        rig.Step();

        Assert.False(thread.IsAlive);
        Assert.False(timer.isRunning);
    }

    /// <summary>
    /// With ads removed, the countdown and its panel run just the same, but no ad opens and no
    /// coins are paid; otherwise an interstitial opens and the player gets 500 coins.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_forced_countdown_shows_3_2_1_then_asks_for_the_forced_ad_and_counts_again(bool adsRemoved)
    {
        using var rig = new AdsRig(adsUnlocked: adsRemoved);
        rig.StartAds(timer: false);
        SetRemote(rig, TimerAd_ForcedAd.IntervalKey, "10");
        var forced = rig.Rt.Spawn(() => AdsInstall.BuildPlayObjects(rig.Rt));
        rig.Step();
        Assert.True(rig.Rt.Log.Contains("Force Inter RC value timer: 10"));
        Assert.Equal(10f, forced.AdAfterTime);

        var seen = new List<string>();
        var last = -1f;
        // Allows 12 seconds for a 10-second round. A value is recorded before the exit check, so
        // the "0" of the frame that ends the loop is still captured.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            if (forced.elapsedTime != last)
            {
                last = forced.elapsedTime;
                seen.Add(forced.adBreak!.ActiveSelf ? $"{last}:{forced.TimmerText!.Text}" : $"{last}");
            }

            if (rig.Sdk.Showing != null || seen.Count == 10)
            {
                break;
            }

            rig.Step();
        }

        // The label is the interval minus the elapsed seconds: 10 - 7 gives 3 and 10 - 9 gives 1.
        // The tenth second does not show as 10, because the count is already back at 0.
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7:3", "8:2", "9:1", "0" }, seen);
        Assert.False(forced.adBreak!.ActiveSelf);
        Assert.Equal(adsRemoved ? 0 : 500, rig.Coins);
        Assert.Equal(!adsRemoved, rig.Sdk.Showing?.Format == AdFormat.Interstitial);
    }

    [Theory]
    [InlineData("time scale 0")]
    [InlineData("in the background")]
    [InlineData("disabled")]
    public void The_forced_countdown_stands_still(string how)
    {
        using var rig = new AdsRig();
        var forced = rig.Rt.Spawn(() => rig.Rt.CreateObject("Forced").AddComponent<TimerAd_ForcedAd>());
        // Gets the countdown under way first. No defaults are registered, so the interval is 300 s
        // and no ad comes due in the few seconds tested.
        rig.Advance(2.5f);
        var before = forced.elapsedTime;
        switch (how)
        {
            case "time scale 0":
                rig.Rt.Clock.TimeScale = 0f;
                break;
            case "in the background":
                rig.Rt.SetPaused(true);
                break;
            default:
                forced.Enabled = false;
                break;
        }

        rig.Advance(5f);
        if (how == "disabled")
        {
            // Enabling again does not restart it.
            forced.Enabled = true;
            rig.Advance(2f);
        }

        Assert.Equal(before, forced.elapsedTime);
    }

    /// <summary>
    /// Without registered defaults the component ends up with 300; once the initializer has
    /// registered them it gets 500. The interval is checked before any further frame, so it must be
    /// read during creation.
    /// </summary>
    [Theory]
    [InlineData(true, 500f)]
    [InlineData(false, 300f)]
    public void A_forced_countdown_reads_the_registered_default_interval_at_creation(bool defaultsRegistered, float interval)
    {
        using var rig = new AdsRig();
        if (defaultsRegistered)
        {
            var bootstrap = rig.Rt.Spawn(() => rig.Rt.CreateObject("Boot").AddComponent<Kerbside.Game.Remote.RemoteConfigInitializer>());
            rig.Advance(1.2f);
            Assert.True(rig.Rt.Log.Contains("Remote Config default values set."));
        }

        var forced = rig.Rt.Spawn(() => rig.Rt.CreateObject("Forced").AddComponent<TimerAd_ForcedAd>());
        Assert.Equal(interval, forced.AdAfterTime);

        // The first second is counted as soon as the countdown starts.
        rig.Step();
        Assert.Equal(1f, forced.elapsedTime);
    }

    /// <summary>
    /// "10" asks for the app-open ad and "20" for the interstitial; "0" and an empty value ask for
    /// none. The second row has a fill rate of 0, so the app-open ad is chosen but is not ready.
    /// </summary>
    [Theory]
    [InlineData("10", true, AdFormat.AppOpen)]
    [InlineData("10", false, null)]
    [InlineData("20", true, AdFormat.Interstitial)]
    [InlineData("0", true, null)]
    [InlineData("", true, null)]
    public void The_start_up_ad_runs_half_a_second_into_the_first_menu(string remote, bool loaded, AdFormat? expected)
    {
        using var rig = new AdsRig(scene: "MainMenu", fill: loaded ? 1 : 0);
        var ads = rig.StartAds(timer: false);

        // The cooldown has not run out: the start-up interstitial ignores it.
        rig.SpawnTimer(adsTimer: 60, runOut: false);
        SetRemote(rig, IsMenuOn.StartAdKey, remote);
        Assert.True(AdsManager.FirstTimeLoading);

        rig.Rt.Spawn(() => AdsInstall.BuildMenuObjects(rig.Rt));
        rig.Advance(0.45f);
        Assert.Null(rig.Sdk.Showing);
        rig.Advance(0.1f);

        Assert.Equal(expected, rig.Sdk.Showing?.Format);
        // The flag is cleared even when no ad could be shown, so a missed start-up ad is not made
        // up for at the next menu.
        Assert.False(AdsManager.FirstTimeLoading);
        Assert.True(rig.Rt.Log.Contains("First Time LoadingFalse"));
        if (remote == "10" && !loaded)
        {
            Assert.True(rig.Rt.Log.Contains("AppOpenAdNotReady"));
            Assert.True(rig.Sdk.LoadRequests(AdFormat.AppOpen, ads.AppOpenAdUnitId) >= 2);
        }

        // Once per run: the next menu entry shows nothing.
        rig.Advance(3f);
        // The 3 s wait outlasts both ads, which close by themselves after 1 s and 2 s, so anything
        // on show now would come from this second menu.
        rig.Rt.Spawn(() => rig.Rt.CreateObject("Menu2").AddComponent<IsMenuOn>());
        rig.Advance(1f);
        Assert.Null(rig.Sdk.Showing);
    }

    [Fact]
    public void The_menu_keeps_its_garage_and_car_shown()
    {
        using var rig = new AdsRig(scene: "MainMenu");
        var garage = rig.Rt.CreateObject("Garage");
        var car = rig.Rt.CreateObject("Car");
        // Both start hidden, so finding them active after one frame proves that the menu objects
        // switched them on.
        garage.SetActive(false);
        car.SetActive(false);
        rig.Rt.Spawn(() => AdsInstall.BuildMenuObjects(rig.Rt, garage, car));
        rig.Step();
        Assert.True(garage.ActiveSelf);
        Assert.True(car.ActiveSelf);
    }
}
