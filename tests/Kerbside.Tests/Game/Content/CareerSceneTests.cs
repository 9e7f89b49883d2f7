/*
 * Plays career levels in a headless game and checks the state the scene reaches: which level, car
 * and skip button show, how a stunt level fails and how hits are counted. Each test builds its own
 * ContentRig, whose Play stores the mode and level and then loads the scene, so any other
 * preference must be written before that call. Results are read from the scene tree by path and
 * from static entry points such as VehicleRegistry.Instance and CarSceneManager.ins, which the
 * loaded scene fills.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Content;

/// <summary>Each career scene comes up with the chosen level and the chosen car, ready to drive.</summary>
public sealed class CareerSceneTests
{
    public static TheoryData<string, int> AllLevels() => LevelFilesTests.AllLevels();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_scene_shows_the_chosen_level_with_the_car_on_its_spawn(string mode, int index)
    {
        using var rig = new ContentRig();
        rig.Play(mode, index);

        var levels = Levels(rig.Rt);
        for (var i = 0; i < levels.Count; i++)
        {
            // Child order under Levels stands for the level index: with index 2, child 2 must be
            // active and the rest hidden.
            Assert.Equal(i == index, levels[i].ActiveSelf);
        }

        var car = VehicleRegistry.Instance.ActivePlayerVehicle;
        Assert.NotNull(car);
        Assert.Equal(VehicleCatalog.Names[0], car!.Template!.Name);
        var spawn = LevelLibrary.Load(mode, index).Spawn.Position;
        // The car has already been simulated for the 0.2 seconds Play runs by default, so settling
        // is allowed half a metre.
        Assert.True(Vector3.Distance(spawn, car.Transform.Position) < 0.5f, $"car at {car.Transform.Position}, spawn {spawn}");

        Assert.Same(levels[index].GetComponent<CarLevelReferences>(), CarLevelReferences.ins);
        Assert.Same(car.GetComponent<PlayerCarCollision>(), PlayerCarCollision.ins);
        Assert.True(rig.Rt.FindPath($"Canvas/Skip{index}", includeInactive: true)!.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Parking has levels 0 to 9 and Stunt 0 to 4, so 10 is one past the end, 7 lies further out
    /// and -1 falls below the range.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Parking, 10)]
    [InlineData(GameModes.Stunt, 7)]
    [InlineData(GameModes.Drive, -1)]
    public void A_level_index_the_mode_does_not_have_shows_nothing_and_breaks_nothing(string mode, int index)
    {
        using var rig = new ContentRig();
        rig.Play(mode, index, seconds: 1f);

        Assert.All(Levels(rig.Rt), l => Assert.False(l.ActiveSelf));
        Assert.Null(VehicleRegistry.Instance.ActivePlayerVehicle);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_chosen_car_is_the_one_shown_and_the_others_stay_hidden()
    {
        using var rig = new ContentRig();
        rig.Rt.Prefs.SetInt("SelectedPlayerVehicle", VehicleCatalog.Jeep);
        rig.Play(GameModes.EasyParkingMode, 3);

        var cars = rig.Rt.FindPath("Vehicles", includeInactive: true)!.Transform.Children.Select(c => c.Object).ToList();
        Assert.Equal(VehicleCatalog.Count, cars.Count);
        Assert.Equal(new[] { "Jeep" }, cars.Where(c => c.ActiveSelf).Select(c => c.Name));
        Assert.Equal("Jeep", VehicleRegistry.Instance.ActivePlayerVehicle!.Template!.Name);
    }

    [Fact]
    public void Falling_off_a_stunt_track_into_the_sea_fails_the_level()
    {
        using var rig = new ContentRig();
        rig.Play(GameModes.Stunt, 1);
        var car = VehicleRegistry.Instance.ActivePlayerVehicle!;

        // Beside the start deck, over open water.
        car.Teleport(new Vector3(12f, 1.5f, 0f), Quaternion.Identity);
        rig.Run(3f);

        Assert.Equal(LevelOutcome.Failed, CarSceneManager.ins!.Outcome);
        Assert.True(rig.Rt.Log.Contains("Level failed: Stunt level 1"));
        Assert.True(rig.Rt.FindPath("Canvas/Failed", includeInactive: true)!.ActiveSelf);
    }

    [Fact]
    public void Knocking_a_cone_counts_a_hit_on_the_hud()
    {
        using var rig = new ContentRig();
        rig.Play(GameModes.Parking, 0);
        // W alone gathers speed, then D joins it to steer into a cone; the half second after both
        // keys are released lets the contact and the label catch up.
        rig.Rt.Input.SetKey(Key.W, true);
        rig.Run(1.2f);
        rig.Rt.Input.SetKey(Key.D, true);
        rig.Run(1.5f);
        rig.Rt.Input.SetKey(Key.W, false);
        rig.Rt.Input.SetKey(Key.D, false);
        rig.Run(0.5f);

        // The exact count depends on the physics, so any positive number passes as long as the
        // label shows the same one.
        var hits = PlayerCarCollision.ins!.HitCounterValue;
        Assert.True(hits > 0);
        Assert.Equal(hits.ToString(CultureInfo.InvariantCulture), rig.Rt.FindPath("Canvas/HitsPanel/HitCount", includeInactive: true)!.GetComponent<UiText>()!.Text);
    }

    private static List<SceneObject> Levels(Runtime rt) =>
        rt.FindPath("Levels", includeInactive: true)!.Transform.Children.Select(c => c.Object).ToList();
}
