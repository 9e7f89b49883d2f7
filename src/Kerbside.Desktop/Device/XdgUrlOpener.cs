/*
 * Opens a link by starting xdg-open with the address as its argument, and turns a failure to start
 * into a logged warning.
 */
using System.ComponentModel;
using System.Diagnostics;
using Kerbside.Engine.Device;
using Kerbside.Engine.Logging;

namespace Kerbside.Desktop.Device;

/// <summary>Hands a checked address to the desktop's opener as one argument; no shell is involved.</summary>
internal sealed class XdgUrlOpener : IUrlOpener
{
    private readonly Log _log;

    public XdgUrlOpener(Log log)
    {
        _log = log;
    }

    public void Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            // Disposing releases only the process handle; the opener runs on, and its exit code is
            // not read.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"Could not open link: {e.Message}");
        }
    }
}
