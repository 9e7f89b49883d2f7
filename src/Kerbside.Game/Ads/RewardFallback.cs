using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;

namespace Kerbside.Game.Ads;

/// <summary>
/// The failure action every rewarded offer shares: online, the reward is granted anyway after an
/// interstitial attempt; offline, the screen's no-ad panel shows for 1 s of game time.
/// </summary>
public static class RewardFallback
{
    /// <param name="screen">The offering screen; it runs the panel's timed sequence.</param>
    /// <param name="grant">The offer's reward.</param>
    /// <param name="panel">Finds the no-ad panel one frame later (it may live on another component).</param>
    /// <param name="log">The level grids grant silently; every other screen logs the network state.</param>
    public static void Run(Behaviour screen, Action grant, Func<SceneObject?> panel, bool log = true)
    {
        if (screen.Runtime.Device.InternetReachable)
        {
            if (log)
            {
                screen.Log.Message("Internet is available.");
            }

            var ads = AdsManager.Instance;
            if (ads.Exists())
            {
                ads!.ShowInterstialAds();
            }

            grant();
        }
        else
        {
            if (log)
            {
                screen.Log.Message("No internet connection.");
            }

            screen.StartSequence(ShowPanel(panel));
        }
    }

    /// <summary>The offline half alone: the no-ad panel for 1 s of game time, one frame from now.</summary>
    public static void ShowPopup(Behaviour screen, Func<SceneObject?> panel) => screen.StartSequence(ShowPanel(panel));

    private static IEnumerator ShowPanel(Func<SceneObject?> find)
    {
        yield return null;
        var panel = find();
        if (!panel.Exists())
        {
            yield break;
        }

        panel!.SetActive(true);
        yield return Wait.Seconds(1f);
        panel.SetActiveIfSet(false);
    }
}
