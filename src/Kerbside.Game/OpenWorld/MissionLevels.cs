using System.Globalization;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The four kinds of career level a trigger in the town offers, as stored under "OpenWorld", with
/// their trigger tags ("DrivingOpen1" … "HardOpen10": kind prefix + level number from 1) and the
/// scene each leads to.
/// </summary>
public static class MissionLevels
{
    public const string Driving = "Driving";
    public const string Stunt = "Stunt";
    public const string Easy = "Easy";
    public const string Hard = "Hard";

    /// <summary>In the order of the start panel's objectives.</summary>
    public static readonly IReadOnlyList<string> Kinds = new[] { Driving, Stunt, Easy, Hard };

    /// <summary>The career mode behind a kind; null for anything else.</summary>
    public static string? CareerMode(string? kind) => kind switch
    {
        Driving => GameModes.Drive,
        Stunt => GameModes.Stunt,
        Easy => GameModes.EasyParkingMode,
        Hard => GameModes.Parking,
        _ => null,
    };

    /// <summary>Build index of the kind's scene; -1 for anything else.</summary>
    public static int SceneOf(string? kind) => CareerMode(kind) is { } mode ? GameModes.SceneOf(mode) : -1;

    /// <summary>Trigger tag of level <paramref name="level"/> (0-based) of a kind.</summary>
    public static string Tag(string kind, int level) => kind + "Open" + (level + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a trigger tag: the kind and the 0-based level, or false for a tag of no level.</summary>
    public static bool TryParseTag(string? tag, out string kind, out int level)
    {
        foreach (var k in Kinds)
        {
            var count = GameModes.LevelCount(CareerMode(k));
            for (var i = 0; i < count; i++)
            {
                if (tag == Tag(k, i))
                {
                    kind = k;
                    level = i;
                    return true;
                }
            }
        }

        kind = "";
        level = -1;
        return false;
    }
}
