namespace Kerbside.Game.Flow;

/// <summary>"0%" … "100%" made once, so loading bars set their label every frame without allocating.</summary>
public static class PercentLabels
{
    private static readonly string[] Labels = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();

    public static string Get(int percent) => Labels[Math.Clamp(percent, 0, 100)];
}
