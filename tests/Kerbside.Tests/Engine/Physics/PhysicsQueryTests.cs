/*
 * Checks the ray, sphere-overlap and capsule-cast queries of a physics world against one small row
 * of colliders along +Z. The constructor builds that row in a new PhysicsRig, and xUnit makes a
 * new instance per test case, so a test may move or disable objects without touching the next.
 * Expected distances follow from the geometry: a unit box centred at z has its front face at z -
 * 0.5. No test here steps the runtime, so the queries must work from the objects' current state.
 */
using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private readonly PhysicsRig _rig = new();
    private readonly RigidBody _ball;

    public PhysicsQueryTests()
    {
        // Along +Z: a trigger at 3, a box on layer 2 at 6, a box on layer 0 at 9, a body-borne sphere at 12.
        _rig.Box("Gate", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        // Boxes that set no layer answer to mask bit 0, so bit 2 alone singles out this one.
        _rig.Box("Near", new Vector3(0f, 0f, 6f), Vector3.One).Object.Layer = 2;
        _rig.Box("Far", new Vector3(0f, 0f, 9f), Vector3.One);
        // Radius 0.5 puts the front of the ball at 11.5, the last surface a ray from the origin
        // meets.
        var ball = _rig.Sphere("Ball", new Vector3(0f, 0f, 12f), 0.5f);
        _ball = _rig.Body(ball, gravity: false);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Masks are bit sets of layers: ~(1 &lt;&lt; 2) removes "Near", so the ray goes on to "Far" at
    /// 8.5, and a limit of 8 then leaves no hit. "Gate" at 2.5 counts only when triggers are asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(~0, false, 100f, "Near", 5.5f)]
    [InlineData(~0, true, 100f, "Gate", 2.5f)]
    [InlineData(~(1 << 2), false, 100f, "Far", 8.5f)]
    [InlineData(~(1 << 2), false, 8f, null, 0f)]
    [InlineData(1 << 0, false, 100f, "Far", 8.5f)]
    [InlineData(1 << 5, true, 100f, null, 0f)]
    public void Raycast_hits_the_nearest_accepted_collider(int mask, bool triggers, float maxDistance, string? expected, float distance)
    {
        // The direction has length 2 on purpose: distances must come back in world units, 5.5 for
        // "Near" and not 2.75.
        var hit = _rig.World.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), maxDistance, out var info, mask, triggers);

        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, info.Collider.Object.Name);
            Assert.Equal(distance, info.Distance, 3);
            Assert.Equal(new Vector3(0f, 0f, distance), info.Point, new Vector3Comparer(1e-3f));
            Assert.Equal(-Vector3.UnitZ, info.Normal, new Vector3Comparer(1e-3f));
        }
    }

    [Theory]
    [InlineData(~0, false, false)]
    [InlineData(~0, true, false)]
    [InlineData(~(1 << 2), false, true)]
    public void A_fan_of_rays_gets_what_each_ray_gets_alone(int mask, bool triggers, bool ignoreBall)
    {
        // Rays from a point fanned across the row, some starting inside "Near", some too short.
        var rays = new List<RayQuery>();
        // The second origin lies inside "Near", which spans z 5.5 to 6.5. Two origins, 13 yaws and
        // 5 pitches give 130 rays.
        foreach (var from in new[] { new Vector3(0f, 0.2f, 0f), new Vector3(0.1f, 0f, 6f) })
        {
            for (var yaw = -6; yaw <= 6; yaw++)
            {
                for (var pitch = -2; pitch <= 2; pitch++)
                {
                    // Directions are again not unit length. Yaws divisible by 3 get a limit of 7,
                    // which from z = 0 reaches "Near" at 5.5 but not "Far" at 8.5.
                    rays.Add(new RayQuery(from, new Vector3(yaw * 0.02f, pitch * 0.03f, 1f) * 3f, yaw % 3 == 0 ? 7f : 20f));
                }
            }
        }

        var ignore = ignoreBall ? _ball : null;
        var hits = new RaycastHit[rays.Count];
        var found = new bool[rays.Count];
        _rig.World.RaycastFan(rays.ToArray(), hits, found, mask, triggers, ignore);

        var hitCount = 0;
        for (var i = 0; i < rays.Count; i++)
        {
            // The single ray is the reference, so it must get the same mask, trigger flag and
            // ignored body as the fan.
            var alone = _rig.World.Raycast(rays[i].Origin, rays[i].Direction, rays[i].MaxDistance, out var hit, mask, triggers, ignore);
            Assert.Equal(alone, found[i]);
            if (alone)
            {
                hitCount++;
                Assert.Equal(hit.Collider, hits[i].Collider);
                Assert.Equal(hit.Distance, hits[i].Distance, 3);
                Assert.Equal(hit.Normal, hits[i].Normal, new Vector3Comparer(1e-3f));
            }
        }

        // Without a minimum, the test would pass if both calls missed everything.
        Assert.True(hitCount >= 10, $"only {hitCount} rays hit");
    }

    /// <summary>
    /// The ray starts at the centre of "Near". Its exit face at 6.5 must not be reported either, so
    /// the first hit is "Far".
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        Assert.True(_rig.World.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Far", hit.Collider.Object.Name);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first()
    {
        var hits = _rig.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, hitTriggers: true);

        Assert.Equal(["Gate", "Near", "Far", "Ball"], hits.Select(h => h.Collider.Object.Name));
        Assert.Equal([2.5f, 5.5f, 8.5f, 11.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // Only the ball was given a body, so the last hit must carry it.
        Assert.NotNull(hits[3].RigidBody);
    }

    [Theory]
    [InlineData(~0, true, new[] { "Gate", "Near" })]
    [InlineData(~0, false, new[] { "Near" })]
    [InlineData(1 << 0, true, new[] { "Gate" })]
    [InlineData(1 << 2, true, new[] { "Near" })]
    [InlineData(1 << 7, true, new string[0])]
    public void OverlapSphere_finds_colliders_on_the_masked_layers(int mask, bool triggers, string[] expected)
    {
        var results = new List<Collider>();

        // The sphere's centre is 1.0 from the nearest faces of both "Gate" (z 3.5) and "Near" (z
        // 5.5), inside the 1.2 radius, while "Far" is 4 away.
        var count = _rig.World.OverlapSphere(new Vector3(0f, 0.5f, 4.5f), 1.2f, mask, results, triggers);

        Assert.Equal(expected.Length, count);
        // Both sides are sorted because the order of overlap results is not part of what is
        // tested.
        Assert.Equal(expected.Order(), results.Select(c => c.Object.Name).Order());
    }

    [Fact]
    public void OverlapSphere_tests_the_shape_not_only_its_box()
    {
        // The sphere reaches the corner region of the box's bounding box but not the box.
        var found = _rig.World.OverlapSphere(new Vector3(0.95f, 0.95f, 6.95f), 0.6f);

        Assert.Empty(found);
        // Here the box face is 0.4 away, so the same radius does reach it.
        Assert.Single(_rig.World.OverlapSphere(new Vector3(0.9f, 0f, 6f), 0.6f));
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_step()
    {
        var far = _rig.Runtime.Find("Far")!;
        var ball = _rig.Runtime.Find("Ball")!;

        // The front of "Far" is now at 1.0, ahead of "Near". This moves a collider without a body;
        // the ball below covers one with a body.
        far.Transform.Position = new Vector3(0f, 0f, 1.5f);
        Assert.True(_rig.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("Far", hit.Collider.Object.Name);

        ball.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.Equal("Ball", Assert.Single(_rig.World.OverlapSphere(new Vector3(20f, 0f, 0f), 0.1f)).Object.Name);
    }

    /// <summary>
    /// Each value is a different way for "Near" to drop out of the cast, leaving "Far" as the
    /// answer.
    /// </summary>
    public enum CastChange
    {
        MoveBlocker,
        BlockerLayer,
        DisableBlocker,
        BlockerBecomesTrigger,
    }

    // A repeated cast may reuse its answer only while nothing it sees has changed.
    [Theory]
    [InlineData(CastChange.MoveBlocker)]
    [InlineData(CastChange.BlockerLayer)]
    [InlineData(CastChange.DisableBlocker)]
    [InlineData(CastChange.BlockerBecomesTrigger)]
    public void A_repeated_capsule_cast_sees_what_changed_since_the_last(CastChange change)
    {
        var near = (BoxCollider)_rig.Runtime.Find("Near")!.GetComponent<Collider>()!;
        // The arguments stay identical between calls, so only a change in the scene can alter the
        // result. Layer 3 is masked out from the start, which lets the BlockerLayer case hide
        // "Near" without changing the mask.
        bool Cast(out RaycastHit hit) => _rig.World.CapsuleCast(Vector3.Zero, 0.3f, 1.8f, Vector3.UnitZ, 20f, out hit, ~(1 << 3));
        Assert.True(Cast(out var first));
        Assert.True(Cast(out var again));
        Assert.Equal("Near", first.Collider.Object.Name);
        Assert.Equal(first.Distance, again.Distance);

        switch (change)
        {
            case CastChange.MoveBlocker:
                near.Transform.Position = new Vector3(5f, 0f, 6f);
                break;
            case CastChange.BlockerLayer:
                near.Object.Layer = 3;
                break;
            case CastChange.DisableBlocker:
                near.Enabled = false;
                break;
            default:
                near.IsTrigger = true;
                break;
        }

        // No step runs between the change and this cast, so an answer kept from before would still
        // name "Near".
        Assert.True(Cast(out var after));
        Assert.Equal("Far", after.Collider.Object.Name);
    }
}
