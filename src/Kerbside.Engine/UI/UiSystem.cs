using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.UI;

/// <summary>
/// Lays out every live canvas and routes the pointer and keyboard to the UI each frame, before the
/// frame callbacks. The element list is rebuilt by one walk over the active canvas trees per pass
/// (inactive panels are skipped whole), reusing its storage, so an idle menu allocates nothing.
/// <para>Order: canvases by sort order (ties: the order they came alive), then depth-first with
/// later siblings over earlier ones and children over parents. The topmost raycast target under
/// the pointer takes it; the press goes to the nearest element from there up that has a button,
/// toggle, slider, text-entry field or pointer handler. A click is a press and a release on the same
/// element.</para>
/// Scripts and tests drive the UI by hierarchy path ("Canvas/MainMenu/PlayButton") with the same
/// checks a real pointer meets; a refused call logs a warning naming the path and returns false.
/// </summary>
public sealed class UiSystem : IRuntimeSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiRect> _elements = new(256);
    private readonly List<UiRect> _scriptHeld = new();
    private int _nextRegistration;
    private int _layoutPass;
    private UiSlider? _dragSlider;
    private double _backspaceRepeatAt;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The runtime's UI system, created and added on first call.</summary>
    public static UiSystem Install(Runtime runtime)
    {
        var existing = runtime.GetSystem<UiSystem>();
        if (existing != null)
        {
            return existing;
        }

        var system = new UiSystem(runtime);
        runtime.AddSystem(system);
        return system;
    }

    /// <summary>Live canvases, in drawing order as of the last layout pass.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Laid-out elements of the last pass in drawing order (bottom first).</summary>
    public IReadOnlyList<UiRect> Elements => _elements;

    internal List<UiRect> ElementList => _elements;

    /// <summary>The pointer is over a raycast target, or holds a UI press; the game then ignores it for the world.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>The interactive element under the pointer, if any.</summary>
    public UiRect? HoveredElement { get; private set; }

    /// <summary>The element the real pointer pressed and still holds.</summary>
    public UiRect? PressedElement { get; private set; }

    public UiInputField? FocusedField { get; private set; }

    /// <summary>A text-entry field has the keyboard; game key shortcuts should stand aside.</summary>
    public bool IsTyping => FocusedField != null;

    public float BackspaceRepeatDelay { get; set; } = 0.45f;

    public float BackspaceRepeatInterval { get; set; } = 0.05f;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = _nextRegistration++;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    // ---------------------------------------------------------------- frame

    public void BeforeFrame()
    {
        var input = _runtime.Input;
        var pointer = input.PointerPosition;
        UpdateLayout();
        DropLostTargets();

        var hit = HitTest(pointer);
        var owner = hit == null ? null : OwnerOf(hit);
        HoveredElement = owner;

        if (input.PointerPressed)
        {
            ApplyFocus(owner);
            if (owner != null)
            {
                PressedElement = owner;
                TrackPointer(owner, pointer);
                PressHandler(owner);
                if (owner.Slider is { Enabled: true, Interactable: true } slider)
                {
                    _dragSlider = slider;
                }
            }
        }

        if (PressedElement != null && input.PointerHeld)
        {
            TrackPointer(PressedElement, pointer);
            if (_dragSlider != null && _dragSlider.Enabled && _dragSlider.Interactable && !_dragSlider.IsDestroyed)
            {
                _dragSlider.Value = _dragSlider.ValueAtPixel(pointer.X, PressedElement.LayoutScreenBounds);
            }
        }

        IsPointerOverUi = hit != null || PressedElement != null;

        if (input.PointerReleased && PressedElement != null)
        {
            var pressed = PressedElement;
            PressedElement = null;
            _dragSlider = null;
            Release(pressed, click: owner == pressed);
        }

        Type(input);
    }

    public void AfterFrame()
    {
    }

    /// <summary>Lays out every live canvas now (the window host calls it again just before drawing).</summary>
    public void UpdateLayout()
    {
        _layoutPass++;
        _elements.Clear();
        SortCanvases();
        var screen = Canvas.ScreenSize(_runtime);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var obj = canvas.Object;
            if (canvas.IsDestroyed || obj.IsDestroyed || !obj.ActiveInHierarchy || !canvas.IsRoot)
            {
                continue;
            }

            var scale = canvas.Scale;
            canvas.LayoutScale = scale;
            Visit(obj, UiLayoutFrame.Root(screen / scale), canvas, scale, false, true);
        }
    }

    /// <summary>The topmost raycast target at a window pixel, from the last layout pass.</summary>
    public UiRect? HitTest(Vector2 pixel)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (IsRaycastTarget(e) && e.LayoutScreenBounds.Contains(pixel))
            {
                return e;
            }
        }

        return null;
    }

    private void Visit(SceneObject obj, in UiLayoutFrame parent, Canvas canvas, float scale, bool dimmed, bool isRoot)
    {
        var frame = parent;
        var rect = obj.GetComponent<UiRect>();
        if (rect != null)
        {
            if (!isRoot)
            {
                frame = parent.Child(rect);
            }

            var bounds = frame.Bounds;
            rect.Layout = frame;
            rect.LayoutBounds = bounds;
            rect.LayoutScreenBounds = bounds.Scaled(scale);
            rect.LayoutCanvas = canvas;
            rect.LayoutPass = _layoutPass;
            if (rect.Button is { Enabled: true, Interactable: false })
            {
                dimmed = true;
            }

            rect.Dimmed = dimmed;
            _elements.Add(rect);
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            if (child.ActiveSelf && !child.IsDestroyed)
            {
                Visit(child, frame, canvas, scale, dimmed, false);
            }
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, in place, and the list is nearly always sorted already.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    private static bool IsRaycastTarget(UiRect e) =>
        e.Image is { Enabled: true, RaycastTarget: true }
        || e.Label is { Enabled: true, RaycastTarget: true }
        || IsInteractive(e);

    private static bool IsInteractive(UiRect e) =>
        e.Button is { Enabled: true }
        || e.Toggle is { Enabled: true }
        || e.Slider is { Enabled: true }
        || e.InputField is { Enabled: true }
        || e.PointerHandler is { Enabled: true };

    /// <summary>The nearest interactive element from <paramref name="obj"/> up to its canvas.</summary>
    private static UiRect? OwnerOf(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var r = t.Object.GetComponent<UiRect>();
            if (r != null && IsInteractive(r))
            {
                return r;
            }

            if (t.Object.GetComponent<Canvas>() is { IsRoot: true })
            {
                break;
            }
        }

        return null;
    }

    private static UiRect? OwnerOf(UiRect hit) => IsInteractive(hit) ? hit : OwnerOf(hit.Object);

    private static bool IsLive(UiRect r) => !r.IsDestroyed && !r.Object.IsDestroyed && r.Object.ActiveInHierarchy;

    private static void TrackPointer(UiRect owner, Vector2 pixel)
    {
        if (owner.PointerHandler is not { } handler)
        {
            return;
        }

        var b = owner.LayoutScreenBounds;
        handler.PointerNormalized = new Vector2(
            b.Width > 0f ? (pixel.X - b.X) / b.Width : 0f,
            b.Height > 0f ? (pixel.Y - b.Y) / b.Height : 0f);
    }

    /// <summary>A held element that was hidden or destroyed is let go (no click); so is a hidden field's edit.</summary>
    private void DropLostTargets()
    {
        if (PressedElement != null && !IsLive(PressedElement))
        {
            var lost = PressedElement;
            PressedElement = null;
            _dragSlider = null;
            Release(lost, click: false);
        }

        for (var i = _scriptHeld.Count - 1; i >= 0; i--)
        {
            var held = _scriptHeld[i];
            if (!IsLive(held))
            {
                _scriptHeld.RemoveAt(i);
                Release(held, click: false);
            }
        }

        var field = FocusedField;
        if (field != null && (field.IsDestroyed || !field.IsActiveAndEnabled || !field.Interactable))
        {
            EndEdit(field);
        }
    }

    private static void PressHandler(UiRect owner)
    {
        if (owner.PointerHandler is { Enabled: true } handler)
        {
            handler.Press();
        }
    }

    private void Release(UiRect owner, bool click)
    {
        owner.PointerHandler?.Release();
        if (!click || !IsLive(owner))
        {
            return;
        }

        if (owner.Button is { Enabled: true } button)
        {
            button.Click();
        }

        if (owner.Toggle is { Enabled: true } toggle)
        {
            toggle.Click();
        }
    }

    /// <summary>A press focuses the field it lands on and ends any other edit.</summary>
    private void ApplyFocus(UiRect? owner)
    {
        if (owner?.InputField is { Enabled: true, Interactable: true } field)
        {
            Focus(field);
        }
        else if (FocusedField != null)
        {
            EndEdit(FocusedField);
        }
    }

    internal bool Focus(UiInputField field)
    {
        if (field.IsDestroyed || !field.IsActiveAndEnabled || !field.Interactable)
        {
            return false;
        }

        if (FocusedField == field)
        {
            return true;
        }

        if (FocusedField != null)
        {
            EndEdit(FocusedField);
        }

        FocusedField = field;
        _backspaceRepeatAt = double.MaxValue;
        return true;
    }

    internal void EndEdit(UiInputField field)
    {
        if (FocusedField != field)
        {
            return;
        }

        FocusedField = null;
        if (!field.IsDestroyed)
        {
            field.RaiseEndEdit();
        }
    }

    private void Type(InputState input)
    {
        var field = FocusedField;
        if (field == null)
        {
            return;
        }

        // Hosts put printable characters here and report editing keys as keys.
        var typed = input.TypedText;
        for (var i = 0; i < typed.Count && FocusedField == field; i++)
        {
            if (!char.IsControl(typed[i]))
            {
                field.Append(typed[i]);
            }
        }

        if (FocusedField != field)
        {
            return;
        }

        var now = _runtime.Clock.UnscaledTimeAsDouble;
        if (input.GetKeyDown(Key.Backspace))
        {
            field.Backspace();
            _backspaceRepeatAt = now + BackspaceRepeatDelay;
        }
        else if (input.GetKey(Key.Backspace) && now >= _backspaceRepeatAt - 1e-9)
        {
            field.Backspace();
            _backspaceRepeatAt = now + BackspaceRepeatInterval;
        }

        if (input.GetKeyDown(Key.Enter) && FocusedField == field)
        {
            EndEdit(field);
        }
    }

    // ---------------------------------------------------------------- scripted input

    /// <summary>
    /// Raised after a path call below succeeds, with its script verb ("click", "down", "up",
    /// "slider", "type", "retype") and its arguments as a script line writes them, so a recording can keep
    /// what a script did besides the devices and <see cref="RunPath"/> can do it again.
    /// </summary>
    public event Action<string, string>? PathAction;

    /// <summary>Does again what <see cref="PathAction"/> reported.</summary>
    public bool RunPath(string verb, string args)
    {
        ArgumentNullException.ThrowIfNull(args);
        switch (verb)
        {
            case "click":
                return ClickPath(args);
            case "down":
                return PointerDownPath(args);
            case "up":
                return PointerUpPath(args);
            case "slider":
                var sp = args.LastIndexOf(' ');
                return sp > 0 && float.TryParse(args.AsSpan(sp + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
                    && SetSliderPath(args[..sp], value);
            case "type" or "retype":
                var tp = args.IndexOf(' ', StringComparison.Ordinal);
                return tp > 0 && TypeIntoPath(args[..tp], args[(tp + 1)..], verb == "retype");
            default:
                return false;
        }
    }

    private bool Done(string verb, string args)
    {
        PathAction?.Invoke(verb, args);
        return true;
    }

    /// <summary>Presses and releases the element at <paramref name="path"/> as the pointer would.</summary>
    public bool ClickPath(string path)
    {
        var owner = Clickable(path);
        if (owner == null)
        {
            return false;
        }

        ApplyFocus(owner);
        PressHandler(owner);
        Release(owner, click: true);
        return Done("click", path);
    }

    /// <summary>Presses the element at <paramref name="path"/> and holds it until <see cref="PointerUpPath"/>.</summary>
    public bool PointerDownPath(string path)
    {
        var owner = Clickable(path);
        if (owner == null)
        {
            return false;
        }

        ApplyFocus(owner);
        PressHandler(owner);
        if (!_scriptHeld.Contains(owner))
        {
            _scriptHeld.Add(owner);
        }

        return Done("down", path);
    }

    /// <summary>Releases an element held by <see cref="PointerDownPath"/> (or by the pointer); the release counts as over it, so a button clicks.</summary>
    public bool PointerUpPath(string path)
    {
        var obj = FindObject(path, requireActive: false);
        if (obj == null)
        {
            return false;
        }

        var owner = OwnerOf(obj);
        if (owner == null || (!_scriptHeld.Contains(owner) && PressedElement != owner))
        {
            _runtime.Log.Warning($"UI: '{path}' is not held.");
            return false;
        }

        _scriptHeld.Remove(owner);
        if (PressedElement == owner)
        {
            PressedElement = null;
            _dragSlider = null;
        }

        Release(owner, click: true);
        return Done("up", path);
    }

    /// <summary>Sets the slider at <paramref name="path"/> as a drag to that value would.</summary>
    public bool SetSliderPath(string path, float value)
    {
        var owner = Owner(path);
        if (owner == null)
        {
            return false;
        }

        if (owner.Slider is not { Enabled: true } slider)
        {
            _runtime.Log.Warning($"UI: '{path}' has no slider.");
            return false;
        }

        if (!slider.Interactable)
        {
            _runtime.Log.Warning($"UI: '{path}' is not interactable.");
            return false;
        }

        slider.Value = value;
        return Done("slider", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{path} {value:R}"));
    }

    /// <summary>
    /// Focuses the text-entry field at <paramref name="path"/>, types <paramref name="text"/> through its
    /// rules (refused characters are dropped, as from a keyboard) and ends the edit as Enter would.
    /// </summary>
    public bool TypeIntoPath(string path, string text, bool replace = false)
    {
        var owner = Owner(path);
        if (owner == null)
        {
            return false;
        }

        if (owner.InputField is not { Enabled: true } field)
        {
            _runtime.Log.Warning($"UI: '{path}' has no text-entry field.");
            return false;
        }

        if (!Focus(field))
        {
            _runtime.Log.Warning($"UI: '{path}' is not interactable.");
            return false;
        }

        if (replace)
        {
            field.Text = "";
        }

        foreach (var c in text)
        {
            field.Append(c);
        }

        EndEdit(field);
        return Done(replace ? "retype" : "type", $"{path} {text}");
    }

    private UiRect? Clickable(string path)
    {
        var owner = Owner(path);
        if (owner == null)
        {
            return null;
        }

        if (owner.Button is not { Enabled: true } && owner.Toggle is not { Enabled: true }
            && owner.PointerHandler is not { Enabled: true } && owner.InputField is not { Enabled: true })
        {
            _runtime.Log.Warning($"UI: '{path}' has nothing to click.");
            return null;
        }

        if (owner.Button is { Enabled: true, Interactable: false } || owner.Toggle is { Enabled: true, Interactable: false }
            || (owner.InputField is { Enabled: true, Interactable: false } && owner.Button == null && owner.Toggle == null))
        {
            _runtime.Log.Warning($"UI: '{path}' is not interactable.");
            return null;
        }

        // A scripted press lands where the mouse would: whatever is drawn over the element's
        // centre (a full-screen ad, a modal panel) takes it, as it would take a real click.
        UpdateLayout();
        var hit = HitTest(owner.LayoutScreenBounds.Center);
        var taker = hit == null ? null : OwnerOf(hit);
        if (taker != owner)
        {
            var cover = hit == null ? "nothing under the pointer" : $"'{PathOf(hit.Object)}'";
            _runtime.Log.Warning($"UI: '{path}' is covered by {cover}.");
            return null;
        }

        return owner;
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            names.Add(t.Object.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private UiRect? Owner(string path)
    {
        var obj = FindObject(path, requireActive: true);
        if (obj == null)
        {
            return null;
        }

        var owner = OwnerOf(obj);
        if (owner == null)
        {
            _runtime.Log.Warning($"UI: '{path}' has nothing to click.");
        }

        return owner;
    }

    private SceneObject? FindObject(string path, bool requireActive)
    {
        var obj = _runtime.FindPath(path, includeInactive: true);
        if (obj == null || obj.IsDestroyed)
        {
            _runtime.Log.Warning($"UI: no object at '{path}'.");
            return null;
        }

        if (requireActive && !obj.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"UI: '{path}' is inactive.");
            return null;
        }

        return obj;
    }
}
