using System.Numerics;
using System.Runtime.CompilerServices;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Where moving things are drawn: a renderer or light under a rigid body that interpolates is
/// carried to that body's interpolated pose, so a car stepped at 33 Hz moves smoothly at the
/// window's rate. The nearest body above each component is cached; the whole cache goes when a
/// body joins or leaves a world, and one entry is looked up again when the parents above its
/// object change.
/// </summary>
internal sealed class InterpolatedPoses
{
    private readonly Dictionary<Component, Link> _links = new(ReferenceEqualityComparer.Instance);
    private PhysicsWorld? _activeWorld;
    private int _activeVersion = -1;
    private int _keptVersion = -1;

    /// <summary>Drops the cache if bodies came or went, or if it holds many components no longer drawn.</summary>
    public void BeginFrame(Runtime runtime, int drawnCount)
    {
        var active = runtime.ActiveScene.Physics;
        var kept = runtime.KeptScene.Physics;
        if (active == _activeWorld && active.BodiesVersion == _activeVersion && kept.BodiesVersion == _keptVersion
            && _links.Count <= (2 * drawnCount) + 256)
        {
            return;
        }

        _links.Clear();
        _activeWorld = active;
        _activeVersion = active.BodiesVersion;
        _keptVersion = kept.BodiesVersion;
    }

    /// <summary>The world matrix to draw the component's object with.</summary>
    public Matrix4x4 WorldOf(Component c)
    {
        var body = InterpolatingBody(c);
        return body == null ? c.Transform.LocalToWorld : body.InterpolatedLocalToWorld(c.Transform);
    }

    /// <summary>The nearest body above the component, if it interpolates.</summary>
    public RigidBody? InterpolatingBody(Component c)
    {
        var body = BodyAbove(c);
        return body != null && body.Interpolation == RigidBodyInterpolation.Interpolate ? body : null;
    }

    private RigidBody? BodyAbove(Component c)
    {
        var chain = ParentChain(c.Transform);
        if (_links.TryGetValue(c, out var link) && link.Chain == chain && (link.Body == null || !link.Body.IsDestroyed))
        {
            return link.Body;
        }

        var body = c.Object.GetComponentInParent<RigidBody>();
        _links[c] = new Link(body, chain);
        return body;
    }

    /// <summary>A fingerprint of which transforms sit above this one: it changes when any of them is re-parented.</summary>
    private static long ParentChain(Transform t)
    {
        var h = 1469598103934665603UL;
        for (var x = t; x != null; x = x.Parent)
        {
            h = (h ^ (uint)RuntimeHelpers.GetHashCode(x)) * 1099511628211UL;
        }

        return (long)h;
    }

    private readonly record struct Link(RigidBody? Body, long Chain);
}
