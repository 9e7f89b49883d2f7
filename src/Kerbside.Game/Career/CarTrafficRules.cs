using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Career;

/// <summary>
/// Driving-school grading. The player-car rules remove a rule volume when the car enters it and
/// ask this component to grade the rule; the answer is a points-given or a points-deducted notice
/// for <see cref="NoticeSeconds"/>. There is no score: the notices are the feedback.
/// <para>
/// Each grading schedules its own hide of both notices, as the level designers tuned it: two
/// volumes less than <see cref="NoticeSeconds"/> apart share the first one's hide, so the second
/// notice goes with it early, and "given" and "deducted" can be up together in between.
/// </para>
/// </summary>
public sealed class CarTrafficRules : Behaviour
{
    private static readonly GameStatic<CarTrafficRules> _ins = new();

    /// <summary>The scene's grader, set when it starts.</summary>
    public static CarTrafficRules? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    public const float NoticeSeconds = 3f;

    /// <summary>Highest speed (the car's read-out, km/h) that counts as stopped at a stop volume.</summary>
    public const float StopMaxSpeed = 15f;

    /// <summary>Highest speed that keeps to the limit of a speed volume.</summary>
    public const float SpeedLimit = 30f;

    public enum Rules
    {
        Right = 0,
        Left = 1,
        Stop = 2,
        Uturn = 3,
        RedLight = 4,
        GreenLight = 5,
        YellowLight = 6,
        Speed = 7,
        Horn = 8,
    }

    /// <summary>The indicator states of the car: off, right, left, all (hazard lights).</summary>
    public const int IndicatorRight = 1;
    public const int IndicatorLeft = 2;

    /// <summary>The player car whose indicators and speed are graded.</summary>
    public VehicleController? Car;

    /// <summary>Points-deducted notice.</summary>
    public SceneObject? Deduction;

    /// <summary>Points-given notice.</summary>
    public SceneObject? Given;

    /// <summary>The horn hint before the horn volume; swapped for <see cref="NHornB"/> by it.</summary>
    public SceneObject? YHornB;

    public SceneObject? NHornB;

    protected override void OnStarted()
    {
        ins = this;
    }

    /// <summary>Grades one rule volume the car has just entered.</summary>
    public void CheckWhichRulesShouldApply(Rules Which)
    {
        Log.Message($"Traffic rule passed: {Which}");
        if (Which == Rules.Horn)
        {
            YHornB.SetActiveIfSet(false);
            NHornB.SetActiveIfSet(true);
            return;
        }

        var indicators = 0;
        var speed = 0f;
        if (NeedsCar(Which))
        {
            var car = GradedCar;
            if (car == null)
            {
                Log.Warning($"Traffic rule {Which} not graded: no car is set.");
                return;
            }

            indicators = car.indicatorsOn;
            speed = car.speed;
        }

        if (Grade(Which, indicators, speed) is not { } given)
        {
            return;
        }

        Notice(Which, given);
        if (Which is Rules.RedLight or Rules.GreenLight or Rules.YellowLight)
        {
            HideLightPrompt();
        }
    }

    /// <summary>
    /// The grade of a rule for a car with that indicator state and speed: true gives points, false
    /// deducts them, null shows no notice (the horn, unknown values). Entering the red light's volume
    /// is running the light; a U-turn always passes.
    /// </summary>
    public static bool? Grade(Rules rule, int indicatorsOn, float speed) => rule switch
    {
        Rules.Right => indicatorsOn == IndicatorRight,
        Rules.Left => indicatorsOn == IndicatorLeft,
        Rules.Stop => speed <= StopMaxSpeed,
        Rules.Speed => speed <= SpeedLimit,
        Rules.Uturn or Rules.GreenLight or Rules.YellowLight => true,
        Rules.RedLight => false,
        _ => null,
    };

    private static bool NeedsCar(Rules rule) => rule is Rules.Right or Rules.Left or Rules.Stop or Rules.Speed;

    /// <summary>Hides both notices.</summary>
    public void Delay()
    {
        Given.SetActiveIfSet(false);
        Deduction.SetActiveIfSet(false);
    }

    /// <summary>The car graded: the one set in the scene, else the player's active vehicle (it may be spawned after the scene is built).</summary>
    private VehicleController? GradedCar
    {
        get
        {
            if (Car.Exists())
            {
                return Car;
            }

            return VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
        }
    }

    private void Notice(Rules rule, bool given)
    {
        (given ? Given : Deduction).SetActiveIfSet(true);
        Log.Message(given ? $"Traffic rule {rule}: points given." : $"Traffic rule {rule}: points deducted.");
        CallAfter(NoticeSeconds, Delay);
    }

    private static void HideLightPrompt()
    {
        var rules = PlayerCarCollision.ins;
        if (rules.Exists())
        {
            rules!.Light.SetActiveIfSet(false);
        }
    }
}
