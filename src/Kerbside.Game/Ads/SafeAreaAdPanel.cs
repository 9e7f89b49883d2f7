using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Ads;

/// <summary>Fits its panel to the screen's safe area at creation and again whenever the safe area changes, logging each fit.</summary>
public sealed class SafeAreaAdPanel : Behaviour
{
    public UiRect? panel;
    public ScreenRect lastSafeArea;

    protected override void OnCreated()
    {
        panel = UiRect.Of(Object);
        Apply(Runtime.Device.SafeArea);
    }

    protected override void OnFrame()
    {
        var area = Runtime.Device.SafeArea;
        if (area != lastSafeArea)
        {
            Apply(area);
        }
    }

    private void Apply(ScreenRect area)
    {
        FitToSafeArea(panel!, area, Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);
        lastSafeArea = area;
        Log.Message(string.Format(CultureInfo.InvariantCulture, "[SafeArea] Applied Safe Area: {0}", Describe(area)));
    }

    /// <summary>Anchors the rectangle so that it spans the safe area of a full-screen parent.</summary>
    internal static void FitToSafeArea(UiRect rect, ScreenRect area, float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return;
        }

        // Safe areas come with the origin at the bottom-left, as the phone reports them.
        var min = new Vector2(area.X / screenWidth, area.Y / screenHeight);
        var max = new Vector2((area.X + area.Width) / screenWidth, (area.Y + area.Height) / screenHeight);
        rect.SetAnchorsFromBottomLeft(min, max);
    }

    internal static string Describe(ScreenRect r) =>
        string.Format(CultureInfo.InvariantCulture, "(x:{0:0.00}, y:{1:0.00}, width:{2:0.00}, height:{3:0.00})", r.X, r.Y, r.Width, r.Height);
}
