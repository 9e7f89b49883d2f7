/*
 * Keeps a cache of feature flags filled from remote configuration. OnCreated picks the surviving
 * instance and schedules FetchFlags; OnFetched then either retries a fault or activates, and
 * OnActivated copies the flags into BoolValues. The static properties reach that cache through
 * Instance and GetBool. After too many faults, Reinitialise checks the service's dependencies and,
 * if they are available, starts the fetching over.
 */
using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Remote;

/// <summary>
/// Fetches the live remote configuration a few seconds after start, activates it and serves the
/// thirteen feature flags. A successful fetch also makes the cooldown re-read its length.
/// Kept across loads; a later copy removes itself.
/// </summary>
public sealed class RemoteFlagManager : Behaviour
{
    private static readonly GameStatic<RemoteFlagManager> _instance = new();

    public float RetryDelay = 10f;
    /// <summary>
    /// Counts the first fetch too. With 3, the first and second faults each schedule another fetch
    /// after RetryDelay, and the third goes to Reinitialise instead.
    /// </summary>
    public int MaxRetryAttempts = 3;
    public Dictionary<string, bool> BoolValues = new(StringComparer.Ordinal);

    /// <summary>
    /// Only the keys listed here are copied into BoolValues. Each must match the string its static
    /// property passes to Read; a flag missing from this list would keep reading false with a
    /// warning.
    /// </summary>
    public List<string> BoolKeys = new()
    {
        "PlayBtnMainMenu_BrivoltaneAndroid",
        "PlayerProfile_BrivoltaneAndroid",
        "AvatarPanel_BrivoltaneAndroid",
        "CountryPanel_BrivoltaneAndroid",
        "VehiclePanel_BrivoltaneAndroid",
        "CustomizationPanel_BrivoltaneAndroid",
        "ModePanel_BrivoltaneAndroid",
        "CharacterPanel_BrivoltaneAndroid",
        "LevelSelectionPanel_BrivoltaneAndroid",
        "WeatherPanel_BrivoltaneAndroid",
        "AcceptMission_BrivoltaneAndroid",
        "RejectMission_BrivoltaneAndroid",
        "SkipCutscene_BrivoltaneAndroid",
    };

    /// <summary>
    /// Faults counted since the last activation or re-initialisation; both set it back to zero.
    /// </summary>
    public int CurrentRetry;

    /// <summary>
    /// Marks a copy that lost to a live instance, so that FetchFlags does nothing if it still runs
    /// on it.
    /// </summary>
    private bool _duplicate;

    public static RemoteFlagManager? Instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    public static bool PlayBtnMainMenu => Read("PlayBtnMainMenu_BrivoltaneAndroid", false);

    public static bool PlayerProfile => Read("PlayerProfile_BrivoltaneAndroid", false);

    public static bool AvatarPanel => Read("AvatarPanel_BrivoltaneAndroid", false);

    public static bool CountryPanel => Read("CountryPanel_BrivoltaneAndroid", false);

    public static bool VehiclePanel => Read("VehiclePanel_BrivoltaneAndroid", true);

    public static bool CustomizationPanel => Read("CustomizationPanel_BrivoltaneAndroid", true);

    public static bool ModePanel => Read("ModePanel_BrivoltaneAndroid", false);

    public static bool CharacterPanel => Read("CharacterPanel_BrivoltaneAndroid", true);

    public static bool LevelSelectionPanel => Read("LevelSelectionPanel_BrivoltaneAndroid", false);

    public static bool WeatherPanel => Read("WeatherPanel_BrivoltaneAndroid", false);

    public static bool AcceptMission => Read("AcceptMission_BrivoltaneAndroid", false);

    public static bool RejectMission => Read("RejectMission_BrivoltaneAndroid", false);

    public static bool SkipCutscene => Read("SkipCutscene_BrivoltaneAndroid", false);

    /// <summary>
    /// The fallback counts only while no live manager exists. VehiclePanel, for example, reads true
    /// without a manager, but false once one exists and has not yet fetched the flag.
    /// </summary>
    private static bool Read(string key, bool noInstance) => Instance is { } i ? i.GetBool(key) : noInstance;

    private RemoteConfigService? Service => Runtime.GetService<RemoteConfigService>();

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            Instance = this;
            Runtime.KeepAcrossLoads(Object);
        }
        else
        {
            _duplicate = true;
            Runtime.Destroy(Object);
        }

        // The duplicate's schedule dies with it at the end of the frame.
        CallAfter(6f, FetchFlags);
    }

    /// <summary>The cached value of a flag; false, with a warning, before it has been fetched.</summary>
    public bool GetBool(string key)
    {
        if (BoolValues.TryGetValue(key, out var value))
        {
            return value;
        }

        Log.Warning("⚠️ Key not found: " + key + ", returning default FALSE.");
        return false;
    }

    private void FetchFlags()
    {
        if (_duplicate)
        {
            return;
        }

        Log.Message("Fetching remote config for feature flags...");
        var service = Service;
        if (service == null)
        {
            // A missing service is treated as a fault, so it goes through the same counting and
            // delays as a failed fetch.
            OnFetched(FetchOutcome.Faulted);
            return;
        }

        service.Fetch(TimeSpan.Zero, OnFetched);
    }

    private void OnFetched(FetchOutcome outcome)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (outcome == FetchOutcome.Faulted)
        {
            Log.Warning("Remote config fetch failed; retrying.");
            CurrentRetry++;
            if (CurrentRetry < MaxRetryAttempts)
            {
                CallAfter(RetryDelay, FetchFlags);
            }
            else
            {
                Log.Warning("Remote config fetch failed the maximum number of times; re-initialising the service.");
                // Cleared before the dependency check, so the fetch that follows has the full
                // number of attempts again.
                CurrentRetry = 0;
                StartSequence(Reinitialise());
            }

            return;
        }

        // A cancelled fetch completes without fault, so it activates too.
        Service?.Activate(_ => OnActivated());
        TimerClass.Instance?.cooldowntimewithrc();
    }

    private void OnActivated()
    {
        if (IsDestroyed)
        {
            return;
        }

        var service = Service;
        foreach (var key in BoolKeys)
        {
            // A service that has gone by now yields false for each key, replacing any value cached
            // earlier.
            var value = service?.GetValue(key).BooleanValue ?? false;
            BoolValues[key] = value;
            Log.Message($"{key}: {value}");
        }

        CurrentRetry = 0;
    }

    /// <summary>
    /// A null status means the check has not answered yet. The callback writes the captured
    /// variable and the loop looks at it once a frame; an answer given at once skips the waiting.
    /// </summary>
    private IEnumerator Reinitialise()
    {
        var service = Service;
        DependencyStatus? status = null;
        if (service == null)
        {
            status = DependencyStatus.UnavailableOther;
        }
        else
        {
            service.CheckDependencies(s => status = s);
        }

        while (status == null)
        {
            yield return null;
        }

        if (status != DependencyStatus.Available)
        {
            // The sequence ends here without scheduling another fetch, so the flags keep what they
            // last held.
            Log.Error($"Remote config dependencies are not resolved: {status}");
            yield break;
        }

        FetchFlags();
    }
}
