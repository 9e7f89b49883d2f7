using Kerbside.Engine.Rendering;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Shape and colours of a procedural car body, in metres in the car frame (origin on the ground
/// under the middle of the car, +Z forward). Immutable; each built car gets its own materials.
/// </summary>
public sealed record VehicleStyle
{
    public VehicleBodyKind Kind { get; init; }

    public float Length { get; init; } = 4.5f;

    public float Width { get; init; } = 1.85f;

    /// <summary>Underside of the body above the ground.</summary>
    public float SillHeight { get; init; } = 0.3f;

    /// <summary>Top of the lower body (the waist line under the windows).</summary>
    public float BeltHeight { get; init; } = 0.92f;

    public float RoofHeight { get; init; } = 1.38f;

    /// <summary>Windscreen base, measured along +Z from the middle of the car.</summary>
    public float CabinFront { get; init; } = 0.5f;

    /// <summary>Rear window base, along +Z from the middle (negative: behind the middle).</summary>
    public float CabinRear { get; init; } = -1.3f;

    /// <summary>How far the windscreen leans back from its base to the roof.</summary>
    public float WindscreenRake { get; init; } = 0.6f;

    /// <summary>How far the rear window leans forward from its base to the roof.</summary>
    public float RearRake { get; init; } = 0.45f;

    /// <summary>Inset of each side of the roof from the body side (tumblehome).</summary>
    public float RoofInset { get; init; } = 0.14f;

    /// <summary>How much lower the nose is than the waist line.</summary>
    public float NoseDrop { get; init; } = 0.2f;

    public Color Paint { get; init; } = new(0.7f, 0.1f, 0.08f);

    /// <summary>Upper panels (bonnet, roof, boot lid): the second paint slot.</summary>
    public Color UpperPaint { get; init; } = new(0.7f, 0.1f, 0.08f);

    /// <summary>Stripes, grille surrounds and other details.</summary>
    public Color Accent { get; init; } = new(0.92f, 0.92f, 0.9f);

    public Color Trim { get; init; } = new(0.07f, 0.07f, 0.08f);

    public Color Rim { get; init; } = new(0.75f, 0.76f, 0.78f);

    public Color Glass { get; init; } = new(0.12f, 0.18f, 0.24f, 0.75f);

    public Color Interior { get; init; } = new(0.16f, 0.14f, 0.13f);
}
