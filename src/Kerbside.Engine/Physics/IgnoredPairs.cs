using System.Runtime.CompilerServices;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The collider pairs set to ignore each other, one set per world. Keyed by the pair's ids; each
/// collider also lists its partners, so one destroyed for good forgets its pairs without a walk
/// over the set. Both colliders must have ids before a pair is added.
/// </summary>
internal sealed class IgnoredPairs
{
    private readonly HashSet<long> _keys = new();

    /// <summary>Whether the pair may meet. Asked for every candidate pair: nearly free while nothing is ignored.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Allows(Collider a, Collider b) => _keys.Count == 0 || !_keys.Contains(ContactTracker.Key(a, b));

    /// <summary>Whether the pair is ignored; a collider without an id is in no pair.</summary>
    public bool Contains(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _keys.Contains(ContactTracker.Key(a, b));

    /// <summary>Ignores the pair; false if it already was.</summary>
    public bool Add(Collider a, Collider b)
    {
        if (!_keys.Add(ContactTracker.Key(a, b)))
        {
            return false;
        }

        (a.IgnoredWith ??= new List<Collider>()).Add(b);
        (b.IgnoredWith ??= new List<Collider>()).Add(a);
        return true;
    }

    public void Remove(Collider a, Collider b)
    {
        if (_keys.Remove(ContactTracker.Key(a, b)))
        {
            a.IgnoredWith?.Remove(b);
            b.IgnoredWith?.Remove(a);
        }
    }

    /// <summary>Drops every pair the collider is in.</summary>
    public void Forget(Collider c)
    {
        if (c.IgnoredWith == null)
        {
            return;
        }

        foreach (var other in c.IgnoredWith)
        {
            _keys.Remove(ContactTracker.Key(c, other));
            other.IgnoredWith?.Remove(c);
        }

        c.IgnoredWith = null;
    }
}
