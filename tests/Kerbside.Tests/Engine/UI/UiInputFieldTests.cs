/*
 * Checks text entry: which characters a content type accepts, how the length limit applies, and
 * when an edit begins and ends. Accepts is tested directly as a rule over the current text and one
 * typed character. The other tests place a field through the rig and feed it by keyboard, which
 * needs focus, or by TypeIntoPath, which focuses, types and ends the edit in one call. Listeners
 * on OnValueChanged and OnEndEdit collect what the field reports.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine.UI;

public class UiInputFieldTests
{
    /// <summary>
    /// Each row gives the text so far, the character typed at its end and the character entered, or
    /// null if it is refused. The result may differ from the input: Name raises the first letter of
    /// a word, so "Jo " with b gives B, but leaves a capital E inside a word alone. Email refuses a
    /// dot or at sign at the start or next to another one, and a second at sign anywhere.
    /// </summary>
    [Theory]
    [InlineData(UiContentType.Standard, "", 'x', 'x')]
    [InlineData(UiContentType.Standard, "a", ' ', ' ')]
    [InlineData(UiContentType.Standard, "a", '\n', null)]
    [InlineData(UiContentType.IntegerNumber, "", '-', '-')]
    [InlineData(UiContentType.IntegerNumber, "1", '-', null)]
    [InlineData(UiContentType.IntegerNumber, "1", '7', '7')]
    [InlineData(UiContentType.IntegerNumber, "1", '.', null)]
    [InlineData(UiContentType.IntegerNumber, "1", 'a', null)]
    [InlineData(UiContentType.DecimalNumber, "-1", '.', '.')]
    [InlineData(UiContentType.DecimalNumber, "1.5", '.', null)]
    [InlineData(UiContentType.DecimalNumber, "1.5", '2', '2')]
    [InlineData(UiContentType.Alphanumeric, "ab", 'Z', 'Z')]
    [InlineData(UiContentType.Alphanumeric, "ab", '9', '9')]
    [InlineData(UiContentType.Alphanumeric, "ab", '_', null)]
    [InlineData(UiContentType.Alphanumeric, "ab", 'é', null)]
    [InlineData(UiContentType.Name, "", 'j', 'J')]
    [InlineData(UiContentType.Name, "", ' ', null)]
    [InlineData(UiContentType.Name, "Jo", 'E', 'E')]
    [InlineData(UiContentType.Name, "Jo", ' ', ' ')]
    [InlineData(UiContentType.Name, "Jo ", ' ', null)]
    [InlineData(UiContentType.Name, "Jo ", 'b', 'B')]
    [InlineData(UiContentType.Name, "Jo", '\'', '\'')]
    [InlineData(UiContentType.Name, "Jo-", '-', null)]
    [InlineData(UiContentType.Name, "Jo", '3', null)]
    [InlineData(UiContentType.Name, "", 'é', 'É')]
    [InlineData(UiContentType.EmailAddress, "", '.', null)]
    [InlineData(UiContentType.EmailAddress, "", '@', null)]
    [InlineData(UiContentType.EmailAddress, "a", '@', '@')]
    [InlineData(UiContentType.EmailAddress, "a@b", '@', null)]
    [InlineData(UiContentType.EmailAddress, "a@", '.', null)]
    [InlineData(UiContentType.EmailAddress, "a.", '.', null)]
    [InlineData(UiContentType.EmailAddress, "a.", '@', null)]
    [InlineData(UiContentType.EmailAddress, "a@b", '.', '.')]
    [InlineData(UiContentType.EmailAddress, "a", '+', '+')]
    [InlineData(UiContentType.EmailAddress, "a", ' ', null)]
    public void Content_types_accept_exactly_their_characters(UiContentType type, string text, char typed, char? entered)
    {
        var ok = UiInputField.Accepts(type, text, typed, out var accepted);

        // The out value is compared only when the character was accepted; it carries no promise
        // after a refusal.
        Assert.Equal(entered != null, ok);
        if (entered != null)
        {
            Assert.Equal(entered.Value, accepted);
        }
    }

    /// <summary>
    /// The field covers x 100 to 700 and y 100 to 200, so a tap at 200, 150 focuses it and one at
    /// 1500, 900 misses. The name is also the last part of its path under "Canvas".
    /// </summary>
    private static UiInputField Field(UiRig rig, string name = "Name")
    {
        var rect = rig.Rect(name, null, UiAnchor.TopLeft, 100, 100, 600, 100);
        return rect.Object.AddComponent<UiInputField>();
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.CharacterLimit = 3;

        Assert.True(rig.Ui.TypeIntoPath("Canvas/Name", "abcde"));
        var typed = field.Text;
        field.Text = "wxyz";
        var set = field.Text;
        // Lowering the limit trims text already in the field, from "wxy" to "wx", without waiting
        // for the next edit.
        field.CharacterLimit = 2;

        Assert.Equal("abc", typed);
        Assert.Equal("wxy", set);
        Assert.Equal("wx", field.Text);
    }

    [Fact]
    public void Clicking_focuses_and_the_keyboard_types_erases_and_ends_the_edit()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.ContentType = UiContentType.IntegerNumber;
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // Typed before the field has focus, so it is lost instead of being held back for later.
        rig.Input.TypeText("9");
        rig.Step();
        rig.Tap(200, 150);
        rig.Input.TypeText("1x8");
        rig.Step();
        rig.Input.SetKey(Key.Backspace, true);
        rig.Step();
        // Released after a single step, so the key erases one character and never reaches the
        // repeat delay.
        rig.Input.SetKey(Key.Backspace, false);
        rig.Input.SetKey(Key.Enter, true);
        rig.Step();
        rig.Input.SetKey(Key.Enter, false);
        rig.Input.TypeText("5");
        rig.Step();

        // Changes are reported per accepted character, not per batch: "1x8" gives "1" and then
        // "18", with nothing for the refused x, and the backspace gives "1" again. The 5 typed
        // after Enter is ignored because the edit has ended.
        Assert.Equal(["1", "18", "1"], changes);
        Assert.Equal(["1"], ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_press_elsewhere_or_hiding_the_field_ends_the_edit()
    {
        using var rig = new UiRig();
        var first = Field(rig, "First");
        var ends = new List<string>();
        first.OnEndEdit.AddListener(ends.Add);

        rig.Tap(200, 150);
        var focused = first.IsFocused;
        rig.Tap(1500, 900);
        // Focuses the field again, so that hiding it has an edit to end; this gives the second of
        // the two expected reports.
        rig.Tap(200, 150);
        first.Object.SetActive(false);
        rig.Step();

        Assert.True(focused);
        Assert.Equal(2, ends.Count);
        Assert.Null(rig.Ui.FocusedField);
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_delay()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.Text = "abcdefghijklmnopqrstuvwxyz";
        Assert.True(field.Focus());

        rig.Input.SetKey(Key.Backspace, true);
        rig.Step(20);
        var beforeRepeat = field.Text.Length;
        rig.Step(30);

        // The press erases one of the 26 letters at once, and 20 frames, a third of a second, is
        // still within the delay. The next 30 frames must erase at least six more, which leaves
        // the exact repeat rate open.
        Assert.Equal(25, beforeRepeat);
        Assert.True(field.Text.Length < 20);
    }

    [Fact]
    public void TypeIntoPath_types_through_the_rules_and_ends_the_edit()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.ContentType = UiContentType.Name;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);

        Assert.True(rig.Ui.TypeIntoPath("Canvas/Name", "  john  o'neil-smith 42"));
        Assert.False(rig.Ui.TypeIntoPath("Canvas/Missing", "x"));

        // Leading and doubled spaces and the digits are refused. The letter after the space is
        // raised, but those after the apostrophe and the hyphen are not. The space before 42 was
        // valid when typed, and ending the edit does not trim it.
        Assert.Equal("John O'neil-smith ", field.Text);
        Assert.Equal(["John O'neil-smith "], ends);
        Assert.True(rig.Warned("UI: no object at 'Canvas/Missing'."));
    }
}
