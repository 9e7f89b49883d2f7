namespace Kerbside.Bot;

/// <summary>A bend of a leg: from and to (metres along the leg) and its radius.</summary>
public readonly record struct BotArc(float From, float To, float Radius);
