using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Platform.Services;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The open world's manager: switches between on-foot and in-car controls, counts car entries
/// against the free entries (the entry is never refused; past the free ones the enter button
/// carries an ad mark) and enters or leaves a car on behalf of a mission.
/// </summary>
public sealed class MissionsManager : Behaviour, IOpenWorldControls
{
    /// <summary>Remote key of the number of free car entries.</summary>
    public const string FreeEntriesKey = "FreeEntries_Ostravel_Android";

    /// <summary>Reward id asked for by the entry ad.</summary>
    public const int EntryRewardId = 10;

    private static readonly GameStatic<MissionsManager> _instance = new();

    /// <summary>The vehicle the chase camera follows; set when the scene starts.</summary>
    public VehicleController? CurrentVehiclePlayer;

    /// <summary>Roster vehicles, by roster index.</summary>
    public VehicleController?[] vehicles = Array.Empty<VehicleController?>();

    public SceneObject? playerCanvas;
    public SceneObject? playerCharacter;
    public SceneObject? playerCam;
    public SceneObject? vehicleControls;
    public SceneObject? carEnterBtn;
    public SceneObject? carExitBtn;

    /// <summary>The ad mark on the enter button, shown once the free entries are used up.</summary>
    public SceneObject? adTextOnEB;

    public int freeEnteries = 3;

    /// <summary>Car entries made in this scene; the open-world coin reward sets it back to 0.</summary>
    public int enteredTime;

    /// <summary>The first one created.</summary>
    public static MissionsManager? Instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    SceneObject? IOpenWorldControls.PlayerCharacter => playerCharacter;

    SceneObject? IOpenWorldControls.CarEnterButton => carEnterBtn;

    SceneObject? IOpenWorldControls.CarExitButton => carExitBtn;

    protected override void OnCreated()
    {
        // The car doors and the on-foot kit reach the manager through this seam.
        OpenWorldControls.Register(this);
        if (Instance == null)
        {
            Instance = this;
        }
    }

    protected override void OnStarted()
    {
        if (playerCam.Exists() && playerCam!.GetComponentInChildren<Camera>(includeInactive: true) is { } cam)
        {
            cam.FarClip = 1000f;
        }

        ReadFreeEntries();
        CameraSetupManager.instance?.SetupCameraTargetInOpenWorld();
    }

    private void ReadFreeEntries()
    {
        var service = Runtime.GetService<RemoteConfigService>();
        if (service == null)
        {
            Log.Error("Free entries: no remote configuration; keeping " + freeEnteries.ToString(CultureInfo.InvariantCulture));
            return;
        }

        var text = service.GetValue(FreeEntriesKey).StringValue;
        if (text.Length == 0)
        {
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var entries))
        {
            Log.Error($"Free entries from the remote configuration are not a whole number: \"{text}\"");
            return;
        }

