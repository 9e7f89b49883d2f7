/*
 * Stops the listed cars by clearing their motion and making their bodies kinematic, then schedules
 * ResumeAllCars to undo that after ResumeDelay. Empty slots and cars without a rigid body are
 * skipped.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.OpenWorld;

/// <summary>Freezes the town's cars for a moment (the phone is being used) and lets them go again.</summary>
public sealed class Mobile : Behaviour
{
    public const float ResumeDelay = 0.25f;

    public SceneObject?[] cars = Array.Empty<SceneObject?>();

    public void StopAllCars()
    {
        foreach (var car in cars)
        {
            if (car.Exists() && car!.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = default;
                body.AngularVelocity = default;
                body.IsKinematic = true;
            }
        }

        CallAfter(ResumeDelay, ResumeAllCars);
    }

    public void ResumeAllCars()
    {
        foreach (var car in cars)
        {
            if (car.Exists() && car!.GetComponent<RigidBody>() is { } body)
            {
                // Velocities are cleared again before physics takes over, so a released car starts
                // from rest.
                body.Velocity = default;
                body.AngularVelocity = default;
                body.IsKinematic = false;
            }
        }
    }
}
