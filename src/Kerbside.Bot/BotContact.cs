using System.Numerics;

namespace Kerbside.Bot;

/// <summary>Where a car driven exactly along a route would first touch something: how far along, where its middle is, and what it touches.</summary>
public readonly record struct BotContact(float At, Vector2 Middle, string What);
