/*
 * Tests CarTrafficRules, which marks a driver's indicators and speed when a rule volume is passed.
 * The static Grade method is checked first as a plain table, then the component, which reads the
 * car, shows a Given or Deduction notice and hides it about three seconds later. School supplies a
 * Drive level with the grader, its notices and a car whose speed the test sets. The last tests go
 * through PlayerCarCollision, so they cover the path from a volume's tag to the mark.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;
using Rules = Kerbside.Game.Career.CarTrafficRules.Rules;

namespace Kerbside.Tests.Game.Career;

public sealed class TrafficRulesTests
{
    /// <summary>
    /// Values of VehicleController.indicatorsOn. Hazards is a value of its own, so it satisfies
    /// neither the Right nor the Left rule.
    /// </summary>
    private const int Off = 0;
    private const int RightOn = 1;
    private const int LeftOn = 2;
    private const int Hazards = 3;

    /// <summary>A Drive level with the grader, its notices and a graded car that keeps the speed it is given.</summary>
    private sealed class School : IDisposable
    {
        /// <summary>
        /// The callback runs inside LoadLevel, before Level is assigned, so it has to use its lvl
        /// parameter to reach the rules.
        /// </summary>
        public School(bool withCar = true)
        {
            Level = Rig.LoadLevel(GameModes.Drive, 0, extra: lvl =>
            {
                var rt = Rig.Rt;
                Grader = rt.CreateObject("Traffic rules").AddComponent<CarTrafficRules>();
                // Notices start hidden and the horn hint and light prompt start shown, the
                // opposite of what a rule does to them, so each effect can be seen.
                Grader.Given = Hidden("Given");
                Grader.Deduction = Hidden("Deduction");
                Grader.YHornB = rt.CreateObject("Horn hint");
                Grader.NHornB = Hidden("Horn done");
                lvl.Rules.Light = rt.CreateObject("Light prompt");
                if (withCar)
                {
                    var o = rt.CreateObject("Graded car");
                    var body = o.AddComponent<RigidBody>();
                    body.UseGravity = false;
                    // Kinematic and without gravity, so stepping the physics does not alter the
                    // speed a test has set.
                    body.IsKinematic = true;
                    Car = o.AddComponent<VehicleController>();
                    Grader.Car = Car;
                }
            });
        }

        public CareerRig Rig { get; } = new();

        public CareerRig.Level Level { get; }

        public CarTrafficRules Grader { get; private set; } = null!;

        public VehicleController? Car { get; private set; }

        public bool Given => Grader.Given!.ActiveSelf;

        public bool Deducted => Grader.Deduction!.ActiveSelf;

        /// <summary>
        /// Takes km/h and stores metres per second along Z: 15 km/h becomes about 4.17. Needs a
        /// school built with a car.
        /// </summary>
        public void Drive(float kmh) => Car!.Rigid!.Velocity = new Vector3(0, 0, kmh / 3.6f);

        private SceneObject Hidden(string name)
        {
            var o = Rig.Rt.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Both speed limits are inclusive: Stop passes at 15 and fails at 15.1, Speed passes at 30 and
    /// fails at 30.1. Turns depend on the indicators alone. A red light loses points even at 0
    /// km/h, while U-turn, green and yellow earn them here whatever the speed.
    /// </summary>
    [Theory]
    [InlineData(Rules.Right, RightOn, 0f, true)]
    [InlineData(Rules.Right, Off, 0f, false)]
    [InlineData(Rules.Right, LeftOn, 0f, false)]
    [InlineData(Rules.Right, Hazards, 0f, false)]
    [InlineData(Rules.Left, LeftOn, 0f, true)]
    [InlineData(Rules.Left, RightOn, 0f, false)]
    [InlineData(Rules.Left, Hazards, 0f, false)]
    [InlineData(Rules.Stop, Off, 0f, true)]
    [InlineData(Rules.Stop, Off, 15f, true)]
    [InlineData(Rules.Stop, Off, 15.1f, false)]
    [InlineData(Rules.Speed, Hazards, 30f, true)]
    [InlineData(Rules.Speed, Off, 30.1f, false)]
    [InlineData(Rules.Uturn, Off, 80f, true)]
    [InlineData(Rules.RedLight, Off, 0f, false)]
    [InlineData(Rules.GreenLight, Off, 40f, true)]
    [InlineData(Rules.YellowLight, Off, 40f, true)]
    public void TheGradingTable(Rules rule, int indicators, float kmh, bool given)
    {
        Assert.Equal(given, CarTrafficRules.Grade(rule, indicators, kmh));
    }

    /// <summary>
    /// Null means no mark, which differs from false, a deduction. A value outside the enum is
    /// treated the same way and does not throw.
    /// </summary>
    [Fact]
    public void TheHornAndUnknownRulesAreNotGraded()
    {
        Assert.Null(CarTrafficRules.Grade(Rules.Horn, RightOn, 0f));
        Assert.Null(CarTrafficRules.Grade((Rules)42, RightOn, 0f));
    }

    /// <summary>
    /// Repeats the table through the component. Speeds sit a whole km/h from the limits, so
    /// rounding in the conversion to metres per second and back cannot decide a case.
    /// </summary>
    [Theory]
    [InlineData(Rules.Right, RightOn, 20f, true)]
    [InlineData(Rules.Right, Hazards, 20f, false)]
    [InlineData(Rules.Left, LeftOn, 20f, true)]
    [InlineData(Rules.Left, Off, 20f, false)]
    [InlineData(Rules.Stop, Off, 14f, true)]
    [InlineData(Rules.Stop, Off, 16f, false)]
    [InlineData(Rules.Speed, Off, 29f, true)]
    [InlineData(Rules.Speed, Off, 31f, false)]
    [InlineData(Rules.Uturn, Off, 80f, true)]
    [InlineData(Rules.RedLight, Off, 0f, false)]
    [InlineData(Rules.GreenLight, Off, 40f, true)]
    public void EachGradedRuleShowsOneNoticeForThreeSeconds(Rules rule, int indicators, float kmh, bool given)
    {
        using var school = new School();
        school.Car!.indicatorsOn = indicators;
        school.Drive(kmh);

        school.Grader.CheckWhichRulesShouldApply(rule);

        Assert.Equal(given, school.Given);
        Assert.Equal(!given, school.Deducted);
        Assert.True(school.Rig.Logged($"Traffic rule {rule}: points {(given ? "given" : "deducted")}."));
        school.Rig.Advance(2.9f);
        // The notice is still up at 2.9 s and gone by 3.1 s.
        Assert.True(school.Given || school.Deducted);
        school.Rig.Advance(0.2f);
        Assert.False(school.Given || school.Deducted);
    }

    /// <summary>
    /// The prompt belongs to PlayerCarCollision, not to the grader, so a light rule reaches across
    /// to the level's rules to hide it. It is put away whichever mark the light earns.
    /// </summary>
    [Theory]
    [InlineData(Rules.RedLight, true)]
    [InlineData(Rules.GreenLight, true)]
    [InlineData(Rules.YellowLight, true)]
    [InlineData(Rules.Stop, false)]
    [InlineData(Rules.Horn, false)]
    public void TheLightRulesPutTheTrafficLightPromptAway(Rules rule, bool hides)
    {
        using var school = new School();

        school.Grader.CheckWhichRulesShouldApply(rule);

        Assert.Equal(!hides, school.Level.Rules.Light!.ActiveSelf);
    }

    /// <summary>
    /// The horn has no right or wrong here: one hint object is replaced by the other and neither
    /// notice appears.
    /// </summary>
    [Fact]
    public void TheHornRuleSwapsTheHintAndGradesNothing()
    {
        using var school = new School();

        school.Grader.CheckWhichRulesShouldApply(Rules.Horn);

        Assert.False(school.Grader.YHornB!.ActiveSelf);
        Assert.True(school.Grader.NHornB!.ActiveSelf);
        Assert.False(school.Given || school.Deducted);
    }

    /// <summary>
    /// Right with the indicators off deducts and U-turn gives, so the two gradings use different
    /// notices and can be followed separately. The hides fall at about 3 s and 5 s on the test's
    /// clock.
    /// </summary>
    [Fact]
    public void TwoVolumesTwoSecondsApartShareTheFirstHide()
    {
        using var school = new School();
        school.Car!.indicatorsOn = Off;

        school.Grader.CheckWhichRulesShouldApply(Rules.Right);
        school.Rig.Advance(2f);
        school.Grader.CheckWhichRulesShouldApply(Rules.Uturn);

        // Each grading shows its own notice; the first one is still up.
        Assert.True(school.Given);
        Assert.True(school.Deducted);

        // The first grading's hide, 1 s after the second notice appeared, takes both away.
        school.Rig.Advance(0.9f);
        Assert.True(school.Given);
        school.Rig.Advance(0.2f);
        Assert.False(school.Given || school.Deducted);

        // The second grading's own hide finds nothing left to hide, and nothing comes back.
        school.Rig.Advance(2.5f);
        Assert.False(school.Given || school.Deducted);
    }

    /// <summary>
    /// Despite its name, Delay hides both notices at once; the three-second wait happens before it
    /// is called.
    /// </summary>
    [Fact]
    public void DelayHidesBothNotices()
    {
        using var school = new School();
        school.Grader.Given!.SetActive(true);
        school.Grader.Deduction!.SetActive(true);

        school.Grader.Delay();

        Assert.False(school.Given || school.Deducted);
    }

    /// <summary>
    /// The grader's own car comes first, then the registry's player vehicle. With neither, the rule
    /// is logged as not graded and no notice is shown. The vehicle is looked up again at each
    /// check, so one registered later is picked up.
    /// </summary>
    [Fact]
    public void WithoutACarTheGraderFallsBackToThePlayersVehicleAndOtherwiseGradesNothing()
    {
        using var school = new School(withCar: false);

        school.Grader.CheckWhichRulesShouldApply(Rules.Right);
        Assert.False(school.Given || school.Deducted);
        Assert.True(school.Rig.Logged("Traffic rule Right not graded: no car is set."));

        var o = school.Rig.Rt.CreateObject("Player vehicle");
        o.AddComponent<RigidBody>().IsKinematic = true;
        var car = o.AddComponent<VehicleController>();
        VehicleRegistry.Instance.RegisterPlayerVehicle(car);
        car.indicatorsOn = RightOn;

        school.Grader.CheckWhichRulesShouldApply(Rules.Right);
        Assert.True(school.Given);
    }

    /// <summary>
    /// The second trigger comes after the volume has been destroyed and must not mark the driver
    /// again, so the result is logged exactly once.
    /// </summary>
    [Theory]
    [InlineData("Right", RightOn, true)]
    [InlineData("Right", Hazards, false)]
    [InlineData("Left", LeftOn, true)]
    [InlineData("Stop", Off, true)]
    public void ARuleVolumeIsGradedOnceAndUsedUp(string tag, int indicators, bool given)
    {
        using var school = new School();
        school.Car!.indicatorsOn = indicators;
        var volume = school.Rig.Volume(tag);

        school.Level.Rules.StartTriggerSequence(volume);
        school.Rig.Step(2);
        school.Level.Rules.StartTriggerSequence(volume);
        school.Rig.Step(2);

        Assert.Equal(given, school.Given);
        Assert.Equal(!given, school.Deducted);
        // Two steps after the first trigger the volume is fully destroyed, not merely marked for
        // it.
        Assert.True(volume.Object.IsDestroyed);
        Assert.Equal(1, school.Rig.LogCount($"Traffic rule {tag}: points {(given ? "given" : "deducted")}."));
    }

    /// <summary>
    /// The light starts on red, so a car arriving after 1 s loses points. By 7 s and 12.5 s it
    /// shows a colour that earns them.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(7f, true)]
    [InlineData(12.5f, true)]
    public void ATrafficLightGradesTheColourTheCarMeets(float after, bool given)
    {
        using var school = new School();
        var rt = school.Rig.Rt;
        var root = rt.CreateObject("Junction");
        var zone = new LevelVolume { Tag = "StopLine", Position = new Vector3(0, 0, 10), Size = new Vector3(7, 3, 2) };
        var light = new Pieces(rt, root, new LevelMaterials()).TrafficLight(new Vector3(4, 0, 12), 0f, zone, LevelTags.RedLight, running: true);
        school.Rig.Advance(after);

        var lit = new[] { light.Red, light.Yellow, light.Green }.Where(v => v.ActiveSelf).ToList();
        // One colour may be active at a time. Each colour object carries its own trigger box, so
        // the lit one decides which rule the car meets.
        Assert.Single(lit);
        school.Level.Rules.StartTriggerSequence(lit[0].GetComponent<BoxCollider>()!);
        school.Rig.Step(2);

        Assert.Equal(given, school.Given);
        Assert.Equal(!given, school.Deducted);
    }
}
