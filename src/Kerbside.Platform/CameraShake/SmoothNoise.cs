namespace Kerbside.Platform.CameraShake;

/// <summary>
/// One-dimensional gradient noise: continuous with a continuous slope, in [-1, 1], and a pure
/// function of its inputs, so the same seed shakes the same way on every run.
/// </summary>
internal static class SmoothNoise
{
    public static float Sample(float x, int seed)
    {
        var cell = MathF.Floor(x);
        var i = (int)cell;
        var f = x - cell;
        var a = Gradient(i, seed) * f;
        var b = Gradient(i + 1, seed) * (f - 1f);
        var u = f * f * f * ((f * ((f * 6f) - 15f)) + 10f);

        // Slopes in [-1, 1] peak at ±0.5 half-way between lattice points.
        return Math.Clamp((a + ((b - a) * u)) * 2f, -1f, 1f);
    }

    private static float Gradient(int i, int seed)
    {
        unchecked
        {
            var h = ((uint)i * 0x9E3779B1u) ^ ((uint)seed * 0x85EBCA77u);
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return ((h / (float)uint.MaxValue) * 2f) - 1f;
        }
    }
}
