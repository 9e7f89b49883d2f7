using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// An unlock station beside a parked vehicle. Walking in on foot offers the rewarded unlock or,
/// once unlocked, the takeover; the takeover hands the controls from the character to the car.
/// The five stations differ only in their row of the station table: own key, the index the
/// takeover writes, which keys the current vehicle unlocks and whether constraints are cleared.
/// </summary>
public abstract class IsVehicalStation : Behaviour
{
    public const string ThirdPersonTag = "ThirdPerson";

    public SceneObject? adsnotavailable;
    public SceneObject? Vehical;
    public SceneObject? watchadToUnlock;
    public SceneObject? AdIcone;
    public SceneObject? control;
    public SceneObject? ChaseCanvas;
    public SceneObject? ChaseCamera;
    public SceneObject? ThirdPerson;

    /// <summary>The station's own unlock key.</summary>
    public abstract string OwnKey { get; }

    /// <summary>The "SelectedPlayerVehicle" value <see cref="VehicalControl"/> writes.</summary>
    public abstract int TakeoverIndex { get; }

    protected virtual bool WritesOwnKeyOnEnable => false;

    protected virtual bool ClearsConstraints => true;

    /// <summary>The keys the current vehicle counts as unlocking, by its "SelectedPlayerVehicle" value.</summary>
    protected virtual string[] CurrentVehicleKeys(int selected) => selected switch
    {
        0 => [PrefKeys.VehicalOne],
        1 => [PrefKeys.VehicalFive],
        2 => [PrefKeys.VehicalFour],
        3 => [PrefKeys.VehicalThree],
        4 => [PrefKeys.VehicalTwo],
        _ => [],
    };

    protected override void OnEnabled()
    {
        var prefs = Runtime.Prefs;
        if (WritesOwnKeyOnEnable)
        {
            prefs.SetInt(OwnKey, 1);
        }

        foreach (var key in CurrentVehicleKeys(prefs.GetInt(PrefKeys.SelectedPlayerVehicle)))
        {
            prefs.SetInt(key, 1);
        }

        if (prefs.GetInt(OwnKey) == 1)
        {
            AdIcone.SetActiveIfSet(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(ThirdPersonTag))
        {
            return;
        }

        if (Runtime.Prefs.GetInt(OwnKey) != 0)
        {
            watchadToUnlock.SetActiveIfSet(false);
            control.SetActiveIfSet(true);
            AdIcone.SetActiveIfSet(false);
        }
        else
        {
            watchadToUnlock.SetActiveIfSet(true);
            control.SetActiveIfSet(false);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Object.CompareTag(ThirdPersonTag))
        {
            return;
        }

        watchadToUnlock.SetActiveIfSet(false);
        control.SetActiveIfSet(false);
    }

    public void OnClick_VehicalRewardAds()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowRewardedVideo(UnlockVehicalWithAds, AdsLoadFailedOnRainLock);
        }
    }

    public void UnlockVehicalWithAds()
    {
        watchadToUnlock.SetActiveIfSet(false);
        AdIcone.SetActiveIfSet(false);
        control.SetActiveIfSet(true);
        Runtime.Prefs.SetInt(OwnKey, 1);
    }

    public void AdsLoadFailedOnRainLock() => GameManagerOpenWorld.Fallback(this, UnlockVehicalWithAds, NoRewardedAd);

    public void NoRewardedAd() => StartSequence(GameManagerOpenWorld.NoAdNotice(this, adsnotavailable));

    public void VehicalControl()
    {
        ThirdPerson.SetActiveIfSet(false);
        ChaseCamera.SetActiveIfSet(true);
        ChaseCanvas.SetActiveIfSet(true);
        if (Vehical.Exists())
        {
            if (Vehical!.GetComponent<VehicleController>() is { } controller)
            {
                controller.Enabled = true;
            }

            if (Vehical.GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = false;
                if (ClearsConstraints)
                {
                    body.Constraints = RigidBodyConstraints.None;
                }
            }
        }

        Runtime.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, TakeoverIndex);
        Runtime.Prefs.SetString(GameModes.OpenWorldModeKey, GameModes.OpenWorldModeValue);
    }
}
