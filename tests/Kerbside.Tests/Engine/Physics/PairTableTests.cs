/*
 * Checks that PairTable.Shrink gives a Jitter2 world a small pair table without changing its
 * simulation. The first item of HashSetInfo is read as the slot count and the second as the number
 * of pairs held. One test steps two identical piles, one shrunk and one not, and compares them;
 * another checks that a small scene never outgrows the starting size.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Physics;
using Xunit;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Tests.Engine.Physics;

public class PairTableTests
{
    [Fact]
    public void A_new_world_starts_with_the_small_pair_table()
    {
        // Fails when a Jitter2 update renames or reshapes the pair set: every step would then walk
        // the library's 16,384 default slots again. Look for a public way to size it.
        var world = new World();
        Assert.True(PairTable.Shrink(world.DynamicTree));
        Assert.Equal(PairTable.StartSlots, world.DynamicTree.HashSetInfo.Item1);
    }

    [Fact]
    public void A_shrunk_table_grows_and_the_world_moves_exactly_as_with_the_default_one()
    {
        var shrunk = Pile(shrink: true);
        var plain = Pile(shrink: false);
        for (var step = 0; step < 240; step++)
        {
            // The false argument keeps stepping on one thread, which the exact comparison below
            // relies on along with the deterministic solver.
            shrunk.World.Step(1f / 60f, false);
            plain.World.Step(1f / 60f, false);
        }

        // A few thousand pairs do not fit in the small table: it has grown and found every one.
        Assert.True(shrunk.World.DynamicTree.HashSetInfo.Item1 > PairTable.StartSlots);
        Assert.Equal(plain.World.DynamicTree.HashSetInfo.Item2, shrunk.World.DynamicTree.HashSetInfo.Item2);
        // Positions are compared without tolerance, so a single lost pair that altered a contact
        // would show.
        for (var i = 0; i < shrunk.Bodies.Count; i++)
        {
            Assert.Equal(plain.Bodies[i].Position, shrunk.Bodies[i].Position);
        }
    }

    [Fact]
    public void A_small_scene_keeps_the_small_table_while_it_steps()
    {
        var world = new World();
        PairTable.Shrink(world.DynamicTree);
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(new JVector(50f, 1f, 50f)));
        ground.MotionType = MotionType.Static;
        var box = world.CreateRigidBody();
        box.AddShape(new BoxShape(1f));
        box.Position = new JVector(0f, 3f, 0f);
        for (var step = 0; step < 600; step++)
        {
            world.Step(1f / 60f, false);
        }

        Assert.Equal(PairTable.StartSlots, world.DynamicTree.HashSetInfo.Item1);
        // The ground's top is at 0.5 and the box's half height is 0.5, so it rests with its centre
        // near 1.
        Assert.InRange(box.Position.Y, 0.9f, 1.1f);
    }

    private static (World World, List<JitterBody> Bodies) Pile(bool shrink)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        if (shrink)
        {
            // Shrinks while the world is still empty, before any body can add pairs.
            PairTable.Shrink(world.DynamicTree);
        }

        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(new JVector(40f, 1f, 40f)));
        ground.MotionType = MotionType.Static;
        var bodies = new List<JitterBody>();
        // The fixed seed gives both piles the same starting positions.
        var random = new Random(7);
        for (var i = 0; i < 600; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.5f));
            // 600 spheres one metre wide start within 8 by 12 by 8 metres, crowded enough to
            // overflow the small table.
            body.Position = new JVector(random.NextSingle() * 8f - 4f, 1f + random.NextSingle() * 12f, random.NextSingle() * 8f - 4f);
            bodies.Add(body);
        }

        return (world, bodies);
    }
}
