using System.Collections.Concurrent;
using System.Reflection;

namespace Kerbside.Engine.Core;

/// <summary>
/// The behaviours that get one per-step callback, in creation order. Most behaviours (UI
/// widgets, say) override none of the per-step callbacks, so each phase walks only the ones
/// whose type overrides its callback: the order among those is the same as over all of them.
/// </summary>
internal sealed class PhaseList
{
    private static readonly ConcurrentDictionary<Type, PhaseMask> Masks = new();

    private readonly List<Behaviour?> _items = new();
    private Behaviour?[] _snapshot = new Behaviour?[64];
    private int _removed;

    [Flags]
    internal enum PhaseMask
    {
        None = 0,
        PhysicsStep = 1,
        Frame = 2,
        AfterFrame = 4,
    }

    public int Count => _items.Count;

    /// <summary>Which per-step callbacks the behaviour's type overrides.</summary>
    public static PhaseMask MaskOf(Behaviour b) => Masks.GetOrAdd(b.GetType(), static t =>
    {
        var mask = PhaseMask.None;
        if (Overrides(t, nameof(Behaviour.OnPhysicsStep)))
        {
            mask |= PhaseMask.PhysicsStep;
        }

        if (Overrides(t, nameof(Behaviour.OnFrame)))
        {
            mask |= PhaseMask.Frame;
        }

        if (Overrides(t, nameof(Behaviour.OnAfterFrame)))
        {
            mask |= PhaseMask.AfterFrame;
        }

        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m == null || m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Appends; returns the slot to hand back to <see cref="Remove"/>.</summary>
    public int Add(Behaviour b)
    {
        _items.Add(b);
        return _items.Count - 1;
    }

    public void Remove(int index)
    {
        _items[index] = null;
        _removed++;
    }

    /// <summary>
    /// The live entries at this moment, copied so callbacks that add or remove behaviours cannot
    /// skip or repeat another; <paramref name="count"/> of the returned array are valid and the
    /// caller clears each entry after use.
    /// </summary>
    public Behaviour?[] Snapshot(out int count)
    {
        count = _items.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Behaviour?[Math.Max(count, _snapshot.Length * 2)];
        }

        _items.CopyTo(_snapshot);
        return _snapshot;
    }

    /// <summary>Drops removed slots once they are many; <paramref name="reindex"/> tells each survivor its new slot.</summary>
    public void Compact(Action<Behaviour, int> reindex)
    {
        if (_removed < 64 && _removed * 4 < _items.Count)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var b = _items[read];
            if (b != null)
            {
                reindex(b, write);
                _items[write++] = b;
            }
        }

        _items.RemoveRange(write, _items.Count - write);
        _removed = 0;
    }
}
