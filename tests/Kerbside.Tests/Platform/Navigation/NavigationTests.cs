/*
 * Checks path finding over walk graphs, the agent that follows such paths and the step helper that
 * moves things towards a target. The path and agent tests use the small hand-built graph from
 * Street, where routes can be worked out on paper, while one test searches the real town graph.
 * The agent test drives the shared runtime at a fixed 1/60 s, so distances follow directly from
 * speed and frame count.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Platform.Navigation;

namespace Kerbside.Tests.Platform.Navigation;

public sealed class NavigationTests : IDisposable
{
    private readonly Runtime _rt = new(new RuntimeOptions { RethrowExceptions = true, Seed = 3 });

    public NavigationTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Two pavements either side of a road: 0-1-2 on the south side, 3-4-5 on the north, a zebra
    /// (crossing node 6) between 2 and 5, and a road node 7 that joins 0 and 3 directly.
    /// </summary>
    private static WalkGraph Street()
    {
        // Node ids follow the order of adding, and the Connect calls below rely on it: the loops
        // make 0-2 and 3-5, then come 6 and 7. Inserting a node earlier would shift the ids in the
        // links and in the expected paths.
        var g = new WalkGraph();
        for (var i = 0; i < 3; i++)
        {
            g.AddNode(new Vector3(i * 10, 0, 0), WalkNodeKind.Pavement);
        }

        for (var i = 0; i < 3; i++)
        {
            g.AddNode(new Vector3(i * 10, 0, 10), WalkNodeKind.Pavement);
        }

        g.AddNode(new Vector3(20, 0, 5), WalkNodeKind.Crossing);
        g.AddNode(new Vector3(0, 0, 5), WalkNodeKind.Road);
        g.Connect(0, 1);
        g.Connect(1, 2);
        g.Connect(3, 4);
        g.Connect(4, 5);
        g.Connect(2, 6);
        g.Connect(6, 5);
        g.Connect(0, 7);
        g.Connect(7, 3);
        return g;
    }

    /// <summary>
    /// On foot the route is 10 + 10 + 5 + 5 + 10 + 10 = 50 units over the zebra. With roads
    /// allowed, node 7 cuts it to 5 + 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(WalkNodeKind.Walkable, new[] { 0, 1, 2, 6, 5, 4, 3 })]
    [InlineData(WalkNodeKind.All, new[] { 0, 7, 3 })]
    public void AStarTakesTheShortestPathOverAllowedGround(WalkNodeKind allowed, int[] expected)
    {
        var path = new List<int>();
        Assert.True(Street().FindPath(0, 3, path, allowed));
        Assert.Equal(expected, path);
    }

    [Fact]
    public void NoPathWhenTheGoalIsCutOffOrNotWalkable()
    {
        var g = Street();
        var island = g.AddNode(new Vector3(50, 0, 50), WalkNodeKind.Pavement);
        // The stale 99 shows that a failed search empties the caller's list.
        var path = new List<int> { 99 };
        Assert.False(g.FindPath(0, island, path));
        Assert.Empty(path);
        Assert.False(g.FindPath(0, 7, path, WalkNodeKind.Walkable));
        // A search from a node to itself succeeds with that single node as the path.
        Assert.True(g.FindPath(4, 4, path));
        Assert.Equal(new[] { 4 }, path);
    }

    [Fact]
    public void TownGraphConnectsEveryWalkableNode()
    {
        var graph = Kerbside.Game.Content.TownLibrary.Graph(Kerbside.Game.Content.TownLibrary.Load().WalkGraph);
        var path = new List<int>();
        // Kinds are bit flags and Walkable is a mask, hence the bitwise test instead of equality.
        var walkable = Enumerable.Range(0, graph.Count).Where(n => (graph.Kind(n) & WalkNodeKind.Walkable) != 0).ToList();
        Assert.NotEmpty(walkable);
        foreach (var n in walkable)
        {
            // Searching from one node is enough, because links can be walked both ways and any two
            // nodes then join through it.
            Assert.True(graph.FindPath(walkable[0], n, path, WalkNodeKind.Walkable), $"node {n} cannot be reached on foot");
            Assert.DoesNotContain(path, p => graph.Kind(p) == WalkNodeKind.Road);
        }

        Assert.Contains(walkable, n => graph.Kind(n) == WalkNodeKind.Crossing);
    }

    [Fact]
    public void AgentWalksItsPathAtItsSpeedAndWaitsForThePlayerAhead()
    {
        var agent = _rt.CreateObject("Walker").AddComponent<NavAgent>();
        agent.graph = Street();
        agent.speed = 2f;
        // The agent stands at the origin, which is node 0. Node 2 is 20 m away, so it is still
        // under way in all the phases below.
        Assert.True(agent.SetDestination(2));
        for (var i = 0; i < 60; i++)
        {
            _rt.Step(1f / 60f);
        }

        // One second at 2 m/s along the pavement from node 0.
        Assert.Equal(2f, agent.Transform.Position.X, 1);

        var player = _rt.CreateObject("Player");
        player.Transform.Position = agent.Transform.Position + new Vector3(1.5f, 0, 0);
        agent.player = player.Transform;
        var before = agent.Transform.Position;
        for (var i = 0; i < 30; i++)
        {
            _rt.Step(1f / 60f);
        }

        Assert.True(agent.IsStopped);
        // Exact equality: the agent may not creep forward even on the first frame after the player
        // appears.
        Assert.Equal(before, agent.Transform.Position);

        // A player behind the walker does not hold it up.
        player.Transform.Position = agent.Transform.Position - new Vector3(1.5f, 0, 0);
        for (var i = 0; i < 30; i++)
        {
            _rt.Step(1f / 60f);
        }

        Assert.False(agent.IsStopped);
        // Half a second at 2 m/s is 1 m; 0.9 leaves a little room for starting up again.
        Assert.True(agent.Transform.Position.X > before.X + 0.9f);
    }

    [Fact]
    public void MoverStepNeverOvershootsTheTarget()
    {
        // A step of 5 over a distance of 3 lands on the target itself, while a step of 1 covers
        // just 1.
        Assert.Equal(new Vector3(3, 0, 0), MoverStep.Towards(Vector3.Zero, new Vector3(3, 0, 0), 5f));
        Assert.Equal(new Vector3(1, 0, 0), MoverStep.Towards(Vector3.Zero, new Vector3(3, 0, 0), 1f));
    }
}
