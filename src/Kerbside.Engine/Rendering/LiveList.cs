/*
 * Pairs a dense list with a map from each item, compared by reference, to its slot; both change
 * together, so removal finds its slot without a search.
 */
using System.Collections;

namespace Kerbside.Engine.Rendering;

/// <summary>An unordered set with list indexing: adds and removes in constant time, for registries hosts walk every frame.</summary>
public sealed class LiveList<T> : IReadOnlyList<T>
    where T : class
{
    private readonly List<T> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public bool Contains(T item) => _index.ContainsKey(item);

    internal bool Add(T item)
    {
        if (!_index.TryAdd(item, _items.Count))
        {
            return false;
        }

        _items.Add(item);
        return true;
    }

    internal bool Remove(T item)
    {
        if (!_index.Remove(item, out var i))
        {
            return false;
        }

        var last = _items.Count - 1;
        // The last item fills the gap: removing B from [A, B, C, D] leaves [A, D, C] with D
        // indexed at 1. Skipped for the last item, whose index entry would otherwise come back.
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _index[moved] = i;
        }

        _items.RemoveAt(last);
        return true;
    }

    /// <summary>
    /// Struct enumerator, so a direct foreach allocates nothing; adding or removing mid-walk makes
    /// its next step throw.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
