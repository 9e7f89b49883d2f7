/*
 * Checks the objective pieces that RuleContent adds to a level: countdown, parking points, typed
 * instructions, delayed actions, zones and the rating panel. Most tests call Build, which edits
 * the level data, builds the level and attaches the piece while the rig is loading. The test then
 * activates the level's root and advances the clock, because these pieces start their work when
 * the level is shown and not when it is built.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Career;

/// <summary>The objective pieces as a scene builder adds them to a built level.</summary>
public sealed class RuleContentTests
{
    /// <summary>
    /// Edits must come before LevelBuilder.Build, which reads the data, and pieces after it, since
    /// they attach to its result. The work happens in LoadLevel's callback, so build is set by the
    /// time LoadLevel returns.
    /// </summary>
    private static LevelBuild Build(CareerRig rig, Action<LevelData> edit, Action<LevelBuild> add)
    {
        LevelBuild? build = null;
        rig.LoadLevel(GameModes.Parking, 3, extra: _ =>
        {
            var data = LevelLibrary.Load(GameModes.Parking, 3);
            edit(data);
            build = LevelBuilder.Build(rig.Rt, data, rig.Rt.CreateObject("Levels"), new LevelMaterials());
            add(build);
        });
        return build!;
    }

    /// <summary>
    /// Three seconds pass while the level is hidden and the timer still holds 5. After the level is
    /// shown, it has not failed at 4.8 s but has by 5.2 s.
    /// </summary>
    [Fact]
    public void ALevelsCountdownStartsWhenTheLevelShowsAndFailsItWhenTimeRunsOut()
    {
        using var rig = new CareerRig();
        CarSceneTimer? timer = null;
        var level = Build(rig, d => d.Countdown = 5f, b => timer = RuleContent.Countdown(rig.Rt, b));
        rig.Advance(3f);
        Assert.Equal(5f, timer!.timeRemaining);
        Assert.False(timer.timerIsRunning);

        level.Root.SetActive(true);
        rig.Step();
        Assert.Equal("00:05", timer.timeText!.Text);
        rig.Advance(4.8f);
        Assert.False(rig.Current!.Failed.ActiveSelf);
        rig.Advance(0.4f);

        Assert.True(rig.Current.Failed.ActiveSelf);
    }

    /// <summary>
    /// A countdown of zero means the level is untimed, and RuleContent.Countdown returns null
    /// instead of a timer.
    /// </summary>
    [Fact]
    public void ALevelWithoutACountdownGetsNone()
    {
        using var rig = new CareerRig();
        CarSceneTimer? timer = null;
        Build(rig, d => d.Countdown = 0f, b => timer = RuleContent.Countdown(rig.Rt, b));

        Assert.Null(timer);
    }

    [Fact]
    public void TheLevelsParkingPointsAreCollectableUnderTheirIds()
    {
        using var rig = new CareerRig();
        // A stored 1 under a point's ID marks it as already collected, so P3_b is hidden once the
        // level shows while P3_a stays available.
        rig.Rt.Prefs.SetInt("P3_b", 1);
        IReadOnlyList<ParkingPoint> points = [];
        var level = Build(
            rig,
            d =>
            {
                d.ParkingPoints.Add(new LevelParkingPoint { Id = "P3_a", Position = d.Spawn.Position + new Vector3(0, 0, 4) });
                d.ParkingPoints.Add(new LevelParkingPoint { Id = "P3_b", Position = d.Spawn.Position + new Vector3(0, 0, 8) });
            },
            b => points = RuleContent.ParkingPoints(b, ["Elsewhere"]));

        level.Root.SetActive(true);
        rig.Step();

        Assert.Equal(["P3_a", "P3_b"], points.Select(p => p.pointID));
        Assert.True(points[0].Object.ActiveSelf);
        Assert.False(points[1].Object.ActiveSelf);
        // The list passed to ParkingPoints reaches every point as given; the level's own two IDs
        // are not added to it.
        Assert.All(points, p => Assert.Equal(["Elsewhere"], p.allPointIDs));
    }

    /// <summary>
    /// Nothing is typed during the hidden second: the first step after showing gives just "R". The
    /// other 19 characters follow within 1.1 s, so each takes less than about 0.06 s.
    /// </summary>
    [Fact]
    public void InstructionsAreTypedOutWhenTheLevelShows()
    {
        using var rig = new CareerRig();
        CarTextTyper? typer = null;
        var level = Build(rig, _ => { }, b => typer = RuleContent.Instructions(rig.Rt, b.Root, "Reverse into the bay"));
        rig.Advance(1f);

        level.Root.SetActive(true);
        rig.Step();
        Assert.Equal("R", typer!.txt!.Text);
        rig.Advance(1.1f);

        Assert.Equal("Reverse into the bay", typer.txt.Text);
    }

    [Fact]
    public void DesignerActionsRunAfterTheirDelayAndInTheirZone()
    {
        using var rig = new CareerRig();
        var log = new List<string>();
        CarCustomEvents? zone = null;
        var level = Build(rig, _ => { }, b =>
        {
            RuleContent.After(rig.Rt, b.Root, "Hint", 2f, () => log.Add("hint"));
            zone = RuleContent.Zone(rig.Rt, b.Root, "Gate", Vector3.Zero, new Vector3(4, 3, 4), () => log.Add("in"), () => log.Add("out"));
        });
        level.Root.SetActive(true);
        rig.Step();

        rig.Advance(2.1f);
        var car = rig.Volume("Player");
        // The trigger methods are called directly with a collider tagged "Player", so the test
        // needs no physics contact. The log order also shows that the delayed hint ran before
        // either.
        zone!.OnTriggerEnter(car);
        zone.OnTriggerExit(car);

        Assert.Equal(["hint", "in", "out"], log);
    }

    [Fact]
    public void TheRatingPanelOpensTheGamesStorePage()
    {
        using var rig = new CareerRig();
        var rating = rig.Rt.Spawn(() => RuleContent.StarRatingPanel(UiKit.Canvas(rig.Rt, "Canvas")));
        rig.Step();

        Assert.Equal(Kerbside.Game.Scenes.MainMenuScene.StorePage, rating.storeURL);
        Assert.Equal(5, rating.buttons.Count);
        // The star picture has to be the first child of its button, which is where StarRatingTests
        // looks for it too.
        Assert.All(rating.buttons, b => Assert.NotNull(b!.Transform.GetChild(0).Object.GetComponent<UiImage>()));
    }
}
