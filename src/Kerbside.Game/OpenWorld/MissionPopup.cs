using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Game.Remote;
using Kerbside.Platform.Services;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// Offers a delivery title at timed intervals (game time). Idle until <see cref="OffObjective"/>;
/// an offer closes by itself after <see cref="autoCloseDelay"/>; reject and auto-close bring the
/// next offer <see cref="retryDelay"/> later, accept ends the cycle. Both the offer and the answer
/// advance the stored title index.
/// </summary>
public sealed class MissionPopup : Behaviour
{
    /// <summary>Remote key whose whole seconds replace both offer delays.</summary>
    public const string DelayKey = "mission_popup_time_jeep";

    private static readonly GameStatic<MissionPopup> _instance = new();

    public SceneObject? missionPopup;

    /// <summary>The open-world objective panel.</summary>
    public SceneObject? openWorldObj;

    public UiText? missionText;

    public List<string> missionsTexts = new()
    {
        "PICK UP SUPPLIES FROM MOUNTAIN CAMP",
        "DELIVER CARGO TO REMOTE VILLAGE OUTPOST",
        "RESCUE STRANDED DRIVER IN DESERT CANYON",
        "TRANSPORT EQUIPMENT TO FOREST RESEARCH STATION",
        "COLLECT SAMPLES FROM ROCKY CLIFF EDGE",
    };

    public float initialDelay = 90f;

    public float retryDelay = 50f;

    public float autoCloseDelay = 10f;

    private Sequence? _autoClose;

    public static MissionPopup? Instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    private int Index
    {
        get => Runtime.Prefs.GetInt(PrefKeys.OpenWorldMission);
        set => Runtime.Prefs.SetInt(PrefKeys.OpenWorldMission, value);
    }

    protected override void OnCreated()
    {
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void OnStarted()
    {
        var text = Runtime.GetService<RemoteConfigService>()?.GetValue(DelayKey).StringValue ?? "";
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
        {
            Log.Error($"Mission Popup RC value is not a whole number: \"{text}\"");
            return;
        }

        initialDelay = seconds;
        retryDelay = seconds;
        Log.Message("Mission Popup RC value timer: " + initialDelay.ToString(CultureInfo.InvariantCulture));
        Log.Message("Mission Popup RC value timer: " + retryDelay.ToString(CultureInfo.InvariantCulture));
    }

    public void EnableObjective() => openWorldObj.SetActiveIfSet(true);

    /// <summary>Puts the objective away and starts the offers.</summary>
    public void OffObjective()
    {
        InitMissions();
        openWorldObj.SetActiveIfSet(false);
    }

    public void InitMissions()
    {
        missionPopup.SetActiveIfSet(false);
        StartSequence(Offer(initialDelay));
    }

    public void AcceptMission()
    {
        if (RemoteFlagManager.AcceptMission && AdsManager.Instance is { } ads)
        {
            ads.ShowInterstialAds();
        }

        Runtime.Prefs.SetInt(PrefKeys.InMission, 1);
        StopSequence(_autoClose);
        Log.Message("Mission " + Index.ToString(CultureInfo.InvariantCulture) + " Accepted!");
        missionPopup.SetActiveIfSet(false);
        Index++;
        CallAfter(0.5f, CallForEnables);
    }

    public void RejectMission()
    {
        if (RemoteFlagManager.RejectMission && AdsManager.Instance is { } ads)
        {
            ads.ShowInterstialAds();
        }

        StopSequence(_autoClose);
        Log.Message("Mission " + Index.ToString(CultureInfo.InvariantCulture) + " Rejected!");
        missionPopup.SetActiveIfSet(false);
        Index++;
        StartSequence(Offer(retryDelay));
    }

    /// <summary>Puts away both buttons of the car the player last stood at.</summary>
    public void CallForEnables()
    {
        if (MissionsManager.Instance is { } missions)
        {
            missions.EntryOf(PlayerComponents.instance?.haveToEnterValue ?? 0)?.TurnOffBoth();
        }
    }

    private IEnumerator Offer(float delay)
    {
        yield return Wait.Seconds(delay);
        Index = Index > 4 ? 0 : Index + 1;
        if (missionText.Exists() && missionsTexts.Count > 0)
        {
            // A negative index can only come from a damaged store; it starts the titles over.
            if (Index < 0 || Index >= missionsTexts.Count)
            {
                Index = 0;
            }

            missionText!.Text = missionsTexts[Index];
        }

        missionPopup.SetActiveIfSet(true);
        _autoClose = StartSequence(AutoClose());
    }

    private IEnumerator AutoClose()
    {
        yield return Wait.Seconds(autoCloseDelay);
        if (missionPopup.Exists() && missionPopup!.ActiveSelf)
        {
            missionPopup.SetActive(false);
            Log.Message("Mission Popup auto-closed after 10 seconds.");
            Index++;
            StartSequence(Offer(retryDelay));
        }
    }
}
