namespace Kerbside.Platform.Services;

/// <summary>The reward a rewarded video pays out when watched to the end.</summary>
public sealed record AdReward(string Label, int Amount);
