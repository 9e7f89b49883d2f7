namespace Kerbside.Engine.UI;

/// <summary>
/// What a text-entry field accepts, checked one character at a time as it is typed
/// (see <see cref="UiInputField.Accepts"/> for the exact rules).
/// </summary>
public enum UiContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Digits, one leading minus sign and one decimal point.</summary>
    DecimalNumber,

    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, single spaces, apostrophes and hyphens between letters; each word starts upper-case.</summary>
    Name,

    /// <summary>The characters of an e-mail address, with at most one '@'.</summary>
    EmailAddress,
}
