namespace Kerbside.Engine.Device;

/// <summary>A rectangle in window pixels, origin at the bottom-left as on a phone screen.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height);
