using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>Overall build of a character: proportions of torso, limbs and head.</summary>
public enum CharacterBuild
{
    /// <summary>Average height, narrow shoulders.</summary>
    Slim,

    /// <summary>Wide shoulders and a thick torso.</summary>
    Broad,

    /// <summary>Short legs, round belly.</summary>
    Stocky,

    /// <summary>Long legs, long arms.</summary>
    Tall,
}

/// <summary>What sits on a character's head.</summary>
public enum CharacterHair
{
    /// <summary>A short crop.</summary>
    Short,

    /// <summary>Long hair down the back.</summary>
    Long,

    /// <summary>A peaked cap over short hair.</summary>
    Cap,

    /// <summary>A bun on top of the head.</summary>
    Bun,
}

/// <summary>
/// One character's look, the row the model builder works from. The colours are hex strings so the
/// same row also names the character's avatar sprite in the menu.
/// </summary>
public sealed record CharacterLook(
    string Name,
    CharacterBuild Build,
    CharacterHair Hair,
    string Skin,
    string HairColor,
    string Top,
    string Legs,
    string Shoes,
    int Price)
{
    public Color SkinColor => Color.Hex(Skin);

    public Color HairTint => Color.Hex(HairColor);

    public Color TopColor => Color.Hex(Top);

    public Color LegsColor => Color.Hex(Legs);

    public Color ShoesColor => Color.Hex(Shoes);

    /// <summary>
    /// The UI sprite of this character's face: "avatar-{short|long|cap|bun}:#background,#skin,#hair,#top".
    /// </summary>
    public string AvatarSprite(string background) =>
        $"avatar-{Hair.ToString().ToLowerInvariant()}:{background},{Skin},{HairColor},{Top}";
}

/// <summary>The characters of the game, in shop order; the first is free and owned from the start.</summary>
public static class CharacterLooks
{
    public static readonly IReadOnlyList<CharacterLook> All =
    [
        new("Sam", CharacterBuild.Slim, CharacterHair.Short, "#E0AC85", "#3B2314", "#2F80ED", "#2B2F3A", "#F2F2F2", 0),
        new("Maya", CharacterBuild.Tall, CharacterHair.Long, "#8D5A3B", "#141014", "#E83F6F", "#F5F0E6", "#3A2A1E", 1500),
        new("Bruno", CharacterBuild.Broad, CharacterHair.Cap, "#C68B64", "#6B4423", "#F2994A", "#3D5A80", "#1A1A1A", 3000),
        new("Ivy", CharacterBuild.Stocky, CharacterHair.Bun, "#F3D2BC", "#D9A520", "#27AE60", "#5B3A29", "#8E44AD", 5000),
        new("Kofi", CharacterBuild.Tall, CharacterHair.Short, "#5A3825", "#0E0E0E", "#F5F5F5", "#C0392B", "#F2C94C", 8000),
    ];
}
