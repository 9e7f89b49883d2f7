namespace Kerbside.Engine.Device;

/// <summary>Whether the device has a network, as the host sees it: the machine's state in a window, a fixed answer headless.</summary>
public interface INetworkProbe
{
    bool IsAvailable();
}
