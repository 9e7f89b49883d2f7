namespace Kerbside.Engine.Physics;

/// <summary>Two overlapping colliders, at least one a trigger; A is the trigger.</summary>
internal struct TriggerPair
{
    public Collider A;
    public Collider B;
    public int Stamp;
}
