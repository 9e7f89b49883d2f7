/*
 * Plays the real Drive scene from start-up instead of a hand-built rig. Drive creates and starts
 * the game, Volume finds a rule trigger of one level, and Enter sets the car inside it and runs
 * the physics. Grading is then read from the log, the Given and Deduction notices and the level
 * outcome.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Game;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Career;

/// <summary>The built Drive scene: its grader, notices and rule volumes, with the player's car put through them.</summary>
public sealed class DriveSchoolTests
{
    private static Runtime Drive(int level)
    {
        var rt = KerbsideGame.Create(new GameStartOptions { Mode = GameModes.Drive, Level = level, RethrowExceptions = true });
        rt.MakeCurrent();
        KerbsideGame.Start(rt, SceneIndex.Drive);
        // One second lets the scene load and its objects start; the tests use the grader and the
        // player's car straight afterwards.
        HeadlessHost.Advance(rt, 1f);
        return rt;
    }

    /// <summary>Sets the car down at rest in the middle of a volume of the level, and lets the physics notice.</summary>
    private static void Enter(Runtime rt, VehicleController car, SceneObject volume)
    {
        // Only X and Z come from the volume. Keeping the car's own height avoids sinking it into
        // the road or lifting it off.
        var at = volume.Transform.Position;
        car.Teleport(new Vector3(at.X, car.Transform.Position.Y, at.Z), car.Transform.Rotation);
        HeadlessHost.Advance(rt, 0.2f);
    }

    /// <summary>
    /// Tags repeat across levels, so the match also needs the grandparent to be named after the
    /// level. Single throws if there is no such volume or more than one.
    /// </summary>
    private static SceneObject Volume(Runtime rt, int level, string tag) =>
        rt.FindAllWithTag(tag).Single(o => o.Transform.Parent?.Parent?.Object.Name == $"Level{level}");

    [Fact]
    public void LevelZeroGradesAStopAndASignalledTurnAndCompletes()
    {
        using var rt = Drive(0);
        var grader = CarTrafficRules.ins;
        Assert.NotNull(grader);
        var car = VehicleRegistry.Instance.ActivePlayerVehicle!;
        Assert.Same(car, grader!.Car);

        Enter(rt, car, Volume(rt, 0, "Stop"));
        Assert.True(rt.Log.Contains("Traffic rule Stop: points given."));
        Assert.True(grader.Given!.ActiveSelf);

        // Value 1 earns the points for a right turn, while the test below sets 3 and loses them.
        // It must be set before entering, because the turn is graded on entry.
        car.indicatorsOn = 1;
        Enter(rt, car, Volume(rt, 0, "Right"));
        Assert.True(rt.Log.Contains("Traffic rule Right: points given."));
        Assert.True(grader.Given.ActiveSelf);
        Assert.False(grader.Deduction!.ActiveSelf);

        Enter(rt, car, Volume(rt, 0, "Finish"));
        // Completion isn't immediate after the finish volume, hence the six seconds. Finishing
        // level 0 then stores 1 as Drive progress.
        HeadlessHost.Advance(rt, 6f);
        Assert.Equal(LevelOutcome.Completed, CarSceneManager.ins!.Outcome);
        Assert.Equal(1, rt.Prefs.GetInt("DriveModeLevelUnlocked"));
    }

    [Fact]
    public void HazardLightsOnATurnDeductPoints()
    {
        using var rt = Drive(0);
        var car = VehicleRegistry.Instance.ActivePlayerVehicle!;

        car.indicatorsOn = 3;
        Enter(rt, car, Volume(rt, 0, "Right"));

        Assert.True(rt.Log.Contains("Traffic rule Right: points deducted."));
        Assert.True(CarTrafficRules.ins!.Deduction!.ActiveSelf);
    }
}
