namespace Kerbside.Engine.Core;

/// <summary>The game's one random source; seeded for repeatable runs.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>
    /// A separate stream for one purpose (the scenery, say), seeded from this source's seed and
    /// <paramref name="salt"/>: the same for the same seed, and drawing from it leaves this stream
    /// where it was.
    /// </summary>
    public GameRandom Derive(int salt)
    {
        // splitmix64's finaliser, so neighbouring seeds and salts give unrelated streams.
        var z = unchecked(((ulong)(uint)Seed << 32) | (uint)salt);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return new GameRandom(unchecked((int)z));
    }

    /// <summary>Integer in [min, max).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    /// <summary>Float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    public double NextDouble() => _random.NextDouble();
}
