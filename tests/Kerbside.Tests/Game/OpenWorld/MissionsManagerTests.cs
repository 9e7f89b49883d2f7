/*
 * Tests the manager that counts car entries and lets missions put the player in and out of cars,
 * using a town loaded by TownRig. The remote count of free entries has to be in the rig before
 * LoadTown. Ordinary entries go through CarEnterExit on a car, whereas mission entries go through
 * the manager, which picks the vehicle by the index held in PlayerComponents. Both the entry
 * counter and the on-foot or in-car state are checked, so a failed entry can be seen to leave no
 * trace.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>Free car entries against the remote count, the entry ad, mission entry and the drag force.</summary>
public sealed class MissionsManagerTests
{
    /// <summary>
    /// A missing value and an empty one both keep the default of 3 silently; only text that is
    /// present but not a whole number is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(null, 3, false)]
    [InlineData("", 3, false)]
    [InlineData("2", 2, false)]
    [InlineData("two", 3, true)]
    public void The_free_entries_come_from_the_remote_configuration(string? remote, int expected, bool error)
    {
        var values = new Dictionary<string, object>();
        if (remote != null)
        {
            values[MissionsManager.FreeEntriesKey] = remote;
        }

        using var rig = new TownRig(values);
        rig.LoadTown();
        Assert.Equal(expected, MissionsManager.Instance!.freeEnteries);
        Assert.Equal(remote is "2", rig.Rt.Log.Contains("Free Entires With Rc : 2"));
        Assert.Equal(error, rig.Rt.Log.Contains("Free entries from the remote configuration are not a whole number: \"two\"", Kerbside.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void Without_a_remote_service_the_default_stays_and_an_error_is_logged()
    {
        using var rig = new TownRig(remoteService: false);
        rig.LoadTown();
        Assert.Equal(3, MissionsManager.Instance!.freeEnteries);
        Assert.True(rig.Rt.Log.Contains("Free entries: no remote configuration; keeping 3", Kerbside.Engine.Logging.LogLevel.Error));
    }

    [Fact]
    public void Entries_past_the_free_ones_show_the_ad_mark_but_the_car_is_entered_all_the_same()
    {
        using var rig = new TownRig(new Dictionary<string, object> { [MissionsManager.FreeEntriesKey] = "2" });
        rig.LoadTown();
        var missions = MissionsManager.Instance!;
        var entry = rig.Cars[0].GetComponent<CarEnterExit>()!;
        var mark = missions.adTextOnEB!;

        for (var i = 1; i <= 3; i++)
        {
            // Walking up to the car shows the mark at once once the free entries are used.
            missions.EnableAdIconCarControls();
            // The mark is judged before the entry is counted. With two free entries, the third
            // approach finds two already used, so it is the first to show the mark.
            Assert.Equal(i > 2, mark.ActiveSelf);
            entry.EnterCar();
            Assert.True(entry.isPlayerInCar);
            Assert.False(rig.PlayerCharacter.ActiveSelf);
            Assert.True(rig.VehicleControls.ActiveSelf);
            // Leaving the car puts the player back on foot, so the next round is a fresh entry.
            entry.ExitCar();
            Assert.True(rig.PlayerCharacter.ActiveSelf);
            Assert.False(rig.VehicleControls.ActiveSelf);
        }

        // Three entries split into two free ones and one logged as a rewarded ad. All three count
        // towards enteredTime, and the ad entry is not held back.
        Assert.Equal(2, rig.Rt.Log.Count("Free Entry"));
        Assert.Equal(1, rig.Rt.Log.Count("Rewarded Ad For Entry"));
        Assert.True(mark.ActiveSelf);
        Assert.Equal(3, missions.enteredTime);

        // The coin reward starts the count again.
        missions.enteredTime = 0;
        missions.EnableAdIconCarControls();
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_entry_ad_only_asks_the_reward_component_for_id_10()
    {
        using var rig = new TownRig();
        rig.LoadTown();
        var rewards = rig.Rt.CreateObject("Rewards").AddComponent<RewardManagerAds>();
        MissionsManager.Instance!.ShowAdForEntry();
        Assert.Equal(10, rewards.currentRewardId);
        // Asking for the ad records the reward id but does not touch the entry count.
        Assert.Equal(0, MissionsManager.Instance.enteredTime);
    }

    [Theory]
    [InlineData("empty", "Vehicles array is empty!")]
    [InlineData("index", "Invalid vehicle index: 7")]
    [InlineData("null", "Vehicle at index 1 is NULL!")]
    [InlineData("script", "CarEnterExit script not found on vehicle: 5th")]
    public void Entering_from_a_mission_reports_each_failure_and_changes_nothing(string fault, string message)
    {
        using var rig = new TownRig();
        rig.LoadTown();
        var missions = MissionsManager.Instance!;
        var player = PlayerComponents.instance!;
        player.haveToEnterValue = 1;
        // Each case breaks one thing the manager looks up on the way to the car: the array, the
        // index, the slot or the component on the vehicle. The starting index of 1 is valid, so
        // the one fault alone causes the failure.
        switch (fault)
        {
            case "empty":
                missions.vehicles = Array.Empty<Kerbside.Platform.Vehicles.VehicleController?>();
                break;
            case "index":
                player.haveToEnterValue = 7;
                break;
            case "null":
                missions.vehicles[1] = null;
                break;
            default:
                rig.Rt.Destroy(rig.Cars[1].GetComponent<CarEnterExit>()!);
                // The component is destroyed first and a frame is run, so that it is gone before
                // the manager looks for it.
                rig.Step();
                break;
        }

        missions.EnterVehicleFromMission();
        Assert.True(rig.Rt.Log.Contains(message, Kerbside.Engine.Logging.LogLevel.Error));
        // A failed entry must not use up a free one.
        Assert.Equal(0, missions.enteredTime);
        Assert.True(rig.PlayerCharacter.ActiveSelf);
    }

    [Fact]
    public void A_mission_enters_and_leaves_the_car_the_player_last_stood_at()
    {
        using var rig = new TownRig();
        rig.LoadTown();
        // Index 1 is chosen rather than 0 so that a manager which simply took the first car would
        // fail.
        PlayerComponents.instance!.haveToEnterValue = 1;
        MissionsManager.Instance!.EnterVehicleFromMission();
        Assert.True(rig.Cars[1].GetComponent<CarEnterExit>()!.isPlayerInCar);
        Assert.False(rig.Cars[0].GetComponent<CarEnterExit>()!.isPlayerInCar);
        MissionsManager.Instance.ExitVehicleFromMission();
        Assert.False(rig.Cars[1].GetComponent<CarEnterExit>()!.isPlayerInCar);
        Assert.True(rig.PlayerCharacter.ActiveSelf);
    }

    [Fact]
    public void The_drag_operations_set_the_current_vehicles_linear_drag()
    {
        using var rig = new TownRig();
        rig.LoadTown();
        var missions = MissionsManager.Instance!;
        // The drag calls act on whichever vehicle is assigned here. Raising sets 0.1 and lowering
        // sets 0.01; these are fixed values, not steps added to the present drag.
        missions.CurrentVehiclePlayer = rig.Cars[1];
        missions.IncreaseDragForce();
        Assert.Equal(0.1f, rig.Cars[1].Rigid!.LinearDrag);
        missions.DecreaseDragForce();
        Assert.Equal(0.01f, rig.Cars[1].Rigid!.LinearDrag);
        Assert.NotEqual(0.1f, rig.Cars[0].Rigid!.LinearDrag);
    }
}