        freeEnteries = entries;
        Log.Message("Free Entires With Rc : " + entries.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ control switching

    /// <summary>Counts one car entry and switches to the car controls.</summary>
    public void EnableCarControls()
    {
        if (enteredTime < freeEnteries)
        {
            Log.Message("Free Entry");
        }
        else
        {
            Log.Message("Rewarded Ad For Entry");
            adTextOnEB.SetActiveIfSet(true);
        }

        enteredTime++;
        DeActivatePlayerControls();
        ActivateCarControls();
    }

    public void EnablePlayerControls()
    {
        DeActivateCarControls();
        ActivatePlayerControls();
    }

    /// <summary>Switches to the car controls without counting an entry.</summary>
    public void CodeForEntery()
    {
        DeActivatePlayerControls();
        ActivateCarControls();
    }

    /// <summary>The same as <see cref="CodeForEntery"/>; despite the name it shows no ad.</summary>
    public void CodeForEnteryWithInterstitial()
    {
        DeActivatePlayerControls();
        ActivateCarControls();
    }

    public void EnableAdIconCarControls() => adTextOnEB.SetActiveIfSet(enteredTime >= freeEnteries);

    public void DeActivatePlayerControls()
    {
        playerCharacter.SetActiveIfSet(false);
        playerCanvas.SetActiveIfSet(false);
        playerCam.SetActiveIfSet(false);
        ChaseCameraEnabled(true);
    }

    public void ActivatePlayerControls()
    {
        playerCharacter.SetActiveIfSet(true);
        playerCanvas.SetActiveIfSet(true);
        playerCam.SetActiveIfSet(true);
        ChaseCameraEnabled(false);
    }

    public void ActivateCarControls()
    {
        vehicleControls.SetActiveIfSet(true);
        if (CameraSetupManager.instance?.camInChild is { } cam && cam.Exists())
        {
            cam.Enabled = true;
        }

        if (Current()?.GetComponent<CameraSetting>() is { } setting)
        {
            setting.Enabled = true;
        }
    }

    public void DeActivateCarControls()
    {
        vehicleControls.SetActiveIfSet(false);
        if (CameraSetupManager.instance?.camInChild is { } cam && cam.Exists())
        {
            cam.Enabled = false;
        }
    }

    /// <summary>Asks the reward component for the entry reward; no ad is shown and nothing is granted.</summary>
    public void ShowAdForEntry() => RewardManagerAds.Instance?.ShowRewardedAd(EntryRewardId);

    // ------------------------------------------------------------------ missions

    public void EnterVehicleFromMission()
    {
        if (vehicles.Length == 0)
        {
            Log.Error("Vehicles array is empty!");
            return;
        }

        var i = PlayerComponents.instance?.haveToEnterValue ?? 0;
        var text = i.ToString(CultureInfo.InvariantCulture);
        if (i < 0 || i >= vehicles.Length)
        {
            Log.Error("Invalid vehicle index: " + text);
            return;
        }

        if (!vehicles[i].Exists())
        {
            Log.Error("Vehicle at index " + text + " is NULL!");
            return;
        }

        var car = vehicles[i]!;
        var entry = car.GetComponentInChildren<CarEnterExit>(includeInactive: true);
        if (entry == null)
        {
            Log.Error("CarEnterExit script not found on vehicle: " + car.Object.Name);
            return;
        }

        entry.EnterCar();
    }

    public void ExitVehicleFromMission() => EntryOf(PlayerComponents.instance?.haveToEnterValue ?? 0)?.ExitCar();

    /// <summary>Restores the chase camera when the player sits in the current vehicle.</summary>
    public void CheckPLayerInCar()
    {
        var car = Current();
        if (car?.GetComponentInChildren<CarEnterExit>(includeInactive: true) is not { isPlayerInCar: true })
        {
            return;
        }

        ChaseCameraEnabled(true);
        car.GetComponent<CameraSetting>()?.UpdateCameraSetting();
    }

    public void IncreaseDragForce() => SetDrag(0.1f);

    public void DecreaseDragForce() => SetDrag(0.01f);

    /// <summary>The <see cref="CarEnterExit"/> of roster vehicle <paramref name="index"/>, if there is one.</summary>
    internal CarEnterExit? EntryOf(int index) =>
        index >= 0 && index < vehicles.Length && vehicles[index].Exists()
            ? vehicles[index]!.GetComponentInChildren<CarEnterExit>(includeInactive: true)
            : null;

    private VehicleController? Current()
    {
        var i = Runtime.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle);
        return i >= 0 && i < vehicles.Length && vehicles[i].Exists() ? vehicles[i] : null;
    }

    private void SetDrag(float drag)
    {
        if (CurrentVehiclePlayer.Exists() && CurrentVehiclePlayer!.Rigid is { } body)
        {
            body.LinearDrag = drag;
        }
    }

    private static void ChaseCameraEnabled(bool enabled)
    {
        if (CameraSetupManager.instance?.chaseCam is { } chase && chase.Exists() && chase.Camera is { } cam)
        {
            // The town parks the chase camera's object until a car is first driven.
            if (enabled && !chase.Object.ActiveSelf)
            {
                chase.Object.SetActive(true);
            }

            cam.Enabled = enabled;
        }
    }
}
