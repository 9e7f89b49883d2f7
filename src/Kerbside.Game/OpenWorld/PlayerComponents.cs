using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>On the on-foot character: notices the boarding points of cars it walks into.</summary>
public sealed class PlayerComponents : Behaviour
{
    public const string EnterVehicleTag = "EnterVehicle";

    private static readonly GameStatic<PlayerComponents> _instance = new();

    public static PlayerComponents? instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>Roster index of the car whose boarding point the character touched last.</summary>
    public int haveToEnterValue;

    protected override void OnCreated()
    {
        if (!instance.Exists())
        {
            instance = this;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (CarAt(other) is not { } car)
        {
            return;
        }

        Reach(car);
        OpenWorldControls.Instance?.EnableAdIconCarControls();
        Runtime.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, haveToEnterValue);
        Log.Message("haveToEnterValue" + Runtime.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle));
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (CarAt(other) is { } car)
        {
            Reach(car);
            Runtime.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, haveToEnterValue);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (CarAt(other) is { } car)
        {
            haveToEnterValue = car.uniqueIndex;
            car.TurnOffBoth();
        }
    }

    private void Reach(CarEnterExit car)
    {
        haveToEnterValue = car.uniqueIndex;
        car.TurnOnEnterCar();
    }

    private static CarEnterExit? CarAt(Collider other) =>
        other.CompareTag(EnterVehicleTag) ? other.Object.GetComponentInParent<CarEnterExit>() : null;
}
