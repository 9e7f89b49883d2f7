/*
 * Checks when ParkingBayJudge accepts a parked car, how its verdict is shown, and that the level
 * data gives each car a bay it fits. The first tests play Easy level 0 in a ContentRig, teleport
 * the car to a computed spot and let the simulation run before reading the judge's standing.
 * Another drives through the bay under throttle. The last needs no running level: it compares each
 * parking level's bay with the sizes in the vehicle catalogue.
 */
using System.Numerics;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Presentation;
using Kerbside.Platform.Vehicles;
using Kerbside.Tests.Game.Content;

namespace Kerbside.Tests.Game.Career;

/// <summary>
/// A bay is won as a parking game judges it: the whole car inside the lines, straight, stopped.
/// Each of the six cars is put down at rest in Easy level 0's wide bay (empty bays either side).
/// </summary>
public sealed class ParkingBayTests
{
    /// <summary>
    /// Four stands for each car in the catalogue. The two numbers are metres over the side line and
    /// degrees of skew; only the first stand wins.
    /// </summary>
    public static TheoryData<int, string, float, float, bool> Stands()
    {
        var data = new TheoryData<int, string, float, float, bool>();
        for (var car = 0; car < VehicleCatalog.Count; car++)
        {
            data.Add(car, "inside and straight", 0f, 0f, true);
            data.Add(car, "half a metre over the side line", 0.5f, 0f, false);
            data.Add(car, "inside but 12 degrees askew", 0f, 12f, false);
            data.Add(car, "25 degrees askew", 0f, 25f, false);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Stands))]
    public void A_bay_is_won_only_by_a_car_inside_its_lines_and_straight(int vehicle, string stand, float over, float skew, bool won)
    {
        using var rig = new ContentRig();
        // Stored before Play, because the level picks its car while loading.
        rig.Rt.Prefs.SetInt("SelectedPlayerVehicle", vehicle);
        rig.Play(GameModes.EasyParkingMode, 0, seconds: 0.5f);
        var car = VehicleRegistry.Instance.ActivePlayerVehicle!;
        var judge = rig.Rt.FindObjectsOfType<ParkingBayJudge>().Single();
        var bay = judge.Bay;
        var (halfWidth, halfLength) = ParkingBayJudge.HalfSize(car);

        // Over the right-hand line by `over`: the car's side that far past the line's outer edge.
        var across = over > 0f ? (bay.Width * 0.5f) + (Pieces.LineWidth * 0.5f) + over - halfWidth : 0f;
        var at = bay.StopPoint(halfLength) + (LevelMath.Heading(bay.Yaw + 90f) * across);
        // Set down slightly above the ground so that the car settles on it and does not start
        // inside it.
        car.Teleport(at + new Vector3(0f, 0.05f, 0f), LevelMath.YawRotation(bay.TargetYaw + skew));
        rig.Run(2f);

        // Rules out movement as the reason for a refusal, so position and angle alone decide.
        Assert.True(car.speed < 1f, $"{stand}: the car still moves at {car.speed:0.0} km/h");
        Assert.Equal(won, CarSceneManager.ins!.Finishing);
        Assert.Equal(won, judge.Standing == BayStanding.Parked);
        // The finish volume is switched on with the verdict, so a car that stands badly has
        // nothing to trigger.
        Assert.Equal(won, judge.Volume!.Enabled);
        if (!won)
        {
            // A refused stand still reads as Near, not as being away from the bay.
            Assert.Equal(BayStanding.Near, judge.Standing);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_standing_is_shown_by_a_shape_and_with_the_safe_palette_in_words(bool safe)
    {
        using var rig = new ContentRig();
        // The palette choice is stored before the level loads, so the label is built with it.
        MeaningColors.SetColourBlindSafe(rig.Rt.Prefs, safe);
        rig.Play(GameModes.EasyParkingMode, 0, seconds: 0.5f);
        var car = VehicleRegistry.Instance.ActivePlayerVehicle!;
        var judge = rig.Rt.FindObjectsOfType<ParkingBayJudge>().Single();
        var label = rig.Rt.FindObjectOfType<BayStandingLabel>()!;
        var bay = judge.Bay;
        var (halfWidth, halfLength) = ParkingBayJudge.HalfSize(car);
        Assert.False(label.tag!.Object.ActiveSelf, "nothing to say away from the bay");

        // Puts the car's side half a metre beyond the bay's half width plus a full line width. Its
        // angle is correct, so the position alone keeps the standing at Near.
        var over = (bay.Width * 0.5f) + Pieces.LineWidth + 0.5f - halfWidth;
        car.Teleport(bay.StopPoint(halfLength) + (LevelMath.Heading(bay.Yaw + 90f) * over) + new Vector3(0f, 0.05f, 0f), LevelMath.YawRotation(bay.TargetYaw));
        rig.Run(1f);
        Assert.Equal(BayStanding.Near, judge.Standing);
        Assert.False(judge.Tick!.ActiveSelf);
        // The words belong to the safe palette, whereas the tick below appears with either one.
        Assert.Equal(safe, label.tag.Object.ActiveSelf);
        if (safe)
        {
            Assert.Equal(BayStandingLabel.Words(BayStanding.Near), label.text!.Text);
            Assert.Equal(MeaningColors.Of(Meaning.Warning, true), label.badge!.Color);
            Assert.Equal("!", label.symbol!.Text);
        }

        car.Teleport(bay.StopPoint(halfLength) + new Vector3(0f, 0.05f, 0f), LevelMath.YawRotation(bay.TargetYaw));
        rig.Run(2f);
        Assert.Equal(BayStanding.Parked, judge.Standing);
        Assert.True(judge.Tick.ActiveSelf, "the tick shows whatever the palette");
        Assert.Equal(safe, label.tag.Object.ActiveSelf);
        if (safe)
        {
            Assert.Equal(BayStandingLabel.Words(BayStanding.Parked), label.text!.Text);
        }
    }

    [Fact]
    public void Driving_through_the_bay_without_stopping_wins_nothing()
    {
        using var rig = new ContentRig();
        rig.Play(GameModes.EasyParkingMode, 0, seconds: 0.5f);
        var car = VehicleRegistry.Instance.ActivePlayerVehicle!;
        var judge = rig.Rt.FindObjectsOfType<ParkingBayJudge>().Single();
        var seen = new HashSet<BayStanding>();
        // Lets the test set the throttle in place of a player.
        car.externalInput = true;
        car.throttleInput = 0.5f;
        // Stops once the car is past the bay; the frame limit ends the loop if it gets stuck.
        for (var i = 0; i < 600 && car.Transform.Position.Z < 20f; i++)
        {
            // One frame at a time, because the car may be inside the lines for a short moment that
            // a longer run would miss.
            rig.Run(ContentRig.Frame);
            seen.Add(judge.Standing);
        }

        // Proves that the car really crossed the bay; otherwise the two checks below would pass
        // for a car that missed it.
        Assert.Contains(BayStanding.Inside, seen);
        Assert.DoesNotContain(BayStanding.Parked, seen);
        Assert.False(CarSceneManager.ins!.Finishing);
    }

    /// <summary>
    /// One row for each level of both parking modes, so an added level is checked without touching
    /// this test.
    /// </summary>
    public static TheoryData<string, int> ParkingLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in new[] { GameModes.Parking, GameModes.EasyParkingMode })
        {
            for (var i = 0; i < GameModes.LevelCount(mode); i++)
            {
                data.Add(mode, i);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ParkingLevels))]
    public void Every_parking_finish_is_a_painted_bay_that_holds_each_car(string mode, int index)
    {
        var level = LevelLibrary.Load(mode, index);
        var bay = LevelBay.Of(level);

        // Heights are set to zero so that the distance is measured on the ground, and half the
        // bay's depth is the limit for counting as under the finish.
        Assert.True(Vector3.Distance(bay.Center with { Y = 0f }, level.Finish.Pose.Position with { Y = 0f }) < bay.Depth * 0.5f, $"no painted bay under the finish pose of {mode} {index}");
        foreach (var template in VehicleCatalog.Templates)
        {
            // The stopping point depends on the car's half length, so it is worked out afresh for
            // each car before asking whether that car fits there.
            var half = template.Style.Length * 0.5f;
            var forward = LevelMath.Heading(bay.TargetYaw);
            Assert.True(bay.Fits(bay.StopPoint(half), forward, template.Style.Width * 0.5f, half), $"{template.Name} does not fit the bay of {mode} {index}");
        }
    }
}
