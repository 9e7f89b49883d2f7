using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Scenes;

/// <summary>A scene whose content is not built yet: a label and a way back to the menu.</summary>
public static class PlaceholderScene
{
    public static void Build(Runtime rt, int index)
    {
        AdsInstall.BuildPlayObjects(rt);
        var canvas = UiKit.Canvas(rt, "Canvas");
        UiKit.Backdrop(canvas, "Background", UiTheme.Panel);
        UiKit.Label(canvas, "Title", SceneIndex.Names[index], UiAnchor.Center, new Vector2(0, -80), new Vector2(1400, 140), 110f, UiTheme.Accent, bold: true);
        UiKit.Button(canvas, "Back", "Main menu", UiAnchor.Center, new Vector2(0, 120), new Vector2(420, 110), onClick: () => rt.Scenes.Load(SceneIndex.MainMenu));
    }
}
