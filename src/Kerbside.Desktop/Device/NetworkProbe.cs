using System.Net.NetworkInformation;

namespace Kerbside.Desktop.Device;

/// <summary>
/// The machine's network state, asked of the operating system at most every few seconds on a
/// worker thread; reads return the last answer and never wait.
/// </summary>
internal sealed class NetworkProbe
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(3);

    private volatile bool _available;
    private long _lastCheck = long.MinValue;
    private int _checking;

    public NetworkProbe()
    {
        _available = Check();
        _lastCheck = Environment.TickCount64;
    }

    public bool IsAvailable()
    {
        var now = Environment.TickCount64;
        if (now - Interlocked.Read(ref _lastCheck) >= Interval.TotalMilliseconds && Interlocked.Exchange(ref _checking, 1) == 0)
        {
            Interlocked.Exchange(ref _lastCheck, now);
            ThreadPool.UnsafeQueueUserWorkItem(
                static probe =>
                {
                    probe._available = Check();
                    Volatile.Write(ref probe._checking, 0);
                },
                this,
                preferLocal: false);
        }

        return _available;
    }

    private static bool Check()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }
}
