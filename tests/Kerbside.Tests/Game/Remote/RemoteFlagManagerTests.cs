/*
 * Tests the static flags of RemoteFlagManager and the fetch cycle of the component behind them. A
 * flag answers from its fallback while no component exists, and from the component's stored values
 * once one does. The component fetches after a delay, retries on failure, and re-initialises after
 * the third failure in a row. The timings in these tests follow from those waits and from the
 * rig's 0.1 s fetch. The nested RemoteRig is also used by the other remote tests through a static
 * using.
 */
using Kerbside.Engine.Logging;
using Kerbside.Game.Ads;
using Kerbside.Game.Remote;
using Kerbside.Platform.Services;
using Kerbside.Tests.Engine.Prefs;
using Kerbside.Tests.Game.Ads;

namespace Kerbside.Tests.Game.Remote;

public sealed class RemoteFlagManagerTests
{
    /// <summary>
    /// Names each flag property with its fallback. The remote key is the property name plus a fixed
    /// suffix, so renaming a property changes its key too.
    /// </summary>
    public static TheoryData<string, bool> Fallbacks => new()
    {
        { nameof(RemoteFlagManager.PlayBtnMainMenu), false },
        { nameof(RemoteFlagManager.PlayerProfile), false },
        { nameof(RemoteFlagManager.AvatarPanel), false },
        { nameof(RemoteFlagManager.CountryPanel), false },
        { nameof(RemoteFlagManager.VehiclePanel), true },
        { nameof(RemoteFlagManager.CustomizationPanel), true },
        { nameof(RemoteFlagManager.ModePanel), false },
        { nameof(RemoteFlagManager.CharacterPanel), true },
        { nameof(RemoteFlagManager.LevelSelectionPanel), false },
        { nameof(RemoteFlagManager.WeatherPanel), false },
        { nameof(RemoteFlagManager.AcceptMission), false },
        { nameof(RemoteFlagManager.RejectMission), false },
        { nameof(RemoteFlagManager.SkipCutscene), false },
    };

    /// <summary>
    /// The flags are static properties, so no target object is needed. A name that matches no
    /// property fails here with a null reference.
    /// </summary>
    private static bool Flag(string property) =>
        (bool)typeof(RemoteFlagManager).GetProperty(property)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Without_a_flag_reader_each_flag_gives_its_fallback_and_an_unfetched_reader_gives_false_with_a_warning(string property, bool fallback)
    {
        using var rig = new AdsRig();
        Assert.Equal(fallback, Flag(property));

        rig.Rt.Spawn(() => rig.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());
        var key = property + "_BrivoltaneAndroid";
        // The fallback no longer counts once a component exists: VehiclePanel gave true above and
        // now gives false, because nothing has been fetched.
        Assert.False(Flag(property));
        Assert.True(rig.Rt.Log.Contains("⚠️ Key not found: " + key + ", returning default FALSE.", LogLevel.Warning));
    }

    [Fact]
    public void The_flags_are_fetched_after_6_seconds_and_a_missing_key_reads_false()
    {
        using var folder = new TempFolder();
        var doc = folder.Combine("remote.json");
        // Values arrive as strings, and "1" reads as true just as "true" does.
        File.WriteAllText(doc, """{ "ModePanel_BrivoltaneAndroid": "true", "VehiclePanel_BrivoltaneAndroid": "false", "SkipCutscene_BrivoltaneAndroid": "1" }""");
        using var rig = new RemoteRig(doc);
        rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());

        // 5.9 s is just before the fetch is due; one more second leaves room for the 0.1 s fetch
        // and the activation.
        rig.Ads.Advance(5.9f);
        Assert.Equal(0, rig.Remote.FetchCount);
        rig.Ads.Advance(1f);

