using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>A solid contact delivered to collision callbacks, seen from the receiving side.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    public Collision(Collider collider)
        : this(collider, null, Array.Empty<ContactPoint>(), Vector3.Zero, Vector3.Zero)
    {
    }

    internal Collision(Collider collider, Collider? thisCollider, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        Collider = collider;
        ThisCollider = thisCollider;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The receiving side's collider (for a body, possibly one of its children's).</summary>
    public Collider? ThisCollider { get; }

    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;

    public string Tag => Collider.Object.Tag;

    public bool CompareTag(string tag) => Collider.Object.Tag == tag;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>Contact points of the step the contact began in; empty for an exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>
    /// This side's velocity minus the other side's at the first contact point, taken just before
    /// the step in which they met: a car driving into a pole at 10 m/s sees 10 m/s towards the pole.
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse the solver applied to this side in the step the contact began.</summary>
    public Vector3 Impulse { get; }
}
