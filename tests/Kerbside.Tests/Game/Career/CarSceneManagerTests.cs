/*
 * Covers CarSceneManager, which ends, pauses and resumes a career level. CareerRig.LoadLevel
 * stores the mode and level, builds a small scene and steps it, after which the tests call the
 * manager's handlers as buttons or level rules would. Results are read from the saved unlock keys,
 * the panels, the clock's time scale and the log. Several effects arrive a frame or more after the
 * call, so the position of each Step and Advance is part of what is checked.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Career;

public sealed class CarSceneManagerTests
{
    /// <summary>
    /// One progress key per career mode. Tests go through the whole list to show that the keys of
    /// other modes stay untouched.
    /// </summary>
    private static readonly string[] UnlockKeys = { "ParkingLevelUnlocked", "StuntLevelUnlocked", "EasyParkingModeLevelUnlocked", "DriveModeLevelUnlocked" };

    /// <summary>
    /// The expected value is the larger of the stored one and level + 1. With 7 stored, finishing
    /// level 4 keeps 7, level 7 gives 8 and level 9 gives 10.
    /// </summary>
    [Theory]
    [InlineData("Parking", "ParkingLevelUnlocked", 7, 4, 7)]
    [InlineData("Parking", "ParkingLevelUnlocked", 7, 7, 8)]
    [InlineData("Parking", "ParkingLevelUnlocked", 7, 9, 10)]
    [InlineData("Stunt", "StuntLevelUnlocked", 0, 0, 1)]
    [InlineData("EasyParkingMode", "EasyParkingModeLevelUnlocked", 5, 2, 5)]
    [InlineData("Drive", "DriveModeLevelUnlocked", 2, 2, 3)]
    public void SuccessRaisesOnlyTheModesKeyAndAReplayNeverLowersIt(string mode, string key, int stored, int level, int expected)
    {
        using var rig = new CareerRig();
        // Every key starts from the same number, so a raise written to the wrong mode's key stands
        // out below.
        foreach (var k in UnlockKeys)
        {
            rig.Rt.Prefs.SetInt(k, stored);
        }

        var lvl = rig.LoadLevel(mode, level);
        lvl.Manager.onlevelcomplete();

        Assert.Equal(expected, rig.Rt.Prefs.GetInt(key));
        foreach (var other in UnlockKeys.Where(k => k != key))
        {
            Assert.Equal(stored, rig.Rt.Prefs.GetInt(other));
        }

        Assert.True(lvl.Complete.ActiveSelf);
        Assert.False(lvl.Failed.ActiveSelf);
    }

    [Fact]
    public void ALevelPlayedFromTheOpenWorldGoesBackThereWithoutPanelOrProgress()
    {
        using var rig = new CareerRig();
        // This key has to be in place before the level ends: it sends the player back to the open
        // world and takes the place of the usual panel and saving.
        rig.Rt.Prefs.SetString(GameModes.OpenWorldModeKey, GameModes.OpenWorldModeValue);
        var lvl = rig.LoadLevel(GameModes.Parking, 3);

        lvl.Manager.onlevelcomplete();
        Assert.False(lvl.Complete.ActiveSelf);
        // A scene load takes effect at the end of a frame, so the active index can only be checked
        // after a step.
        rig.Step();

        Assert.Equal(SceneIndex.OpenWorld, rig.Rt.Scenes.ActiveIndex);
        Assert.False(rig.Rt.Prefs.HasKey("ParkingLevelUnlocked"));
    }

    [Fact]
    public void AModeOutsideTheCareerWritesNoProgress()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Parking, 2);
        // The mode changes after the level has loaded, so completion has to go by the mode stored
        // at that moment. The panel still shows; only the saving is skipped.
        rig.Rt.Prefs.SetString(GameModes.ModeKey, GameModes.OpenWorld);

        lvl.Manager.onlevelcomplete();

        Assert.True(lvl.Complete.ActiveSelf);
        Assert.All(UnlockKeys, k => Assert.False(rig.Rt.Prefs.HasKey(k)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelEndKeepsTheGameRunningBehindThePanelAndRunsTheAdBreak(bool success)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        // Hidden beforehand to prove that the level end itself switches the canvas back on.
        lvl.Canvas.SetActive(false);

        if (success)
        {
            lvl.Manager.onlevelcomplete();
        }
        else
        {
            lvl.Manager.onlevelfailed();
        }

        // The break's first step replaces the end's 0 with 1 within the same call.
        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.True(lvl.Canvas.ActiveSelf);
        Assert.Equal(success, lvl.Complete.ActiveSelf);
        Assert.Equal(!success, lvl.Failed.ActiveSelf);
        Assert.False(lvl.Manager.Commersial!.ActiveSelf);

        // The Commersial panel is off within the call, on one frame later, still on about 1.4 s
        // after that and off by about 1.6 s, which puts the break at roughly a second and a half.
        rig.Step();
        Assert.True(lvl.Manager.Commersial.ActiveSelf);
        rig.Advance(1.4f);
        Assert.True(lvl.Manager.Commersial.ActiveSelf);
        rig.Advance(0.2f);
        Assert.False(lvl.Manager.Commersial.ActiveSelf);
    }

    /// <summary>
    /// All four pairings are covered, repeats of the same result included. The later call may only
    /// log its message; panels, outcome and progress keep what the first call set.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Level failure ignored: the level already ended in success.")]
    [InlineData(false, true, "Level success ignored: the level already ended in failure.")]
    [InlineData(true, true, "Level success ignored: the level already ended in success.")]
    [InlineData(false, false, "Level failure ignored: the level already ended in failure.")]
    public void TheFirstLevelEndDecidesTheLevel(bool firstSuccess, bool secondSuccess, string message)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Stunt, 1);

        void End(bool success)
        {
            if (success)
            {
                lvl.Manager.onlevelcomplete();
            }
            else
            {
                lvl.Manager.onlevelfailed();
            }
        }

        End(firstSuccess);
        // Lets the first ad break run out. Otherwise its panel could still be up at the last check
        // and pass for a second break.
        rig.Advance(2f);
        End(secondSuccess);

        Assert.True(rig.Logged(message));
        Assert.Equal(firstSuccess, lvl.Complete.ActiveSelf);
        Assert.Equal(!firstSuccess, lvl.Failed.ActiveSelf);
        Assert.Equal(firstSuccess ? LevelOutcome.Completed : LevelOutcome.Failed, lvl.Manager.Outcome);
        // Completing level 1 stores 2. A failure writes nothing, so the key reads 0, even when a
        // success is reported afterwards.
        Assert.Equal(firstSuccess ? 2 : 0, rig.Rt.Prefs.GetInt("StuntLevelUnlocked"));

        // No second ad break.
        rig.Step();
        Assert.False(lvl.Manager.Commersial!.ActiveSelf);
    }

    [Fact]
    public void PausingCreepsAtAHundredthSoTimedStepsStretchAHundredfold()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        lvl.Manager.onlevelpause();
        Assert.Equal(CarSceneManager.PausedTimeScale, rig.Rt.Clock.TimeScale);
        Assert.True(lvl.Manager.pause!.ActiveSelf);

        // A fail volume waits 1 s of game time: 100 s of real time while paused.
        lvl.Rules.StartTriggerSequence(rig.Volume("Failed"));
        // The sequence is started directly, without driving the car into the volume. At a
        // hundredth of speed, 99 s of real time is 0.99 s of game time, just short of the wait;
        // 100.5 s is 1.005 s, just past it.
        rig.Advance(99f);
        Assert.False(lvl.Failed.ActiveSelf);
        rig.Advance(1.5f);
        Assert.True(lvl.Failed.ActiveSelf);
    }

    [Fact]
    public void ResumingRestoresFullSpeed()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        lvl.Manager.onlevelpause();
        lvl.Manager.onlevelresume();

        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.False(lvl.Manager.pause!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "Internet is available.", false, false)]
    [InlineData(false, "No internet connection.", true, true)]
    public void AFailedNitroVideoRefillsOnlineAndShowsTheNoAdPanelOffline(bool online, string message, bool panelAfterAFrame, bool offerStays)
    {
        // Connectivity is set before the level loads, and the failed ad then takes one of two
        // ways. Online, the gauge is filled and the offer hidden; offline, the gauge stays empty,
        // the offer remains and the no-ad panel appears.
        using var rig = new CareerRig { Online = online };
        var lvl = rig.LoadLevel();
        var gauge = lvl.Canvas.AddComponent<Kerbside.Engine.UI.UiImage>();
        // Emptied first, so a full gauge at the end can only come from the refill.
        gauge.FillAmount = 0f;
        lvl.Manager.nitroGauge = gauge;

        lvl.Manager.AdsLoadFailed();
        Assert.True(rig.Logged(message));
        // The panel isn't up within the call itself; offline it appears on the next frame and has
        // hidden itself again about a second later.
        Assert.False(lvl.Manager.adsnotavailable!.ActiveSelf);
        rig.Step();
        Assert.Equal(panelAfterAFrame, lvl.Manager.adsnotavailable.ActiveSelf);
        Assert.Equal(offerStays, lvl.Manager.unlockNosButton!.ActiveSelf);
        Assert.Equal(online ? 1f : 0f, gauge.FillAmount);

        rig.Advance(1.1f);
        Assert.False(lvl.Manager.adsnotavailable.ActiveSelf);
    }

    [Theory]
    [InlineData(nameof(CarSceneManager.EnabelSteeringControls), 2)]
    [InlineData(nameof(CarSceneManager.EnabelArrowsControls), 0)]
    [InlineData(nameof(CarSceneManager.EnabeltilControls), 1)]
    public void ControlSchemeButtonsStoreTheSchemeNumber(string button, int scheme)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        // The settings are reached through a shared instance, so the starting scheme is set here
        // instead of relying on what it held before.
        VehicleSettings.Instance.mobileController = MobileController.Joystick;

        // Called by reflection so that one test body serves all three parameterless handlers;
        // nameof in the rows makes a rename fail at compile time.
        typeof(CarSceneManager).GetMethod(button)!.Invoke(lvl.Manager, null);

        Assert.Equal(scheme, (int)VehicleSettings.Instance.mobileController);
    }

    [Fact]
    public void TheSpeedLabelFollowsThePlayersCarAndKeepsItsTextWithoutOne()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        lvl.Manager.speed = rig.Rt.CreateObject("Speed").AddComponent<Kerbside.Engine.UI.UiText>();
        lvl.Manager.speed.Text = "--";
        rig.Step();
        Assert.Equal("--", lvl.Manager.speed.Text);

        var car = rig.Rt.CreateObject("Driven car");
        var body = car.AddComponent<Kerbside.Engine.Physics.RigidBody>();
        body.UseGravity = false;
        var vehicle = car.AddComponent<VehicleController>();
        VehicleRegistry.Instance.RegisterPlayerVehicle(vehicle);
        // Speed is in metres per second and the label in km/h: 45.6 / 3.6 is about 12.67 m/s. The
        // expected "45" shows that the fraction is cut off, since rounding would give 46.
        body.Velocity = new System.Numerics.Vector3(45.6f / 3.6f, 0, 0);
        rig.Step();
        Assert.Equal("45", lvl.Manager.speed.Text);

        VehicleRegistry.Instance.DeRegisterPlayerVehicle();
        // The car is stopped after being deregistered. A label still following it would fall to 0,
        // so "45" proves that the last text is kept.
        body.Velocity = System.Numerics.Vector3.Zero;
        rig.Step(3);
        Assert.Equal("45", lvl.Manager.speed.Text);
    }

    [Fact]
    public void TheLatestEnabledControllerIsTheScenesOne()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        // Enabling is what claims the static ins, and adding the component enables it. Switching
        // the first manager off and on again therefore takes the place back from the second.
        var second = rig.Rt.CreateObject("Second").AddComponent<CarSceneManager>();

        Assert.Same(second, CarSceneManager.ins);
        lvl.Manager.Enabled = false;
        lvl.Manager.Enabled = true;
        Assert.Same(lvl.Manager, CarSceneManager.ins);
    }
}
