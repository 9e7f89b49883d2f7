using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>A solid contact delivered to collision callbacks.</summary>
public sealed class Collision
{
    public Collision(Collider collider)
    {
        Collider = collider;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public SceneObject Object => Collider.Object;

    public Transform Transform => Collider.Transform;
}
