using System.Numerics;

namespace Kerbside.Platform.Navigation;

/// <summary>
/// The town's walk graph: nodes on pavements, crossings and roads joined by two-way edges, and an
/// A* search over it. The search keeps its working arrays and queue between calls, so a path
/// costs no allocation once the graph is built; it is not thread-safe (one game, one thread).
/// </summary>
public sealed class WalkGraph
{
    private readonly List<Vector3> _positions = new();
    private readonly List<WalkNodeKind> _kinds = new();
    private readonly List<List<int>> _edges = new();
    private readonly PriorityQueue<int, float> _open = new();
    private float[] _cost = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int _stamp;

    public int Count => _positions.Count;

    public int EdgeCount { get; private set; }

    public int AddNode(Vector3 position, WalkNodeKind kind)
    {
        if (kind == WalkNodeKind.None || (kind & (kind - 1)) != 0)
        {
            throw new ArgumentException("A node stands on exactly one kind of ground.", nameof(kind));
        }

        _positions.Add(position);
        _kinds.Add(kind);
        _edges.Add(new List<int>(4));
        return _positions.Count - 1;
    }

    public void Connect(int a, int b)
    {
        if ((uint)a >= (uint)Count || (uint)b >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(a >= Count || a < 0 ? nameof(a) : nameof(b), "No such node.");
        }

        if (a == b || _edges[a].Contains(b))
        {
            return;
        }

        _edges[a].Add(b);
        _edges[b].Add(a);
        EdgeCount++;
    }

    public Vector3 Position(int node) => _positions[node];

    public WalkNodeKind Kind(int node) => _kinds[node];

    public IReadOnlyList<int> Neighbours(int node) => _edges[node];

    /// <summary>The node of an allowed kind nearest to <paramref name="point"/>; -1 when there is none.</summary>
    public int Nearest(Vector3 point, WalkNodeKind allowed = WalkNodeKind.All)
    {
        var best = -1;
        var bestD = float.MaxValue;
        for (var i = 0; i < _positions.Count; i++)
        {
            if ((_kinds[i] & allowed) == 0)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(_positions[i], point);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>
    /// The shortest path from <paramref name="start"/> to <paramref name="goal"/> over nodes of the
    /// allowed kinds, written into <paramref name="path"/> (start first, goal last). False, with
    /// the path empty, when the goal cannot be reached or either end is not of an allowed kind.
    /// </summary>
    public bool FindPath(int start, int goal, List<int> path, WalkNodeKind allowed = WalkNodeKind.All)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if ((uint)start >= (uint)Count || (uint)goal >= (uint)Count ||
            (_kinds[start] & allowed) == 0 || (_kinds[goal] & allowed) == 0)
        {
            return false;
        }

        Prepare();
        var target = _positions[goal];
        _open.Clear();
        Visit(start, 0f, -1);
        _open.Enqueue(start, Vector3.Distance(_positions[start], target));
        while (_open.TryDequeue(out var node, out var priority))
        {
            if (node == goal)
            {
                for (var n = goal; n >= 0; n = _from[n])
                {
                    path.Add(n);
                }

                path.Reverse();
                _open.Clear();
                return true;
            }

            // A stale entry: the node was reached more cheaply after this one was queued.
            var here = _cost[node];
            if (priority > here + Vector3.Distance(_positions[node], target) + 1e-4f)
            {
                continue;
            }

            var edges = _edges[node];
            for (var e = 0; e < edges.Count; e++)
            {
                var next = edges[e];
                if ((_kinds[next] & allowed) == 0)
                {
                    continue;
                }

                var cost = here + Vector3.Distance(_positions[node], _positions[next]);
                if (_seen[next] == _stamp && cost >= _cost[next])
                {
                    continue;
                }

                Visit(next, cost, node);
                _open.Enqueue(next, cost + Vector3.Distance(_positions[next], target));
            }
        }

        return false;
    }

    private void Visit(int node, float cost, int from)
    {
        _seen[node] = _stamp;
        _cost[node] = cost;
        _from[node] = from;
    }

    private void Prepare()
    {
        if (_cost.Length < Count)
        {
            _cost = new float[Count];
            _from = new int[Count];
            _seen = new int[Count];
            _stamp = 0;
        }

        _stamp++;
    }
}
