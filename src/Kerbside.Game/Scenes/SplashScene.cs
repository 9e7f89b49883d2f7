/*
 * Builds the splash screen in one pass and keeps no state of its own. Build first creates the
 * Splash object and the ad objects, then a canvas holding the picture, a loading bar, a percentage
 * label and a hint. BuildPicture fills the picture group with fixed shapes and text. Build ends by
 * handing the bar and label to the components that use them, so these widgets must exist before
 * that wiring.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Scenes;

/// <summary>Scene 0: the splash picture with its loading bar; the menu follows after 8 s.</summary>
public static class SplashScene
{
    public static void Build(Runtime rt)
    {
        var flow = rt.CreateObject("Splash");
        flow.AddComponent<Splash>();
        AdsInstall.BuildSplashObjects(rt);

        var canvas = UiKit.Canvas(rt, "Canvas");
        var picture = UiKit.Group(canvas, "SplashPicture");
        var sky = picture.AddComponent<UiImage>();
        sky.Color = new Color(0.09f, 0.15f, 0.28f, 1f);
        BuildPicture(picture);

        var bar = UiKit.Slider(canvas, "LoadingSlider", UiAnchor.BottomCenter, new Vector2(0, -120), new Vector2(1100, 44));
        // The bar only displays progress, so it takes no input and shows no handle to drag.
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.FillColor = UiTheme.Accent;
        var percent = UiKit.Label(canvas, "Percentage", "0%", UiAnchor.BottomCenter, new Vector2(0, -180), new Vector2(400, 70), 52f, bold: true);
        UiKit.Label(canvas, "Hint", "Loading...", UiAnchor.BottomCenter, new Vector2(0, -60), new Vector2(600, 50), 34f, UiTheme.TextDim);

        // Both components receive the same slider, so a change to it reaches both; only
        // FakeLoadingScreen gets the percentage label.
        var splash = canvas.AddComponent<CarGameSplash>();
        splash.slider = bar;
        var loading = canvas.AddComponent<FakeLoadingScreen>();
        loading.loadingSlider = bar;
        loading.percentageText = percent;
    }

    /// <summary>A stylised street at dusk: road, kerb, a parking bay and a car, drawn with UI shapes.</summary>
    private static void BuildPicture(SceneObject parent)
    {
        // A corner of 110, half the 220 side, rounds the square into a full circle; the wheels do
        // the same with 31 of 62.
        UiKit.Image(parent, "Sun", UiAnchor.TopRight, new Vector2(-160, 60), new Vector2(220, 220), new Color(1f, 0.72f, 0.30f, 1f), corner: 110f);
        UiKit.Image(parent, "Skyline", UiAnchor.BottomCenter, new Vector2(0, -430), new Vector2(1920, 180), new Color(0.13f, 0.19f, 0.33f, 1f), corner: 0f);
        for (var i = 0; i < 9; i++)
        {
            // The remainder varies the heights without a random source, so the skyline is the same
            // on every run: i = 1 gives 143, i = 3 gives 90 + 39 = 129.
            var h = 90 + ((i * 53) % 120);
            // Subtracting half the height keeps y + h / 2 at -480 for every tower: h = 143 gives y
            // = -551.5.
            UiKit.Image(parent, $"Tower{i}", UiAnchor.BottomLeft, new Vector2(40 + (i * 215), -480 - (h / 2f)), new Vector2(170, h), new Color(0.16f, 0.23f, 0.38f, 1f), corner: 6f);
        }

        UiKit.Image(parent, "Road", UiAnchor.BottomCenter, new Vector2(0, -230), new Vector2(1920, 380), new Color(0.20f, 0.21f, 0.24f, 1f), corner: 0f);
        UiKit.Image(parent, "Kerb", UiAnchor.BottomCenter, new Vector2(0, -420), new Vector2(1920, 26), new Color(0.82f, 0.82f, 0.80f, 1f), corner: 0f);
        for (var i = 0; i < 8; i++)
        {
            UiKit.Image(parent, $"Dash{i}", UiAnchor.BottomLeft, new Vector2(60 + (i * 250), -250), new Vector2(140, 14), new Color(0.95f, 0.95f, 0.9f, 1f), corner: 4f);
        }

        for (var i = 0; i < 3; i++)
        {
            // Lines fall at x = -330, 0 and 330; the car's x of -165 is midway between the first
            // two.
            UiKit.Image(parent, $"BayLine{i}", UiAnchor.BottomCenter, new Vector2(-330 + (i * 330), -330), new Vector2(12, 150), new Color(1f, 1f, 1f, 0.9f), corner: 2f);
        }

        // The car's parts are children of this rectangle, so moving it shifts the whole car.
        var car = UiKit.Rect(parent, "Car", UiAnchor.BottomCenter, new Vector2(-165, -340), new Vector2(300, 130));
        UiKit.Image(car, "Body", UiAnchor.BottomCenter, new Vector2(0, -40), new Vector2(300, 70), new Color(0.90f, 0.22f, 0.18f, 1f), corner: 26f);
        UiKit.Image(car, "Cabin", UiAnchor.BottomCenter, new Vector2(10, -95), new Vector2(170, 60), new Color(0.78f, 0.18f, 0.15f, 1f), corner: 24f);
        UiKit.Image(car, "Glass", UiAnchor.BottomCenter, new Vector2(10, -98), new Vector2(140, 42), new Color(0.55f, 0.75f, 0.95f, 1f), corner: 16f);
        UiKit.Image(car, "WheelL", UiAnchor.BottomLeft, new Vector2(34, -6), new Vector2(62, 62), new Color(0.08f, 0.08f, 0.09f, 1f), corner: 31f);
        UiKit.Image(car, "WheelR", UiAnchor.BottomRight, new Vector2(-34, -6), new Vector2(62, 62), new Color(0.08f, 0.08f, 0.09f, 1f), corner: 31f);

        UiKit.Label(parent, "Title", "KERBSIDE", UiAnchor.TopCenter, new Vector2(0, 170), new Vector2(1400, 200), 170f, UiTheme.Accent, bold: true);
        UiKit.Label(parent, "Subtitle", "Park it. Drive it. Own the street.", UiAnchor.TopCenter, new Vector2(0, 360), new Vector2(1400, 80), 54f, UiTheme.Text);
    }
}
