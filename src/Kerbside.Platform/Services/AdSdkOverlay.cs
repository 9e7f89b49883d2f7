/*
 * Draws the simulated ads as scene objects under one canvas root and keeps no ad timing of its
 * own. For a full-screen ad, ShowFullScreen builds or reuses the object tree and activates it,
 * UpdateFullScreen copies the caller's view state into the countdown and close button, and
 * HideFullScreen deactivates it. Banner and medium-rectangle views follow a separate path:
 * CreateView makes them hidden, SetViewVisible toggles them and DestroyView removes them. Both
 * paths hang their objects on Root, which is rebuilt when it no longer exists.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Services;

/// <summary>
/// What the simulated network draws: one canvas kept across loads, above everything the game
/// draws, holding the full-screen ad (dark backdrop, "Ad" label, countdown, close button) and the
/// banner and medium-rectangle views at their anchors. Built on first use.
/// </summary>
internal sealed class AdSdkOverlay
{
    public const int SortOrder = 30000;

    private static readonly Vector2 BannerSize = new(640f, 100f);
    private static readonly Vector2 MrecSize = new(450f, 375f);

    private readonly Runtime _rt;
    private readonly Action _close;
    /// <summary>
    /// Keyed by format and unit id together, so a banner and a medium rectangle may share an id,
    /// while two banners under one id are a single entry.
    /// </summary>
    private readonly Dictionary<(AdFormat, string), SceneObject> _views = new();
    private SceneObject? _root;
    private SceneObject? _fullScreen;
    private UiText? _title;
    private UiText? _countdown;
    private SceneObject? _closeButton;
    private UiText? _closeLabel;
    private AdFormat _format;
    /// <summary>
    /// The whole second last written to the countdown; -1 means nothing has been written for the
    /// current ad, so the next update sets the text.
    /// </summary>
    private int _shownSeconds = -1;

    public AdSdkOverlay(Runtime rt, Action close)
    {
        _rt = rt;
        _close = close;
    }

    private SceneObject Root
    {
        get
        {
            if (_root.Exists())
            {
                return _root!;
            }

            _root = _rt.CreateObject("AdSdkOverlay");
            _rt.KeepAcrossLoads(_root);
            var canvas = _root.AddComponent<Canvas>();
            canvas.SortOrder = SortOrder;
            // The old views and full-screen tree were children of the lost root, so references to
            // them are dropped here. EnsureFullScreen then builds a new tree, while banner views
            // return only through CreateView.
            _views.Clear();
            _fullScreen = null;
            return _root;
        }
    }

    public void ShowFullScreen(AdFormat format)
    {
        EnsureFullScreen();
        _format = format;
        // Without this reset, an ad starting at 5 after one closed at 5 would keep the old
        // countdown text.
        _shownSeconds = -1;
        _title!.Text = format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.AppOpen => "App-open ad",
            _ => "Interstitial ad",
        };
        _fullScreen!.SetActive(true);
    }

    public void UpdateFullScreen(FullScreenAdView view)
    {
        if (!_fullScreen.Exists() || !_fullScreen!.ActiveSelf)
        {
            return;
        }

        // Rounding up makes 4.2 seconds read as 5, and the display reaches 0 only when no time is
        // left. The text is rebuilt only when this number changes, not on every call.
        var seconds = (int)MathF.Ceiling(view.SecondsLeft);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown!.Text = view.Completed
                ? (_format == AdFormat.Rewarded ? "Reward earned" : "")
                : (_format == AdFormat.Rewarded ? $"Reward in {seconds.ToString(CultureInfo.InvariantCulture)} s" : seconds.ToString(CultureInfo.InvariantCulture));
        }

        // Set on every call, outside the check above, because the ad may become closable between
        // two changes of the whole second.
        _closeButton!.SetActive(view.Closable);
        _closeLabel!.Text = view.Completed ? "Close" : "Skip";
    }

    /// <summary>
    /// The tree is kept for the next ad; while it is inactive, UpdateFullScreen returns early.
    /// </summary>
    public void HideFullScreen() => _fullScreen.SetActiveIfSet(false);

    public void CreateView(AdFormat format, string unit, AdPosition position)
    {
        // Removes an earlier view under the same key first; otherwise the assignment at the end
        // would drop the only reference to it and leave it on the canvas.
        DestroyView(format, unit);
        var isMrec = format == AdFormat.Mrec;
        var name = isMrec ? $"Mrec:{unit}" : $"Banner:{unit}";
        var o = _rt.CreateObject(name, Root);
        UiRect.Of(o).SetAnchor(AnchorOf(position), Vector2.Zero, isMrec ? MrecSize : BannerSize);
        var image = o.AddComponent<UiImage>();
        image.Color = isMrec ? new Color(0.16f, 0.32f, 0.55f, 0.95f) : new Color(0.95f, 0.78f, 0.2f, 0.95f);
        image.OutlineWidth = 3f;
        image.OutlineColor = Color.Black;
        var label = _rt.CreateObject("Label", o);
        UiRect.Of(label).Stretch(8f, 4f, 8f, 4f);
        var text = label.AddComponent<UiText>();
        text.Text = isMrec ? "Ad · Medium rectangle" : "Ad · Banner";
        text.FontSize = isMrec ? 40f : 34f;
        text.Color = isMrec ? Color.White : Color.Black;
        text.Bold = true;
        // A new view stays hidden until SetViewVisible turns it on.
        o.SetActive(false);
        _views[(format, unit)] = o;
    }

    public void SetViewVisible(AdFormat format, string unit, bool visible)
    {
        // An unknown key, a destroyed object or an unchanged state makes this call do nothing.
        if (_views.TryGetValue((format, unit), out var o) && o.Exists() && o.ActiveSelf != visible)
        {
            o.SetActive(visible);
        }
    }

    public void DestroyView(AdFormat format, string unit)
    {
        if (_views.Remove((format, unit), out var o))
        {
            _rt.Destroy(o);
        }
    }

    private void EnsureFullScreen()
    {
        // The title, countdown and close button fields are all assigned in the build below, so
        // this one check covers them too.
        if (_fullScreen.Exists())
        {
            return;
        }

        // Reading Root can build a new canvas and set _fullScreen to null, so it comes before the
        // assignment.
        var root = Root;
        _fullScreen = _rt.CreateObject("FullScreenAd", root);
        UiRect.Of(_fullScreen).Stretch();

        // The backdrop takes every click, so the game under the ad cannot be played.
        var backdrop = _fullScreen.AddComponent<UiImage>();
        backdrop.Color = new Color(0.04f, 0.04f, 0.07f, 1f);

        var badge = _rt.CreateObject("AdLabel", _fullScreen);
        UiRect.Of(badge).SetAnchor(UiAnchor.TopLeft, new Vector2(40f, 40f), new Vector2(140f, 70f));
        var badgeImage = badge.AddComponent<UiImage>();
        badgeImage.Color = new Color(0.95f, 0.78f, 0.2f, 1f);
        badgeImage.CornerRadius = 10f;
        var badgeTextObject = _rt.CreateObject("Text", badge);
        UiRect.Of(badgeTextObject).Stretch();
        var badgeText = badgeTextObject.AddComponent<UiText>();
        badgeText.Text = "Ad";
        badgeText.FontSize = 44f;
        badgeText.Bold = true;
        badgeText.Color = Color.Black;

        var title = _rt.CreateObject("Title", _fullScreen);
        UiRect.Of(title).SetAnchor(UiAnchor.Center, new Vector2(0f, -40f), new Vector2(1400f, 160f));
        _title = title.AddComponent<UiText>();
        _title.FontSize = 96f;
        _title.Bold = true;

        var countdown = _rt.CreateObject("Countdown", _fullScreen);
        UiRect.Of(countdown).SetAnchor(UiAnchor.Center, new Vector2(0f, 110f), new Vector2(1000f, 100f));
        _countdown = countdown.AddComponent<UiText>();
        _countdown.FontSize = 60f;
        _countdown.Color = new Color(0.85f, 0.85f, 0.9f, 1f);

        _closeButton = _rt.CreateObject("CloseButton", _fullScreen);
        UiRect.Of(_closeButton).SetAnchor(UiAnchor.TopRight, new Vector2(-40f, 40f), new Vector2(220f, 90f));
        var closeImage = _closeButton.AddComponent<UiImage>();
        closeImage.Color = new Color(0.9f, 0.9f, 0.92f, 1f);
        closeImage.CornerRadius = 12f;
        var button = _closeButton.AddComponent<UiButton>();
        // A click only runs the callback given to the constructor; the overlay does not hide
        // itself here.
        button.OnClick.AddListener(_close);
        var closeText = _rt.CreateObject("Text", _closeButton);
        UiRect.Of(closeText).Stretch();
        _closeLabel = closeText.AddComponent<UiText>();
        _closeLabel.Text = "Close";
        _closeLabel.FontSize = 44f;
        _closeLabel.Bold = true;
        _closeLabel.Color = Color.Black;
        // Hidden until UpdateFullScreen receives a closable view.
        _closeButton.SetActive(false);
        _fullScreen.SetActive(false);
    }

    /// <summary>
    /// Any position without its own case lands in the bottom-right corner.
    /// </summary>
    private static UiAnchor AnchorOf(AdPosition position) => position switch
    {
        AdPosition.TopLeft => UiAnchor.TopLeft,
        AdPosition.TopCenter => UiAnchor.TopCenter,
        AdPosition.TopRight => UiAnchor.TopRight,
        AdPosition.Centered => UiAnchor.Center,
        AdPosition.CenterLeft => UiAnchor.MiddleLeft,
        AdPosition.CenterRight => UiAnchor.MiddleRight,
        AdPosition.BottomLeft => UiAnchor.BottomLeft,
        AdPosition.BottomCenter => UiAnchor.BottomCenter,
        _ => UiAnchor.BottomRight,
    };
}
