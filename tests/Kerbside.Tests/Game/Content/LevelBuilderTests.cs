/*
 * Builds levels straight from their data with LevelBuilder, without loading a career scene, and
 * compares the result with that data. Each test loads a level through LevelLibrary, builds it
 * inside Rt.Spawn under a fresh Levels object and inspects the returned build. One test covers
 * every career level, while the others follow a traffic light through its cycle and add objectives
 * to the data before building. The light test builds its level active and steps the rig, since its
 * volumes change with time.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Game.Content;

namespace Kerbside.Tests.Game.Content;

/// <summary>A level built from its file holds what the player-car rules look for, drawn in few meshes.</summary>
public sealed class LevelBuilderTests
{
    public static TheoryData<string, int> AllLevels() => LevelFilesTests.AllLevels();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_built_level_has_its_tagged_volumes_obstacles_and_references(string mode, int index)
    {
        using var rig = new ContentRig();
        var data = LevelLibrary.Load(mode, index);
        var build = rig.Rt.Spawn(() => LevelBuilder.Build(rig.Rt, data, rig.Rt.CreateObject("Levels"), new LevelMaterials()));

        // A level built without the active argument starts hidden, which lets several stand under
        // one Levels object with a single one shown.
        Assert.False(build.Root.ActiveSelf);

        var finish = Assert.Single(build.Tagged(data.Finish.Tag));
        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
        // The finish tag is left out here because its volume has been checked above as the single
        // one of its kind.
        foreach (var tag in data.Volumes.Select(v => v.Tag).Distinct().Where(t => t != data.Finish.Tag))
        {
            var triggers = build.Tagged(tag).Count(o => o.GetComponent<BoxCollider>() is { IsTrigger: true });
            // The build may hold more triggers of a tag than the data lists as volumes, so this is
            // a lower bound.
            Assert.True(triggers >= data.Volumes.Count(v => v.Tag == tag), $"{tag} volumes");
        }

        Assert.Equal(data.Checkpoints.Count, build.Tagged(LevelTags.Checkpoint).Count);
        for (var i = 0; i < data.Obstacles.Count; i++)
        {
            // An obstacle's own tag wins, and the default of its kind applies when it has none.
            // Built obstacles are matched to the data by position in the list, so the builder must
            // keep their order.
            var expected = data.Obstacles[i].Tag ?? PieceKinds.Find(data.Obstacles[i].Kind)!.DefaultTag;
            Assert.Equal(expected, build.Obstacles[i].Tag);
            // Obstacles stay solid so the car collides with them, unlike the finish and rule
            // volumes, which it drives through.
            Assert.False(build.Obstacles[i].GetComponent<BoxCollider>()!.IsTrigger);
        }

        var refs = build.References;
        Assert.Equal(data.Coins, refs.coins);
        Assert.Equal(data.FinishCutScene, refs.LevelCompleteTime);
        Assert.Equal(data.Finish.Pose.Position, refs.Position!.Position);
        Assert.Equal(data.Spawn.Position, build.SpawnPoint.Position);
        Assert.Same(build.Finish.Marker, refs.point);
        Assert.Same(build.Finish.Camera, refs.endcamobj);

        // The whole layout merges into one static mesh per material.
        Assert.InRange(build.Geometry.Count, 2, 10);
        Assert.All(build.Geometry, r => Assert.True(r.IsStatic));
    }

    [Fact]
    public void A_traffic_light_keeps_only_the_lit_colours_volume_active()
    {
        using var rig = new ContentRig();
        var data = LevelLibrary.Load("Drive", 2);
        var build = rig.Rt.Spawn(() => LevelBuilder.Build(rig.Rt, data, rig.Rt.CreateObject("Levels"), new LevelMaterials(), active: true));
        var light = Assert.Single(build.TrafficLights);
        Assert.Same(light.Animator, build.References.ThisLevelLight);

        // Until the level's "Light" prompt starts it, the light shows red.
        Assert.False(light.Animator.Enabled);
        Assert.Equal(new[] { true, false, false }, Active(light));

        // Enabling the animator directly takes the place of the prompt.
        light.Animator.Enabled = true;
        // The extra half second puts this sample just inside green. The next two runs last one
        // whole phase each, so they land half a second into yellow and then into red again.
        rig.Run(TrafficLightCycle.RedSeconds + 0.5f);
        Assert.Equal(new[] { false, false, true }, Active(light));
        rig.Run(TrafficLightCycle.GreenSeconds);
        Assert.Equal(new[] { false, true, false }, Active(light));
        rig.Run(TrafficLightCycle.YellowSeconds);
        Assert.Equal(new[] { true, false, false }, Active(light));

        // A car used the red volume: the light grades no more.
        rig.Rt.Destroy(light.Red);
        // This carries the cycle past the end of red, where green would otherwise light up.
        rig.Run(TrafficLightCycle.RedSeconds + 0.5f);
        Assert.Equal(new[] { false, false }, new[] { light.Yellow.ActiveSelf, light.Green.ActiveSelf });
    }

    [Fact]
    public void Parking_points_and_a_reverse_parking_finish_in_the_data_reach_the_built_level()
    {
        using var rig = new ContentRig();
        var data = LevelLibrary.Load("EasyParkingMode", 0);
        data.ParkingPoints.Add(new LevelParkingPoint { Id = "EasyPoint0", Position = new Vector3(0, 0, 4) });
        data.Finish.Tag = LevelTags.ReverseParkingPoint;
        // The altered data must still pass the validator, so that the build is tested with a level
        // the game would accept.
        Assert.Empty(LevelValidator.Problems(data, "EasyParkingMode", 0));

        var build = rig.Rt.Spawn(() => LevelBuilder.Build(rig.Rt, data, rig.Rt.CreateObject("Levels"), new LevelMaterials()));

        var point = Assert.Single(build.ParkingPoints);
        // The object name is the word ParkingPoint followed by the id, which is how a point can be
        // found by path in a scene.
        Assert.Equal("ParkingPointEasyPoint0", point.Name);
        Assert.True(point.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Single(build.Tagged(LevelTags.ReverseParkingPoint));
    }

    /// <summary>
    /// The order is red, yellow, green, although the cycle itself runs red, green, yellow.
    /// </summary>
    private static bool[] Active(TrafficLightParts light) => new[] { light.Red.ActiveSelf, light.Yellow.ActiveSelf, light.Green.ActiveSelf };
}
