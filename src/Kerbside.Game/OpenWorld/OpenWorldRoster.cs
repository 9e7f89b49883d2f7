using Kerbside.Engine.Prefs;
using Kerbside.Game.Flow;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The five open-world vehicles by roster index: the key that unlocks each, its slot on the phone
/// and the name of its car object. Every roster array of the scene uses this order.
/// </summary>
public static class OpenWorldRoster
{
    public const int Count = 5;

    public static readonly string[] UnlockKeys = { PrefKeys.VehicalFour, PrefKeys.VehicalFive, PrefKeys.VehicalOne, PrefKeys.VehicalTwo, PrefKeys.VehicalThree };

    public static readonly string[] PhoneSlots = { "1st", "2nd", "3rd", "4th", "5th" };

    public static readonly string[] CarNames = { "4th", "5th", "1st", "2nd", "3rd" };

    public static bool InRange(int index) => index >= 0 && index < Count;

    /// <summary>
    /// The roster index to use for a stored "SelectedPlayerVehicle". The showroom writes the same key
    /// with its own car index (0 to 5), so the sixth car, or any stray value, lands outside the
    /// roster: such a value falls back to roster vehicle 0, the one a fresh install starts with.
    /// The key itself is left alone; the showroom's choice still holds in the career scenes.
    /// </summary>
    public static int Resolve(int stored) => InRange(stored) ? stored : 0;

    public static int Selected(PrefsStore prefs) => Resolve(prefs.GetInt(PrefKeys.SelectedPlayerVehicle));

    public static bool IsUnlocked(PrefsStore prefs, int index) => prefs.GetInt(UnlockKeys[index]) == 1;

    /// <summary>What the player reads for roster car <paramref name="index"/>: its model's name, else its object's.</summary>
    public static string DisplayName(VehicleController car, int index) => car.Template?.Name ?? (InRange(index) ? CarNames[index] : car.Name);
}
