using System.Globalization;
using System.Text;

namespace Kerbside.Game.Menu;

/// <summary>
/// The player's name as labels show it. The stored name is whatever reached the store (typed,
/// pasted, or an older save edited by hand), so labels drop control characters and cut it to the
/// name field's length on whole characters: an emoji or an accented letter is never split.
/// </summary>
public static class PlayerNameText
{
    /// <summary>Longest name the profile field takes, and the most any label shows.</summary>
    public const int MaxLength = 16;

    /// <summary>Shown when no name is stored.</summary>
    public const string Fallback = "Player";

    public static string ForLabel(string? stored, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return "";
        }

        var clean = stored;
        foreach (var ch in stored)
        {
            if (char.IsControl(ch))
            {
                var sb = new StringBuilder(stored.Length);
                foreach (var c in stored)
                {
                    sb.Append(char.IsControl(c) ? ' ' : c);
                }

                clean = sb.ToString();
                break;
            }
        }

        clean = clean.Trim();
        var info = new StringInfo(clean);
        if (info.LengthInTextElements <= maxLength)
        {
            return clean;
        }

        return info.SubstringByTextElements(0, maxLength - 1).TrimEnd() + "…";
    }

    /// <summary><see cref="ForLabel"/>, or <see cref="Fallback"/> when nothing printable is left.</summary>
    public static string OrFallback(string? stored)
    {
        var shown = ForLabel(stored);
        return shown.Length == 0 ? Fallback : shown;
    }
}
