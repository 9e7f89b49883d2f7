/*
 * Gives the UI tests a running game with a canvas, along with short helpers that build elements
 * and play pointer input. The constructor makes the runtime current and sets the window size
 * before it adds the canvas. Pointer helpers store the new state in Input and then step the
 * runtime, so their effects can be read as soon as they return. Disposing the rig disposes the
 * runtime.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine.UI;

/// <summary>
/// A fresh game with one canvas. The window defaults to the 1920×1080 reference size, so window
/// pixels and reference units coincide and pointer positions read as layout positions.
/// </summary>
public sealed class UiRig : IDisposable
{
    /// <summary>
    /// Seconds of game time per step, so Step(30) covers half a second.
    /// </summary>
    public const float Frame = 1f / 60f;

    public UiRig(int width = 1920, int height = 1080)
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        Runtime.MakeCurrent();
        Runtime.Device.ScreenWidth = width;
        Runtime.Device.ScreenHeight = height;
        Canvas = AddCanvas("Canvas");
    }

    public Runtime Runtime { get; }

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.Object;

    /// <summary>
    /// Install is called on every read, and callers depend on state surviving between reads: a hold
    /// begun through one read is ended through another.
    /// </summary>
    public UiSystem Ui => UiSystem.Install(Runtime);

    public InputState Input => Runtime.Input;

    public Canvas AddCanvas(string name, int sortOrder = 0)
    {
        var canvas = Runtime.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// A null parent means the canvas root. The preset sets the pivot as well as the anchors, so
    /// with BottomRight the offset is measured between the two bottom right corners.
    /// </summary>
    public UiRect Rect(string name, SceneObject? parent, UiAnchor anchor, float x, float y, float w, float h)
    {
        var obj = Runtime.CreateObject(name, parent ?? Root);
        return obj.AddComponent<UiRect>().SetAnchor(anchor, new Vector2(x, y), new Vector2(w, h));
    }

    /// <summary>A button with an image, top-left at (x, y); each click appends its name to <paramref name="log"/>.</summary>
    public UiButton Button(string name, List<string> log, float x, float y, float w = 200, float h = 100, SceneObject? parent = null)
    {
        var rect = Rect(name, parent, UiAnchor.TopLeft, x, y, w, h);
        rect.Object.AddComponent<UiImage>();
        var button = rect.Object.AddComponent<UiButton>();
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    public void Press(float x, float y)
    {
        Input.SetPointer(new Vector2(x, y), true);
        Step();
    }

    /// <summary>
    /// Sends the same input as Press; it counts as a drag only because the pointer was already down
    /// in the frame before.
    /// </summary>
    public void MoveHeld(float x, float y)
    {
        Input.SetPointer(new Vector2(x, y), true);
        Step();
    }

    public void Release(float x, float y)
    {
        Input.SetPointer(new Vector2(x, y), false);
        Step();
    }

    /// <summary>
    /// Takes two frames, one that sees the pointer down and one that sees it up.
    /// </summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public bool Warned(string text) => Runtime.Log.Contains(text, Kerbside.Engine.Logging.LogLevel.Warning);

    public void Dispose() => Runtime.Dispose();
}
