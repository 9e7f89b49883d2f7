namespace Kerbside.Platform.Services;

/// <summary>What the network tells about one ad: its unit, format, serving network, placement and revenue (US dollars).</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string NetworkPlacement, double Revenue);
