using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Platform.Navigation;

/// <summary>
/// Walks its object along A* paths of a <see cref="WalkGraph"/> at its own speed, on the common
/// mover step. It stops while the player stands close ahead of it and goes on once the way is
/// clear. With <see cref="wander"/> set it picks a new random goal on every arrival, so a
/// pedestrian keeps strolling the pavements for as long as it is enabled.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<int> _path = new();
    private int _next;

    public WalkGraph? graph;

    /// <summary>The kinds of ground the agent may walk on.</summary>
    public WalkNodeKind allowed = WalkNodeKind.Walkable;

    public float speed = 1.6f;
    public float turnSpeed = 6f;

    /// <summary>A path node counts as reached within this distance (measured before the frame's step).</summary>
    public float arriveDistance = 0.25f;

    public bool wander;

    /// <summary>The player to stop for.</summary>
    public Transform? player;

    /// <summary>
    /// Where the player is now, when it changes body (on foot, then in a car); asked each frame and
    /// preferred over <see cref="player"/>. It should be cheap: no scene search.
    /// </summary>
    public Func<Transform?>? playerSource;

    /// <summary>The agent waits while the player is nearer than this and in front of it.</summary>
    public float stopDistance = 2.5f;

    public bool HasPath => _next < _path.Count;

    /// <summary>True on the frames the agent stood still for the player.</summary>
    public bool IsStopped { get; private set; }

    public IReadOnlyList<int> Path => _path;

    /// <summary>The node the agent walks to next; -1 when it has no path.</summary>
    public int NextNode => HasPath ? _path[_next] : -1;

    /// <summary>Plans a path from the node nearest the agent to <paramref name="goal"/>; false when there is none.</summary>
    public bool SetDestination(int goal)
    {
        if (graph == null)
        {
            return false;
        }

        var start = graph.Nearest(Transform.Position, allowed);
        _next = 0;

        // No path is longer than the graph: sized once, later plans never grow it.
        _path.EnsureCapacity(graph.Count);
        return graph.FindPath(start, goal, _path, allowed);
    }

    public bool SetDestination(Vector3 point) => graph != null && SetDestination(graph.Nearest(point, allowed));

    public void ResetPath()
    {
        _path.Clear();
        _next = 0;
    }

    protected override void OnFrame()
    {
        IsStopped = false;
        if (graph == null || graph.Count == 0)
        {
            return;
        }

        if (!HasPath)
        {
            if (!wander || !PickGoal())
            {
                return;
            }
        }

        var t = Transform;
        var target = graph.Position(_path[_next]);
        var d = Vector3.Distance(t.Position, target);
        if (d <= arriveDistance)
        {
            _next++;
            return;
        }

        if (PlayerAhead(t))
        {
            IsStopped = true;
            return;
        }

        var dt = Clock.DeltaTime;
        MoverStep.Move(t, target, speed, dt);
        MoverStep.Turn(t, target, turnSpeed * dt);
    }

    private bool PickGoal()
    {
        // A few tries: a random node may sit on ground the agent does not walk or be the one it stands on.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var goal = Runtime.Random.Range(0, graph!.Count);
            if (SetDestination(goal) && _path.Count > 1)
            {
                _next = 1;
                return true;
            }
        }

        return false;
    }

    private bool PlayerAhead(Transform t)
    {
        var p = Player();
        if (p == null)
        {
            return false;
        }

        var to = p.Position - t.Position;
        to.Y = 0f;
        var d2 = to.LengthSquared();
        if (d2 > stopDistance * stopDistance)
        {
            return false;
        }

        var forward = t.Forward;
        forward.Y = 0f;
        return d2 < 0.04f || Vector3.Dot(forward, to) > 0f;
    }

    private Transform? Player()
    {
        var p = playerSource?.Invoke() ?? player;
        return p.Exists() && p!.Object.ActiveInHierarchy ? p : null;
    }
}
