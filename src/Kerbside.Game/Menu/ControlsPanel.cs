using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Menu;

/// <summary>
/// The Settings' controls table: one row an action, two key slots and two gamepad slots. Clicking a
/// slot waits for the next key (or gamepad button or stick push); the input is bound there, and if
/// another action had it the two swap and the panel says so. Clicking the waiting slot again leaves
/// it as it was. Every change is saved to <c>controls.json</c> after the frame.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public const string Waiting = "press…";

    /// <summary>Labels of the slot buttons: [action][slot], keys first, then gamepad.</summary>
    public readonly Dictionary<(InputAction Action, int Slot, bool Pad), UiText> SlotLabels = new();

    /// <summary>One line under the table: what the last binding did.</summary>
    public UiText? Status;

    private (InputAction Action, int Slot, bool Pad)? _listening;
    private int _shownRevision = -1;
    private int _armedFrame = -1;

    public bool IsListening => _listening != null;

    private ControlSettings Controls => Runtime.Input.Controls;

    /// <summary>A slot's button: starts waiting for its input, or stops waiting when it was waiting already.</summary>
    public void Listen(InputAction action, int slot, bool pad)
    {
        if (_listening == (action, slot, pad))
        {
            Cancel();
            return;
        }

        _listening = (action, slot, pad);
        _armedFrame = Clock.FrameCount;
        _shownRevision = -1;
        SetStatus(pad ? $"Press a gamepad button or push a stick for {ActionName(action)}" : $"Press a key for {ActionName(action)}");
    }

    public void Cancel()
    {
        _listening = null;
        _shownRevision = -1;
        SetStatus("");
    }

    public void ResetDefaults()
    {
        _listening = null;
        Controls.Actions.ResetToDefaults();
        Save();
        SetStatus("Default keys and buttons restored");
    }

    protected override void OnDisabled() => _listening = null;

    protected override void OnFrame()
    {
        if (_listening is { } target && Clock.FrameCount > _armedFrame)
        {
            var input = Runtime.Input;
            if (!target.Pad && input.FirstKeyDown() is var key && key != Key.None)
            {
                Bind(target.Action, target.Slot, key);
            }
            else if (target.Pad && input.FirstPadPressed() is var pad && !pad.IsNone)
            {
                BindPad(target.Action, target.Slot, pad);
            }
        }

        if (_shownRevision != Controls.Actions.Revision)
        {
            Refresh();
        }
    }

    /// <summary>Binds a key to a slot the way the panel does, with the same swap and message.</summary>
    public void Bind(InputAction action, int slot, Key key)
    {
        _listening = null;
        if (ActionMap.IsReserved(key))
        {
            SetStatus($"{ActionMap.KeyName(key)} is kept for the game window; pick another key");
            _shownRevision = -1;
            return;
        }

        var swap = Controls.Actions.BindKey(action, slot, key);
        Report(action, ActionMap.KeyName(key), swap);
        Save();
    }

    public void BindPad(InputAction action, int slot, PadBinding pad)
    {
        _listening = null;
        var swap = Controls.Actions.BindPad(action, slot, pad);
        Report(action, pad.ToString(), swap);
        Save();
    }

    private void Report(InputAction action, string input, ActionMap.Swap? swap)
    {
        _shownRevision = -1;
        SetStatus(swap is { } s
            ? $"{input} was on {ActionName(s.Action)}: swapped, {ActionName(s.Action)} now uses {(s.Given.Length == 0 || s.Given == "None" ? "nothing" : s.Given)}"
            : $"{ActionName(action)}: {input}");
        Log.Message(swap is { } logged
            ? $"Controls: {input} moved from {logged.Action} to {action}; {logged.Action} got {(logged.Given.Length == 0 ? "None" : logged.Given)}."
            : $"Controls: {action} bound to {input}.");
    }

    private void Save() => Runtime.GetService<ControlsStore>()?.RequestSave();

    private void Refresh()
    {
        _shownRevision = Controls.Actions.Revision;
        foreach (var ((action, slot, pad), label) in SlotLabels)
        {
            label.Text = _listening == (action, slot, pad)
                ? Waiting
                : pad ? Controls.Actions.GetPad(action, slot) is { IsNone: false } p ? p.ToString() : "-" : ActionMap.KeyName(Controls.Actions.GetKey(action, slot));
        }
    }

    private void SetStatus(string text)
    {
        if (Status.Exists())
        {
            Status!.Text = text;
        }
    }

    /// <summary>The words the panel and the README use for an action.</summary>
    public static string ActionName(InputAction action) => action switch
    {
        InputAction.Throttle => "Throttle",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Handbrake",
        InputAction.Nitro => "Nitro",
        InputAction.LeftIndicator => "Left indicator",
        InputAction.RightIndicator => "Right indicator",
        InputAction.Hazard => "Hazard lights",
        InputAction.Horn => "Horn",
        InputAction.Camera => "Camera view",
        InputAction.Respawn => "Respawn",
        InputAction.EnterExit => "Enter / leave car",
        InputAction.Pause => "Pause",
        _ => action.ToString(),
    };
}
