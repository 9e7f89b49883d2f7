/*
 * Runs the phone's unlock and switch paths. WatchAd asks for a rewarded video whose success
 * callback is Unlock and whose failure callback goes through Fallback, which can still unlock.
 * Unlock stores the slot's key and ends in carSwitcher_fnc, which stops and hides the whole set,
 * places the chosen car and lets EnableCarSmooth wake it in steps. The vehicles, their parking
 * spots, the lock icons and the roster's unlock keys share one index, so their order must match.
 * The unlock stations reuse Fallback and NoAdNotice.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Time;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The phone panel's controller: keeps the current vehicle unlocked, shows which vehicles are
/// still locked, unlocks a slot behind a rewarded video and switches the chosen vehicle in where
/// the previous one stood, sending the others back to their parking spots.
/// </summary>
public sealed class GameManagerOpenWorld : Behaviour
{
    public SceneObject? player;
    public SceneObject?[] vehicles = new SceneObject?[OpenWorldRoster.Count];
    public Transform?[] vehiclesPos = new Transform?[OpenWorldRoster.Count];
    public SceneObject?[] lockIcone = new SceneObject?[OpenWorldRoster.Count];
    public SceneObject? adsnotavailable;
    public SceneObject? mobilepanel;

    protected override void OnEnabled()
    {
        var selected = Runtime.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle);
        // The stored index is checked before it is used on the key table, so an out-of-range value
        // unlocks nothing.
        if (OpenWorldRoster.InRange(selected))
        {
            Runtime.Prefs.SetInt(OpenWorldRoster.UnlockKeys[selected], 1);
        }

        HideUnlockedIcons(Runtime, lockIcone);
    }

    /// <summary>Hides the lock icon of every roster vehicle whose key is 1.</summary>
    internal static void HideUnlockedIcons(Runtime rt, SceneObject?[] icons)
    {
        for (var i = 0; i < OpenWorldRoster.Count && i < icons.Length; i++)
        {
            if (OpenWorldRoster.IsUnlocked(rt.Prefs, i))
            {
                icons[i].SetActiveIfSet(false);
            }
        }
    }

    public void carSwitcher_fnc(int carnum)
    {
        DisableAllVehicles();
        if (carnum < 0 || carnum >= vehicles.Length)
        {
            return;
        }

        var car = vehicles[carnum];
        if (car.Exists())
        {
            car!.SetActive(true);
            // The hidden previous vehicle still holds its pose, so it is copied here, before
            // player is pointed at the new car. Going from car 0 to car 2, car 2 takes car 0's
            // position and rotation and becomes player.
            if (player.Exists())
            {
                car.Transform.SetPositionAndRotation(player!.Transform.Position, player.Transform.Rotation);
            }

            player = car;
        }

        // Must follow the pose copy: it sends the previous vehicle back to its parking spot, and
        // copying afterwards would place the new car there instead.
        ResetOtherVehicles(carnum);
        if (car.Exists())
        {
            StartSequence(EnableCarSmooth(car!));
        }

        Runtime.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, carnum);
    }

    public void DisableAllVehicles()
    {
        foreach (var v in vehicles)
        {
            if (!v.Exists())
            {
                continue;
            }

            if (v!.GetComponent<VehicleController>() is { } controller)
            {
                controller.Enabled = false;
            }

            if (v.GetComponent<RigidBody>() is { } body)
            {
                // Clears leftover motion so that a car hidden at speed doesn't carry it into its
                // next use.
                body.Velocity = default;
                body.AngularVelocity = default;
                body.IsKinematic = true;
            }

            v.SetActive(false);
        }
    }

    /// <summary>
    /// Moves each vehicle but the active one to the spot of the same index; a vehicle with no spot
    /// stays where it is.
    /// </summary>
    public void ResetOtherVehicles(int activeIndex)
    {
        for (var i = 0; i < vehicles.Length; i++)
        {
            if (i == activeIndex || !vehicles[i].Exists() || i >= vehiclesPos.Length || !vehiclesPos[i].Exists())
            {
                continue;
            }

            vehicles[i]!.Transform.SetPositionAndRotation(vehiclesPos[i]!.Position, vehiclesPos[i]!.Rotation);
        }
    }

    /// <summary>
    /// Wakes the car in stages: the body turns dynamic at rest with the controller off, one frame
    /// later the controller starts with the handbrake on, and 0.01 s after that the brake is
    /// released and the engine started if it isn't running. A car without a controller only gets
    /// its body released.
    /// </summary>
    public IEnumerator EnableCarSmooth(SceneObject carObj)
    {
        var controller = carObj.GetComponent<VehicleController>();
        var body = carObj.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = default;
            body.AngularVelocity = default;
        }

        if (controller != null)
        {
            controller.Enabled = false;
        }

        yield return null;
        if (controller != null)
        {
            controller.Enabled = true;
            controller.handbrakeInput = 1f;
        }

        yield return Wait.Seconds(0.01f);
        if (controller != null)
        {
            controller.handbrakeInput = 0f;
            if (!controller.engineRunning)
            {
                controller.StartEngine();
            }
        }
    }

    public void WatchAdToUnLock1st() => WatchAd(0);

    public void WatchAdToUnLock2nd() => WatchAd(1);

    public void WatchAdToUnLock3rd() => WatchAd(2);

    public void WatchAdToUnLock4th() => WatchAd(3);

    public void WatchAdToUnLock5th() => WatchAd(4);

    public void Unlock1st() => Unlock(0);

    public void Unlock2nd() => Unlock(1);

    public void Unlock3rd() => Unlock(2);

    public void Unlock4th() => Unlock(3);

    public void Unlock5th() => Unlock(4);

    public void AdsLoadFailed1st() => AdsLoadFailed(0);

    public void AdsLoadFailed2nd() => AdsLoadFailed(1);

    public void AdsLoadFailed3rd() => AdsLoadFailed(2);

    public void AdsLoadFailed4th() => AdsLoadFailed(3);

    public void AdsLoadFailed5th() => AdsLoadFailed(4);

    public void NoRewardedAd() => StartSequence(NoAdNotice(this, adsnotavailable));

    /// <summary>One frame, then the no-ad notice for 1 s of game time.</summary>
    internal static IEnumerator NoAdNotice(Behaviour owner, SceneObject? notice)
    {
        yield return null;
        notice.SetActiveIfSet(true);
        yield return Wait.Seconds(1f);
        notice.SetActiveIfSet(false);
    }

    /// <summary>The shared failure answer: online, an interstitial and the grant anyway; offline, the notice.</summary>
    internal static void Fallback(Behaviour owner, Action grant, Action noAd)
    {
        if (owner.Runtime.Device.InternetReachable)
        {
            owner.Log.Message("Internet is available.");
            var ads = AdsManager.Instance;
            if (ads.Exists())
            {
                ads!.ShowInterstialAds();
            }

            // Granted right after the interstitial is requested, without waiting for it, and also
            // when there is no ads manager.
            grant();
        }
        else
        {
            owner.Log.Message("No internet connection.");
            noAd();
        }
    }

    // Slot n of the phone is roster index n - 1 (the roster table lists them in slot order).
    private void WatchAd(int slot)
    {
        var ads = AdsManager.Instance;
        // Without an ads manager the request ends here: neither callback runs and the slot keeps
        // its state.
        if (!ads.Exists())
        {
            return;
        }

        ads!.ShowRewardedVideo(() => Unlock(slot), () => AdsLoadFailed(slot));
    }

    /// <summary>
    /// Expects a slot from 0 to 4, as the public wrappers pass. The lock icon may be missing, but
    /// the key is indexed directly. The switch comes last, so unlocking also makes the vehicle the
    /// selected one.
    /// </summary>
    private void Unlock(int slot)
    {
        if (slot < lockIcone.Length)
        {
            lockIcone[slot].SetActiveIfSet(false);
        }

        mobilepanel.SetActiveIfSet(false);
        Runtime.Prefs.SetInt(OpenWorldRoster.UnlockKeys[slot], 1);
        carSwitcher_fnc(slot);
    }

    /// <summary>
    /// Online this leads back to Unlock for the same slot; offline it only shows the notice.
    /// </summary>
    private void AdsLoadFailed(int slot) => Fallback(this, () => Unlock(slot), NoRewardedAd);
}
