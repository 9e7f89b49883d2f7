/*
 * Builds the car showroom that opens from the main menu: a 3D stage, a UI panel and the clicks
 * that link them, all wired to one CarSelectionShowroom. Build makes that component first and
 * hands it to Stage, Info and Paint, which store the objects they create in its fields and lists.
 * Build then reads some of those fields back, such as select and BuyColorPanel, so the helpers
 * must run before the wiring at its end. The menu's Garage button opens the result and Leave
 * closes it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Menu;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The menu's garage: a lit turntable away from the menu's own view, its orbit camera, and the
/// panel over it (arrows, price, stat bars, buy / watch-ad / select, the paint swatches and the
/// colour-purchase dialog). Paths the scripts use: Canvas/Main/Garage, Canvas/Garage/Next (Prev,
/// Back), Canvas/Garage/Info/Buy (TryIt, Select), Canvas/Garage/Purchased/Close,
/// Canvas/Garage/Paint/{Car}/Swatch{i}/Buy (Use), Canvas/Garage/BuyColor/Panel/Coins (Video, Close).
/// </summary>
public static class GarageScene
{
    /// <summary>Where the turntable stands, well away from the menu camera's view.</summary>
    public static readonly Vector3 Spot = new(60f, 0f, 0f);

    /// <summary>
    /// Panel is the garage's UI group. It comes back hidden, and Camera comes back disabled, until
    /// the menu's Garage button is clicked.
    /// </summary>
    public sealed record Parts(CarSelectionShowroom Showroom, SceneObject Panel, VehicleCamera Camera);

    /// <summary>
    /// The main object must already have a child named Garage that carries a UiButton, because the
    /// opening click is attached to it near the end and a missing one fails there.
    /// </summary>
    public static Parts Build(Runtime rt, SceneObject canvas, CarMainMenu menu, SceneObject main, SceneObject background, Camera menuCamera, UiText coinLabel)
    {
        var root = rt.CreateObject("Showroom");
        var showroom = root.AddComponent<CarSelectionShowroom>();
        var camera = Stage(rt, root, showroom);

        var garage = UiKit.Group(canvas, "Garage", active: false);
        showroom.Coins = coinLabel;
        var name = UiKit.Label(garage, "CarName", "", UiAnchor.TopLeft, new Vector2(60, 250), new Vector2(800, 100), 72f, UiTheme.Text, UiAlignment.MiddleLeft, bold: true);
        root.AddComponent<ShowroomCarName>().label = name;

        UiKit.Button(garage, "Prev", "", UiAnchor.Center, new Vector2(-480, 190), new Vector2(120, 150), UiTheme.Panel, showroom.PreviousVehicle);
        // The icon lies over the button, so it is taken out of pointer hits to let the click reach
        // the button.
        UiKit.Image(garage.FindChild("Prev")!, "Icon", UiAnchor.Center, Vector2.Zero, new Vector2(70, 70), UiTheme.Text, sprite: "arrow-left").RaycastTarget = false;
        UiKit.Button(garage, "Next", "", UiAnchor.Center, new Vector2(160, 190), new Vector2(120, 150), UiTheme.Panel, showroom.NextVehicle);
        UiKit.Image(garage.FindChild("Next")!, "Icon", UiAnchor.Center, Vector2.Zero, new Vector2(70, 70), UiTheme.Text, sprite: "arrow-right").RaycastTarget = false;

        // Fills showroom.select, and Paint below fills showroom.BuyColorPanel; both are needed
        // further down.
        Info(garage, showroom);
        Paint(garage, showroom);

        showroom.notenoughcon = UiKit.Notice(garage, "NotEnoughCoins", "Not enough coins for this car", UiAnchor.Center, new Vector2(-300, 0), new Vector2(820, 150), UiTheme.Bad.WithAlpha(0.95f));
        showroom.YouDontHaveEnoughCoins = UiKit.Notice(garage, "NotEnoughCoinsForPaint", "Not enough coins for this colour", UiAnchor.Center, new Vector2(-300, 0), new Vector2(820, 150), UiTheme.Bad.WithAlpha(0.95f));
        var purchased = UiKit.Notice(garage, "Purchased", "Car unlocked!", UiAnchor.Center, new Vector2(-300, -40), new Vector2(700, 230), UiTheme.Good.WithAlpha(0.96f));
        // The OK button takes the bottom 100 units of this 230-high notice (80 high, 20 up from
        // the edge), so the text moves to the top to stay clear of it.
        purchased.FindChild("Text")!.GetComponent<UiText>()!.Alignment = UiAlignment.TopCenter;
        UiKit.Button(purchased, "Close", "OK", UiAnchor.BottomCenter, new Vector2(0, -20), new Vector2(220, 80), UiTheme.Panel, () => purchased.SetActive(false), 36f);
        showroom.Congrationpurchased = purchased;

        // Undoes what the Garage click does. The colour dialog is a child of the garage panel and
        // keeps its own active flag, so it is closed separately; otherwise a dialog left open
        // would show again on the next visit.
        void Leave()
        {
            menu.VehicleToMenu();
            garage.SetActive(false);
            showroom.BuyColorPanel.SetActiveIfSet(false);
            camera.Camera!.Enabled = false;
            menuCamera.Enabled = true;
            background.SetActive(true);
            main.SetActive(true);
        }

        UiKit.Button(garage, "Back", "Back", UiAnchor.BottomRight, new Vector2(-60, -40), new Vector2(260, 100), UiTheme.Muted, Leave);
        // Info already bound this button to SelectVehicle. Adding Leave makes one click both
        // select the car and return to the menu, whereas Back only leaves.
        showroom.select!.GetComponent<UiButton>()!.OnClick.AddListener(Leave);

        // Dialogs and popups over everything else of the garage.
        OnTop(showroom.BuyColorPanel, showroom.notenoughcon, showroom.YouDontHaveEnoughCoins, purchased);
        // The cameras swap together with the panels: the menu's view and background go off as the
        // showroom's camera and panel come on. A change here needs its counterpart in Leave.
        main.FindChild("Garage")!.GetComponent<UiButton>()!.OnClick.AddListener(() =>
        {
            // Back on the turntable, circling, whatever the last visit left.
            showroom.DeSelectVehicle();
            showroom.SpawnVehicle();
            main.SetActive(false);
            background.SetActive(false);
            menuCamera.Enabled = false;
            camera.Camera!.Enabled = true;
            garage.SetActive(true);
        });
        return new Parts(showroom, garage, camera);
    }

    /// <summary>
    /// Moves each object to the end of its siblings in turn, so the last argument ends up topmost:
    /// the unlock notice lies over the two coin notices, and those over the colour dialog. Null
    /// entries are skipped.
    /// </summary>
    private static void OnTop(params SceneObject?[] objects)
    {
        foreach (var o in objects)
        {
            o?.Transform.SetAsLastSibling();
        }
    }

    /// <summary>The floor, the turntable, the spot the car stands on, the lights and the orbit camera.</summary>
    private static VehicleCamera Stage(Runtime rt, SceneObject root, CarSelectionShowroom showroom)
    {
        // The stage's parts are placed in its local space, so moving Spot carries them along. The
        // camera hangs from the root instead and adds Spot itself.
        var stage = rt.CreateObject("Stage", root);
        stage.Transform.Position = Spot;
        var floor = rt.CreateObject("Floor", stage);
        // The collider is 1 thick, so a centre at -0.5 puts its top at height 0, level with the
        // visible floor.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var floorLook = rt.CreateObject("FloorMesh", stage).AddComponent<MeshRenderer>();
        floorLook.Mesh = MeshBuilder.Plane(60f, 60f);
        floorLook.SetMaterials(new Material(new Color(0.16f, 0.17f, 0.2f)) { Name = "GarageFloor" });
        var wall = rt.CreateObject("Wall", stage).AddComponent<MeshRenderer>();
        wall.Transform.LocalPosition = new Vector3(0, 6f, 14f);
        wall.Mesh = MeshBuilder.Box(60f, 12f, 0.5f);
        wall.SetMaterials(new Material(new Color(0.22f, 0.25f, 0.32f)) { Name = "GarageWall" });

        var table = rt.CreateObject("Turntable", stage);
        // The table is 0.1 thick and centred at 0.05, so it stands on the floor with its top at
        // 0.1. The ring below is larger (3.9 against 3.6) and lower, which leaves just its glowing
        // edge in view.
        table.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var tableLook = table.AddComponent<MeshRenderer>();
        tableLook.Mesh = MeshBuilder.Cylinder(3.6f, 0.1f, 48);
        tableLook.SetMaterials(new Material(new Color(0.55f, 0.57f, 0.62f)) { Name = "Turntable" });
        var ring = rt.CreateObject("Ring", stage).AddComponent<MeshRenderer>();
        ring.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        ring.Mesh = MeshBuilder.Cylinder(3.9f, 0.04f, 48);
        ring.SetMaterials(new Material(UiTheme.Accent) { Name = "TurntableRing", Emission = UiTheme.Accent.WithAlpha(1f) * 0.4f });
        table.AddComponent<BoxCollider>().Size = new Vector3(5f, 0.1f, 5f);

        var spot = rt.CreateObject("SpawnPosition", stage);
        // Leaves 0.25 between the spawn point and the table's top at 0.1.
        spot.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        // Half a turn plus 30 degrees sets the car at an angle to the camera's starting line along
        // Z, so a side shows as well as an end.
        spot.Transform.EulerAngles = new Vector3(0, 210f, 0);
        showroom.spawnPosition = spot.Transform;

        // A key light, two rim lights and a fill, so the paint reads from every side of the orbit.
        Lamp(rt, stage, "KeyLight", new Vector3(0, 8f, -4f), 3.2f);
        Lamp(rt, stage, "RimLeft", new Vector3(-6f, 6f, 5f), 2.2f);
        Lamp(rt, stage, "RimRight", new Vector3(6f, 6f, 5f), 2.2f);
        var fill = rt.CreateObject("Fill", stage);
        fill.Transform.LocalPosition = new Vector3(0, 3f, -6f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.Type = LightType.Point;
        fillLight.Range = 14f;
        fillLight.Intensity = 1.2f;

        var camera = VehicleCamera.Create(rt, "ShowroomCamera", root);
        camera.cycleWithKey = false;
        camera.Transform.Position = Spot + new Vector3(0, 2f, -7f);
        // Stays off until the garage opens, so that the menu's camera keeps the screen.
        camera.Camera!.Enabled = false;
        camera.Camera.Depth = 1f;
        camera.Camera.BackgroundColor = new Color(0.08f, 0.09f, 0.12f);
        // With no sky drawn, the dark background colour fills whatever the floor and wall leave
        // uncovered.
        camera.Camera.DrawSky = false;
        var orbit = camera.GetComponent<VehicleCameraOrbit>()!;
        // The distance matches the 7 units the camera was set back above, and the aim height of
        // 0.6 is the point the spot lamps are turned to.
        orbit.distance = 7f;
        orbit.height = 2.2f;
        orbit.aimHeight = 0.6f;
        showroom.ShowroomCamera = camera;
        return camera;
    }

    /// <summary>
    /// The position is local to the stage but the aim point is in world space, so the stage must
    /// already stand at Spot. The lamp is moved before LookAt, since the direction is worked out
    /// from where it stands at that moment.
    /// </summary>
    private static void Lamp(Runtime rt, SceneObject stage, string name, Vector3 at, float intensity)
    {
        var o = rt.CreateObject(name, stage);
        o.Transform.LocalPosition = at;
        o.Transform.LookAt(stage.Transform.Position + new Vector3(0, 0.6f, 0));
        var light = o.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.SpotAngle = 55f;
        light.Range = 20f;
        light.Intensity = intensity;
        light.Color = new Color(1f, 0.97f, 0.92f);
    }

    /// <summary>Price with its lock, the three stat bars and the buy, watch-ad and select buttons.</summary>
    private static void Info(SceneObject garage, CarSelectionShowroom showroom)
    {
        var info = UiKit.Image(garage, "Info", UiAnchor.MiddleRight, new Vector2(-60, -20), new Vector2(560, 560), UiTheme.Panel, corner: 28f).Object;
        showroom.Locker = UiKit.Image(info, "Lock", UiAnchor.TopLeft, new Vector2(34, 40), new Vector2(70, 70), UiTheme.Text, sprite: "lock").Object;
        showroom.price = UiKit.Label(info, "Price", "Free", UiAnchor.TopCenter, new Vector2(30, 30), new Vector2(420, 90), 66f, UiTheme.Accent, bold: true);
        // The order matters: the bars are handed to spd, tir and eng by index, so Speed is 0,
        // Handling 1 and Engine 2.
        var names = new[] { "Speed", "Handling", "Engine" };
        var bars = new UiSlider[3];
        for (var k = 0; k < 3; k++)
        {
            UiKit.Label(info, $"{names[k]}Label", names[k], UiAnchor.TopLeft, new Vector2(34, 160 + (k * 80)), new Vector2(190, 50), 36f, UiTheme.TextDim, UiAlignment.MiddleLeft);
            var bar = UiKit.Slider(info, names[k], UiAnchor.TopLeft, new Vector2(230, 170 + (k * 80)), new Vector2(290, 30), 0f, 60f, 0f);
            // The bars only display a figure, so they can't be dragged and have no handle.
            bar.Interactable = false;
            bar.ShowHandle = false;
            bar.FillColor = k == 0 ? UiTheme.Accent : k == 1 ? UiTheme.Primary : UiTheme.Good;
            bars[k] = bar;
        }

        (showroom.spd, showroom.tir, showroom.eng) = (bars[0], bars[1], bars[2]);
        showroom.buy = UiKit.Button(info, "Buy", "Buy", UiAnchor.BottomLeft, new Vector2(30, -40), new Vector2(240, 110), UiTheme.Good, showroom.Buy, 46f).Object;
        showroom.tryIt = UiKit.Button(info, "TryIt", "Watch ad", UiAnchor.BottomRight, new Vector2(-30, -40), new Vector2(240, 110), UiTheme.Accent, showroom.Tryit, 42f).Object;
        // Select spans 30 to 530 across the 560-wide panel, the same strip that Buy (30 to 270)
        // and TryIt (290 to 530) share, so it overlaps them whenever they are active together.
        showroom.select = UiKit.Button(info, "Select", "Select", UiAnchor.BottomCenter, new Vector2(0, -40), new Vector2(500, 110), UiTheme.Primary, showroom.SelectVehicle, 50f).Object;
    }

    /// <summary>Per paintable car a row of swatches in its own colours; a colour not owned carries a lock and its price.</summary>
    private static void Paint(SceneObject garage, CarSelectionShowroom s)
    {
        var paint = UiKit.Image(garage, "Paint", UiAnchor.BottomLeft, new Vector2(60, -40), new Vector2(1080, 200), UiTheme.Panel, corner: 28f).Object;
        UiKit.Label(paint, "Title", "Paint", UiAnchor.MiddleLeft, new Vector2(30, 0), new Vector2(160, 80), 44f, UiTheme.Accent, UiAlignment.MiddleLeft, bold: true);
        s.OwnedColorPanel = UiKit.Label(paint, "Owned", "Paint applied", UiAnchor.TopRight, new Vector2(-24, 12), new Vector2(300, 40), 28f, UiTheme.Good, UiAlignment.MiddleRight).Object;
        s.OwnedColorPanel.SetActive(false);

        // One dialog and one preview serve every car's row. The Coins and Video clicks carry no
        // colour, so the swatch that opens the dialog must first record the car and colour in the
        // showroom.
        var dialog = UiKit.Modal(garage, "BuyColor", "Buy this colour", new Vector2(900, 560));
        var panel = dialog.FindChild("Panel")!;
        var preview = UiKit.Image(panel, "Preview", UiAnchor.TopCenter, new Vector2(0, 140), new Vector2(170, 170), Color.White, corner: 85f);
        preview.OutlineWidth = 5f;
        preview.OutlineColor = UiTheme.Text;
        UiKit.Button(panel, "Coins", $"{CarSelectionShowroom.ColorPrice} coins", UiAnchor.BottomLeft, new Vector2(60, -130), new Vector2(360, 110), UiTheme.Good, s.ChangeCarColor, 42f);
        UiKit.Button(panel, "Video", "Watch video", UiAnchor.BottomRight, new Vector2(-60, -130), new Vector2(360, 110), UiTheme.Accent, s.OnClick_ColorRewardAds, 42f);
        UiKit.Button(panel, "Close", "Close", UiAnchor.BottomCenter, new Vector2(0, -25), new Vector2(240, 80), UiTheme.Muted, () => dialog.SetActive(false), 34f);
        s.BuyColorPanel = dialog;

        // Row fills the showroom's own lists in place. The name is also the key for PaintCatalog
        // and for WhichCarSelected, so it must match in each of them.
        Row(paint, s, preview, dialog, "Mustang", s.Mustang, s.MustangColorTicks, s.MustangButtonAfterColorBought, s.MustangButtonBeforeColorBought, s.MustangColorLocks, s.MustangNewMaterials, s.ChangeMustangColor, s.NewMustangColorHasBeenChanged);
        Row(paint, s, preview, dialog, "Sport", s.Sport, s.SportColorTicks, s.SportButtonAfterColorBought, s.SportButtonBeforeColorBought, s.SportColorLocks, s.SportNewMaterials, s.ChangeSportColor, s.NewSportColorHasBeenChanged);
        Row(paint, s, preview, dialog, "Jeep", s.Jeep, s.JeepColorTicks, s.JeepButtonAfterColorBought, s.JeepButtonBeforeColorBought, s.JeepColorLocks, s.JeepNewMaterials, s.ChangeJeepColor, s.NewJeepColorHasBeenChanged);
        Row(paint, s, preview, dialog, "Nissan", s.Nissan, s.NissanColorTicks, s.NissanButtonAfterColorBought, s.NissanButtonBeforeColorBought, s.NissanColorLocks, s.NissanNewMaterials, s.ChangeNissanColor, s.NewNissanColorHasBeenChanged);
        Row(paint, s, preview, dialog, "M4", s.M4, s.M4ColorTicks, s.M4ButtonAfterColorBought, s.M4ButtonBeforeColorBought, s.M4ColorLocks, s.M4NewMaterials, s.ChangeM4Color, s.NewM4ColorHasBeenChanged);
    }

    /// <summary>
    /// Builds one car's swatches, hidden at first because the rows share one position. Names and
    /// materials are paired by index, so the material list must be at least as long as the names.
    /// With five names, ticks gets five entries but after, before and locks get four, and the last
    /// swatch ends at 20 + 4 × 165 + 140 = 820 of 860; a sixth would overrun the row.
    /// </summary>
    private static void Row(SceneObject paint, CarSelectionShowroom s, UiImage preview, SceneObject dialog, string car, List<SceneObject?> group, List<SceneObject?> ticks, List<SceneObject?> after, List<SceneObject?> before, List<SceneObject?> locks, List<Material?> materials, Action<Material?> choose, Action<string> remember)
    {
        var row = UiKit.Rect(paint, car, UiAnchor.MiddleLeft, new Vector2(200, 0), new Vector2(860, 180));
        row.SetActive(false);
        group.Add(row);
        var list = PaintCatalog.Materials(car);
        materials.AddRange(list);
        var names = PaintCatalog.ColourNames(car);
        for (var i = 0; i < names.Count; i++)
        {
            // A for loop's variable is shared by the lambdas made in it, so without this copy each
            // click would pass the final count, such as 5 for five names, instead of its own
            // index.
            var index = i;
            var colourName = names[i];
            var material = list[i]!;
            var swatch = UiKit.Rect(row, i == names.Count - 1 ? "Default" : $"Swatch{i}", UiAnchor.MiddleLeft, new Vector2(20 + (i * 165), 0), new Vector2(140, 140));
            var use = UiKit.Button(swatch, "Use", "", UiAnchor.Center, Vector2.Zero, new Vector2(124, 124), material.Color, () =>
            {
                choose(material);
                remember(colourName);
                CarSelectionShowroom.SafeTick(ticks, index);
            });
            use.TargetImage!.CornerRadius = 62f;
            use.TargetImage.OutlineWidth = 4f;
            use.TargetImage.OutlineColor = UiTheme.Text.WithAlpha(0.8f);
            var tick = UiKit.Image(swatch, "Tick", UiAnchor.TopRight, Vector2.Zero, new Vector2(48, 48), UiTheme.Good, corner: 24f, sprite: "check");
            tick.RaycastTarget = false;
            tick.Object.SetActive(false);
            // Added before the early continue, so the original colour has a tick too and a
            // swatch's index is also its index in this list.
            ticks.Add(tick.Object);
            if (i == names.Count - 1)
            {
                // The car's own colour is never sold: always free to go back to.
                UiKit.Label(swatch, "Label", "Original", UiAnchor.BottomCenter, new Vector2(0, 34), new Vector2(160, 30), 22f, UiTheme.TextDim).Object.GetComponent<UiText>();
                continue;
            }

            // Has the same place and size as Use and is added after it, so it covers Use while
            // both are active. The click records the choice and recolours the preview before the
            // dialog appears.
            var buyButton = UiKit.Button(swatch, "Buy", "", UiAnchor.Center, Vector2.Zero, new Vector2(124, 124), material.Color.WithAlpha(0.9f), () =>
            {
                s.WhichCarSelected(car);
                s.WhichColorSelected(colourName);
                preview.Color = material.Color;
                dialog.SetActive(true);
            });
            buyButton.TargetImage!.CornerRadius = 62f;
            // The shade, lock and price are children of the Buy button, so they disappear with it,
            // and none of them takes the pointer.
            var shade = UiKit.Image(buyButton.Object, "Shade", UiAnchor.Center, Vector2.Zero, new Vector2(124, 124), new Color(0f, 0f, 0f, 0.35f), corner: 62f);
            shade.RaycastTarget = false;
            var lockIcon = UiKit.Image(buyButton.Object, "Lock", UiAnchor.Center, new Vector2(0, -14), new Vector2(48, 48), UiTheme.Text, sprite: "lock");
            lockIcon.RaycastTarget = false;
            UiKit.Label(buyButton.Object, "Price", $"{CarSelectionShowroom.ColorPrice}", UiAnchor.Center, new Vector2(0, 30), new Vector2(120, 40), 28f, UiTheme.Accent, bold: true).RaycastTarget = false;
            // These three lists grow together, so one index refers to the same swatch in each.
            after.Add(use.Object);
            before.Add(buyButton.Object);
            locks.Add(lockIcon.Object);
        }
    }
}
