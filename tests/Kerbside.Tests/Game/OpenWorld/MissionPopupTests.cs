/*
 * Follows the mission popup in a loaded town through its timed cycle of waiting, offering and
 * closing or being answered. Town can put a delay into the remote configuration before the scene
 * loads, and OffObjective then starts the wait for the first offer. The tests advance the clock to
 * just before and just after a deadline, so the delays are pinned from both sides. The title index
 * lives in the preferences and is moved on by offers as well as by their endings, which explains
 * the title order expected here.
 */
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>The timed offers: delays from the remote configuration, auto-close, the answers and the title order.</summary>
public sealed class MissionPopupTests
{
    /// <summary>
    /// A null delay leaves the key out of the configuration altogether, which differs from a value
    /// that is present but cannot be read, such as "soon".
    /// </summary>
    private static TownRig Town(string? delay = null)
    {
        var values = new Dictionary<string, object>();
        if (delay != null)
        {
            values[MissionPopup.DelayKey] = delay;
        }

        var rig = new TownRig(values);
        rig.LoadTown();
        return rig;
    }

    private static bool Shown(TownRig rig) => MissionPopup.Instance!.missionPopup!.ActiveSelf;

    /// <summary>
    /// The columns are the remote text, the wait before the first offer and the wait after a close.
    /// A readable number replaces both waits; a missing or unreadable one keeps 90 and 50.
    /// </summary>
    [Theory]
    [InlineData(null, 90, 50)]
    [InlineData("30", 30, 30)]
    [InlineData("soon", 90, 50)]
    public void Offers_come_after_the_remote_delay_and_close_by_themselves_after_ten_seconds(string? delay, int first, int retry)
    {
        using var rig = Town(delay);
        var popup = MissionPopup.Instance!;

        // Nothing is offered until the objective is put away.
        rig.Advance(first + 1);
        Assert.False(Shown(rig));

        popup.OffObjective();
        Assert.False(popup.openWorldObj!.ActiveSelf);
        rig.Advance(first - 0.2f);
        Assert.False(Shown(rig));
        rig.Advance(0.4f);
        Assert.True(Shown(rig));

        // The offer has been up for at most 0.2 seconds at this point, so 9.6 more stays under ten
        // and the next 0.4 passes it. The retry wait below is bracketed in the same way, counted
        // from the close.
        rig.Advance(9.6f);
        Assert.True(Shown(rig));
        rig.Advance(0.4f);
        Assert.False(Shown(rig));
        Assert.True(rig.Rt.Log.Contains("Mission Popup auto-closed after 10 seconds."));

        rig.Advance(retry - 0.4f);
        Assert.False(Shown(rig));
        rig.Advance(0.4f);
        Assert.True(Shown(rig));
        Assert.Equal(delay == "30" ? 2 : 0, rig.Rt.Log.Count("Mission Popup RC value timer: 30"));
        Assert.Equal(delay == "soon", rig.Rt.Log.Contains("Mission Popup RC value is not a whole number: \"soon\"", Kerbside.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void Unanswered_offers_show_the_titles_in_the_order_one_three_zero_two_four_zero()
    {
        using var rig = Town("5");
        var popup = MissionPopup.Instance!;
        popup.autoCloseDelay = 1f;
        popup.OffObjective();
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            // A round of the popup takes 5 + 1 seconds and a round of this loop 6.1, so the check
            // slips 0.1 seconds later each time. By the sixth offer it comes about 0.6 seconds
            // after opening, still within the one second it is shown.
            rig.Advance(5.1f);
            Assert.True(Shown(rig));
            seen.Add(popup.missionText!.Text);
            rig.Advance(1f);
            Assert.False(Shown(rig));
        }

        // The order fits an index that moves once with an offer and once more when it closes: 1,
        // closed to 2, 3, closed to 4, then 0. After title 4 the close leaves 5, and the next
        // offer turns that into 0.
        Assert.Equal(new[] { 1, 3, 0, 2, 4, 0 }.Select(i => popup.missionsTexts[i]), seen);
    }

    /// <summary>
    /// The index is raised by one, and a result outside the five titles becomes 0 rather than a
    /// remainder: 5 gives 6 and then 0, not 1, and -3 gives -2 and then 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(-3, 0)]
    public void An_offer_advances_the_stored_index_and_wraps_it_into_the_titles(int stored, int shown)
    {
        using var rig = Town("1");
        rig.Rt.Prefs.SetInt(PrefKeys.OpenWorldMission, stored);
        MissionPopup.Instance!.OffObjective();
        rig.Advance(1.1f);
        Assert.Equal(MissionPopup.Instance.missionsTexts[shown], MissionPopup.Instance.missionText!.Text);
        Assert.Equal(shown, rig.Rt.Prefs.GetInt(PrefKeys.OpenWorldMission));
    }

    [Fact]
    public void Accepting_ends_the_offers_and_puts_away_the_car_buttons_half_a_second_later()
    {
        using var rig = Town("5");
        var popup = MissionPopup.Instance!;
        popup.OffObjective();
        rig.Advance(5.1f);
        rig.EnterButton.SetActive(true);
        popup.AcceptMission();

        Assert.False(Shown(rig));
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.InMission));
        // The offer moved the index from 0 to 1 and accepting moved it to 2, although the log
        // names the mission that was accepted, 1.
        Assert.Equal(2, rig.Rt.Prefs.GetInt(PrefKeys.OpenWorldMission));
        Assert.True(rig.Rt.Log.Contains("Mission 1 Accepted!"));
        rig.Advance(0.4f);
        Assert.True(rig.EnterButton.ActiveSelf);
        rig.Advance(0.2f);
        Assert.False(rig.EnterButton.ActiveSelf);

        // Neither the stopped auto-close nor a new offer comes back.
        rig.Advance(30f);
        // Thirty seconds is longer than both the ten-second auto-close and the five-second delay,
        // so either timer would have shown itself by now.
        Assert.False(Shown(rig));
        Assert.False(rig.Rt.Log.Contains("Mission Popup auto-closed after 10 seconds."));
    }

    [Fact]
    public void Rejecting_stops_the_auto_close_and_brings_the_next_offer_after_the_retry_delay()
    {
        using var rig = Town("5");
        var popup = MissionPopup.Instance!;
        popup.OffObjective();
        rig.Advance(5.1f);
        rig.Advance(2f);
        popup.RejectMission();
        Assert.False(Shown(rig));
        Assert.True(rig.Rt.Log.Contains("Mission 1 Rejected!"));

        rig.Advance(4.8f);
        Assert.False(Shown(rig));
        Assert.False(rig.Rt.Log.Contains("Mission Popup auto-closed after 10 seconds."));
        rig.Advance(0.4f);
        Assert.True(Shown(rig));
        // Title 1 was rejected, which moved the index to 2, and the new offer moved it to 3.
        Assert.Equal(popup.missionsTexts[3], popup.missionText!.Text);
    }
}
