using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// The few materials every level of a scene is drawn with. Pieces colour their geometry through
/// vertex colours, so one material serves every plain-coloured thing and the level's static
/// geometry merges into one mesh per material.
/// </summary>
public sealed class LevelMaterials
{
    /// <summary>Plain colours: white, tinted by each vertex.</summary>
    public Material Solid { get; } = new(Color.White) { Name = "LevelSolid" };

    public Material Asphalt { get; } = new(Color.White, "asphalt") { Name = "LevelAsphalt" };

    public Material Concrete { get; } = new(Color.White, "concrete") { Name = "LevelConcrete" };

    public Material Grass { get; } = new(Color.White, "grass") { Name = "LevelGrass", DrawOrder = Material.GroundOrder };

    /// <summary>Red and white stripes along U.</summary>
    public Material Kerb { get; } = new(Color.White, "kerb") { Name = "LevelKerb" };

    /// <summary>Yellow and black diagonals.</summary>
    public Material Hazard { get; } = new(Color.White, "hazard") { Name = "LevelHazard" };

    public Material Checker { get; } = new(Color.White, "checker") { Name = "LevelChecker" };

    public Material Water { get; } = new(LevelColors.Water) { Name = "LevelWater" };

    /// <summary>
    /// The open sea round the stunt tracks: opaque, in the colour the see-through water shows over
    /// its sandy floor, so the floor need not be drawn under it (a second full layer of pixels).
    /// </summary>
    public Material Sea { get; } = new(LevelColors.Sea) { Name = "LevelSea", DrawOrder = Material.GroundOrder };

    /// <summary>Target markers: drawn in their own colour, see-through, never shaded.</summary>
    public Material Marker { get; } = new(new Color(1f, 0.82f, 0.15f, 0.55f)) { Name = "LevelMarker", Unlit = true };

    /// <summary>The marker once the car is parked.</summary>
    public Material Done { get; } = new(new Color(0.25f, 0.95f, 0.4f, 0.6f)) { Name = "LevelDone", Unlit = true };

    /// <summary>Checkpoint gates.</summary>
    public Material Gate { get; } = new(new Color(0.2f, 0.75f, 1f, 0.45f)) { Name = "LevelGate", Unlit = true };

    /// <summary>Lit windows, lamp heads and other things that glow a little.</summary>
    public Material Glow { get; } = new(new Color(1f, 0.95f, 0.75f)) { Name = "LevelGlow", Emission = new Color(0.55f, 0.5f, 0.35f) };

    /// <summary>Texture repeat length in metres for ground surfaces.</summary>
    public const float GroundTile = 6f;
}
