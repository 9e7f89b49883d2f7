using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.UI;

/// <summary>
/// A single-line text-entry field. A press on it focuses it; while focused it takes the typed
/// characters that its <see cref="ContentType"/> and <see cref="CharacterLimit"/> allow, Backspace
/// removes the last one, and Enter, a press elsewhere or hiding the field ends the edit.
/// Setting <see cref="Text"/> from code applies the limit but not the character rules.
/// </summary>
public sealed class UiInputField : UiWidget
{
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~";

    private string _text = "";
    private int _characterLimit;

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text)
            {
                return;
            }

            _text = v;
            OnValueChanged.Invoke(this, v);
        }
    }

    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the field holds; 0 for no limit. Lowering it cuts the current text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            _text = Limit(_text);
        }
    }

    public UiContentType ContentType { get; set; } = UiContentType.Standard;

    public bool Interactable { get; set; } = true;

    /// <summary>After every accepted change, typed or set.</summary>
    public UiValueEvent<string> OnValueChanged { get; } = new();

    /// <summary>When an edit ends (Enter, a press elsewhere, the field hidden).</summary>
    public UiValueEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => System?.FocusedField == this;

    public float FontSize { get; set; } = 36f;

    public Color TextColor { get; set; } = new(0.1f, 0.11f, 0.13f, 1f);

    public Color PlaceholderColor { get; set; } = new(0.45f, 0.47f, 0.52f, 1f);

    /// <summary>Box drawn when the object has no image of its own.</summary>
    public Color BoxColor { get; set; } = Color.White;

    public Color FocusColor { get; set; } = new(0.16f, 0.52f, 1f, 1f);

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleLeft;

    /// <summary>Space between the box and the text, reference units.</summary>
    public float Padding { get; set; } = 18f;

    public void SetTextWithoutNotify(string value) => _text = Limit(value ?? "");

    /// <summary>Focuses the field as a press on it would; false when it cannot take input.</summary>
    public bool Focus()
    {
        var system = UiSystem.Install(Runtime);
        return system.Focus(this);
    }

    /// <summary>Ends the edit if this field is focused.</summary>
    public void EndEdit() => System?.EndEdit(this);

    /// <summary>Adds one typed character if the rules allow it; returns whether it was taken.</summary>
    public bool Append(char c)
    {
        if (_characterLimit > 0 && _text.Length >= _characterLimit)
        {
            return false;
        }

        if (!Accepts(ContentType, _text, c, out var accepted))
        {
            return false;
        }

        _text += accepted;
        OnValueChanged.Invoke(this, _text);
        return true;
    }

    /// <summary>Removes the last character; false when there is none.</summary>
    public bool Backspace()
    {
        if (_text.Length == 0)
        {
            return false;
        }

        var cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        _text = _text[..^cut];
        OnValueChanged.Invoke(this, _text);
        return true;
    }

    internal void RaiseEndEdit() => OnEndEdit.Invoke(this, _text);

    /// <summary>
    /// Whether <paramref name="c"/> may follow <paramref name="text"/> under <paramref name="type"/>, and
    /// the character actually entered (Name capitalises the first letter of each word). Rules:
    /// <list type="bullet">
    /// <item>every type refuses control characters;</item>
    /// <item>Standard takes anything else;</item>
    /// <item>IntegerNumber takes ASCII digits and a minus sign as the first character;</item>
    /// <item>DecimalNumber also takes one '.';</item>
    /// <item>Alphanumeric takes ASCII letters and digits;</item>
    /// <item>Name takes letters; a space, apostrophe or hyphen only straight after a letter;</item>
    /// <item>EmailAddress takes ASCII letters, digits, "!#$%&amp;'*+-/=?^_`{|}~", '.' except first, twice running or
    /// straight after '@', and one '@' after at least one character that is not '.'.</item>
    /// </list>
    /// </summary>
    public static bool Accepts(UiContentType type, ReadOnlySpan<char> text, char c, out char accepted)
    {
        accepted = c;
        if (char.IsControl(c))
        {
            return false;
        }

        var last = text.Length > 0 ? text[^1] : '\0';
        switch (type)
        {
            case UiContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && text.Length == 0);
            case UiContentType.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && text.Length == 0) || (c == '.' && !text.Contains('.'));
            case UiContentType.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case UiContentType.Name:
                if (char.IsLetter(c))
                {
                    if (text.Length == 0 || last == ' ')
                    {
                        accepted = char.ToUpperInvariant(c);
                    }

                    return true;
                }

                return (c == ' ' || c == '\'' || c == '-') && char.IsLetter(last);
            case UiContentType.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || EmailSymbols.Contains(c))
                {
                    return true;
                }

                if (c == '.')
                {
                    return text.Length > 0 && last != '.' && last != '@';
                }

                return c == '@' && text.Length > 0 && last != '.' && !text.Contains('@');
            default:
                return true;
        }
    }

    private string Limit(string value) => _characterLimit > 0 && value.Length > _characterLimit ? value[.._characterLimit] : value;
}
