using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// Turns multisample rasterisation of a multisampled window on and off (raylib has no call for
/// it). Off, every sample of a pixel takes the pixel-centre result: the picture of a full-screen
/// pass at one depth, such as the sky, is unchanged; and the software renderer then tests depth
/// before shading, which with multisampling on it does not do, so hidden sky pixels cost nothing.
/// Off for a whole frame, it is how a lowered anti-aliasing level takes effect without a new window.
/// </summary>
internal static unsafe class GlMultisample
{
    private const uint GlMultisampleCap = 0x809D;

    private static delegate* unmanaged<uint, void> _enable;
    private static delegate* unmanaged<uint, void> _disable;
    private static bool _resolved;

    /// <summary>Whether the calls could be found; without them multisampling stays as the window opened.</summary>
    public static bool Available
    {
        get
        {
            Resolve();
            return _enable != null && _disable != null;
        }
    }

    public static void Set(bool on)
    {
        if (!Available)
        {
            return;
        }

        if (on)
        {
            _enable(GlMultisampleCap);
        }
        else
        {
            _disable(GlMultisampleCap);
        }
    }

    // The GL entry points raylib's own loader resolved when the window opened.
    private static void Resolve()
    {
        if (_resolved)
        {
            return;
        }

        _resolved = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib))
        {
            return;
        }

        _enable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glEnable");
        _disable = (delegate* unmanaged<uint, void>)Pointer(raylib, "glad_glDisable");
    }

    private static IntPtr Pointer(IntPtr library, string variable) =>
        NativeLibrary.TryGetExport(library, variable, out var address) ? *(IntPtr*)address : IntPtr.Zero;
}
