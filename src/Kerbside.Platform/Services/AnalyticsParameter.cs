/*
 * Pairs a name with either text or a number; the constructor used sets IsNumber, which
 * AnalyticsService.LogEvent reads to choose between writing Text and Number.
 */
namespace Kerbside.Platform.Services;

/// <summary>A named event parameter holding text or a number.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Text = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Number = value;
        IsNumber = true;
    }

    public string Name { get; }

    public string? Text { get; }

    public double Number { get; }

    public bool IsNumber { get; }
}
