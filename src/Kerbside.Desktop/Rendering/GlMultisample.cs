using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Multisample rasterisation of a multisampled window, on or off (raylib has no call for it).
/// Off, every sample of a pixel takes the pixel-centre result: the picture of a full-screen pass
/// at one depth, such as the sky, is unchanged, and the software renderer then tests depth before
/// shading, which with multisampling on it does not do, so hidden sky pixels cost nothing. Off for
/// whole frames, it is how a lowered anti-aliasing level takes effect without a new window.
/// </summary>
internal static unsafe class GlMultisample
{
    private const uint Cap = 0x809D;

    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static bool _window;

    /// <summary>Whether multisampling is on now; false for a window without samples.</summary>
    public static bool Enabled { get; private set; }

    /// <summary>
    /// Call once the window is open: finds the GL calls raylib's own loader resolved. Returns
    /// false (multisampling then stays as the window opened) when they cannot be found.
    /// </summary>
    public static bool Attach(bool windowMultisampled)
    {
        _window = windowMultisampled;
        Enabled = windowMultisampled;
        if (_enable == null && NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib))
        {
            _enable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glEnable");
            _disable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glDisable");
        }

        return _enable != null && _disable != null;
    }

    /// <summary>Switches multisampling; does nothing on a window without samples. Flush raylib's batch first.</summary>
    public static void Set(bool on)
    {
        if (!_window || on == Enabled || _enable == null || _disable == null)
        {
            return;
        }

        Enabled = on;
        if (on)
        {
            _enable(Cap);
        }
        else
        {
            _disable(Cap);
        }
    }

    private static IntPtr Pointer(IntPtr library, string variable) =>
        NativeLibrary.TryGetExport(library, variable, out var address) ? *(IntPtr*)address : IntPtr.Zero;
}
