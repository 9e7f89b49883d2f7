using System.Numerics;

namespace Kerbside.Bot;

/// <summary>
/// A grid over a rectangle of ground holding, per cell, the length of the shortest way (through
/// free cells, in eight directions) to one goal cell; blocked and unreachable cells hold infinity.
/// </summary>
public sealed class BotDistanceMap
{
    private readonly Vector2 _min;
    private readonly float _cell;
    private readonly int _width;
    private readonly int _height;
    private readonly bool[] _blocked;
    private readonly float[] _distance;

    public BotDistanceMap(Vector2 min, Vector2 max, float cell)
    {
        _min = min;
        _cell = cell;
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell));
        _height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        _blocked = new bool[_width * _height];
        _distance = new float[_width * _height];
        Array.Fill(_distance, float.PositiveInfinity);
    }

    /// <summary>Marks every cell whose centre <paramref name="blocked"/> says is taken.</summary>
    public void Block(Func<Vector2, bool> blocked)
    {
        for (var z = 0; z < _height; z++)
        {
            for (var x = 0; x < _width; x++)
            {
                _blocked[(z * _width) + x] = blocked(Centre(x, z));
            }
        }
    }

    /// <summary>Works out every cell's distance to the cell of <paramref name="goal"/> (which counts as free).</summary>
    public void Fill(Vector2 goal)
    {
        Array.Fill(_distance, float.PositiveInfinity);
        var (gx, gz) = CellOf(goal);
        if (gx < 0)
        {
            return;
        }

        var open = new PriorityQueue<int, float>();
        var start = (gz * _width) + gx;
        _distance[start] = 0f;
        open.Enqueue(start, 0f);
        var diagonal = MathF.Sqrt(2f) * _cell;
        while (open.TryDequeue(out var i, out var d))
        {
            if (d > _distance[i])
            {
                continue;
            }

            var cx = i % _width;
            var cz = i / _width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= _width || nz >= _height)
                    {
                        continue;
                    }

                    var n = (nz * _width) + nx;
                    if (_blocked[n])
                    {
                        continue;
                    }

                    var next = d + (dx != 0 && dz != 0 ? diagonal : _cell);
                    if (next < _distance[n])
                    {
                        _distance[n] = next;
                        open.Enqueue(n, next);
                    }
                }
            }
        }
    }

    /// <summary>The distance at <paramref name="p"/>: infinity off the grid or where the goal cannot be reached from.</summary>
    public float At(Vector2 p)
    {
        var (x, z) = CellOf(p);
        return x < 0 ? float.PositiveInfinity : _distance[(z * _width) + x];
    }

    private (int X, int Z) CellOf(Vector2 p)
    {
        var x = (int)MathF.Floor((p.X - _min.X) / _cell);
        var z = (int)MathF.Floor((p.Y - _min.Y) / _cell);
        return x < 0 || z < 0 || x >= _width || z >= _height ? (-1, -1) : (x, z);
    }

    private Vector2 Centre(int x, int z) => _min + new Vector2((x + 0.5f) * _cell, (z + 0.5f) * _cell);
}
