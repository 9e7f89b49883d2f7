using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Ads;

/// <summary>Fits its panel to the screen's safe area after each frame in which the safe area changed (the first check fits it).</summary>
public sealed class SafeAreaHelper : Behaviour
{
    public UiRect? rectTransform;
    public ScreenRect lastSafeArea;

    protected override void OnCreated() => rectTransform = UiRect.Of(Object);

    protected override void OnAfterFrame()
    {
        var area = Runtime.Device.SafeArea;
        if (area == lastSafeArea)
        {
            return;
        }

        lastSafeArea = area;
        SafeAreaAdPanel.FitToSafeArea(rectTransform!, area, Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);
    }
}
