namespace Kerbside.Desktop.Rendering;

/// <summary>Tileable value noise for the procedural textures: the lattice wraps, so edges meet.</summary>
internal static class Noise
{
    /// <summary>0..1 per texel, from its coordinates and a seed.</summary>
    public static float Hash(float u, float v, int seed) => Hash((int)(u * 4096), (int)(v * 4096), seed);

    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 1442695041));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth noise with <paramref name="period"/> cells across 0..1, wrapping.</summary>
    public static float Value(float u, float v, int period, int seed)
    {
        var x = u * period;
        var y = v * period;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        float At(int i, int j) => Hash(Wrap(i, period), Wrap(j, period), seed);
        var a = At(x0, y0);
        var b = At(x0 + 1, y0);
        var c = At(x0, y0 + 1);
        var d = At(x0 + 1, y0 + 1);
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong; about 0..1.</summary>
    public static float Fbm(float u, float v, int basePeriod, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        var period = basePeriod;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(u, v, period, seed + o) * amp;
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }

        return sum / norm;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
