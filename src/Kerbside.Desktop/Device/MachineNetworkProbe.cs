/*
 * Reports whether the machine has a network, caching the system's answer for five seconds. The
 * query runs on the calling thread under the lock, so concurrent callers share one result.
 */
using System.Net.NetworkInformation;
using Kerbside.Engine.Device;

namespace Kerbside.Desktop.Device;

/// <summary>The machine's real network state, asked at most every few seconds so a frame never waits on it.</summary>
public sealed class MachineNetworkProbe : INetworkProbe
{
    private const long RecheckMilliseconds = 5000;

    private readonly object _gate = new();
    private long _checkedAt;
    private bool _checked;
    private bool _available;

    public bool IsAvailable()
    {
        var now = Environment.TickCount64;
        lock (_gate)
        {
            // The flag forces the first query; tick count alone would skip it during the first
            // five seconds after boot.
            if (!_checked || now - _checkedAt > RecheckMilliseconds)
            {
                _checked = true;
                _checkedAt = now;
                try
                {
                    _available = NetworkInterface.GetIsNetworkAvailable();
                }
                catch (NetworkInformationException)
                {
                    _available = false;
                }
            }

            return _available;
        }
    }
}
