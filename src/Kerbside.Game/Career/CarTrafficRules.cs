using Kerbside.Engine.Core;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Career;

/// <summary>
/// Driving-school grading of the rule volumes the player car passes. This holds the contract the
/// player-car rules call into; the grading notices are added with the driving-school work.
/// </summary>
public sealed class CarTrafficRules : Behaviour
{
    private static readonly GameStatic<CarTrafficRules> _ins = new();

    public static CarTrafficRules? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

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

    /// <summary>The player car whose indicators and speed are graded.</summary>
    public VehicleController? Car;

    public SceneObject? Deduction;
    public SceneObject? Given;
    public SceneObject? YHornB;
    public SceneObject? NHornB;

    protected internal override void OnStarted()
    {
        ins = this;
    }

    public void CheckWhichRulesShouldApply(Rules Which)
    {
        Log.Message($"Traffic rule passed: {Which}");
    }
}
