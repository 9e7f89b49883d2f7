/*
 * Covers the services that write to local files: analytics, attribution, crash reports and ad
 * settings. Each test works in its own temporary folder, triggers a write and reads the file back,
 * or blocks the path to see that the failure ends in a warning instead of an exception. Several
 * tests also check that keys do not turn up in logs or output. The shared runtime supplies the
 * log, while the crash test for components needs a runtime of its own.
 */
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Platform.Services;
using Kerbside.Tests.Engine.Prefs;

namespace Kerbside.Tests.Platform.Services;

public sealed class EventFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Runtime _rt = new(new RuntimeOptions { RethrowExceptions = true });

    /// <summary>
    /// Throws whenever a frame runs, which gives the crash reporter a component exception with a
    /// known type, owner and message.
    /// </summary>
    private sealed class Failing : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("wheel fell off");
    }

    [Fact]
    public void Analytics_appends_one_json_object_per_event_with_its_parameters_in_order()
    {
        var path = _folder.Combine(AnalyticsService.FileName);
        var analytics = new AnalyticsService(_rt, path);
        analytics.LogEvent("level_start");
        analytics.LogEvent("ad_impression", new AnalyticsParameter("ad_platform", "AdSdk"), new AnalyticsParameter("value", 0.0015), new AnalyticsParameter("currency", "USD"));

        // The file is read while the service is still alive, so an event has to be on disk by the
        // time LogEvent returns.
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("level_start", first.GetProperty("event").GetString());
        var second = JsonDocument.Parse(lines[1]).RootElement.GetProperty("params");
        // EnumerateObject yields properties in the order of the text, so this compares the order
        // as well as the names.
        Assert.Equal(new[] { "ad_platform", "value", "currency" }, second.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.0015, second.GetProperty("value").GetDouble());
    }

    [Fact]
    public void A_write_failure_is_logged_once_and_the_events_dropped_without_throwing()
    {
        // A folder where the file should be: every append fails.
        var path = _folder.Combine("blocked");
        Directory.CreateDirectory(path);
        var analytics = new AnalyticsService(_rt, path);
        var attribution = new AttributionSdk(_rt, path);
        // Init writes a record of its own, so it already counts as the first dropped event.
        attribution.Init("k", new AttributionConfig());

        analytics.LogEvent("a");
        analytics.LogEvent("b");
        attribution.TrackAdImpression(new AdImpressionRecord { AdType = 3 });

        Assert.Equal(2, analytics.Dropped);
        // The two are the init record and the impression.
        Assert.Equal(2, attribution.Dropped);
        // Four events are lost but two warnings appear, one for each service.
        Assert.Equal(2, _rt.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("Event not written to", StringComparison.Ordinal)));
    }

    [Fact]
    public void Attribution_drops_what_is_tracked_before_initialisation_and_writes_impressions_after()
    {
        var path = _folder.Combine(AttributionSdk.FileName);
        var sdk = new AttributionSdk(_rt, path);
        var record = new AdImpressionRecord
        {
            AdPlatform = "SimVideo",
            MediationPlatform = "adsdk",
            AdId = "p-1",
            AdType = 1,
            AdEcpm = 12.5,
            CurrencyType = "USD",
            IsRendered = true,
            CustomProperties = new Dictionary<string, object> { ["placement"] = "rewarded-unit", ["country"] = "German" },
        };

        sdk.TrackAdImpression(record);
        // A call before Init does not even create the file.
        Assert.False(File.Exists(path));
        Assert.Contains(_rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("not initialised"));

        sdk.PreInit("secret-app-key");
        sdk.Init("secret-app-key", new AttributionConfig { LogEnabled = true });
        sdk.TrackAdImpression(record);

        var lines = File.ReadAllLines(path);
        // PreInit leaves no record. The single impression shows that the early one was dropped,
        // not queued until Init.
        Assert.Equal(new[] { "init", "ad_impression" }, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("type").GetString()));
        var impression = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(12.5, impression.GetProperty("ad_ecpm").GetDouble());
        Assert.Equal("German", impression.GetProperty("customProperties").GetProperty("country").GetString());
        // The key must stay out of both the file and the log, even with LogEnabled set.
        Assert.DoesNotContain("secret-app-key", File.ReadAllText(path));
        Assert.DoesNotContain(_rt.Log.Entries, e => e.Text.Contains("secret-app-key"));
    }

    [Theory]
    [InlineData(false, "non-fatal")]
    [InlineData(true, "fatal")]
    public void The_crash_reporter_writes_component_exceptions_to_crash_log(bool fatal, string kind)
    {
        // Unlike the shared runtime, this one must not rethrow, or Step would pass the component's
        // exception to the test.
        var rt = new Runtime(new RuntimeOptions { RethrowExceptions = false });
        rt.MakeCurrent();
        // Has to exist before the step, because it records exceptions as they happen.
        var reporter = new CrashReporter(rt, _folder.Path) { ReportUncaughtExceptionsAsFatal = fatal };
        rt.Spawn(() => rt.CreateObject("Car").AddComponent<Failing>());
        rt.Step(1f / 60f);
        rt.Dispose();

        var text = File.ReadAllText(_folder.Combine(CrashReporter.FileName));
        // The leading space matters: without it the "fatal" row would also match a "non-fatal"
        // entry.
        Assert.Contains($" {kind} in Car (Failing): System.InvalidOperationException: wheel fell off", text);
        Assert.True(reporter.ReportCount >= 1);
    }

    [Fact]
    public void An_escaped_exception_is_recorded_as_fatal_and_an_unwritable_log_does_not_throw()
    {
        // This constructor takes no log; a folder is enough to record an exception that escaped
        // the runtime.
        new CrashReporter(_folder.Path).ReportFatal(new InvalidDataException("corrupt level"));
        Assert.Contains("fatal: System.IO.InvalidDataException: corrupt level", File.ReadAllText(_folder.Combine(CrashReporter.FileName)));

        // A directory bearing the log's name makes the write fail. The reporter then turns to the
        // log it was given.
        Directory.CreateDirectory(_folder.Combine("blocked", CrashReporter.FileName));
        var blocked = new CrashReporter(_folder.Combine("blocked"), _rt.Log);
        blocked.ReportFatal(new InvalidOperationException("x"));
        Assert.Contains(_rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Crash report not written", StringComparison.Ordinal));
    }

    [Fact]
    public void Ad_settings_are_created_with_placeholders_and_a_deployment_s_values_are_read_back()
    {
        var created = AdSettings.LoadOrCreate(_folder.Path, _rt.Log);
        Assert.Equal(AdSettings.SdkKeyPlaceholder, created.SdkKey);
        var path = _folder.Combine(AdSettings.FileName);
        Assert.True(File.Exists(path));

        // The last replacement depends on the exact spacing and default that AdSettings writes. If
        // either changes, nothing is replaced and the BottomCenter assertion fails.
        var text = File.ReadAllText(path)
            .Replace(AdSettings.SdkKeyPlaceholder, "deploy-key-42", StringComparison.Ordinal)
            .Replace(AdSettings.RewardedPlaceholder, "rewarded-live", StringComparison.Ordinal)
            .Replace("\"Sec_BannerPos\": \"TopRight\"", "\"Sec_BannerPos\": \"BottomCenter\"", StringComparison.Ordinal);
        File.WriteAllText(path, text);

        var read = AdSettings.LoadOrCreate(_folder.Path, _rt.Log);
        Assert.Equal("deploy-key-42", read.SdkKey);
        Assert.Equal("rewarded-live", read.RewardedVideo_id);
        Assert.Equal(AdPosition.BottomCenter, read.Sec_BannerPos);
        Assert.DoesNotContain("deploy-key-42", read.ToString());
    }

    [Fact]
    public void Unreadable_ad_settings_fall_back_to_the_placeholders_and_are_left_alone()
    {
        var path = _folder.Combine(AdSettings.FileName);
        // The JSON breaks off after the key, so it cannot be parsed although it holds a real
        // value.
        File.WriteAllText(path, "{ \"SdkKey\": \"deploy-key-42\", ");
        var read = AdSettings.LoadOrCreate(_folder.Path, _rt.Log);

        Assert.Equal(AdSettings.SdkKeyPlaceholder, read.SdkKey);
        // The broken file stays as it was, so a deployment can repair it without losing its
        // values.
        Assert.Equal("{ \"SdkKey\": \"deploy-key-42\", ", File.ReadAllText(path));
        Assert.Contains(_rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(AdSettings.FileName));
        Assert.DoesNotContain(_rt.Log.Entries, e => e.Text.Contains("deploy-key-42"));
    }

    public void Dispose()
    {
        // The runtime goes first, so nothing in it is still running when the folder is removed.
        _rt.Dispose();
        _folder.Dispose();
    }
}
