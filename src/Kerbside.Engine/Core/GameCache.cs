namespace Kerbside.Engine.Core;

/// <summary>
/// Values made once per key and kept by the current game, up to <c>capacity</c> keys: what a
/// game makes again and again (a wait of one duration, a typed text's prefixes) is made once,
/// and one game's many keys cannot use up another's room. Without a current game the value is
/// made and not kept; past the capacity, made each time.
/// </summary>
public sealed class GameCache<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    private readonly GameStatic<Dictionary<TKey, TValue>> _kept = new();
    private readonly int _capacity;

    public GameCache(int capacity)
    {
        _capacity = capacity;
    }

    /// <summary>The kept value for <paramref name="key"/>, made by <paramref name="make"/> the first time (pass a static lambda: it is not allocated per call).</summary>
    public TValue Get(TKey key, Func<TKey, TValue> make)
    {
        if (Runtime.Current == null)
        {
            return make(key);
        }

        var kept = _kept.Value ??= new Dictionary<TKey, TValue>();
        if (kept.TryGetValue(key, out var value))
        {
            return value;
        }

        value = make(key);
        if (kept.Count < _capacity)
        {
            kept[key] = value;
        }

        return value;
    }
}
