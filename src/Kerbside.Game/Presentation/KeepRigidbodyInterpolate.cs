using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Time;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Keeps a car body's drawn motion smooth: interpolation is switched on when the component is
/// enabled and put back every frame for the next half second, in case the code that spawns or
/// paints the car resets the body.
/// </summary>
public sealed class KeepRigidbodyInterpolate : Behaviour
{
    public const float GuardSeconds = 0.5f;

    public RigidBody? rb;

    private Sequence? _guard;

    protected override void OnEnabled()
    {
        rb = GetComponent<RigidBody>();
        if (!rb.Exists())
        {
            return;
        }

        rb!.Interpolation = RigidBodyInterpolation.Interpolate;
        StopSequence(_guard);
        _guard = StartSequence(Guard(rb));
    }

    private IEnumerator Guard(RigidBody body)
    {
        var elapsed = 0f;
        while (elapsed < GuardSeconds)
        {
            yield return null;
            elapsed += Clock.FrameDeltaTime;
            if (body.Exists() && body.Interpolation != RigidBodyInterpolation.Interpolate)
            {
                body.Interpolation = RigidBodyInterpolation.Interpolate;
            }
        }
    }
}
