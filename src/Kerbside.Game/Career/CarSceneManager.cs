using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Career;

/// <summary>
/// The controller of a career level scene: ends the level in success or failure, raises the
/// mode's progress, pauses and resumes, runs the ad break after a level end, switches the driver's
/// control scheme and gears, refills the nitro behind a rewarded video, and keeps the speed labels.
/// <para>
/// A level ends once. The first end, success or failure, decides the level: later ends are ignored
/// with a log line, so a countdown that runs out after a win, a hit counted after the parking bay,
/// or a second pass through a finish cannot show a second panel, replay the ad break or pay again.
/// Reaching a finish already counts as won (<see cref="BeginFinish"/>) while its closing camera
/// plays, so a failure that arrives during those seconds is ignored too. Retry and next level
/// reload the scene and with it a fresh controller.
/// </para>
/// </summary>
public sealed class CarSceneManager : Behaviour
{
    private static readonly GameStatic<CarSceneManager> _ins = new();

    /// <summary>The scene's controller; the latest enabled one wins.</summary>
    public static CarSceneManager? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    public const float PausedTimeScale = 0.01f;

    /// <summary>Sky turn in degrees per second of game time.</summary>
    public const float SkyDegreesPerSecond = 3f;

    public SceneObject? canvas;
    public VehicleCamera? cam;
    public SceneObject? complete;
    public SceneObject? failed;

    /// <summary>The fail panel's line saying which rule ended the level.</summary>
    public UiText? failReason;

    public const string TooManyHits = "Too many hits: the car knocked into things once too often.";

    public const string OffTrack = "Off the track: the car left the course.";

    public const string OutOfTime = "Out of time: the countdown ran out.";
    public SceneObject? pause;
    public SceneObject? contro;
    public SceneObject? Commersial;
    public UiSlider? Music;
    public UiSlider? Sound;
    public AudioSource? GMA;
    public AudioSource? VFX;
    public UiText? speed;
    public UiText? RPM;
    public SceneObject? adsnotavailable;
    public SceneObject? unlockNosButton;

    /// <summary>Fill image of the level's hold-to-drain nitro gauge, refilled by the rewarded offer.</summary>
    public UiImage? nitroGauge;

    private int _shownSpeed = int.MinValue;
    private int _shownRpm = int.MinValue;

    /// <summary>How the level ended; <see cref="LevelOutcome.Playing"/> until then.</summary>
    public LevelOutcome Outcome { get; private set; }

    /// <summary>The player reached a finish and its closing sequence is running.</summary>
    public bool Finishing { get; private set; }

    public bool LevelEnded => Outcome != LevelOutcome.Playing;

    protected override void OnEnabled()
    {
        ins = this;
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideMRec();
            ads.ShowLeftBanner();
            ads.ShowRightBanner();
        }

