using System.Runtime.InteropServices;

namespace Kerbside;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP quit the game in order: the handler only notes the signal, and the
/// game thread quits before its next frame (quit callbacks, the store saved), as the window's close
/// button does. A second signal while that is pending is left to its default, so a game that is
/// stuck can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _received;
    private bool _reported;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on some systems; the others still work.
            }
        }
    }

    /// <summary>The signal received, as its name; null while none came.</summary>
    public string? Received => _received switch
    {
        0 => null,
        var s => Enum.IsDefined((PosixSignal)s) ? ((PosixSignal)s).ToString() : $"signal {s}",
    };

    /// <summary>For the host's quit check: true once a signal came; the first true is logged.</summary>
    public bool Check(Action<string> log)
    {
        if (Received is not { } name)
        {
            return false;
        }

        if (!_reported)
        {
            _reported = true;
            log($"Quitting on {name}.");
        }

        return true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_received != 0)
        {
            return;
        }

        context.Cancel = true;
        _received = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }
}
