using Kerbside.Engine.Core;
using Kerbside.Game.Ads;

namespace Kerbside.Game.OpenWorld;

/// <summary>A panel that swaps the left banner for the medium rectangle while it shows.</summary>
public sealed class Ractangle : Behaviour
{
    protected override void OnEnabled()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideLeftBanner();
            ads.ShowMRec();
        }
    }

    protected override void OnDisabled()
    {
        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.HideMRec();
            ads.ShowLeftBanner();
        }
    }
}
