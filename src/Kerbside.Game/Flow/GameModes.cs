namespace Kerbside.Game.Flow;

/// <summary>
/// The career modes as the store holds them ("mod"), with each mode's progress key, level count
/// and play scene. Mode strings are compared exactly; anything else is no mode.
/// </summary>
public static class GameModes
{
    public const string Parking = "Parking";
    public const string Stunt = "Stunt";
    public const string EasyParkingMode = "EasyParkingMode";
    public const string Drive = "Drive";
    public const string OpenWorld = "OpenWorld";

    /// <summary>Store key of the current mode.</summary>
    public const string ModeKey = PrefKeys.Mode;

    /// <summary>Store key of the 0-based level index within the mode.</summary>
    public const string LevelKey = PrefKeys.CarWhichLevelIsSelected;

    /// <summary>"OpenWorldMode" here sends a finished level back to the open world.</summary>
    public const string OpenWorldModeKey = PrefKeys.IsOpenWorldMode;

    public const string OpenWorldModeValue = "OpenWorldMode";

    /// <summary>What the menu stores under <see cref="OpenWorldModeKey"/> when career play starts there.</summary>
    public const string NormalPlayValue = "NormalPlay";

    /// <summary>The four career modes, in the order the menu lists them.</summary>
    public static readonly IReadOnlyList<string> Career = new[] { Parking, Stunt, EasyParkingMode, Drive };

    public static bool IsCareer(string? mode) => UnlockKey(mode) != null;

    /// <summary>Highest open level index of the mode; null for anything but a career mode.</summary>
    public static string? UnlockKey(string? mode) => mode switch
    {
        Parking => PrefKeys.ParkingLevelUnlocked,
        Stunt => PrefKeys.StuntLevelUnlocked,
        EasyParkingMode => PrefKeys.EasyParkingModeLevelUnlocked,
        Drive => PrefKeys.DriveModeLevelUnlocked,
        _ => null,
    };

    /// <summary>Levels of a career mode; 0 for anything else.</summary>
    public static int LevelCount(string? mode) => mode switch
    {
        Parking or EasyParkingMode => 10,
        Stunt or Drive => 5,
        _ => 0,
    };

    /// <summary>
    /// The highest level index from which "next level" still stays in the mode; above it the
    /// player goes back to the menu. One below the last index.
    /// </summary>
    public static int NextLevelLimit(string? mode) => LevelCount(mode) - 2;

    /// <summary>Build index of the mode's play scene; -1 for an unknown mode.</summary>
    public static int SceneOf(string? mode) => mode switch
    {
        Parking => SceneIndex.Parking,
        Stunt => SceneIndex.Stunt,
        EasyParkingMode => SceneIndex.EasyParkingMode,
        Drive => SceneIndex.Drive,
        OpenWorld => SceneIndex.OpenWorld,
        _ => -1,
    };
}
