using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Root of a UI tree. Its children are laid out in reference units (1920×1080 by default) and the
/// whole tree is scaled to the window by <see cref="ScaleMode"/>. Several canvases may be live at
/// once (the scene's and the ad overlay kept across loads); higher <see cref="SortOrder"/> draws on
/// top and takes the pointer first, equal orders keep the order the canvases came alive in.
/// A canvas inside another canvas's tree is simply part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ShrinkToFit;

    public int SortOrder { get; set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => ComputeScale(ReferenceResolution, ScaleMode, Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight);

    /// <summary>The canvas in reference units: the whole window divided by <see cref="Scale"/>.</summary>
    public Vector2 Size => ScreenSize(Runtime) / Scale;

    /// <summary>False when an ancestor holds a canvas; such a canvas is drawn as part of that tree.</summary>
    public bool IsRoot
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null || parent.Object.GetComponentInParent<Canvas>() == null;
        }
    }

    internal int RegistrationOrder { get; set; }

    internal float LayoutScale { get; set; } = 1f;

    public static float ComputeScale(Vector2 reference, CanvasScaleMode mode, float screenWidth, float screenHeight)
    {
        var w = Math.Max(screenWidth, 1f);
        var h = Math.Max(screenHeight, 1f);
        var byHeight = h / Math.Max(reference.Y, 1f);
        if (mode == CanvasScaleMode.MatchHeight)
        {
            return byHeight;
        }

        return Math.Min(byHeight, w / Math.Max(reference.X, 1f));
    }

    internal static Vector2 ScreenSize(Runtime runtime) =>
        new(Math.Max(runtime.Device.ScreenWidth, 1), Math.Max(runtime.Device.ScreenHeight, 1));

    internal override void CreatedInternal() => UiSystem.Install(Runtime).Register(this);

    internal override void DestroyedInternal() => Runtime.GetSystem<UiSystem>()?.Unregister(this);
}
