/*
 * Drives PlayerCarCollision through its two entry points, StartCollisionSequence for contacts and
 * StartTriggerSequence for volumes, and checks what the loaded level shows afterwards. A CareerRig
 * builds the level and owns the clock, so reactions spread over seconds are followed by calling
 * Step or Advance between the assertions. Outcomes are read from the hit counter, the Failed and
 * Complete panels, the body's constraints, saved preferences and the log. The tag-table tests at
 * the end compare a text snapshot of the whole scene before and after a tag is handled, with an
 * unknown tag as their control.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Career;

public sealed class PlayerCarCollisionTests
{
    /// <summary>
    /// A penalised contact adds one hit at once and another about four seconds later, and the level
    /// fails at ten. Four contacts therefore end at 8 and five at 10. "don't" is a penalised tag
    /// just like "Hit", while the last three tags leave the counter at 0 even after six contacts.
    /// </summary>
    [Theory]
    [InlineData("Hit", 4, false, 8)]
    [InlineData("Hit", 5, true, 10)]
    [InlineData("don't", 4, false, 8)]
    [InlineData("don't", 5, true, 10)]
    [InlineData("Poles", 6, false, 0)]
    [InlineData("Car", 6, false, 0)]
    [InlineData("Character", 6, false, 0)]
    public void PenalisedContactsCountTwiceAndTheFifthFailsTheLevel(string tag, int contacts, bool fails, int counter)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        for (var i = 0; i < contacts; i++)
        {
            lvl.Rules.StartCollisionSequence(rig.Contact(tag));
            rig.Advance(0.5f);
        }

        // Long enough for the last contact's second count and its later check to finish, so the
        // counter is read at its final value.
        rig.Advance(12f);

        Assert.Equal(counter, lvl.Rules.HitCounterValue);
        Assert.Equal(fails, lvl.Failed.ActiveSelf);
        Assert.Equal(fails ? LevelOutcome.Failed : LevelOutcome.Playing, lvl.Manager.Outcome);
    }

    /// <summary>
    /// The ten-hit check runs at the contact and again about eight seconds later. From 7 the
    /// counter goes to 8 and then 9, so neither check fails the level. From 8 it goes to 9 and then
    /// 10, which the late check finds. From 10 the check at the contact already fails it.
    /// </summary>
    [Theory]
    [InlineData(7, 0f, false)]
    [InlineData(8, 8.2f, true)]
    [InlineData(10, 0f, true)]
    public void TheLevelFailsAtTheFirstCheckThatFindsTenHits(int before, float failsAfter, bool fails)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        lvl.Rules.HitCounterValue = before;

        lvl.Rules.StartCollisionSequence(rig.Contact("Hit"));
        // Only the row with a late failure needs bracketing: no failure at 7.9 s, failure by 8.2
        // s. The other rows go straight to the immediate assertion.
        if (fails && failsAfter > 0)
        {
            rig.Advance(failsAfter - 0.3f);
            Assert.False(lvl.Failed.ActiveSelf);
            rig.Advance(0.3f);
        }

        Assert.Equal(fails, lvl.Failed.ActiveSelf);
        // Runs past the late check, so a row that expects no failure is also tested against that
        // one, and the second count has been added.
        rig.Advance(10f);
        Assert.Equal(fails, lvl.Failed.ActiveSelf);
        Assert.Equal(before + 2, lvl.Rules.HitCounterValue);
    }

    /// <summary>
    /// Reaching ten is not enough by itself; a check has to run afterwards. Five simultaneous
    /// contacts give 5 at once and 10 after about four seconds, yet the Failed panel stays hidden
    /// until the checks at about eight seconds.
    /// </summary>
    [Fact]
    public void FiveHitsAtOnceFailTheLevelAboutEightSecondsLater()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        for (var i = 0; i < 5; i++)
        {
            lvl.Rules.StartCollisionSequence(rig.Contact("Hit"));
        }

        Assert.Equal(5, lvl.Rules.HitCounterValue);
        rig.Advance(7.9f);
        Assert.Equal(10, lvl.Rules.HitCounterValue);
        Assert.False(lvl.Failed.ActiveSelf);
        rig.Advance(0.3f);
        Assert.True(lvl.Failed.ActiveSelf);
    }

    /// <summary>
    /// Timeline of one hit: the crash notice is up from 0 s and gone by 1.1 s, the collider is off
    /// and the second hit counted by 4.2 s, and the collider is back on by 8.3 s.
    /// </summary>
    [Fact]
    public void AHitObstacleIsGhostedDuringItsNoticeAndTheCrashNoticeShowsForASecond()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        var contact = rig.Contact("Hit");
        // The same collider is read throughout, because ghosting shows as its Enabled flag being
        // switched off and on again.
        var box = (BoxCollider)contact.Collider;

        lvl.Rules.StartCollisionSequence(contact);
        Assert.True(lvl.Rules.crash!.ActiveSelf);
        rig.Advance(1.1f);
        Assert.False(lvl.Rules.crash.ActiveSelf);
        Assert.True(box.Enabled);

        // The second count, and the ghosting, come after the first notice.
        rig.Advance(3.1f);
        Assert.False(box.Enabled);
        Assert.Equal(2, lvl.Rules.HitCounterValue);
        rig.Advance(4.1f);
        Assert.True(box.Enabled);
    }

    /// <summary>
    /// Level numbers start at zero, so 0 to 4 are the five paying levels and 5 is the first that
    /// pays nothing. The next level is unlocked either way: finishing level 5 stores 6.
    /// </summary>
    [Theory]
    [InlineData(0, 250)]
    [InlineData(3, 250)]
    [InlineData(4, 250)]
    [InlineData(5, 0)]
    [InlineData(9, 0)]
    public void CompletingPaysTheLevelsCoinsOnlyForTheFirstFiveLevels(int level, int paid)
    {
        using var rig = new CareerRig();
        rig.Rt.Prefs.SetInt("coins", 1000);
        // "Coin" is a separate key from "coins". Giving it a value of its own shows that the
        // payment goes to "coins" and leaves this one alone.
        rig.Rt.Prefs.SetInt("Coin", 7);
        var lvl = rig.LoadLevel(GameModes.Parking, level, coins: 250);

        lvl.Rules.com();

        Assert.True(lvl.Complete.ActiveSelf);
        Assert.Equal(1000 + paid, rig.Rt.Prefs.GetInt("coins"));
        Assert.Equal(7, rig.Rt.Prefs.GetInt("Coin"));
        Assert.Equal(level + 1, rig.Rt.Prefs.GetInt("ParkingLevelUnlocked"));
    }

    /// <summary>
    /// Once the car is in the bay the win is settled, although the Complete panel appears only
    /// about six seconds later. A failure reported in that gap must be refused, or a player who had
    /// already parked would lose the level.
    /// </summary>
    [Fact]
    public void ParkingInABayWinsEvenWhenTheCountdownRunsOutDuringTheFinishCamera()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.EasyParkingMode, 2, coins: 300);
        var bay = rig.Volume("Parked");

        lvl.Rules.StartTriggerSequence(bay);
        // Trigger reactions run as the rig steps, not inside StartTriggerSequence, so the scene is
        // read after two steps. By then the car is frozen at the finish pose and the controls are
        // hidden.
        rig.Step(2);
        Assert.Equal(RigidBodyConstraints.FreezeAll, lvl.Body.Constraints);
        Assert.Equal(lvl.References.Position!.Position, lvl.Car.Transform.Position);
        Assert.False(lvl.Manager.contro!.ActiveSelf);
        Assert.False(lvl.References.point!.ActiveSelf);
        Assert.True(lvl.References.p!.ActiveSelf);
        Assert.True(lvl.References.endcamobj!.ActiveSelf);

        rig.Advance(3f);
        // Calls the failure handler directly, halfway through the finish camera, in place of
        // waiting for a real countdown to reach zero.
        lvl.Manager.onlevelfailed();
        Assert.True(rig.Logged("Level failure ignored: the player already reached the finish."));
        Assert.False(lvl.Failed.ActiveSelf);

        rig.Advance(3.1f);
        Assert.True(lvl.Complete.ActiveSelf);
        Assert.Equal(300, rig.Rt.Prefs.GetInt("coins"));
        // The unlock key is the mode's name followed by "LevelUnlocked", and the value is the
        // finished level plus one, here 2 + 1.
        Assert.Equal(3, rig.Rt.Prefs.GetInt("EasyParkingModeLevelUnlocked"));
        Assert.True(bay.Exists());
    }

    /// <summary>
    /// The second pass starts while the first is still under way, so both reach the success step.
    /// The first pays 100; the second is logged as ignored, which keeps the total at 100 and not
    /// 200.
    /// </summary>
    [Fact]
    public void ASecondPassThroughAFinishPaysNothingMore()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Stunt, 0, coins: 100);
        var end = rig.Volume("END");

        lvl.Rules.StartTriggerSequence(end);
        rig.Advance(1f);
        lvl.Rules.StartTriggerSequence(end);
        rig.Advance(5f);

        Assert.True(lvl.Complete.ActiveSelf);
        Assert.Equal(100, rig.Rt.Prefs.GetInt("coins"));
        Assert.True(rig.Logged("Level success ignored: the level already ended in success."));
    }

    /// <summary>
    /// The car is frozen within two steps, but the Failed panel waits until about one second has
    /// passed.
    /// </summary>
    [Fact]
    public void AFailVolumeFreezesTheCarAndFailsASecondLater()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        lvl.Rules.StartTriggerSequence(rig.Volume("Failed"));
        rig.Step(2);
        Assert.Equal(RigidBodyConstraints.FreezeAll, lvl.Body.Constraints);
        rig.Advance(0.9f);
        Assert.False(lvl.Failed.ActiveSelf);
        rig.Advance(0.2f);
        Assert.True(lvl.Failed.ActiveSelf);
        // A failed level must leave no trace in the preferences: neither an unlock nor a coin
        // entry is created, not even one holding zero.
        Assert.All(new[] { "ParkingLevelUnlocked", "coins" }, k => Assert.False(rig.Rt.Prefs.HasKey(k)));
    }

    /// <summary>
    /// The volume is destroyed after its sequence is started but before the rig steps. The sequence
    /// has to notice this when it first runs, so the car is neither frozen nor failed.
    /// </summary>
    [Fact]
    public void AVolumeDestroyedBeforeItsFirstStepDoesNothing()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        var volume = rig.Volume("Failed");

        lvl.Rules.StartTriggerSequence(volume);
        rig.Rt.Destroy(volume.Object);
        rig.Advance(2f);

        Assert.Equal(RigidBodyConstraints.None, lvl.Body.Constraints);
        Assert.False(lvl.Failed.ActiveSelf);
    }

    /// <summary>
    /// These short tags show a prompt for the learner and do not grade anything. The volume is gone
    /// after two steps, while its prompt stays for about 1.9 seconds: still up after a further 1.8
    /// s, hidden after 0.2 s more.
    /// </summary>
    [Theory]
    [InlineData("R", nameof(PlayerCarCollision.Right))]
    [InlineData("L", nameof(PlayerCarCollision.Left))]
    [InlineData("S", nameof(PlayerCarCollision.Stop))]
    [InlineData("U", nameof(PlayerCarCollision.Uturn))]
    [InlineData("SPEED", nameof(PlayerCarCollision.Speed))]
    [InlineData("H", nameof(PlayerCarCollision.Horn))]
    public void PromptVolumesShowTheirPromptForOnePointNineSecondsAndAreUsedUp(string tag, string field)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Drive);
        var prompts = new Dictionary<string, SceneObject>();
        // All six prompts are wired, not just the expected one, so a tag that showed a wrong or an
        // extra prompt would be caught by the comparison below.
        foreach (var name in new[] { "Right", "Left", "Stop", "Uturn", "Speed", "Horn" })
        {
            var prompt = rig.Rt.CreateObject(name, lvl.Canvas);
            prompt.SetActive(false);
            // The fields are found by name at run time, so renaming one in PlayerCarCollision
            // compiles but makes GetField return null here. Update the name list together with the
            // field.
            typeof(PlayerCarCollision).GetField(name)!.SetValue(lvl.Rules, prompt);
            prompts[name] = prompt;
        }

        var volume = rig.Volume(tag);
        lvl.Rules.StartTriggerSequence(volume);
        rig.Step(2);
        Assert.False(volume.Exists());
        Assert.Equal(new[] { field }, prompts.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
        rig.Advance(1.8f);
        Assert.True(prompts[field].ActiveSelf);
        rig.Advance(0.2f);
        Assert.False(prompts[field].ActiveSelf);
    }

    /// <summary>
    /// Case separates two meanings: "SPEED" shows a prompt, "Speed" reaches the traffic grader, and
    /// "speed" is neither. Matching without regard to case would merge them.
    /// </summary>
    [Theory]
    [InlineData("SPEED", false)]
    [InlineData("Speed", true)]
    [InlineData("speed", false)]
    public void TagsAreMatchedExactly(string tag, bool graded)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Drive);
        rig.Rt.CreateObject("Traffic rules").AddComponent<CarTrafficRules>();
        rig.Step();

        lvl.Rules.StartTriggerSequence(rig.Volume(tag));
        rig.Step(2);

        // This grader has no notices wired, so the log line is what proves that the tag reached
        // it.
        Assert.Equal(graded, rig.Logged("Traffic rule passed: Speed"));
    }

    /// <summary>
    /// Both sequences are started before either has run, as when two colliders enter in one step.
    /// The first to run uses the volume up, and the second must then do nothing.
    /// </summary>
    [Fact]
    public void AUsedUpVolumeActsOnceEvenWhenTwoOfTheCarsCollidersEnterItTogether()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Drive);
        rig.Rt.CreateObject("Traffic rules").AddComponent<CarTrafficRules>();
        rig.Step();
        var volume = rig.Volume("Speed");

        lvl.Rules.StartTriggerSequence(volume);
        lvl.Rules.StartTriggerSequence(volume);
        rig.Step(2);

        Assert.Equal(1, rig.LogCount("Traffic rule passed: Speed"));
    }

    /// <summary>
    /// The limit lies between 29 and 31 km/h. A slow car gets the camera and is frozen for a
    /// moment, then freed within about 0.6 s; a fast car is never stopped. The volume disappears in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(29f, true)]
    [InlineData(31f, false)]
    public void TheLevel5StopCameraShowsOnlyForASlowCarAndTheVolumeIsUsedUpEitherWay(float kmh, bool stops)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Drive, 4);
        var stopCam = rig.Rt.CreateObject("Level 5 camera");
        stopCam.SetActive(false);
        lvl.Rules.Level5Cam = stopCam;
        var rules = rig.Rt.CreateObject("Traffic rules").AddComponent<CarTrafficRules>();
        var graded = rig.Rt.CreateObject("Graded car");
        graded.AddComponent<RigidBody>().UseGravity = false;
        // The speed that decides is that of the grader's car, while the freeze lands on the
        // level's own car, lvl.Body. The two are separate objects in this test.
        rules.Car = graded.AddComponent<Kerbside.Platform.Vehicles.VehicleController>();
        rig.Step();
        // Velocity is in metres per second, so km/h is divided by 3.6: 29 km/h becomes about 8.06.
        graded.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, kmh / 3.6f);
        var volume = rig.Volume("Level5Car");

        lvl.Rules.StartTriggerSequence(volume);
        rig.Step();

        Assert.False(volume.Exists());
        Assert.Equal(stops, stopCam.ActiveSelf);
        Assert.Equal(stops ? RigidBodyConstraints.FreezeAll : RigidBodyConstraints.None, lvl.Body.Constraints);
        rig.Advance(0.6f);
        Assert.Equal(RigidBodyConstraints.None, lvl.Body.Constraints);
    }

    /// <summary>
    /// Unlike the prompt and rule volumes, a checkpoint is not used up. Its transform is kept as
    /// the respawn target, so it has to go on existing.
    /// </summary>
    [Fact]
    public void ACheckpointIsRememberedAndStays()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        var checkpoint = rig.Volume("checkpoint", new Vector3(5, 0, 5));

        lvl.Rules.StartTriggerSequence(checkpoint);
        rig.Step(2);

        Assert.Same(checkpoint.Transform, lvl.Rules.LastCheckpointPassed);
        Assert.True(checkpoint.Exists());
    }

    /// <summary>
    /// A passed checkpoint wins even when a finish pose exists. Without one the finish pose is used
    /// with a warning, and with neither the car stays where it is and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(true, true, "checkpoint")]
    [InlineData(true, false, "checkpoint")]
    [InlineData(false, true, "finish")]
    [InlineData(false, false, "unchanged")]
    public void RespawnGoesToTheLastCheckpointElseTheFinishPoseElseNowhere(bool checkpointPassed, bool finishPose, string expected)
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        var checkpointAt = new Vector3(5, 1, -8);
        var start = new Vector3(-3, 0, 2);
        if (checkpointPassed)
        {
            lvl.Rules.StartTriggerSequence(rig.Volume("checkpoint", checkpointAt));
            rig.Step(2);
        }

        if (!finishPose)
        {
            lvl.References.Position = null;
        }

        // Moved after the checkpoint step to a spot that matches neither target, so each of the
        // three results can be told apart.
        lvl.Car.Transform.Position = start;
        lvl.Body.Velocity = new Vector3(0, 0, 4);
        lvl.Rules.Respawn();

        var where = expected switch
        {
            "checkpoint" => checkpointAt,
            "finish" => new Vector3(40, 0, 12),
            _ => start,
        };
        Assert.Equal(where, lvl.Car.Transform.Position);
        Assert.Equal(!checkpointPassed, rig.Rt.Log.Contains("Respawn failed → LastCheckpointPassed is NULL.", LogLevel.Warning));
        Assert.Equal(!checkpointPassed && finishPose, rig.Rt.Log.Contains("Using fallback respawn position.", LogLevel.Warning));
        Assert.Equal(!checkpointPassed && !finishPose, rig.Rt.Log.Contains("No fallback respawn point found!", LogLevel.Error));
        // Respawning changes the position only: the car keeps the speed it had and is not frozen.
        Assert.Equal(new Vector3(0, 0, 4), lvl.Body.Velocity);
        Assert.Equal(RigidBodyConstraints.None, lvl.Body.Constraints);
    }

    /// <summary>
    /// A second component added later must not replace the first as PlayerCarCollision.ins while
    /// the first is still alive.
    /// </summary>
    [Fact]
    public void TheFirstLiveRulesKeepThePlace()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel();
        rig.Rt.CreateObject("Second car").AddComponent<PlayerCarCollision>();

        Assert.Same(lvl.Rules, PlayerCarCollision.ins);
    }

    /// <summary>
    /// The cases come from LevelTags itself, so a tag added to that table is tested here without
    /// editing this class.
    /// </summary>
    public static TheoryData<string> VolumeTags => new(LevelTags.Volumes);

    public static TheoryData<string> ObstacleTags => new(LevelTags.Obstacles);

    // A level's tag table and the rules' switch must not drift apart: a tag the table allows but
    // the rules ignore would build a level whose volume silently does nothing.
    [Theory]
    [MemberData(nameof(VolumeTags))]
    public void EveryVolumeTagOfTheTagTableHasAReaction(string tag)
    {
        using var rig = new CareerRig();
        var lvl = WiredLevel(rig, tag);
        var volume = rig.Volume(tag);
        StoppedEffect(volume.Object);
        // Taken after the volume and its stopped effect are in place, so adding them does not
        // count as a reaction.
        var before = Fingerprint(rig, lvl);

        lvl.Rules.StartTriggerSequence(volume);
        rig.Step(2);

        // Shows that something changed, not that the right thing did. The tests above check
        // particular reactions.
        Assert.NotEqual(before, Fingerprint(rig, lvl));
    }

    /// <summary>
    /// Two steps are enough here because a contact's first effects come at once. The second count
    /// and the ghosting fall outside this window.
    /// </summary>
    [Theory]
    [MemberData(nameof(ObstacleTags))]
    public void EveryObstacleTagOfTheTagTableHasAReaction(string tag)
    {
        using var rig = new CareerRig();
        var lvl = WiredLevel(rig, tag);
        var contact = rig.Contact(tag);
        var before = Fingerprint(rig, lvl);

        lvl.Rules.StartCollisionSequence(contact);
        rig.Step(2);

        Assert.NotEqual(before, Fingerprint(rig, lvl));
    }

    // The control for the two tests above: the wired level itself stays still.
    [Fact]
    public void AnUnknownTagChangesNothing()
    {
        using var rig = new CareerRig();
        var lvl = WiredLevel(rig, "Nope");
        var volume = rig.Volume("Nope");
        StoppedEffect(volume.Object);
        var contact = rig.Contact("Nope");
        var before = Fingerprint(rig, lvl);

        lvl.Rules.StartTriggerSequence(volume);
        lvl.Rules.StartCollisionSequence(contact);
        rig.Step(2);

        Assert.Equal(before, Fingerprint(rig, lvl));
    }

    /// <summary>A level with every reference the rules can use set, each in the state its reaction would change.</summary>
    private static CareerRig.Level WiredLevel(CareerRig rig, string tag)
    {
        var lvl = rig.LoadLevel(GameModes.Drive);
        var rt = rig.Rt;
        SceneObject Hidden(string name)
        {
            var o = rt.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        Animator Stopped(string name)
        {
            var a = rt.CreateObject(name).AddComponent<Animator>();
            a.Enabled = false;
            return a;
        }

        var rules = lvl.Rules;
        // Set by field name, so each string must match a public field of PlayerCarCollision
        // exactly. All start hidden, which makes showing any of them visible in the fingerprint.
        foreach (var name in new[] { "Right", "Left", "Stop", "Uturn", "Speed", "Horn", "Light", "Reverse", "SIDCAMVFX", "StuntEndCam", "Driver", "Level5Cam", "booster" })
        {
            typeof(PlayerCarCollision).GetField(name)!.SetValue(rules, Hidden(name));
        }

        rules.Particles = Hidden("Particles");
        // One tag hides the particles where the others may show them. For that tag they must start
        // visible, since hiding an already hidden object would leave the fingerprint unchanged.
        rules.Particles.SetActive(tag == LevelTags.ParticlesDisableTag);

        var refs = lvl.References;
        refs.Train = Hidden("Train");
        refs.Trains = Hidden("Trains");
        refs.Checking = Hidden("Checking");
        refs.LevelEndScene = Hidden("Level end scene");
        refs.StuntEndParticles.Add(Hidden("Stunt end particle"));
        refs.arm.Add(Stopped("Arm"));
        refs.Gates.Add(Stopped("Gates"));
        refs.Gate.Add(Stopped("Gate"));
        refs.ThisLevelLight = Stopped("Traffic light");
        refs.Character = Stopped("Pedestrian").Object;
        refs.Pos = rt.CreateObject("Checkpost pose").Transform;
        // Lets the new objects take their first step before the caller records its snapshot, so
        // start-up changes are not mistaken for a reaction.
        rig.Step();
        return lvl;
    }

    /// <summary>A volume's own effect, as a hydrant has, not playing yet.</summary>
    private static void StoppedEffect(SceneObject volume)
    {
        var effect = volume.AddComponent<ParticleSystem>();
        effect.PlayOnAwake = false;
        effect.Stop();
    }

    /// <summary>What a reaction can change: every object's state, its behaviours, bodies and effects, and the rules' own record.</summary>
    private static string Fingerprint(CareerRig rig, CareerRig.Level lvl)
    {
        var sb = new System.Text.StringBuilder();
        void Visit(SceneObject o)
        {
            // A pending destruction counts as destroyed, so a used-up volume shows even before it
            // is removed. A hidden object named Right starts as "RightFalseFalse[".
            sb.Append(o.Name).Append(o.ActiveSelf).Append(o.IsDestroyed || o.DestroyPending).Append('[');
            foreach (var c in o.Components)
            {
                sb.Append(c.GetType().Name);
                switch (c)
                {
                    case ParticleSystem ps:
                        sb.Append(ps.IsPlaying);
                        break;
                    case RigidBody body:
                        sb.Append(body.Constraints);
                        break;
                    case Collider collider:
                        sb.Append(collider.Enabled);
                        break;
                }

                // Tested apart from the switch, so a component that matched a case above still has
                // its Enabled flag recorded if it is a Behaviour too.
                if (c is Behaviour b)
                {
                    sb.Append(b.Enabled);
                }

                sb.Append(',');
            }

            sb.Append(']');
            for (var i = 0; i < o.Transform.ChildCount; i++)
            {
                Visit(o.Transform.GetChild(i).Object);
            }
        }

        foreach (var root in rig.Rt.ActiveScene.Roots.Concat(rig.Rt.KeptScene.Roots))
        {
            Visit(root);
        }

        // The counter covers contacts whose effect is a penalty, and the checkpoint's name covers
        // the volume that changes nothing but that record. With no checkpoint the name is left
        // empty.
        return $"{sb} {lvl.Rules.HitCounterValue} {lvl.Rules.LastCheckpointPassed?.Object.Name}";
    }
}
