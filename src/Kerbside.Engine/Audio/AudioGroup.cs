namespace Kerbside.Engine.Audio;

/// <summary>Which volume setting a source answers to.</summary>
public enum AudioGroup
{
    /// <summary>Engines, horns, knocks, chimes, rain: the effects volume.</summary>
    Effects,

    /// <summary>The music volume.</summary>
    Music,

    /// <summary>Only the master volume: a source whose own volume already is a player's setting.</summary>
    Fixed,
}
