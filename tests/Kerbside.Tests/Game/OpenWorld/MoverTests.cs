/*
 * Exercises the simple movers of the open world, which are the waypoint mover, the walker that
 * ends up talking and the weighted choice of pedestrian bodies. Objects are created by hand in a
 * seeded runtime and moved in fixed frames of a sixtieth of a second, so distances per frame can
 * be worked out from the speeds. Points lays waypoints along the X axis, and Step runs the frames.
 * New objects start at the origin, so a waypoint at x = 0 is reached at once.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Tests.Game.OpenWorld;

public sealed class MoverTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The fixed seed keeps the random body choices the same from run to run, which the ratio check
    /// at the end relies on.
    /// </summary>
    private readonly Runtime _rt = new(new RuntimeOptions { RethrowExceptions = true, Seed = 9 });

    public MoverTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    private Transform?[] Points(params float[] xs) => xs.Select(x =>
    {
        var o = _rt.CreateObject($"P{x}");
        o.Transform.Position = new Vector3(x, 0, 0);
        return (Transform?)o.Transform;
    }).ToArray();

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _rt.Step(Dt);
        }
    }

    [Fact]
    public void ReachIsJudgedOnTheDistanceBeforeTheStep()
    {
        var mover = _rt.CreateObject("Car").AddComponent<WaypointMover>();
        mover.waypoints = Points(1f, 50f);
        mover.moveSpeed = 120f;

        // 2 m per frame: the first frame lands exactly on point 0 (1 m away) but does not advance.
        Step();
        Assert.Equal(new Vector3(1, 0, 0), mover.Transform.Position);
        Assert.Equal(0, mover.currentIndex);
        Step();
        // The second frame begins at distance 0 from point 0, which is within the threshold, so
        // only now does the index move on.
        Assert.Equal(1, mover.currentIndex);
    }

    [Fact]
    public void PingPongVisitsThePointsBackAndForth()
    {
        var mover = _rt.CreateObject("Car").AddComponent<WaypointMover>();
        mover.waypoints = Points(0f, 1f, 2f, 3f);
        mover.pingPong = true;
        // At 600 a frame covers 10 m, far more than the 1 m between points, so no time is lost on
        // the way.
        mover.moveSpeed = 600f;
        var order = new List<int> { mover.currentIndex };
        // The limit of 40 frames makes a stuck mover fail the comparison below instead of looping
        // for ever.
        for (var i = 0; i < 40 && order.Count < 9; i++)
        {
            Step();
            if (mover.currentIndex != order[^1])
            {
                order.Add(mover.currentIndex);
            }
        }

        // The end points appear once per turn: 3 is followed by 2, and 0 by 1.
        Assert.Equal(new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2 }, order);
    }

    [Fact]
    public void WithoutLoopTheMoverStopsOnItsLastPointAndWaitsAtEachPoint()
    {
        var mover = _rt.CreateObject("Car").AddComponent<WaypointMover>();
        mover.waypoints = Points(0f, 10f);
        mover.loop = false;
        mover.waitAtPoint = 2f;
        Step();
        Assert.Equal(1, mover.currentIndex);
        // The wait of 2 seconds lasts 120 frames. After 101 the index already names the next
        // point, but the mover has not left the first.
        Step(100);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Step(200);
        // An index equal to the number of points, here 2, marks the finished route. The mover
        // stops once inside the arrival threshold, so its final place is compared with a
        // tolerance.
        Assert.Equal(2, mover.currentIndex);
        var end = mover.Transform.Position;
        Assert.InRange(Vector3.Distance(end, new Vector3(10, 0, 0)), 0f, mover.arriveThreshold);
        Step(60);
        Assert.Equal(end, mover.Transform.Position);
    }

    [Fact]
    public void MovWalksOnceThenTalks()
    {
        var route = _rt.CreateObject("Route").AddComponent<EditorPath>();
        foreach (var x in new[] { 2f, 4f, 6f })
        {
            _rt.CreateObject($"P{x}", route.Object).Transform.Position = new Vector3(x, 0, 0);
        }

        // The route gathers its points from the child objects, so this has to follow their
        // creation.
        route.Collect();
        var walker = _rt.CreateObject("Walker");
        var animator = walker.AddComponent<Animator>();
        animator.AddState("tlk", (_, _) => { }, 1f, loop: true);
        var mov = walker.AddComponent<Mov>();
        mov.PathFollow = route;
        mov.speed = 4f;
        // Three seconds at speed 4 is enough for 12 m, twice the length of the route.
        Step(180);
        Assert.True(mov.reach);
        // The index returns to 0 at the end, so reach is what tells an arrived walker from one
        // that has not set off.
        Assert.Equal(0, mov.currentWayPointID);
        Assert.Equal("tlk", animator.CurrentState);
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(6, 0, 0)) <= mov.reachDisance);
    }

    [Fact]
    public void PedestrianBodiesFollowTheirWeights()
    {
        var counts = new int[2];
        for (var n = 0; n < 400; n++)
        {
            var o = _rt.CreateObject($"Ped{n}");
            var a = o.AddComponent<LowpolyCharacterAIMeshAssigner>();
            for (var b = 0; b < 2; b++)
            {
                var r = _rt.CreateObject($"Body{b}", o).AddComponent<MeshRenderer>();
                // Body 0 has weight 1 and body 1 has weight 3. Body 1 is also the child, which is
                // why choosing it scales the pedestrian to 0.6.
                a.spawns.Add(new Spawn { skinMeshRenderer = r, ProbabilityRange = b == 0 ? 1 : 3, isChild = b == 1 });
            }

            Step();
            counts[a.spawns.IndexOf(a.Chosen!)]++;
            Assert.Equal(a.Chosen!.isChild ? new Vector3(0.6f) : Vector3.One, o.Transform.LocalScale);
            Assert.Single(o.Transform.Children, c => c.Object.ActiveSelf);
        }

        // The weights lead to about 100 and 300 picks out of 400. The range accepts roughly 275 to
        // 320 picks of the heavier body.
        Assert.InRange(counts[1] / (float)counts[0], 2.2f, 4f);
    }
}
