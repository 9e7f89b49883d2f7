namespace Kerbside.Bot;

/// <summary>
/// A speed the car's middle must keep to between two distances along the route (m/s, metres);
/// the bot brakes for it ahead of time.
/// </summary>
public readonly record struct BotLimit(float From, float To, float Speed);