        Clock.TargetFrameRate = 60;
        Clock.VSyncCount = 0;
    }

    protected override void OnFrame()
    {
        Runtime.Render().SkyRotation = Clock.Time * SkyDegreesPerSecond;
    }

    protected override void OnAfterFrame()
    {
        if (!VehicleRegistry.Exists)
        {
            return;
        }

        var car = VehicleRegistry.Instance.ActivePlayerVehicle;
        if (car == null)
        {
            return;
        }

        // Only a changed read-out touches the labels, and the strings come from a cache, so a
        // running level allocates nothing here.
        var kmh = (int)car.speed;
        if (kmh != _shownSpeed && speed != null)
        {
            _shownSpeed = kmh;
            speed.Text = NumberLabels.Get(kmh);
        }

        var rpm = (int)car.engineRPM;
        if (rpm != _shownRpm && RPM != null)
        {
            _shownRpm = rpm;
            RPM.Text = NumberLabels.Get(rpm);
        }
    }

    /// <summary>
    /// Marks the level as won while a finish's closing sequence plays; failures are ignored from
    /// here on. Returns false when the level had already ended or was already finishing.
    /// </summary>
    public bool BeginFinish()
    {
        if (LevelEnded || Finishing)
        {
            return false;
        }

        Finishing = true;
        return true;
    }

    /// <summary>Ends the level in success: the complete panel and the mode's progress, or back to the open world.</summary>
    public void onlevelcomplete()
    {
        if (IgnoreSecondEnd("success"))
        {
            return;
        }

        Outcome = LevelOutcome.Completed;
        var prefs = Runtime.Prefs;

        // The unlock and the coins paid with it this frame reach the disk before the next frame.
        prefs.RequestSave();
        if (prefs.GetString(PrefKeys.IsOpenWorldMode) == GameModes.OpenWorldModeValue)
        {
            Runtime.Scenes.Load(SceneIndex.OpenWorld);
            return;
        }

        // A finish may have hidden the level UI for its closing camera; the panel must be seen.
        ShowCanvas();
        complete.SetActiveIfSet(true);
        Clock.TimeScale = 0f;
        var key = GameModes.UnlockKey(prefs.GetString(PrefKeys.Mode));
        if (key != null)
        {
            var next = prefs.GetInt(PrefKeys.CarWhichLevelIsSelected) + 1;
            if (prefs.GetInt(key) < next)
            {
                prefs.SetInt(key, next);
            }
        }

        StartSequence(InterLevel());
    }

    /// <summary>Ends the level in failure and says why on the fail panel.</summary>
    public void FailBecause(string reason)
    {
        if (!LevelEnded && !Finishing && failReason != null)
        {
            failReason.Text = reason;
        }

        onlevelfailed();
    }

    /// <summary>Ends the level in failure; no progress is written.</summary>
    public void onlevelfailed()
    {
        if (IgnoreSecondEnd("failure"))
        {
            return;
        }

        if (Finishing)
        {
            Log.Message("Level failure ignored: the player already reached the finish.");
            return;
        }

        Outcome = LevelOutcome.Failed;
        Runtime.Prefs.RequestSave();
        ShowCanvas();
        failed.SetActiveIfSet(true);
        Clock.TimeScale = 0f;
        StartSequence(InterLevel());
    }

    private bool IgnoreSecondEnd(string attempted)
    {
        if (!LevelEnded)
        {
            return false;
        }

        var first = Outcome == LevelOutcome.Completed ? "success" : "failure";
        Log.Message($"Level {attempted} ignored: the level already ended in {first}.");
        return true;
    }

    private IEnumerator InterLevel()
    {
        // The game keeps running behind the panel.
        Clock.TimeScale = 1f;
        yield return null;
        Commersial.SetActiveIfSet(true);
        yield return Wait.Seconds(1f);
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowInterstialAds();
        }

        yield return Wait.Seconds(0.5f);
        Commersial.SetActiveIfSet(false);
        ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideLeftBanner();
            ads.ShowMRec();
        }
    }

    /// <summary>Pauses at a crawl, not a stop: timers and sequences run on at a hundredth of their speed.</summary>
    public void onlevelpause()
    {
        ShowCanvas();
        pause.SetActiveIfSet(true);
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowInterstialAds();
            ads.HideLeftBanner();
            ads.ShowMRec();
        }

        Clock.TimeScale = PausedTimeScale;
    }

    public void onlevelresume()
    {
        ShowCanvas();
        pause.SetActiveIfSet(false);
        Clock.TimeScale = 1f;
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideMRec();
            ads.ShowInterstialAds();
        }
    }

    public void stptim() => Clock.TimeScale = 0f;

    public void starttim() => Clock.TimeScale = 1f;

    public void EnabelSteeringControls() => VehicleSettings.Instance.mobileController = MobileController.SteeringWheel;

    public void EnabelArrowsControls() => VehicleSettings.Instance.mobileController = MobileController.TouchScreen;

    public void EnabeltilControls() => VehicleSettings.Instance.mobileController = MobileController.Gyro;

    /// <summary>First gear.</summary>
    public void Forward() => ShiftTo(0);

    /// <summary>Reverse.</summary>
    public void Backward() => ShiftTo(-1);

    private static void ShiftTo(int gear)
    {
        if (!VehicleRegistry.Exists || VehicleRegistry.Instance.ActivePlayerVehicle is not { } car)
        {
            return;
        }

        car.semiAutomaticGear = true;
        car.ChangeGear(gear);
        car.NGear = false;
    }

    /// <summary>Nitro refill behind a rewarded video.</summary>
    public void WatchAdToUnLockNos()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowRewardedVideo(UnlockNightWithAds, AdsLoadFailed);
        }
    }

    /// <summary>Grant of the nitro offer: a full gauge and no more offer button.</summary>
    public void UnlockNightWithAds()
    {
        unlockNosButton.SetActiveIfSet(false);
        if (nitroGauge.Exists())
        {
            nitroGauge!.FillAmount = 1f;
        }
    }

    public void AdsLoadFailed() => RewardFallback.Run(this, UnlockNightWithAds, () => adsnotavailable);

    private void ShowCanvas()
    {
        if (canvas.Exists() && !canvas!.ActiveSelf)
        {
            canvas.SetActive(true);
        }
    }
}
