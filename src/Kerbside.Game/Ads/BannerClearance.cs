using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Ads;

/// <summary>
/// Keeps a HUD's top row clear of the banner strip: while a banner is asked to show along the top
/// edge, every element of the canvas anchored to the top (not the full-screen panels) moves down
/// by <see cref="UiKit.BannerStrip"/>, and back up when the banners go. Elements added to the
/// canvas later are picked up at their first frame.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    private readonly Dictionary<UiRect, Vector2> _home = new();
    private bool _cleared;

    /// <summary>Whether the top row currently sits below the banner strip.</summary>
    public bool Cleared => _cleared;

    protected override void OnAfterFrame()
    {
        var want = TopBannerShown();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Object.GetComponent<UiRect>() is { } rect && !_home.ContainsKey(rect) && TopAnchored(rect))
            {
                _home[rect] = rect.AnchoredPosition;
                if (_cleared)
                {
                    rect.AnchoredPosition += new Vector2(0f, UiKit.BannerStrip);
                }
            }
        }

        if (want == _cleared)
        {
            return;
        }

        _cleared = want;
        foreach (var (rect, home) in _home)
        {
            if (rect.Exists())
            {
                rect.AnchoredPosition = want ? home + new Vector2(0f, UiKit.BannerStrip) : home;
            }
        }
    }

    /// <summary>Anchored at the top edge (y 0, top-left origin) and not stretched over the canvas.</summary>
    private static bool TopAnchored(UiRect rect) => rect.AnchorMin == rect.AnchorMax && rect.AnchorMin.Y == 0f;

    private bool TopBannerShown()
    {
        var ads = AdsManager.Instance;
        var sdk = Runtime.GetService<AdSdk>();
        if (ads == null || sdk == null || AdsManager.IsRemoveAds)
        {
            return false;
        }

        return TopShown(sdk, ads.bannerAdUnitId) || TopShown(sdk, ads.Sec_bannerAdUnitId);
    }

    private static bool TopShown(AdSdk sdk, string unit) =>
        sdk.IsViewShown(AdFormat.Banner, unit) && sdk.ViewPosition(AdFormat.Banner, unit) is AdPosition.TopLeft or AdPosition.TopCenter or AdPosition.TopRight;
}
