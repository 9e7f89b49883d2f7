namespace Kerbside.Game.Flow;

/// <summary>
/// Every key the game keeps in the prefs store, in one place. The strings are the saved data's
/// names: a player's progress from an earlier install reads back only if they stay exactly as they
/// are, odd spellings included ("Profil", "contry", "Vehical…"), so never tidy them.
/// Unless noted, a key is an int flag or index whose absence reads 0, or a string that reads "".
/// </summary>
public static class PrefKeys
{
    // ------------------------------------------------------------------ career and flow

    /// <summary>String: the current mode, one of <see cref="GameModes"/>.</summary>
    public const string Mode = "mod";

    /// <summary>String: "OpenWorldMode" while a finished level goes back to the open world, "NormalPlay" from the menu.</summary>
    public const string IsOpenWorldMode = "IsOpenWorldMode";

    /// <summary>String: the kind of career level an open-world mission offers ("Driving", "Stunt", "Easy", "Hard").</summary>
    public const string OpenWorld = "OpenWorld";

    /// <summary>The 0-based level index within the mode.</summary>
    public const string CarWhichLevelIsSelected = "CarWhichLevelIsSelected";

    // Highest open level index of each career mode; raised on completion, never lowered.
    public const string ParkingLevelUnlocked = "ParkingLevelUnlocked";
    public const string StuntLevelUnlocked = "StuntLevelUnlocked";
    public const string EasyParkingModeLevelUnlocked = "EasyParkingModeLevelUnlocked";
    public const string DriveModeLevelUnlocked = "DriveModeLevelUnlocked";

    // Prefixes of the video-opened level flags: prefix + level index ("ELvl1" … "ELvl9").
    public const string EasyVideoLevelPrefix = "ELvl";
    public const string HardVideoLevelPrefix = "HLvl";
    public const string DriveVideoLevelPrefix = "DLvl";
    public const string StuntVideoLevelPrefix = "SLvl";

    public const string UnlockedStunt = "UnlockedStunt";

    /// <summary>1 asks the next scene with parking points to reset them all.</summary>
    public const string ClearParkingPoints = "ClearParkingPoints";

    // ------------------------------------------------------------------ wallets and purchases

    /// <summary>The main wallet: level rewards, menu offers, ad bonuses, showroom, paint and characters.</summary>
    public const string Coins = "coins";

    /// <summary>The open world's wallet, spent by the second car selector; nothing moves coins to or from <see cref="Coins"/>.</summary>
    public const string Coin = "Coin";

    /// <summary>Prefix of the showroom purchase flags: prefix + car number 2 … 6, value "yes".</summary>
    public const string CarBoughtPrefix = "carbought";

    public const string SelectedPlayerVehicle = "SelectedPlayerVehicle";
    public const string SelectedVehicleOpenWorld = "SelectedVehicleOpenWorld";
    public const string SelectedCar = "SelectedCar";
    public const string SelectedCharacter = "SelectedCharacter";
    public const string SelectedCharacterPlayer = "SelectedCharacterPlayer";

    /// <summary>Prefix of the character ownership flags: prefix + index; index 0 reads 1 when absent.</summary>
    public const string CharacterUnlockedPrefix = "CharacterUnlocked_";

    /// <summary>Non-zero switches ads off.</summary>
    public const string ADSUNLOCK = "ADSUNLOCK";

    // ------------------------------------------------------------------ paint

    // String: the colour name applied to each car; empty is the factory paint.
    public const string NewJeepColor = "NewJeepColor";
    public const string NewSportColor = "NewSportColor";
    public const string NewMustangColor = "NewMustangColor";
    public const string NewNissanColor = "NewNissanColor";
    public const string NewM4Color = "NewM4Color";

    public const string WhichCarSelected = "WhichCarSelected";
    public const string WhichColorSelected = "WhichColorSelected";
    public const string SelectedCarColourIs = "SelectedCarColourIs";

    // ------------------------------------------------------------------ profile, settings, menu unlocks

    public const string IsPrivacypanelshow = "IsPrivacypanelshow";
    public const string Profil = "Profil";
    public const string Name = "nam";
    public const string Age = "age";
    public const string Gen = "gen";
    public const string Gender = "Gender";
    public const string Male = "mal";
    public const string Female = "female";
    public const string Character = "character";
    public const string Contry = "contry";
    public const string SelectImage = "SelectImage";
    public const string CountrySelectImage = "CountrySelectImage";

    /// <summary>Graphics quality picked in the menu, 1 to 3.</summary>
    public const string G = "G";

    public const string QualitySetting = "QualitySetting";
    public const string Control = "control";

    /// <summary>String: "day", "night" or "rainy".</summary>
    public const string Weather = "weather";

    /// <summary>Float 0..1: the music slider; absent until first moved.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Float 0..1: the sound-effects slider; absent until first moved.</summary>
    public const string SoundVolume = "SoundVolume";

    public const string UnlockedNight = "UnlockedNight";
    public const string UnlockedRain = "UnlockedRain";

    // ------------------------------------------------------------------ open world

    public const string VehicalOne = "VehicalOne";
    public const string VehicalTwo = "VehicalTwo";
    public const string VehicalThree = "VehicalThree";
    public const string VehicalFour = "VehicalFour";
    public const string VehicalFive = "VehicalFive";
    public const string OpenWorldMission = "OpenWorldMission";
    public const string InMission = "inMission";

    /// <summary>Int, not to be confused with the string key <see cref="IsOpenWorldMode"/>.</summary>
    public const string OpenWorldMode = "OpenWorldMode";

    public const string HasSavedCarPos = "HasSavedCarPos";
    public const string SavedCarName = "SavedCarName";

    // Float: the saved open-world car's position and Euler rotation in degrees.
    public const string CarPosX = "CarPosX";
    public const string CarPosY = "CarPosY";
    public const string CarPosZ = "CarPosZ";
    public const string CarRotX = "CarRotX";
    public const string CarRotY = "CarRotY";
    public const string CarRotZ = "CarRotZ";

    // ------------------------------------------------------------------ keys built from a name or number

    /// <summary>"carbought" + n: showroom car n is owned when it holds "yes".</summary>
    public static string CarBought(int car) => CarBoughtPrefix + car.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Car_{i}_Unlocked": car i of the second selector is owned.</summary>
    public static string CarUnlocked(int index) => $"Car_{index.ToString(System.Globalization.CultureInfo.InvariantCulture)}_Unlocked";

    /// <summary>"CharacterUnlocked_" + i: character i is owned.</summary>
    public static string CharacterUnlocked(int index) => CharacterUnlockedPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"New" + car + "Color": the colour name applied to the car ("Jeep", "Sport" …).</summary>
    public static string NewColor(string car) => "New" + car + "Color";

    /// <summary>car + "Color" + colour: "YES" once that colour is bought for that car.</summary>
    public static string ColorBought(string car, string colour) => car + "Color" + colour;

    // ------------------------------------------------------------------ accessibility

    /// <summary>Int flag: colours that carry meaning use the colour-blind-safe palette (with shapes and labels).</summary>
    public const string ColourBlindSafe = "ColourBlindSafe";
}
