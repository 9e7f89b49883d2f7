using System.Net.NetworkInformation;

namespace Kerbside.Game;

/// <summary>The machine's real network state, asked at most every few seconds so a frame never waits on it.</summary>
public static class NetworkProbe
{
    private static readonly object Gate = new();
    private static long _checkedAt;
    private static bool _checked;
    private static bool _available;

    public static bool IsAvailable()
    {
        var now = Environment.TickCount64;
        lock (Gate)
        {
            if (!_checked || now - _checkedAt > 5000)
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
