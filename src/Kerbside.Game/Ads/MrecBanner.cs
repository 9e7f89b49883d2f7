using Kerbside.Engine.Core;

namespace Kerbside.Game.Ads;

/// <summary>Shows the medium rectangle while its panel is shown, with the first banner out of its way meanwhile.</summary>
public sealed class MrecBanner : Behaviour
{
    protected override void OnEnabled()
    {
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            return;
        }

        ads.HideLeftBanner();
        ads.ShowMRec();
    }

    protected override void OnDisabled()
    {
        var ads = AdsManager.Instance;
        if (ads == null)
        {
            return;
        }

        ads.HideMRec();
        ads.ShowLeftBanner();
    }
}
