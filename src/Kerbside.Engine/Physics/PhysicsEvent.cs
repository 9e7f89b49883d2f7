using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A queued contact callback. The receiving objects are taken when it is queued, so an exit still
/// reaches a body whose collider has just left it.
/// </summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, Collider a, Collider b, SceneObject? aBody, SceneObject? bBody, Collision? forA = null, Collision? forB = null)
    {
        Kind = kind;
        A = a;
        B = b;
        ABody = aBody;
        BBody = bBody;
        ForA = forA;
        ForB = forB;
    }

    public PhysicsEventKind Kind { get; }

    public Collider A { get; }

    public Collider B { get; }

    /// <summary>Object of A's body when it differs from A's own object.</summary>
    public SceneObject? ABody { get; }

    public SceneObject? BBody { get; }

    public Collision? ForA { get; }

    public Collision? ForB { get; }
}
