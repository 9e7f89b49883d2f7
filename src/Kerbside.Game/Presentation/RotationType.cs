namespace Kerbside.Game.Presentation;

/// <summary>The axes <see cref="Power"/> spins about.</summary>
public enum RotationType
{
    SelfAxis = 0,
    WorldAxis = 1,
}
