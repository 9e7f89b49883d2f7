/*
 * Checks that colliders have the right shape, place and owner once they are in the physics world.
 * PhysicsRig supplies the runtime, helper objects and stepping; a test builds its objects, steps
 * the simulation and then reads bounds, positions, ray hits or log entries. Resting heights serve
 * as the measure of shape: a body settles at half its height above the ground only if its collider
 * was built with the right size. Positions are checked within ranges because the solver settles
 * close to the exact value, not on it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Tests.Engine.Physics;

public sealed class ColliderShapeTests : IDisposable
{
    private static readonly Vector3Comparer Near = new(2e-3f);

    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Convex,
    }

    // Object at (10, 0, 0) scaled (2, 3, 1), collider centre (0, 1, 0) in local space.
    [Theory]
    [InlineData(Kind.Box, 2f, 3f, 1f)]
    [InlineData(Kind.Sphere, 3f, 3f, 3f)]
    [InlineData(Kind.Capsule, 2f, 6f, 2f)]
    [InlineData(Kind.Convex, 2f, 3f, 1f)]
    public void Bounds_follow_the_object_with_its_scale_and_centre(Kind kind, float x, float y, float z)
    {
        var o = _rig.Create("Thing", new Vector3(10f, 0f, 0f));
        // The Y scale is negative, yet the expected size and centre are positive: the collider
        // uses the scale's magnitude, so the centre (0, 1, 0) lands 3 above the object.
        o.Transform.LocalScale = new Vector3(2f, -3f, 1f);
        // The expected sizes follow from the default shapes and the scale (2, 3, 1). A sphere
        // stays round and takes the largest factor, 1 * 3 = 3. A capsule takes Y for its height, 2
        // * 3 = 6, and the larger of X and Z for its width, 1 * 2 = 2.
        Collider c = kind switch
        {
            Kind.Box => o.AddComponent<BoxCollider>(),
            Kind.Sphere => o.AddComponent<SphereCollider>(),
            Kind.Capsule => o.AddComponent<CapsuleCollider>(),
            _ => o.AddComponent<ConvexMeshCollider>(),
        };
        if (c is ConvexMeshCollider convex)
        {
            // The eight corners of a unit cube, so the convex shape must match the box row.
            convex.Points = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
                new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f)];
        }

        c.Center = new Vector3(0f, 1f, 0f);

        var bounds = c.Bounds;

        Assert.Equal(new Vector3(10f, 3f, 0f), bounds.Center, Near);
        Assert.Equal(new Vector3(x, y, z), bounds.Size, Near);
    }

    [Fact]
    public void A_rotated_child_collider_sits_where_its_object_is()
    {
        var car = _rig.Create("Car", new Vector3(0f, 5f, 0f));
        car.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
        // Without gravity the car stays at height 5 during the steps, so the door's centre can be
        // checked closely.
        car.AddComponent<RigidBody>().UseGravity = false;
        var door = _rig.Box("Door", new Vector3(0f, 0f, 2f), new Vector3(0.1f, 1f, 2f), parent: car);
        door.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        _rig.Step(2);

        // Car forward is +X, so the door is 2 m along +X; turned twice by 90° it lies along Z again.
        Assert.Equal(new Vector3(2f, 5f, 0f), door.Bounds.Center, Near);
        Assert.Equal(new Vector3(0.1f, 1f, 2f), door.Bounds.Size, Near);
    }

    [Fact]
    public void A_ball_comes_to_rest_on_a_convex_ramp_slope_or_a_mesh_road()
    {
        var road = _rig.Create("Road", new Vector3(0f, 0f, 0f)).AddComponent<MeshCollider>();
        // Both triangles are wound so that their right-hand normals point up, towards the falling
        // ball.
        road.SetMesh([new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)], [0, 2, 1, 0, 3, 2]);
        var ramp = _rig.Create("Ramp", new Vector3(20f, 0f, 0f)).AddComponent<ConvexMeshCollider>();
        // A wedge of six points: height 0 at x = -3 and 2 at x = 3, relative to the ramp's own
        // position at x = 20.
        ramp.Points = [new(-3f, 0f, -3f), new(3f, 0f, -3f), new(-3f, 0f, 3f), new(3f, 0f, 3f), new(3f, 2f, -3f), new(3f, 2f, 3f)];
        var onRoad = _rig.Sphere("OnRoad", new Vector3(0f, 2f, 0f), 0.5f);
        _rig.Body(onRoad);
        var onRamp = _rig.Box("OnRamp", new Vector3(21f, 3f, 0f), Vector3.One);
        // With rotation and X frozen the cube can neither tip nor slide down the slope. Its edge
        // at x = 21.5 touches where the ramp is 1.5 high, so its centre settles near 2.
        _rig.Body(onRamp).Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX;

        _rig.StepSeconds(2f);

        Assert.InRange(onRoad.Transform.Position.Y, 0.45f, 0.55f);

        // The slope rises 1/3 per metre: at x = 21 it is 1.33 m up; a 1 m cube rests on its lower edge.
        Assert.InRange(onRamp.Transform.Position.Y, 1.3f, 2.1f);
        Assert.True(_rig.World.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        // The ball's top is at about 1, so the ray from height 5 hits it after about 4; reaching
        // the road would take 5.
        Assert.True(hit.Distance < 4.6f);
    }

    [Fact]
    public void A_mesh_collider_under_a_body_stays_static_with_an_error()
    {
        var car = _rig.Create("Car", new Vector3(0f, 5f, 0f));
        car.AddComponent<RigidBody>();
        // The floor is a child of the car, which would normally make its collider part of the
        // car's body.
        var mesh = _rig.Create("Floor", Vector3.Zero, car).AddComponent<MeshCollider>();
        mesh.SetMesh([new(-1f, 0f, -1f), new(1f, 0f, -1f), new(0f, 0f, 1f)], [0, 2, 1]);

        _rig.Step(3);

        Assert.Contains(_rig.Runtime.Log.Entries, e => e.Text == "Mesh collider on 'Floor' cannot be part of a rigid body; it is kept static.");
    }

    [Fact]
    public void Colliders_built_with_a_scene_join_the_body_above_them_whatever_the_order()
    {
        var runtime = _rig.Runtime;
        SceneObject? car = null;
        // The car is created inside this build callback, so the variable is null until the scene
        // has been built.
        runtime.Scenes.Registry.Register(new SceneDefinition(0, "T", rt =>
        {
            car = rt.CreateObject("Car");
            car.Transform.Position = new Vector3(0f, 3f, 0f);
            var body = rt.CreateObject("Body", car);
            body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);

            // The body is added after its child's collider.
            car.AddComponent<RigidBody>();
            var ground = rt.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        }));
        runtime.Scenes.Load(0);
        _rig.Step();

        _rig.StepSeconds(2f);

        // One collider on the car's child and one on the ground: joining the body late must
        // neither lose a collider nor add a second copy.
        Assert.Equal(2, runtime.ActiveScene.Physics.ColliderCount);
        // The ground's top is at -0.5 + 0.5 = 0 and the car's box is 1 high around the car's
        // origin, so the fall from 3 ends near 0.5. A collider not joined to the body would not
        // hold the car up.
        Assert.InRange(car!.Transform.Position.Y, 0.45f, 0.55f);
        Assert.NotNull(car.Transform.Find("Body")!.Object.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Resizing_a_collider_at_run_time_rebuilds_it()
    {
        _rig.Ground();
        var box = _rig.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _rig.Body(box);
        _rig.StepSeconds(1f);

        // The taller box reaches from -1 to 2 around its centre at 0.5, so it starts sunk into the
        // ground. The solver has 1.5 seconds to push it out to its new resting height of 3 / 2 =
        // 1.5; with the old shape it would stay at 0.5.
        box.Size = new Vector3(1f, 3f, 1f);
        _rig.StepSeconds(1.5f);

        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.55f);
    }
}
