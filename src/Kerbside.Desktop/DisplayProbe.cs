using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Whether a window can be opened at all. The window library crashes the process when its
/// display connection fails, so the connection is tried here first: an X display is opened and
/// closed again; a Wayland-only session counts when its socket is there.
/// </summary>
public static class DisplayProbe
{
    public static bool Reachable()
    {
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            return XDisplayOpens();
        }

        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(wayland))
        {
            return false;
        }

        var socket = Path.IsPathRooted(wayland)
            ? wayland
            : Path.Combine(Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "/run/user/0", wayland);
        return File.Exists(socket);
    }

    private static bool XDisplayOpens()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            // No X library to ask: let the window library try and report on its own.
            return true;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            {
                return true;
            }

            unsafe
            {
                var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
                if (display == 0)
                {
                    return false;
                }

                _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
                return true;
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
