/*
 * Wires settings widgets directly to the live display, preference and control-tuning objects, with
 * no apply step in between. Build lays the display row on the existing panel, then creates the
 * bindings modal on the canvas and the button that swaps to it. Handlers change the setting first,
 * then refresh their caption from it; display and tuning handlers also ask ControlsStore to save.
 * Captions are found only after their buttons exist, so the closures capture variables that are
 * filled in later.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Menu;
using Kerbside.Game.Presentation;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The PC part of the menu's Settings: a Display row (fullscreen, render scale, colour-blind-safe
/// colours) on the Settings panel, and the Controls panel behind its "Keys & gamepad" button, with
/// the bindings table and the feel sliders.
/// </summary>
public static class SettingsControls
{
    /// <summary>
    /// The modal goes on the canvas and not inside the settings object, because the two are shown
    /// in turn: hiding one must not hide the other. The panel must already have room at the fixed
    /// offsets used here, down to y = 730 for the Keys button.
    /// </summary>
    public static void Build(Runtime rt, SceneObject canvas, SceneObject settings, SceneObject panel)
    {
        // Two more rows under Graphics (the panel is built tall enough for them).
        BuildDisplayRow(rt, panel);
        var controls = BuildControls(rt, canvas, settings);
        UiKit.Label(panel, "KeysLabel", "Keys", UiAnchor.TopLeft, new Vector2(170, 640), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        UiKit.Button(panel, "Keys", "Keys & gamepad", UiAnchor.TopLeft, new Vector2(520, 630), new Vector2(540, 90), UiTheme.Primary, () =>
        {
            settings.SetActive(false);
            controls.SetActive(true);
        }, 34f);
    }

    private static void BuildDisplayRow(Runtime rt, SceneObject panel)
    {
        var display = rt.Device.Display;
        UiKit.Label(panel, "DisplayLabel", "Display", UiAnchor.TopLeft, new Vector2(170, 540), new Vector2(300, 60), 40f, align: UiAlignment.MiddleLeft);
        // Declared empty because Show and the click handlers capture them before the buttons that
        // own the texts exist. They must be assigned before Show first runs.
        UiText? fullscreenText = null;
        UiText? scaleText = null;
        UiText? paletteText = null;
        void Show()
        {
            // Reads the settings back instead of tracking clicks, so the captions match what the
            // display and preferences now hold. A render scale of 0.75 shows as 75%; rounding
            // keeps a float such as 0.7499999 from being cut to 74.
            fullscreenText!.Text = display.Fullscreen ? "Fullscreen: on" : "Fullscreen: off";
            scaleText!.Text = $"3D scale {(int)MathF.Round(display.RenderScale * 100f)}%";
            paletteText!.Text = MeaningColors.ColourBlindSafe(rt.Prefs) ? "Colour-blind safe: on" : "Colour-blind safe: off";
        }

        var fullscreen = UiKit.Button(panel, "Fullscreen", " ", UiAnchor.TopLeft, new Vector2(520, 530), new Vector2(260, 90), UiTheme.Muted, () =>
        {
            display.ToggleFullscreen();
            Save(rt);
            Show();
        }, 30f);
        var scale = UiKit.Button(panel, "RenderScale", " ", UiAnchor.TopLeft, new Vector2(800, 530), new Vector2(260, 90), UiTheme.Muted, () =>
        {
            // Cycles 100% → 75% → 50% → 100%.
            var i = Array.IndexOf(DisplaySettings.RenderScales, display.RenderScale);
            // Steps down one index and wraps to the last entry. With three scales the index goes
            // 2, 1, 0, 2. A current scale that isn't in the list gives -1, which also lands on the
            // last entry.
            display.SetRenderScale(DisplaySettings.RenderScales[i <= 0 ? DisplaySettings.RenderScales.Length - 1 : i - 1]);
            Save(rt);
            Show();
        }, 30f);
        var palette = UiKit.Button(panel, "ColourBlind", " ", UiAnchor.TopLeft, new Vector2(1080, 530), new Vector2(260, 90), UiTheme.Muted, () =>
        {
            // The palette choice is kept in rt.Prefs, so it is negated there and does not go
            // through ControlsStore.
            MeaningColors.SetColourBlindSafe(rt.Prefs, !MeaningColors.ColourBlindSafe(rt.Prefs));
            Show();
        }, 26f);
        fullscreenText = Text(fullscreen);
        scaleText = Text(scale);
        paletteText = Text(palette);
        // The buttons were made with a blank caption, so this call gives them their first words.
        Show();

        // F11 and Alt+Enter flip fullscreen from anywhere; keep the button's word in step.
        fullscreen.Object.AddComponent<FrameHook>().Tick = () =>
        {
            var wanted = display.Fullscreen ? "Fullscreen: on" : "Fullscreen: off";
            // The hook runs repeatedly, so the text is written only when the state has really
            // changed.
            if (fullscreenText.Text != wanted)
            {
                fullscreenText.Text = wanted;
            }
        };
    }

    private static SceneObject BuildControls(Runtime rt, SceneObject canvas, SceneObject settings)
    {
        var group = UiKit.Modal(canvas, "Controls", "Controls", new Vector2(1860, 950));
        var panel = group.FindChild("Panel")!;
        var table = panel.AddComponent<ControlsPanel>();
        var controls = rt.Input.Controls;

        // Row i sits at 140 + 48i, so the third row is at 236. Each row is 42 high, leaving a gap
        // of 6.
        const float top = 140f;
        const float row = 48f;
        UiKit.Label(panel, "KeysHeader", "Keys", UiAnchor.TopLeft, new Vector2(350, top - 50), new Vector2(410, 44), 30f, UiTheme.TextDim);
        UiKit.Label(panel, "PadHeader", "Gamepad", UiAnchor.TopLeft, new Vector2(780, top - 50), new Vector2(470, 44), 30f, UiTheme.TextDim);
        for (var i = 0; i < ActionMap.All.Length; i++)
        {
            var action = ActionMap.All[i];
            var y = top + (i * row);
            var line = UiKit.Rect(panel, action.ToString(), UiAnchor.TopLeft, new Vector2(0, y), new Vector2(1280, row - 6));
            UiKit.Label(line, "Name", ControlsPanel.ActionName(action), UiAnchor.TopLeft, new Vector2(40, 0), new Vector2(300, row - 6), 30f, align: UiAlignment.MiddleLeft);
            for (var s = 0; s < ActionMap.Slots; s++)
            {
                // A for loop shares one variable between its closures, so without this copy each
                // button would pass the final value of s to Listen. The action needs no copy,
                // being declared inside the loop body.
                var slot = s;
                var key = UiKit.Button(line, $"Key{s}", " ", UiAnchor.TopLeft, new Vector2(350 + (s * 210), 0), new Vector2(200, row - 6), UiTheme.PanelLight, () => table.Listen(action, slot, pad: false), 28f);
                // Hands the caption to the table under action, slot and device (false for keys,
                // true for gamepad), the same three values its button passes to Listen.
                table.SlotLabels[(action, s, false)] = Text(key);
                var pad = UiKit.Button(line, $"Pad{s}", " ", UiAnchor.TopLeft, new Vector2(780 + (s * 240), 0), new Vector2(230, row - 6), UiTheme.PanelLight, () => table.Listen(action, slot, pad: true), 26f);
                table.SlotLabels[(action, s, true)] = Text(pad);
            }
        }

        table.Status = UiKit.Label(panel, "Status", "", UiAnchor.TopLeft, new Vector2(1310, 690), new Vector2(520, 110), 30f, UiTheme.Accent, UiAlignment.MiddleLeft);

        // The feel sliders, right of the table.
        var x = 1310f;
        // A running cursor that Tuning moves down by 120 per slider. Four sliders start at 90,
        // 210, 330 and 450, which leaves the invert button at 570, clear of the status text at
        // 690. Adding a slider shifts what follows, so the status text would have to move too.
        var yy = top - 50;
        // Adds one labelled slider at the cursor. The order of the calls is therefore the order on
        // screen.
        UiSlider Tuning(string name, string title, (float Min, float Max) range, float value, Func<float, string> show, Action<float> set)
        {
            var label = UiKit.Label(panel, name + "Label", "", UiAnchor.TopLeft, new Vector2(x, yy), new Vector2(520, 44), 30f, align: UiAlignment.MiddleLeft);
            var slider = UiKit.Slider(panel, name, UiAnchor.TopLeft, new Vector2(x, yy + 50), new Vector2(500, 40), range.Min, range.Max, value);
            // Written once by hand, since the listener below only covers later changes.
            label.Text = $"{title}: {show(value)}";
            slider.OnValueChanged.AddListener(v =>
            {
                set(v);
                label.Text = $"{title}: {show(v)}";
                Save(rt);
            });
            yy += 120;
            return slider;
        }

        // The invariant culture keeps the decimal point whatever the system language: 1.5 reads
        // x1.50.
        static string Factor(float v) => "x" + v.ToString("0.00", CultureInfo.InvariantCulture);
        var steer = Tuning("SteerSpeed", "Key steering speed", ControlSettings.SpeedRange, controls.KeyboardSteerSpeed, Factor, v => controls.KeyboardSteerSpeed = v);
        var back = Tuning("ReturnSpeed", "Key return speed", ControlSettings.SpeedRange, controls.KeyboardReturnSpeed, Factor, v => controls.KeyboardReturnSpeed = v);
        var dead = Tuning("DeadZone", "Stick dead zone", ControlSettings.DeadZoneRange, controls.GamepadDeadZone, v => $"{(int)MathF.Round(v * 100f)}%", v => controls.GamepadDeadZone = v);
        var sens = Tuning("Sensitivity", "Stick sensitivity", ControlSettings.SensitivityRange, controls.GamepadSensitivity, Factor, v => controls.GamepadSensitivity = v);
        UiText? invertText = null;
        var invert = UiKit.Button(panel, "InvertOrbit", " ", UiAnchor.TopLeft, new Vector2(x, yy), new Vector2(500, 76), UiTheme.Muted, () =>
        {
            controls.InvertOrbit = !controls.InvertOrbit;
            invertText!.Text = controls.InvertOrbit ? "Orbit drag: inverted" : "Orbit drag: normal";
            Save(rt);
        }, 30f);
        invertText = Text(invert);
        invertText.Text = controls.InvertOrbit ? "Orbit drag: inverted" : "Orbit drag: normal";

        UiKit.Button(panel, "Reset", "Reset to defaults", UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(460, 90), UiTheme.Bad, () =>
        {
            table.ResetDefaults();
            // Must come before the sliders are set, as they take their positions from the values
            // it restores.
            controls.ResetTuning();
            steer.SetValueWithoutNotify(controls.KeyboardSteerSpeed);
            back.SetValueWithoutNotify(controls.KeyboardReturnSpeed);
            dead.SetValueWithoutNotify(controls.GamepadDeadZone);
            sens.SetValueWithoutNotify(controls.GamepadSensitivity);
            invertText.Text = "Orbit drag: normal";
        }, 32f);
        UiKit.Button(panel, "Close", "Close", UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(260, 90), UiTheme.Good, () =>
        {
            // Cancels on the table before the panel is hidden, then undoes the swap made by the
            // Keys button.
            table.Cancel();
            group.SetActive(false);
            settings.SetActive(true);
        }, 36f);
        return group;
    }

    /// <summary>
    /// Relies on a button keeping its caption in a child named Text; if that child were missing,
    /// this would throw while the menu is built.
    /// </summary>
    private static UiText Text(UiButton button) => button.Object.FindChild("Text")!.GetComponent<UiText>()!;

    /// <summary>
    /// Does nothing when no ControlsStore is registered; the setting still applies to the running
    /// game.
    /// </summary>
    private static void Save(Runtime rt) => rt.GetService<ControlsStore>()?.RequestSave();
}
