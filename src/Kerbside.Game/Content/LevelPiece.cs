using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>
/// One piece of a level's layout or one obstacle, by <see cref="Kind"/>. Which of the optional
/// settings a kind reads (and which it needs) is listed in <see cref="Pieces"/>; unset ones take
/// the kind's defaults. Points on the ground are in metres; yaw in degrees (0 faces +Z).
/// </summary>
public sealed class LevelPiece
{
    public string Kind { get; set; } = "";

    /// <summary>Where the piece stands: the middle of its footprint at its base (a deck: the middle of its top).</summary>
    public Vector3? Position { get; set; }

    public float Yaw { get; set; }

    /// <summary>Full size: x across, y up, z along the piece's heading.</summary>
    public Vector3? Size { get; set; }

    /// <summary>Start and end of a line piece (road, kerb, sidewalk, wall, barrier).</summary>
    public Vector3? From { get; set; }

    public Vector3? To { get; set; }

    public float? Width { get; set; }

    public float? Height { get; set; }

    /// <summary>How many bays a bay row has.</summary>
    public int? Count { get; set; }

    /// <summary>Lanes of a road: 1 one-way, 2 two-way, 4 dual two-lane.</summary>
    public int? Lanes { get; set; }

    /// <summary>Sidewalk width on each side of a road or round a junction; 0 for none.</summary>
    public float? Sidewalk { get; set; }

    /// <summary>Tag of the piece's collider, instead of the kind's own.</summary>
    public string? Tag { get; set; }

    /// <summary>A colour name ("red", "blue", …) or "#rrggbb".</summary>
    public string? Color { get; set; }

    /// <summary>A variant of the kind (a sign's symbol, an arrow's direction, a parked car's body).</summary>
    public string? Style { get; set; }

    /// <summary>Surface of a lot, deck or ramp: "asphalt", "concrete", "checker".</summary>
    public string? Surface { get; set; }

    /// <summary>A traffic light's stop-line box, where its red, yellow and green volumes sit.</summary>
    public LevelVolume? Zone { get; set; }

    /// <summary>A traffic light's first colour: "RedLight", "YellowLight" or "GreenLight".</summary>
    public string? State { get; set; }

    public override string ToString() => Kind;
}
