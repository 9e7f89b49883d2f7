using System.Net.NetworkInformation;

namespace Kerbside.Game;

/// <summary>The machine's real network state, asked at most every few seconds so a frame never waits on it.</summary>
public static class NetworkProbe
{
    private static readonly object Gate = new();
    private static long _checkedAt = long.MinValue;
    private static bool _available;

    public static bool IsAvailable()
    {
        var now = Environment.TickCount64;
        lock (Gate)
        {
            if (now - _checkedAt > 5000)
            {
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
