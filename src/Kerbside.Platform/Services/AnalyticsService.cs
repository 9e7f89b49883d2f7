using Kerbside.Engine.Core;

namespace Kerbside.Platform.Services;

/// <summary>
/// A stand-in event analytics service: every event becomes one JSON object on a line of
/// analytics.jsonl in the data folder, with its parameters in the order given.
/// A write failure is logged and the event dropped, never thrown.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly Runtime _rt;
    private readonly JsonLinesFile _file;

    /// <summary>Null <paramref name="path"/> keeps the events in memory only.</summary>
    public AnalyticsService(Runtime rt, string? path)
    {
        _rt = rt;
        _file = new JsonLinesFile(path, rt.Log);
    }

    /// <summary>Makes every call throw this, so tests reach the callers' error handling.</summary>
    public Exception? FailWith { get; set; }

    /// <summary>The last lines written (or that would have been), oldest first.</summary>
    public IReadOnlyList<string> RecentLines => _file.Recent;

    public int Dropped => _file.Dropped;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FailWith != null)
        {
            throw FailWith;
        }

        var time = _rt.Clock.UnscaledTimeAsDouble;
        _file.Append(w =>
        {
            w.WriteNumber("time", Math.Round(time, 3));
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                if (p.IsNumber)
                {
                    w.WriteNumber(p.Name, p.Number);
                }
                else
                {
                    w.WriteString(p.Name, p.Text);
                }
            }

            w.WriteEndObject();
        });
    }
}
