using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    public bool Enabled { get; set; } = true;
}
