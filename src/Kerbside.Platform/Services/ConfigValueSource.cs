namespace Kerbside.Platform.Services;

/// <summary>Where an active value came from.</summary>
public enum ConfigValueSource
{
    StaticValue,
    DefaultValue,
    RemoteValue,
}