        Assert.Equal(1, rig.Remote.FetchCount);
        Assert.True(RemoteFlagManager.ModePanel);
        Assert.False(RemoteFlagManager.VehiclePanel);
        Assert.True(RemoteFlagManager.SkipCutscene);
        // The log is emptied so that the check below sees only what this one read writes.
        rig.Ads.Rt.Log.ClearCapture();
        Assert.False(RemoteFlagManager.CharacterPanel);
        Assert.Empty(rig.Ads.Rt.Log.Entries);
        // The fetch stores an entry even for a key the document lacks. That is why CharacterPanel,
        // whose fallback is true, now reads false without a warning.
        Assert.True(RemoteFlagManager.Instance!.BoolValues.ContainsKey("CharacterPanel_BrivoltaneAndroid"));
    }

    [Fact]
    public void A_successful_fetch_makes_the_cooldown_reread_at_once_before_the_activation()
    {
        using var folder = new TempFolder();
        var doc = folder.Combine("remote.json");
        File.WriteAllText(doc, """{ "inter_cool_down_time_BrivoltaneAndroid": "25" }""");
        // The slow activation opens a gap to look into: the fetch starts at 6 s and ends at about
        // 6.1 s, and the activation ends at about 6.6 s.
        using var rig = new RemoteRig(doc, activationSeconds: 0.5f);
        rig.Ads.SpawnTimer(adsTimer: 5);
        // Three different numbers tell the sources apart: 5 is the timer's own value, 15 the
        // active default and 25 the fetched value. Reading 15 at 6.2 s proves that the timer was
        // reread before the activation.
        rig.Remote.SetDefaults(new Dictionary<string, object> { [TimerClass.CooldownKey] = "15" });
        rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());

        // Fetched, not yet active: the cooldown got what was active then.
        rig.Ads.Advance(6.2f);
        Assert.Equal(15, rig.Ads.Timer!.AdsTimer);
        Assert.False(rig.Ads.Timer.canShowAd);
        Assert.Equal(0, rig.Remote.ActivationCount);

        rig.Ads.Advance(0.5f);
        Assert.Equal(1, rig.Remote.ActivationCount);
        Assert.Equal("25", rig.Remote.GetValue(TimerClass.CooldownKey).StringValue);
    }

    [Fact]
    public void Three_failed_fetches_re_initialise_and_start_a_new_cycle_and_an_activation_resets_the_count()
    {
        using var rig = new RemoteRig(null);
        rig.Remote.FetchFault = RemoteFault.Fault;
        var flags = rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());

        // The first fetch starts at 6 s and has failed by about 6.1 s, so one retry is counted.
        rig.Ads.Advance(6.5f);
        Assert.Equal(1, rig.Remote.FetchCount);
        Assert.Equal(1, flags.CurrentRetry);
        rig.Ads.Advance(10f);
        Assert.Equal(2, rig.Remote.FetchCount);
        // The third fetch fails at about 26.3 s and the fourth follows straight away and fails
        // too, all before this wait ends at 26.5 s. The count is therefore 1 again, not 4.
        rig.Ads.Advance(10f);

        // The third failure re-initialises and fetches again at once, a new cycle.
        Assert.Equal(4, rig.Remote.FetchCount);
        Assert.Equal(1, flags.CurrentRetry);

        // With the fault gone the next retry succeeds, and its activation sets the count back to
        // 0.
        rig.Remote.FetchFault = RemoteFault.None;
        rig.Ads.Advance(10.5f);
        Assert.Equal(0, flags.CurrentRetry);
        Assert.Equal(1, rig.Remote.ActivationCount);
    }

    [Fact]
    public void Unavailable_dependencies_at_re_initialisation_stop_the_fetching()
    {
        using var rig = new RemoteRig(null);
        rig.Remote.FetchFault = RemoteFault.Fault;
        // The dependencies are checked only on re-initialisation, so the first three fetches still
        // take place.
        rig.Remote.DependencyCheckResult = DependencyStatus.UnavailableMissing;
        rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());
        // A minute is long enough for further cycles, so a count of 3 shows that fetching has
        // stopped.
        rig.Ads.Advance(60f);

        Assert.Equal(3, rig.Remote.FetchCount);
        Assert.Contains(rig.Ads.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("UnavailableMissing"));
    }

    [Fact]
    public void A_later_copy_removes_itself_and_does_not_fetch()
    {
        using var rig = new RemoteRig(null);
        var first = rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());
        // The copy is made at 3 s and would fetch at 9 s if it lived. The run ends at 11 s, so a
        // single fetch means that only the first component made one.
        rig.Ads.Advance(3f);
        var second = rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("Flags").AddComponent<RemoteFlagManager>());
        rig.Ads.Advance(8f);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, RemoteFlagManager.Instance);
        Assert.Equal(1, rig.Remote.FetchCount);
    }

    /// <summary>The ad rig with a remote configuration serving a document, for the flag and bootstrap tests.</summary>
    internal sealed class RemoteRig : IDisposable
    {
        /// <summary>
        /// A null document leaves the service with no remote values. The activation time can be
        /// stretched to observe the state between fetch and activation, and the fixed start time
        /// keeps logged fetch times predictable.
        /// </summary>
        public RemoteRig(string? document, float activationSeconds = 0f)
        {
            Ads = new AdsRig();
            Remote = new RemoteConfigService(Ads.Rt, new RemoteConfigOptions
            {
                DocumentPath = document,
                FetchSeconds = 0.1f,
                CallSeconds = activationSeconds,
                StartTimeUtc = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc),
            });
            // The service has to be registered before a test spawns the component that uses it.
            Ads.Rt.SetService(Remote);
        }

        public AdsRig Ads { get; }

        public RemoteConfigService Remote { get; }

        public void Dispose() => Ads.Dispose();
    }
}
