/*
 * Covers what ends a level and what is collected on the way: the reverse parking finish, the
 * countdown that fails a level, the clock that counts up, and the parking points. The finish and
 * the timers run in levels loaded through CareerRig, with the component under test added while the
 * level is being built. The parking points use PointScene, which keeps its prefs in a file so that
 * a second runtime can read what was really saved. Most tests call the trigger handlers directly;
 * the last one lets physics deliver the contact.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;
using Kerbside.Tests.Engine.Prefs;

namespace Kerbside.Tests.Game.Career;

public sealed class LevelObjectivesTests
{
    // ------------------------------------------------------------------ reverse parking

    private static (CareerRig.Level Level, CarReverseParking Reverse, VehicleController Car) ReverseLevel(CareerRig rig, int level, string mode = GameModes.Parking)
    {
        // Filled in by the callback below, which LoadLevel runs while it builds the level.
        CarReverseParking? reverse = null;
        VehicleController? car = null;
        var lvl = rig.LoadLevel(mode, level, coins: 300, extra: l =>
        {
            car = l.Car.AddComponent<VehicleController>();
            reverse = l.Car.AddComponent<CarReverseParking>();
        });
        // Has to follow LoadLevel, since the car does not exist until the callback has run.
        VehicleRegistry.Instance.RegisterPlayerVehicle(car);
        return (lvl, reverse!, car!);
    }

    /// <summary>
    /// Levels 0 and 4 are among the five that pay and level 6 is past them, yet it must finish and
    /// unlock in the same way.
    /// </summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(4, 300)]
    [InlineData(6, 0)]
    public void ReverseParkingFreezesTheCarInTheFinishPoseAndCompletesThreeSecondsLater(int level, int paid)
    {
        using var rig = new CareerRig();
        // A starting balance shows that the reward is added and not written over it: 50 + 300 =
        // 350.
        rig.Rt.Prefs.SetInt("coins", 50);
        var (lvl, reverse, _) = ReverseLevel(rig, level);
        var refs = lvl.References;

        reverse.OnTriggerEnter(rig.Volume(CarReverseParking.VolumeTag));
        // Entering the volume does not act at once; the controls are still shown until the next
        // step.
        Assert.True(lvl.Manager.contro!.ActiveSelf);
        rig.Step();

        Assert.False(lvl.Manager.contro.ActiveSelf);
        Assert.False(refs.point!.ActiveSelf);
        Assert.True(refs.endcamobj!.ActiveSelf && refs.particles!.ActiveSelf && refs.p!.ActiveSelf);
        Assert.Equal(RigidBodyConstraints.FreezeAll, lvl.Body.Constraints);
        // The car is moved to the finish pose exactly, wherever it was when it touched the volume.
        Assert.Equal(refs.Position!.Position, lvl.Car.Transform.Position);
        Assert.True(lvl.Manager.Finishing);

        // 2.9 s and then 3.1 s bracket the three-second wait between freezing the car and
        // completing the level.
        rig.Advance(2.9f);
        Assert.False(lvl.Complete.ActiveSelf);
        rig.Advance(0.2f);
        Assert.True(lvl.Complete.ActiveSelf);
        Assert.Equal(50 + paid, rig.Rt.Prefs.GetInt("coins"));
        // Progress moves on even without pay: finishing level 6 stores 7.
        Assert.Equal(level + 1, rig.Rt.Prefs.GetInt("ParkingLevelUnlocked"));
    }

    [Fact]
    public void OnlyTheReverseParkingVolumeFinishesTheLevel()
    {
        using var rig = new CareerRig();
        var (lvl, reverse, _) = ReverseLevel(rig, 0);

        // "Parked" finishes a level through the player-car rules, but this component must ignore
        // it.
        reverse.OnTriggerEnter(rig.Volume("Parked"));
        reverse.OnTriggerEnter(rig.Volume("checkpoint"));
        // Longer than the three-second wait, so a finish wrongly begun would have shown by now.
        rig.Advance(4f);

        Assert.True(lvl.Manager.contro!.ActiveSelf);
        Assert.False(lvl.Manager.Finishing);
        Assert.Equal(LevelOutcome.Playing, lvl.Manager.Outcome);
    }

    [Fact]
    public void AFailureWhileTheCarReversesIntoTheBayAndASecondEntryChangeNothing()
    {
        using var rig = new CareerRig();
        var (lvl, reverse, _) = ReverseLevel(rig, 1);
        var volume = rig.Volume(CarReverseParking.VolumeTag);

        reverse.OnTriggerEnter(volume);
        rig.Advance(1f);
        // Comes one second into the three-second wait, when the finish has begun but the level is
        // not yet complete.
        lvl.Manager.onlevelfailed();
        reverse.OnTriggerEnter(volume);
        rig.Advance(5f);

        Assert.False(lvl.Failed.ActiveSelf);
        Assert.True(lvl.Complete.ActiveSelf);
        // Exactly one reward from an empty wallet, so the second entry did not pay again.
        Assert.Equal(300, rig.Rt.Prefs.GetInt("coins"));
    }

    // ------------------------------------------------------------------ countdown and clock

    [Theory]
    [InlineData(65.5f, "01:06")]
    [InlineData(10f, "00:11")]
    [InlineData(9.98f, "00:10")]
    [InlineData(59.2f, "01:00")]
    [InlineData(0.5f, "00:01")]
    [InlineData(0.01f, "00:01")]
    [InlineData(-0.01f, "00:00")]
    public void TheCountdownShowsTheTimeLeftRoundedUp(float left, string shown)
    {
        // The rows fit adding one second and dropping the fraction: 59.2 becomes 60.2 and reads
        // 01:00, a full 10 becomes 11, and -0.01 becomes 0.99 and reads 00:00.
        using var rig = new CareerRig();
        var label = rig.Rt.CreateObject("Label").AddComponent<UiText>();
        var timer = rig.Rt.CreateObject("Countdown").AddComponent<CarSceneTimer>();
        timer.timeText = label;

        timer.DisplayTime(left);

        Assert.Equal(shown, label.Text);
    }

    /// <summary>
    /// Loads a parking level with a countdown of the given length. The time and the label are set
    /// while the level is being built, before the countdown starts.
    /// </summary>
    private static CarSceneTimer Countdown(CareerRig rig, float seconds, out CareerRig.Level level)
    {
        CarSceneTimer? timer = null;
        level = rig.LoadLevel(GameModes.Parking, 2, extra: l =>
        {
            timer = rig.Rt.CreateObject("Countdown").AddComponent<CarSceneTimer>();
            timer.timeRemaining = seconds;
            timer.timeText = rig.Rt.CreateObject("Time").AddComponent<UiText>();
        });
        return timer!;
    }

    [Fact]
    public void ARunOutCountdownFailsTheLevel()
    {
        using var rig = new CareerRig();
        var timer = Countdown(rig, 10f, out var lvl);
        var why = rig.Rt.CreateObject("Why").AddComponent<UiText>();
        // The label has to be in place before the time runs out, because the reason is written
        // when the level fails.
        lvl.Manager.failReason = why;
        Assert.Same(timer, CarSceneTimer.instance);
        Assert.True(timer.timerIsRunning);
        // Exactly 10 s would read 00:11, so 00:10 fits a countdown that has already lost a
        // fraction of a second.
        Assert.Equal("00:10", timer.timeText!.Text);

        // About 0.8 s is left, which still reads 00:01. The next 0.9 s bring the total to 10.1 s
        // and past the end.
        rig.Advance(9.2f);
        Assert.Equal("00:01", timer.timeText.Text);
        Assert.False(lvl.Failed.ActiveSelf);

        rig.Advance(0.9f);
        Assert.True(lvl.Failed.ActiveSelf);
        Assert.Equal(LevelOutcome.Failed, lvl.Manager.Outcome);
        Assert.False(timer.timerIsRunning);
        // The remainder is set to zero and not left at the small negative value of the last frame.
        Assert.Equal(0f, timer.timeRemaining);
        Assert.True(rig.Logged("Level countdown ran out."));
        Assert.Equal(CarSceneManager.OutOfTime, why.Text);
    }

    [Fact]
    public void ThePausedCountdownCrawls()
    {
        using var rig = new CareerRig();
        var timer = Countdown(rig, 10f, out var lvl);

        lvl.Manager.onlevelpause();
        rig.Advance(20f);

        // Some 0.2 s of game time pass in 20 real seconds, so a pause slows the countdown to about
        // a hundredth and does not stop it.
        Assert.InRange(timer.timeRemaining, 9.7f, 9.9f);
        Assert.False(lvl.Failed.ActiveSelf);
    }

    [Fact]
    public void TheCountdownStopsWhenTheCarReachesTheFinish()
    {
        using var rig = new CareerRig();
        // Four seconds would run out well within the nine seconds played here, so the level could
        // fail if the finish did not stop the countdown.
        var timer = Countdown(rig, 4f, out var lvl);
        rig.Advance(1f);

        lvl.Rules.StartTriggerSequence(rig.Volume("Parked"));
        rig.Advance(8f);

        Assert.True(lvl.Complete.ActiveSelf);
        Assert.False(lvl.Failed.ActiveSelf);
        Assert.False(timer.timerIsRunning);
        // The label keeps the time left at the finish, a little under 3 s.
        Assert.Equal("00:03", timer.timeText!.Text);
        Assert.False(rig.Logged("Level countdown ran out."));
    }

    [Fact]
    public void TheClockCountsUpAndNeverStops()
    {
        using var rig = new CareerRig();
        CarSceneTimer1? clock = null;
        var lvl = rig.LoadLevel(GameModes.Drive, 0, extra: _ =>
        {
            clock = rig.Rt.CreateObject("Clock").AddComponent<CarSceneTimer1>();
            clock.timeText = rig.Rt.CreateObject("Time").AddComponent<UiText>();
        });
        Assert.Same(clock, CarSceneTimer1.instance);

        rig.Advance(75.5f);
        // Unlike the countdown this drops the fraction: 75.5 s reads 01:15.
        Assert.Equal("01:15", clock!.timeText!.Text);
        lvl.Manager.onlevelfailed();
        rig.Advance(2f);
        // The two seconds after the failure are counted in full, to 77.5 s.
        Assert.Equal("01:17", clock.timeText.Text);
    }

    // ------------------------------------------------------------------ parking points

    private sealed class PointScene : IDisposable
    {
        /// <summary>
        /// Shared by each runtime that Open creates, which is what lets one read what another
        /// saved.
        /// </summary>
        private readonly TempFolder _folder = new();

        public PointScene()
        {
            Rt = Open();
        }

        public Runtime Rt { get; }

        /// <summary>
        /// Builds a new runtime over the same prefs file, as a new launch would; the caller owns it
        /// and disposes it.
        /// </summary>
        public Runtime Open() => new(new RuntimeOptions { RethrowExceptions = true, PrefsBacking = new FilePrefsBacking(_folder.PrefsPath) });

        /// <summary>What a fresh launch reads from the file.</summary>
        public int OnDisk(string key)
        {
            // The default of -1 tells a missing key from a stored 0. The second runtime is closed
            // before Rt is made current again, since the test goes on with Rt.
            int value;
            using (var fresh = Open())
            {
                value = fresh.Prefs.GetInt(key, -1);
            }

            Rt.MakeCurrent();
            return value;
        }

        /// <summary>
        /// Meant to be called inside Spawn, so that pointID is set before the point's own callbacks
        /// use it. With shown false the object is hidden before the component is added.
        /// </summary>
        public ParkingPoint Point(string id, SceneObject? parent = null, bool shown = true)
        {
            var o = Rt.CreateObject("Point " + id, parent);
            o.SetActive(shown);
            var point = o.AddComponent<ParkingPoint>();
            point.pointID = id;
            return point;
        }

        public void Dispose()
        {
            // The runtime goes first because its prefs live in the folder.
            Rt.Dispose();
            _folder.Dispose();
        }
    }

    [Fact]
    public void ACollectedPointIsRememberedAcrossLaunchesAndStaysHidden()
    {
        using var scene = new PointScene();
        var rt = scene.Rt;
        var point = rt.Spawn(() => scene.Point("P_1"));
        var car = rt.CreateObject("Player car");
        car.Tag = "Player";
        var wheel = rt.CreateObject("Wheel", car);
        // The collider sits two levels below the tagged object and carries no tag, so the point
        // has to search upwards for the player.
        var body = rt.CreateObject("Body", wheel).AddComponent<BoxCollider>();
        rt.Step(1f / 60f);

        point.OnTriggerEnter(body);

        Assert.False(point.Object.ActiveSelf);
        // The test saves nothing itself, so collecting the point must write the file.
        Assert.Equal(1, scene.OnDisk("P_1"));

        // A second object with the same id hides on its own, from the stored mark alone.
        var again = rt.Spawn(() => scene.Point("P_1"));
        rt.Step(1f / 60f);
        Assert.False(again.Object.ActiveSelf);
    }

    [Fact]
    public void CollidersOutsideThePlayerLeaveThePointAlone()
    {
        using var scene = new PointScene();
        var point = scene.Rt.Spawn(() => scene.Point("P_2"));
        scene.Rt.Step(1f / 60f);
        var bystander = scene.Rt.CreateObject("Pedestrian");
        bystander.Tag = "Character";

        point.OnTriggerEnter(scene.Rt.CreateObject("Arm", bystander).AddComponent<BoxCollider>());

        Assert.True(point.Object.ActiveSelf);
        // The key is absent, so the touch did not even store a 0.
        Assert.Equal(-1, scene.OnDisk("P_2"));
    }

    /// <summary>
    /// The number picks which of A, B and C begins hidden; -1 hides none of them.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AResetFromTheMenuBringsBackEveryPointWhicheverStartsFirst(int hiddenBeforeReset)
    {
        using var scene = new PointScene();
        var rt = scene.Rt;
        string[] ids = ["A", "B", "C"];
        foreach (var id in ids)
        {
            rt.Prefs.SetInt(id, 1);
        }

        // No object in this scene has this id. It can be cleared only through allPointIDs, set on
        // each point below.
        rt.Prefs.SetInt("OtherScene", 1);
        // This is the request for a reset that the points find when they start.
        rt.Prefs.SetInt(ParkingPoint.ClearKey, 1);
        // Puts the marks on disk first, so that finding them missing later proves that their
        // removal was saved too.
        rt.Prefs.Save();

        // One point may already be hidden when the reset runs (collected, or authored hidden);
        // another sits on a level of the scene that is not shown.
        var hiddenLevel = rt.CreateObject("Other level");
        hiddenLevel.SetActive(false);
        var points = rt.Spawn(() =>
        {
            var list = ids.Select((id, i) => scene.Point(id, shown: i != hiddenBeforeReset)).ToList();
            list.Add(scene.Point("D", hiddenLevel));
            foreach (var p in list)
            {
                p.allPointIDs = ["OtherScene"];
            }

            return list;
        });
        rt.Prefs.SetInt("D", 1);
        rt.Step(1f / 60f);

        // ActiveSelf looks at the point's own switch, so D passes although the level above it
        // stays hidden.
        Assert.All(points, p => Assert.True(p.Object.ActiveSelf));
        Assert.All(ids.Append("D").Append("OtherScene"), id => Assert.Equal(-1, scene.OnDisk(id)));
        // The request is set to 0 and not removed, which would read as -1.
        Assert.Equal(0, scene.OnDisk(ParkingPoint.ClearKey));
        // Four points see the same request, but the reset runs once.
        Assert.Equal(1, rt.Log.Count("Parking points reset."));
    }

    [Fact]
    public void WithoutAResetCollectedPointsHideAndTheOthersStay()
    {
        using var scene = new PointScene();
        var rt = scene.Rt;
        rt.Prefs.SetInt("A", 1);

        // B has no stored mark, so it shows that hiding goes by id and does not spread to the
        // neighbour.
        var points = rt.Spawn(() => new[] { scene.Point("A"), scene.Point("B") });
        rt.Step(1f / 60f);

        Assert.False(points[0].Object.ActiveSelf);
        Assert.True(points[1].Object.ActiveSelf);
        Assert.False(rt.Log.Contains("Parking points reset."));
    }

    [Fact]
    public void ClearAllParkingPointsShowsThePointsAndSaves()
    {
        using var scene = new PointScene();
        var rt = scene.Rt;
        var point = rt.Spawn(() => scene.Point("A"));
        rt.Step(1f / 60f);
        // Collects the point without a collider, which hides it and stores the mark that the next
        // call has to undo.
        point.CompleteParkingPoint();

        point.ClearAllParkingPoints();

        Assert.True(point.Object.ActiveSelf);
        Assert.Equal(-1, scene.OnDisk("A"));
    }

    [Fact]
    public void TheCarDrivingThroughAPointCollectsIt()
    {
        using var scene = new PointScene();
        var rt = scene.Rt;
        var point = rt.Spawn(() =>
        {
            var p = scene.Point("Drive");
            p.Transform.Position = new Vector3(0, 0, 6);
            var box = p.Object.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.6f, 2.5f, 1.6f);
            return p;
        });
        var car = rt.CreateObject("Player car");
        car.Tag = "Player";
        var body = car.AddComponent<RigidBody>();
        // There is no floor in this scene, so gravity would pull the car below the point.
        body.UseGravity = false;
        rt.CreateObject("Body", car).AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        body.Velocity = new Vector3(0, 0, 6);

        // The car's front is at 2 and the trigger starts at 5.2, so 3.2 units at 6 a second take
        // about 0.53 s, or 32 steps. Ninety steps leave ample room and still end the test if
        // contact fails.
        for (var i = 0; i < 90 && point.Object.ActiveSelf; i++)
        {
            rt.Step(1f / 60f);
        }

        Assert.False(point.Object.ActiveSelf);
        Assert.Equal(1, scene.OnDisk("Drive"));
    }
}
