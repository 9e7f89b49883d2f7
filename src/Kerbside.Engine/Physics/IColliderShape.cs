namespace Kerbside.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was made for, so filters need no lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
