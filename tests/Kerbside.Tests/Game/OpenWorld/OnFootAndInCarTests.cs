/*
 * Plays through the change between walking and driving in a small physics scene, along with what
 * depends on it: saved parking, calling a car, respawn zones and swapping cars. OpenWorldPlayerRig
 * holds the player, one car and the buttons; Extra adds obstacles or zones and must be set before
 * Load. Triggers and restores need frames to take effect, so the tests step the rig between an
 * action and its check. Several results pass through the preferences, which outlive a scene, and
 * that is how one test saves a car and finds it again after a second Load.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;
using Kerbside.Tests.Engine.Physics;

namespace Kerbside.Tests.Game.OpenWorld;

public sealed class OnFootAndInCarTests
{
    private static readonly Vector3Comparer Near = new(0.05f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walking_to_the_boarding_point_then_Enter_gets_in_and_out(bool useKey)
    {
        using var rig = new OpenWorldPlayerRig();
        rig.Load();
        // Records the names of the calls it receives, so the test can check which controls were
        // switched and in what order.
        var controls = new FakeControls(rig.Player);
        OpenWorldControls.Register(controls);
        var door = rig.Player.Doors[0];
        var carAt = rig.Car.Transform.Position;

        rig.Hold(Key.W, 1.6f);

        Assert.True(rig.Player.EnterButton.Object.ActiveSelf);
        // The default of -1 shows that walking up to the car really stored index 0.
        Assert.Equal(0, rig.Rt.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle, -1));
        Assert.Equal(1, rig.Rt.Log.Count("haveToEnterValue0"));
        Assert.Contains(nameof(IOpenWorldControls.EnableAdIconCarControls), controls.Calls);

        Press(rig, useKey, rig.Player.EnterButton.Object.Name);

        Assert.True(door.isPlayerInCar);
        Assert.True(rig.Car.Enabled);
        Assert.False(rig.Car.Rigid!.IsKinematic);
        Assert.True(rig.Car.engineRunning);
        // The boarding point is off while the player drives and has to return after leaving, or
        // the car could not be entered again.
        Assert.False(door.enterPoint!.ActiveSelf);
        Assert.False(rig.Player.EnterButton.Object.ActiveSelf);
        Assert.True(rig.Player.ExitButton.Object.ActiveSelf);
        Assert.Contains(nameof(IOpenWorldControls.EnableCarControls), controls.Calls);

        // Forgets the calls made while boarding, so the first two recorded below belong to getting
        // out.
        controls.Calls.Clear();
        rig.Step(30);
        Press(rig, useKey, rig.Player.ExitButton.Object.Name);

        Assert.False(door.isPlayerInCar);
        Assert.False(rig.Car.Enabled);
        Assert.True(rig.Car.Rigid!.IsKinematic);
        Assert.False(rig.Car.engineRunning);
        Assert.False(rig.Player.ExitButton.Object.ActiveSelf);
        Assert.True(door.enterPoint.ActiveSelf);
        // The car's controls must go before the player's come back, so the order is checked and
        // not just the presence of the calls.
        Assert.Equal([nameof(IOpenWorldControls.DeActivateCarControls), nameof(IOpenWorldControls.ActivatePlayerControls)], controls.Calls.Take(2));
        // Only X and Z are compared, which leaves the character's height free.
        Assert.Equal(door.exitPoint!.Position.X, rig.Position.X, 0.05f);
        Assert.Equal(door.exitPoint.Position.Z, rig.Position.Z, 0.05f);
        // The car ran with its engine on for half of this test, yet nobody drove it, so it may
        // have moved only slightly.
        Assert.Equal(carAt, rig.Car.Transform.Position, new Vector3Comparer(0.3f));
    }

    /// <summary>
    /// Uses one of two ways to the same action. The Enter key gets the player both in and out,
    /// while the on-screen way needs the name of the button and checks that the click was accepted.
    /// </summary>
    private static void Press(OpenWorldPlayerRig rig, bool useKey, string button)
    {
        if (useKey)
        {
            rig.Tap(Key.Enter);
        }
        else
        {
            Assert.True(rig.Rt.Find("Canvas/CarButtons/" + button)!.GetComponent<Kerbside.Engine.UI.UiButton>()!.Click());
            rig.Step();
        }
    }

    [Fact]
    public void A_car_saved_at_a_parking_place_comes_back_there_with_the_player_at_its_wheel()
    {
        using var rig = new OpenWorldPlayerRig();
        var spot = new Vector3(20f, 0f, 10f);
        rig.Extra = rt =>
        {
            var place = rig.Box("ParkingPlace", spot, new Vector3(3f, 2f, 5f), layer: 13, trigger: true);
            // The place is turned by a quarter and the car is parked unturned. The 90 degrees
            // found after the restore can therefore only come from the place, not from the car's
            // own heading.
            place.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        };
        rig.Load();
        rig.Step(5); // this scene's own restore has found nothing saved
        rig.Car.Rigid!.SetPose(spot + new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        rig.Step(3);
        Assert.Equal(1, rig.Rt.Prefs.GetInt(PrefKeys.HasSavedCarPos));
        Assert.Equal("2nd", rig.Rt.Prefs.GetString(PrefKeys.SavedCarName));
        // Clears the selection, so that the 3 read after the second load must have been written by
        // the restore.
        rig.Rt.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, 0);

        rig.Load();
        rig.Step(); // the restore starts
        rig.Step();
        // The restore waits: two frames after loading it has not yet moved the car, and on the
        // third it does.
        Assert.False(rig.Rt.Log.Contains("Restoring position for: 2nd"));

        rig.Step();
        Assert.True(rig.Rt.Log.Contains("Restoring position for: 2nd"));
        // The car was dropped 0.3 m above the place but comes back at the position of the place
        // itself.
        Assert.Equal(spot, rig.Car.Transform.Position, Near);
        Assert.Equal(90f, rig.Car.Transform.EulerAngles.Y, 1f);
        Assert.True(rig.Car.Enabled);
        Assert.True(rig.Car.engineRunning);
        Assert.Equal(3, rig.Rt.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle));
        // The car is already running while the character is still visible; the player is put in it
        // one frame later.
        Assert.True(rig.Player.Character.ActiveSelf);

        rig.Step();
        Assert.False(rig.Player.Character.ActiveSelf);
        Assert.True(rig.Player.ExitButton.Object.ActiveSelf);
    }

    [Fact]
    public void A_saved_car_missing_from_the_scene_is_a_warning_and_nothing_moves()
    {
        using var rig = new OpenWorldPlayerRig();
        rig.Rt.Prefs.SetInt(PrefKeys.HasSavedCarPos, 1);
        // No car in the scene has this name, so the restore logs a warning and the player stays on
        // foot.
        rig.Rt.Prefs.SetString(PrefKeys.SavedCarName, "9th");
        rig.Load();
        rig.Step(3);

        Assert.True(rig.Rt.Log.Contains("Restore failed: Car not found → 9th", LogLevel.Warning));
        Assert.True(rig.Player.Character.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Calling_a_car_needs_free_space_five_metres_ahead(bool blocked)
    {
        using var rig = new OpenWorldPlayerRig();
        rig.Extra = rt =>
        {
            if (blocked)
            {
                // The van covers x from 0.3 to 1.3, so it misses the centre line on which the car
                // would appear. The test thus needs a check over an area and not at a single
                // point.
                rig.Box("Van", new Vector3(0.8f, 1f, -5.5f), new Vector3(1f, 2f, 1f), layer: 13);
            }
        };
        rig.Load();
        var caller = rig.Player.Caller;
        // Half a turn about Y makes the player face negative Z, so five metres ahead is (0, 0,
        // -5).
        rig.Player.Motor.Teleport(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        Assert.True(caller.callCarButton!.ActiveSelf);

        caller.OnCallCarButtonPressed();
        caller.OnCarSelected(0);
        rig.Step();

        if (blocked)
        {
            Assert.True(rig.Rt.Log.Contains(PlayerCarCaller.BlockedLog));
            Assert.Equal(" Space not available here! Please move to an open area.!", caller.warningText!.Text);
            Assert.True(caller.warningText.Object.ActiveSelf);
            // After a refusal the panel stays open, the car keeps its place and the warning goes
            // away by itself some frames later.
            Assert.True(caller.carSelectionPanel!.ActiveSelf);
            Assert.Equal(new Vector3(2f, 0f, 4f), rig.Car.Transform.Position, new Vector3Comparer(0.3f));
            rig.Step(125);
            Assert.False(caller.warningText.Object.ActiveSelf);
        }
        else
        {
            Assert.False(caller.carSelectionPanel!.ActiveSelf);
            Assert.Equal(new Vector3(0f, 0f, -5f), rig.Car.Transform.Position, new Vector3Comparer(0.3f));
            // Both vectors have length 1, so a distance of 0.02 allows an error of a little over
            // one degree in the car's heading.
            Assert.Equal(0f, Vector3.Distance(-Vector3.UnitZ, rig.Car.Transform.Forward), 0.02f);
            Assert.False(rig.Car.Rigid!.IsKinematic);
        }

        Assert.False(caller.callCarButton.ActiveSelf);
    }

    [Fact]
    public void Entering_a_respawn_zone_fades_and_moves_the_player_to_its_anchor()
    {
        using var rig = new OpenWorldPlayerRig();
        var anchor = new Vector3(-30f, 0f, 30f);
        rig.Extra = rt =>
        {
            // The object stands at the anchor, where the player is to be sent, while its trigger
            // volume is shifted away from it by Center.
            var zone = rig.Box("Zone1", anchor, new Vector3(4f, 2f, 1f), trigger: true);
            zone.Object.Tag = PlayerZoneRespawn.ZoneTag;
            zone.Center = new Vector3(30f, 1f, -27f); // the volume is at (0, 1, 3), in the character's way
        };
        rig.Load();

        rig.Hold(Key.W, 1.2f);
        rig.Step(15);

        Assert.Equal(anchor.X, rig.Position.X, 0.05f);
        Assert.Equal(anchor.Z, rig.Position.Z, 0.05f);
        Assert.True(rig.Player.Fade.ActiveSelf);
    }

    /// <summary>
    /// Two characters are cut from the end only when something would remain: "abcde" becomes "abc",
    /// but "ab" is stored whole.
    /// </summary>
    [Theory]
    [InlineData("Zone1ab", "Zone1")]
    [InlineData("abcde", "abc")]
    [InlineData("ab", "ab")]
    public void A_zone_passed_stores_its_name_less_two_characters_as_the_saved_car(string zone, string saved)
    {
        using var rig = new OpenWorldPlayerRig();
        rig.Extra = rt =>
        {
            // This component writes the same key that the parking restore reads, so passing a zone
            // changes which car is looked for.
            rig.Player.Character.AddComponent<PlayerZoneRespawn1>();
            rig.Box(zone, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true).Object.Tag = PlayerZoneRespawn.ZoneTag;
        };
        rig.Load();
        rig.Step(3);

        Assert.Equal(saved, rig.Rt.Prefs.GetString(PrefKeys.SavedCarName));
    }

    [Fact]
    public void Car_switcher_swaps_only_after_a_car_is_set()
    {
        using var rig = new OpenWorldPlayerRig();
        rig.Load();
        var a = rig.Rt.CreateObject("A");
        var b = rig.Rt.CreateObject("B");
        b.Transform.Position = new Vector3(5f, 0f, 0f);
        var switcher = rig.Rt.CreateObject("Switcher").AddComponent<CarSwitcher>();
        switcher.cars.AddRange([a, b]);

        // No current car has been set, so the swap does nothing and the index keeps its starting
        // value of -1.
        switcher.SwapToCar(1);
        Assert.Equal(-1, switcher.currentPlayerIndex);

        switcher.SetCurrentPlayerCar(a);
        switcher.SwapToCar(1);

        // The two cars exchange places: A goes to x = 5, where B stood, and is hidden, while B
        // appears at the origin in its stead.
        Assert.Equal(new Vector3(5f, 0f, 0f), a.Transform.Position);
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        Assert.True(rig.Rt.Log.Contains("Player Car Set: A"));
        Assert.True(rig.Rt.Log.Contains("Swapped to car: B"));
    }
}
