/*
 * Checks the nitro gauge on a hold button: pressing shows the blur and effect objects, holding
 * drains the fill image, and an empty gauge turns the effects off and shows the refill offer.
 * Build assembles the HUD, and the tests drive it through UI paths, so presses travel the same
 * route as real pointer events. The gauge's only store of nitro is the image's FillAmount, which
 * the level's reward also writes to refill it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Game.Presentation;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Presentation;

public sealed class HoldToReduceFillTests
{
    /// <summary>
    /// The path is the canvas name followed by the button name, so it must match the names given in
    /// Build.
    /// </summary>
    private const string ButtonPath = "UI/Nitro";

    /// <summary>
    /// Holds the gauge and each object it controls, so that tests can check them directly and not
    /// look them up.
    /// </summary>
    private sealed class Hud
    {
        public required HoldToReduceFill Gauge { get; init; }
        public required UiImage Fill { get; init; }
        public required SceneObject Refill { get; init; }
        public required SceneObject Blur { get; init; }
        public required SceneObject Flames { get; init; }
        public required SceneObject Lines { get; init; }
        public required UiPointerHandler Button { get; init; }
    }

    /// <summary>The level HUD's nitro button with its gauge, its hidden refill offer, blur and two effect objects.</summary>
    private static Hud Build(PresentationRig rig)
    {
        var canvas = UiKit.Canvas(rig.Rt, "UI");
        var button = UiKit.HoldButton(canvas, "Nitro", "NOS", UiAnchor.BottomRight, new Vector2(-200f, -200f), new Vector2(160f, 160f), Color.White);
        var fill = UiKit.Image(canvas, "Gauge", UiAnchor.BottomRight, new Vector2(-200f, -380f), new Vector2(160f, 20f), Color.Cyan);
        fill.FillMethod = UiFillMethod.Horizontal;
        var refill = rig.Object("Refill", active: false, parent: canvas);
        var blur = rig.Object("Blur", active: false, parent: canvas);
        var flames = rig.Object("Flames", active: false);
        var lines = rig.Object("SpeedLines", active: false);
        // The gauge goes on the button's own object, where the pointer events arrive.
        var gauge = button.Object.AddComponent<HoldToReduceFill>();
        gauge.fillImage = fill;
        gauge.targetButton = refill;
        gauge.blurshader = blur;
        // The null entry between the two effects shows that a gap in the list is skipped:
        // SpeedLines, which comes after it, must still toggle.
        gauge.objectsToToggle = [flames, null, lines];
        rig.Step();
        return new Hud { Gauge = gauge, Fill = fill, Refill = refill, Blur = blur, Flames = flames, Lines = lines, Button = button };
    }

    /// <summary>
    /// The fill left is 1 - 0.5 * seconds, so 1.5 s leaves 0.25 and 2 s leaves nothing. The 3 s
    /// case shows that the fill stops at 0 and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f, false)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(1.5f, 0.25f, false)]
    [InlineData(2f, 0f, true)]
    [InlineData(3f, 0f, true)]
    public void HoldingDrainsHalfAGaugeASecondAndAnEmptyGaugeOffersTheRefill(float seconds, float fill, bool empty)
    {
        using var rig = new PresentationRig();
        var hud = Build(rig);

        Assert.True(rig.Ui.PointerDownPath(ButtonPath));
        Assert.True(hud.Blur.ActiveSelf);
        Assert.True(hud.Flames.ActiveSelf);
        rig.Advance(seconds);

        Assert.Equal(fill, hud.Fill.FillAmount, 0.001f);
        Assert.Equal(empty, hud.Refill.ActiveSelf);
        Assert.Equal(!empty, hud.Gauge.isHolding);
        Assert.Equal(!empty, hud.Flames.ActiveSelf);
        Assert.Equal(!empty, hud.Lines.ActiveSelf);
        // The blur follows the finger and not the gauge, so it stays on after the gauge runs out
        // and goes only on release.
        Assert.True(hud.Blur.ActiveSelf);

        Assert.True(rig.Ui.PointerUpPath(ButtonPath));
        Assert.False(hud.Blur.ActiveSelf);
        Assert.False(hud.Flames.ActiveSelf);
        Assert.False(hud.Gauge.isHolding);
        Assert.Equal(empty, hud.Refill.ActiveSelf);
    }

    [Fact]
    public void TheGaugeDrainsOnlyWhileHeldAndHoldsAddUp()
    {
        using var rig = new PresentationRig();
        var hud = Build(rig);

        rig.Ui.PointerDownPath(ButtonPath);
        rig.Advance(0.5f);
        rig.Ui.PointerUpPath(ButtonPath);
        // Three idle seconds would empty the gauge if it drained without a press, and would raise
        // it above 0.75 if it refilled by itself.
        rig.Advance(3f);
        Assert.Equal(0.75f, hud.Fill.FillAmount, 0.001f);

        rig.Ui.PointerDownPath(ButtonPath);
        // The second hold starts from 0.75, and 1.5 s at half a gauge a second takes exactly that
        // much.
        rig.Advance(1.5f);
        Assert.Equal(0f, hud.Fill.FillAmount);
        Assert.True(hud.Refill.ActiveSelf);
    }

    [Fact]
    public void AnEmptyGaugeStillBoostsOffersTheRefillAndTheRewardRefillsIt()
    {
        using var rig = new PresentationRig();
        var hud = Build(rig);
        var car = rig.Object("Car").AddComponent<VehicleController>();
        var nitro = rig.Object("Nitro effect").AddComponent<NitroCameraEffect>();
        nitro.myPlayer = car;
        // NitroCameraEffect listens to the same button independently of the gauge, which is why
        // the car can still be boosted when the gauge is empty.
        hud.Button.PointerDown.AddListener(nitro.Nitro_PointerDown);
        hud.Button.PointerUp.AddListener(nitro.Nitro_PointerUp);
        var level = rig.Object("Level").AddComponent<CarSceneManager>();
        // The level is given the same offer object and fill image as the gauge, so its reward acts
        // directly on what the gauge reads.
        level.unlockNosButton = hud.Refill;
        level.nitroGauge = hud.Fill;
        rig.Step();
        // The gauge is emptied after the step, once the components have started, so that the press
        // below is the first to meet an empty one.
        hud.Fill.FillAmount = 0f;

        rig.Ui.PointerDownPath(ButtonPath);

        // No flash of the effects: an empty gauge goes straight to the offer.
        Assert.False(hud.Flames.ActiveSelf);
        Assert.True(hud.Refill.ActiveSelf);
        Assert.True(hud.Blur.ActiveSelf);
        Assert.Equal(260f, car.maxspeed);
        rig.Ui.PointerUpPath(ButtonPath);
        Assert.Equal(220f, car.maxspeed);

        // The reward hides the offer and sets the fill back to 1. The one-second hold that follows
        // then drains it to 0.5, which shows that the gauge works again.
        level.UnlockNightWithAds();
        Assert.False(hud.Refill.ActiveSelf);
        Assert.Equal(1f, hud.Fill.FillAmount);
        rig.Ui.PointerDownPath(ButtonPath);
        rig.Advance(1f);
        Assert.Equal(0.5f, hud.Fill.FillAmount, 0.001f);
        Assert.True(hud.Flames.ActiveSelf);
    }

    [Fact]
    public void ADisabledGaugeIgnoresTheButton()
    {
        using var rig = new PresentationRig();
        var hud = Build(rig);
        // Only the gauge component is disabled. The button stays active and still receives the
        // press.
        hud.Gauge.Enabled = false;

        rig.Ui.PointerDownPath(ButtonPath);
        rig.Advance(1f);

        Assert.Equal(1f, hud.Fill.FillAmount);
        Assert.False(hud.Blur.ActiveSelf);
        Assert.False(hud.Flames.ActiveSelf);
    }
}
