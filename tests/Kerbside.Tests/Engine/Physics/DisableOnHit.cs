using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

/// <summary>Disables its object's collider from inside the collision callback, as a "Hit" obstacle does.</summary>
public sealed class DisableOnHit : Behaviour
{
    public int Hits { get; private set; }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Hits++;
        Object.GetComponent<Collider>()!.Enabled = false;
    }
}
