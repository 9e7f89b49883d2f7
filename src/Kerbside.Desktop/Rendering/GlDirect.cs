using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The few GL calls raylib does not wrap, through the entry points raylib's own loader resolved
/// when the window opened.
/// </summary>
/// <remarks>
/// Multisample rasterisation can be turned off on a multisampled window: every sample of a pixel
/// then takes the pixel-centre result. The picture of a full-screen pass at one depth, such as
/// the sky, is unchanged, and the software renderer then tests depth before shading, which with
/// multisampling on it does not do, so hidden sky pixels cost nothing. Off for whole frames, it
/// is how a lowered anti-aliasing level takes effect without a new window.
/// </remarks>
internal static unsafe class GlDirect
{
    private const uint MultisampleCap = 0x809D;
    private const uint DepthBufferBit = 0x100;

    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<void> _flush;
    private static bool _window;

    /// <summary>Whether multisampling is on now; false for a window without samples.</summary>
    public static bool Multisample { get; private set; }

    /// <summary>
    /// Call once the window is open. Returns false when the calls cannot be found: multisampling
    /// then stays as the window opened and depth-only clears clear colour too.
    /// </summary>
    public static bool Attach(bool windowMultisampled)
    {
        if (_enable == null && NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib))
        {
            _enable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glEnable");
            _disable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glDisable");
            _clear = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glClear");
            _flush = (delegate* unmanaged<void>)Pointer(raylib, "glad_glFlush");
        }

        var found = _enable != null && _disable != null && _clear != null;
        _window = windowMultisampled && found;
        Multisample = windowMultisampled;
        return found;
    }

    /// <summary>Switches multisampling; does nothing on a window without samples. Flush raylib's batch first.</summary>
    public static void SetMultisample(bool on)
    {
        if (!_window || on == Multisample)
        {
            return;
        }

        Multisample = on;
        if (on)
        {
            _enable(MultisampleCap);
        }
        else
        {
            _disable(MultisampleCap);
        }
    }

    /// <summary>Clears depth only, for frames whose every pixel is painted anyway (the sky fills what geometry leaves).</summary>
    public static void ClearDepth(Raylib_cs.Color fallback)
    {
        if (_clear == null)
        {
            Raylib_cs.Raylib.ClearBackground(fallback);
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _clear(DepthBufferBit);
    }

    /// <summary>
    /// Hands what is drawn so far to the driver. A software renderer then shades it on its own
    /// threads while this one goes on submitting the rest of the frame, instead of doing all of
    /// it after the last draw; once a frame is the most that pays (each flush has a fixed cost).
    /// </summary>
    public static void Flush()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (_flush != null)
        {
            _flush();
        }
    }

    private static IntPtr Pointer(IntPtr library, string variable) =>
        NativeLibrary.TryGetExport(library, variable, out var address) ? *(IntPtr*)address : IntPtr.Zero;
}
