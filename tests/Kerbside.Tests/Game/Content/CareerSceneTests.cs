using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Content;

/// <summary>Each career scene comes up with the chosen level and the chosen car, ready to drive.</summary>
[Collection("Game")]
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
            Assert.Equal(i == index, levels[i].ActiveSelf);
        }

        var car = VehicleRegistry.Instance.ActivePlayerVehicle;
        Assert.NotNull(car);
        Assert.Equal(VehicleCatalog.Names[0], car!.Template!.Name);
        var spawn = LevelLibrary.Load(mode, index).Spawn.Position;
        Assert.True(System.Numerics.Vector3.Distance(spawn, car.Transform.Position) < 0.5f, $"car at {car.Transform.Position}, spawn {spawn}");

        Assert.Same(levels[index].GetComponent<CarLevelReferences>(), CarLevelReferences.ins);
        Assert.Same(car.GetComponent<PlayerCarCollision>(), PlayerCarCollision.ins);
        Assert.True(rig.Rt.FindPath($"Canvas/Skip{index}", includeInactive: true)!.ActiveSelf);
        Assert.Empty(rig.Errors);
    }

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

    private static List<SceneObject> Levels(Runtime rt) =>
        rt.FindPath("Levels", includeInactive: true)!.Transform.Children.Select(c => c.Object).ToList();
}
