/*
 * Tests the simulated remote config service, in which a local JSON document plays the server and a
 * state file keeps values between runs. Start builds a runtime and service over these two paths,
 * and FetchAndWait fetches, advances time until the callback has come and usually activates the
 * result. Fetched values do not serve until they are activated, so tests look at both stages.
 * Calling Start twice in one test imitates a restart, because both services share the same state
 * file.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Logging;
using Kerbside.Platform.Services;
using Kerbside.Tests.Engine.Prefs;

namespace Kerbside.Tests.Platform.Services;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Start adds its runtimes here and one test adds its own, so Dispose can end them even when an
    /// assertion fails midway.
    /// </summary>
    private readonly List<Runtime> _runtimes = new();

    private string Doc => _folder.Combine("remote.json");

    private string State => _folder.Combine(RemoteConfigService.StateFileName);

    /// <summary>
    /// The fixed start time lets a test predict the end of a throttle window. With CallSeconds at
    /// 0, calls other than the fetch finish within a short advance.
    /// </summary>
    private (Runtime Rt, RemoteConfigService Service) Start(bool online = true, string? document = null, float fetchSeconds = 0.3f)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        rt.Device.NetworkProbe = new FixedNetworkProbe(online);
        _runtimes.Add(rt);
        var service = new RemoteConfigService(rt, new RemoteConfigOptions
        {
            DocumentPath = document ?? Doc,
            StatePath = State,
            FetchSeconds = fetchSeconds,
            CallSeconds = 0f,
            StartTimeUtc = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc),
        });
        return (rt, service);
    }

    /// <summary>
    /// Waits 0.5 s, which covers the default fetch time of 0.3 s; a slower fetch would return null.
    /// Activation is skipped unless the outcome is Succeeded, and the returned value describes the
    /// fetch, not the activation.
    /// </summary>
    private static FetchOutcome? FetchAndWait(Runtime rt, RemoteConfigService service, bool activate = true)
    {
        FetchOutcome? outcome = null;
        service.Fetch(TimeSpan.Zero, o => outcome = o);
        HeadlessHost.Advance(rt, 0.5f);
        if (activate && outcome == FetchOutcome.Succeeded)
        {
            service.Activate();
            HeadlessHost.Advance(rt, 0.05f);
        }

        return outcome;
    }

    [Fact]
    public void Fetched_values_serve_only_once_activated_and_are_active_from_the_next_start_on()
    {
        File.WriteAllText(Doc, """{ "inter_force_ad_BrivoltaneAndroid": "30", "flag": "true" }""");
        var (rt, service) = Start();

        FetchOutcome? outcome = null;
        service.Fetch(TimeSpan.Zero, o => outcome = o);
        // At 0.2 s the 0.3 s fetch is still pending; the second advance takes it to 0.4 s.
        HeadlessHost.Advance(rt, 0.2f);
        Assert.Null(outcome);
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);
        HeadlessHost.Advance(rt, 0.2f);
        Assert.Equal(FetchOutcome.Succeeded, outcome);
        // The fetch has succeeded, yet the key still reads as empty because nothing has been
        // activated.
        Assert.Equal("", service.GetValue("inter_force_ad_BrivoltaneAndroid").StringValue);

        service.Activate();
        HeadlessHost.Advance(rt, 0.05f);
        Assert.Equal(30, service.GetValue("inter_force_ad_BrivoltaneAndroid").LongValue);
        Assert.Equal(ConfigValueSource.RemoteValue, service.GetValue("flag").Source);

        // The next run reads the kept values at once, before any fetch.
        var (_, next) = Start();
        Assert.Equal("30", next.GetValue("inter_force_ad_BrivoltaneAndroid").StringValue);
        Assert.True(next.GetValue("flag").BooleanValue);
        // Zero fetches shows that the values came from the state file and not from the document.
        Assert.Equal(0, next.FetchCount);
    }

    /// <summary>
    /// The null row means that no file exists. The others are not JSON, not an object, or hold a
    /// value that is not a string. One bad value rejects the whole document: in the nested row "a"
    /// is fine by itself but is not served either.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("this is not json")]
    [InlineData("""["a", "b"]""")]
    [InlineData("""{ "inter_force_ad_BrivoltaneAndroid": 30 }""")]
    [InlineData("""{ "a": "1", "b": { "c": "d" } }""")]
    [InlineData("""{ "a": null }""")]
    public void A_missing_or_malformed_document_is_logged_and_served_as_empty(string? content)
    {
        if (content != null)
        {
            File.WriteAllText(Doc, content);
        }

        var (rt, service) = Start();
        // A bad document does not fail the fetch; the problem shows in the log and in the missing
        // values.
        Assert.Equal(FetchOutcome.Succeeded, FetchAndWait(rt, service));

        Assert.Empty(service.ActiveValues);
        Assert.Equal("", service.GetValue("inter_force_ad_BrivoltaneAndroid").StringValue);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(Doc) && e.Text.EndsWith("serving no values.", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_document_every_key_is_empty_and_nothing_is_logged()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        _runtimes.Add(rt);
        rt.Device.NetworkProbe = new FixedNetworkProbe(true);
        // No document path is set here, unlike the case of a named file that is missing, which
        // does log a warning.
        var service = new RemoteConfigService(rt, new RemoteConfigOptions { FetchSeconds = 0.1f, CallSeconds = 0 });
        Assert.Equal(FetchOutcome.Succeeded, FetchAndWait(rt, service));
        Assert.Empty(service.ActiveValues);
        Assert.DoesNotContain(rt.Log.Entries, e => e.Level != LogLevel.Message);
    }

    /// <summary>
    /// A throttled fetch ends as Succeeded although its status is Failure, so the outcome alone
    /// does not tell whether new values arrived. Being offline looks the same as an injected Fault.
    /// </summary>
    [Theory]
    [InlineData(RemoteFault.Fault, true, FetchOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(RemoteFault.Cancel, true, FetchOutcome.Cancelled, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(RemoteFault.Throttle, true, FetchOutcome.Succeeded, LastFetchStatus.Failure, FetchFailureReason.Throttled)]
    [InlineData(RemoteFault.None, false, FetchOutcome.Faulted, LastFetchStatus.Failure, FetchFailureReason.Error)]
    [InlineData(RemoteFault.None, true, FetchOutcome.Succeeded, LastFetchStatus.Success, FetchFailureReason.None)]
    public void Injected_faults_and_a_missing_network_end_the_fetch_as_a_real_service_would(RemoteFault fault, bool online, FetchOutcome outcome, LastFetchStatus status, FetchFailureReason reason)
    {
        File.WriteAllText(Doc, """{ "k": "v" }""");
        var (rt, service) = Start(online);
        service.QueuedFaults.Enqueue(fault);

        // Activation is held back so that the call below is the first one, and its callback tells
        // whether there was anything to activate.
        Assert.Equal(outcome, FetchAndWait(rt, service, activate: false));
        Assert.Equal(status, service.Info.LastFetchStatus);
        Assert.Equal(reason, service.Info.LastFetchFailureReason);

        // Only a clean fetch brings anything to activate.
        var activated = false;
        service.Activate(a => activated = a);
        HeadlessHost.Advance(rt, 0.05f);
        Assert.Equal(status == LastFetchStatus.Success, activated);
        Assert.Equal(activated ? "v" : "", service.GetValue("k").StringValue);
        if (fault == RemoteFault.Throttle)
        {
            // Throttled for an hour from the fetch, on the run's clock.
            var hourLater = new DateTime(2024, 5, 1, 13, 0, 0, DateTimeKind.Utc);
            // The run starts at 12:00 and the fetch takes 0.3 s, so the window ends a fraction of
            // a second after 13:00.
            Assert.InRange(service.Info.ThrottledEndTime, hourLater, hourLater.AddSeconds(1));

            // A fetch inside the throttle window is throttled too.
            Assert.Equal(FetchOutcome.Succeeded, FetchAndWait(rt, service, activate: false));
            Assert.Equal(FetchFailureReason.Throttled, service.Info.LastFetchFailureReason);
        }
    }

    [Fact]
    public void Defaults_serve_until_a_remote_value_is_active_and_the_dependency_check_reports_what_is_injected()
    {
        File.WriteAllText(Doc, """{ "b": "remote" }""");
        var (rt, service) = Start();
        service.SetDefaults(new Dictionary<string, object> { ["a"] = 500, ["b"] = "default" });
        HeadlessHost.Advance(rt, 0.05f);
        // Defaults are kept as text: the integer 500 reads back as "500", marked as a default. A
        // key with neither a default nor a remote value gives an empty static value.
        Assert.Equal(new ConfigValue("500", ConfigValueSource.DefaultValue), service.GetValue("a"));
        Assert.Equal("default", service.GetValue("b").StringValue);
        Assert.Equal(new ConfigValue("", ConfigValueSource.StaticValue), service.GetValue("c"));

        FetchAndWait(rt, service);
        Assert.Equal("remote", service.GetValue("b").StringValue);
        // The document has no "a", so its default goes on serving next to the remote "b".
        Assert.Equal(500, service.GetValue("a").LongValue);

        service.DependencyCheckResult = DependencyStatus.UnavailablePermission;
        DependencyStatus? status = null;
        service.CheckDependencies(s => status = s);
        HeadlessHost.Advance(rt, 0.05f);
        Assert.Equal(DependencyStatus.UnavailablePermission, status);
    }

    /// <summary>
    /// Case does not matter for the true words. "1" is both true and a number, but other numbers
    /// such as 30 or -7 are not true. The whole number drops the fraction, so 45.9 gives 45, and
    /// text that is not a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0, 0.0)]
    [InlineData("TRUE", true, 0, 0.0)]
    [InlineData("1", true, 1, 1.0)]
    [InlineData("yes", true, 0, 0.0)]
    [InlineData("on", true, 0, 0.0)]
    [InlineData("false", false, 0, 0.0)]
    [InlineData("0", false, 0, 0.0)]
    [InlineData("", false, 0, 0.0)]
    [InlineData("30", false, 30, 30.0)]
    [InlineData("45.9", false, 45, 45.9)]
    [InlineData("-7", false, -7, -7.0)]
    [InlineData("soon", false, 0, 0.0)]
    public void Values_read_as_boolean_and_number_by_the_service_rule(string text, bool boolean, long number, double real)
    {
        var value = new ConfigValue(text, ConfigValueSource.RemoteValue);
        Assert.Equal(boolean, value.BooleanValue);
        Assert.Equal(number, value.LongValue);
        Assert.Equal(real, value.DoubleValue, 9);
    }

    [Fact]
    public void A_corrupt_kept_state_is_logged_and_the_run_starts_without_it()
    {
        // Has to be written before Start, since the service reads its state while it is being
        // built.
        File.WriteAllText(State, "{ broken");
        var (rt, service) = Start();
        Assert.Empty(service.ActiveValues);
        Assert.Contains(rt.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("starting without them"));
    }

    public void Dispose()
    {
        // Runtimes end before the folder that holds their document and state files is removed.
        foreach (var rt in _runtimes)
        {
            rt.Dispose();
        }

        _folder.Dispose();
    }
}
