/*
 * Picks a start-up ad from a remote config value and, independently, switches the menu's garage
 * and car objects on. On start the value is parsed into remoteConfigValue first; then a sequence
 * waits half a second, asks for the matching ad and clears AdsManager.FirstTimeLoading, so later
 * starts skip it. Each enable runs a second sequence that repeats until both objects are active.
 */
using System.Collections;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// Runs the start-up ad once per run on entering the main menu (an app-open ad for 10, an
/// interstitial for 20, nothing otherwise), and makes sure the menu's garage and car are shown.
/// </summary>
public sealed class IsMenuOn : Behaviour
{
    public const string StartAdKey = "start_inter_plus_appopen_BrivoltaneAndroid";

    public SceneObject? Garage;
    public SceneObject? vah;
    public Sequence? checkRoutine;
    public int remoteConfigValue;

    protected override void OnStarted()
    {
        StartAppAd();
        if (AdsManager.FirstTimeLoading)
        {
            StartSequence(StartUpAd());
        }
    }

    protected override void OnEnabled() => checkRoutine = StartSequence(CheckMenuObjects());

    /// <summary>Reads the start-up ad choice; empty leaves it as it is.</summary>
    public void StartAppAd()
    {
        var text = Runtime.GetService<RemoteConfigService>()?.GetValue(StartAdKey).StringValue ?? "";
        if (text.Length == 0)
        {
            return;
        }

        // "10" parses, while "ten" or "1.5" logs an error and leaves remoteConfigValue at its
        // earlier number.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            Log.Error($"RC value is not a whole number: \"{text}\"");
            return;
        }

        remoteConfigValue = value;
        Log.Message("RC value is: " + value.ToString(CultureInfo.InvariantCulture));
    }

    private IEnumerator StartUpAd()
    {
        var value = remoteConfigValue.ToString(CultureInfo.InvariantCulture);
        Log.Message("Remote Config Value Is " + value);
        yield return Wait.Seconds(0.5f);
        // The field is read again after the wait, so a change made meanwhile decides the ad, while
        // the logged text keeps the earlier number.
        if (remoteConfigValue == 10)
        {
            AdsManager.Instance?.ShowAppOpenAdIfReady();
        }
        else if (remoteConfigValue == 20)
        {
            AdsManager.Instance?.ShowInterstialAdstart();
        }
        else
        {
            Log.Message("Remote Config Value Is " + value);
        }

        // Cleared whichever branch ran, even if AdsManager.Instance was null and no ad was
        // requested.
        AdsManager.FirstTimeLoading = false;
        Log.Message("First Time Loading" + AdsManager.FirstTimeLoading);
    }

    private IEnumerator CheckMenuObjects()
    {
        while (true)
        {
            // An object that is unset or gone counts as shown, so the loop does not wait on it.
            var garageShown = !Garage.Exists() || Garage!.ActiveSelf;
            var carShown = !vah.Exists() || vah!.ActiveSelf;
            if (garageShown && carShown)
            {
                yield break;
            }

            Garage.SetActiveIfSet(true);
            vah.SetActiveIfSet(true);
            yield return null;
        }
    }
}
