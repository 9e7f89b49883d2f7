namespace Kerbside.Engine.Rendering;

/// <summary>
/// How the window should look, asked for by the game and applied by the window host every frame:
/// fullscreen, the render scale of the 3D view, and the windowed size and place the host reports
/// back so the next start opens the window where the player left it. The headless host ignores it.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>Render scales offered to slow machines: the 3D view is drawn smaller and stretched; the UI stays sharp.</summary>
    public static readonly float[] RenderScales = [0.5f, 0.75f, 1f];

    public const int MinWidth = 640;
    public const int MinHeight = 360;

    private float _renderScale = 1f;

    public bool Fullscreen { get; set; }

    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Math.Clamp(value, RenderScales[0], 1f) : 1f;
    }

    /// <summary>The windowed frame last seen by the host; null until a window has been open.</summary>
    public WindowFrame? Window { get; private set; }

    /// <summary>Bumped whenever the player changes something (not when the host reports the window), so a store knows to save.</summary>
    public int Revision { get; private set; }

    public void ToggleFullscreen()
    {
        Fullscreen = !Fullscreen;
        Revision++;
    }

    public void SetFullscreen(bool on)
    {
        if (Fullscreen != on)
        {
            ToggleFullscreen();
        }
    }

    public void SetRenderScale(float scale)
    {
        var before = _renderScale;
        RenderScale = scale;
        if (before != _renderScale)
        {
            Revision++;
        }
    }

    /// <summary>The host's report of the windowed frame; a frame smaller than the window's minimum is ignored.</summary>
    public void ReportWindow(int x, int y, int width, int height)
    {
        if (width >= MinWidth && height >= MinHeight && width <= 16384 && height <= 16384)
        {
            Window = new WindowFrame(x, y, width, height);
        }
    }

    public void Reset()
    {
        Fullscreen = false;
        _renderScale = 1f;
        Window = null;
        Revision++;
    }

    public readonly record struct WindowFrame(int X, int Y, int Width, int Height);
}
