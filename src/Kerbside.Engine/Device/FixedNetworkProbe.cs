namespace Kerbside.Engine.Device;

/// <summary>A network that is there or not because someone said so, so headless runs never depend on the machine.</summary>
public sealed class FixedNetworkProbe : INetworkProbe
{
    public FixedNetworkProbe(bool available)
    {
        Available = available;
    }

    public bool Available { get; set; }

    public bool IsAvailable() => Available;
}
