using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>Short ways to the physics world that is being stepped: the active scene's.</summary>
public static class PhysicsExtensions
{
    public static PhysicsWorld Physics(this Runtime runtime) => runtime.ActiveScene.Physics;

    public static PhysicsWorld Physics(this Component component) => component.Runtime.ActiveScene.Physics;
}
