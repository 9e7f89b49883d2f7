/*
 * Fixes the display to landscape, clears the privacy flag so that CarMainMenu shows its notice on
 * its next start, then leaves on a timer.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Device;

namespace Kerbside.Game.Flow;

/// <summary>Launch: landscape only, privacy notice once per launch, menu after 8 s.</summary>
public sealed class Splash : Behaviour
{
    protected override void OnEnabled()
    {
        var device = Runtime.Device;
        device.SetOrientation(ScreenOrientation.LandscapeLeft);
        device.AutorotateToLandscapeLeft = true;
        device.AutorotateToLandscapeRight = true;
        device.AutorotateToPortrait = false;
        device.AutorotateToPortraitUpsideDown = false;
        device.SetOrientation(ScreenOrientation.AutoRotation);
        Runtime.Prefs.SetInt(PrefKeys.IsPrivacypanelshow, 0);
    }

    protected override void OnStarted()
    {
        // Relies on the scene order: Splash is index 0, so 0 + 1 loads MainMenu.
        CallAfter(8f, () => Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex + 1));
    }
}
