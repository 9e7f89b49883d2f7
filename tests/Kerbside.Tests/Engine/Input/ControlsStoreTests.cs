/*
 * Writes, damages and reloads the controls file on disk and checks what ControlsStore makes of it.
 * Open loads a path into fresh settings and returns them with the store and its log, so a second
 * Open on the same path plays the part of a restart. Three outcomes are kept apart: an unreadable
 * file is renamed and the defaults are used, a readable file loses its bad entries alone, and a
 * file with a higher version stays untouched even after a save. Each test works in its own
 * TempFolder.
 */
using Kerbside.Engine.Input;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Rendering;
using Kerbside.Tests.Engine.Prefs;

namespace Kerbside.Tests.Engine.Input;

public sealed class ControlsStoreTests
{
    [Fact]
    public void Bindings_feel_and_display_survive_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.Combine(ControlsFile.FileName);
        var (controls, display, store, _) = Open(path);
        controls.Actions.BindKey(InputAction.Throttle, 0, Key.T);
        controls.Actions.BindPad(InputAction.Horn, 0, PadBinding.Of(GamepadAxis.LeftTrigger));
        controls.KeyboardSteerSpeed = 1.5f;
        controls.GamepadDeadZone = 0.3f;
        controls.InvertOrbit = true;
        display.SetFullscreen(true);
        display.SetRenderScale(0.5f);
        // The frame is reported while fullscreen is on and must still come back as the window's
        // frame after the reload.
        display.ReportWindow(40, 60, 1600, 900);
        Assert.True(store.Save());
        // A leftover .tmp would mean that the save did not finish by putting its temporary file in
        // place.
        Assert.False(File.Exists(path + ".tmp"));

        var (again, againDisplay, _, log) = Open(path);

        Assert.Empty(log.Entries);
        Assert.Equal(Key.T, again.Actions.GetKey(InputAction.Throttle, 0));
        Assert.Equal(Key.Up, again.Actions.GetKey(InputAction.Throttle, 1));
        Assert.Equal(PadBinding.Of(GamepadAxis.LeftTrigger), again.Actions.GetPad(InputAction.Horn, 0));
        // LeftTrigger was Brake's input, so binding it to Horn gave Brake Horn's old East button.
        // Both sides of a swap must reach the file.
        Assert.Equal(PadBinding.Of(GamepadButton.East), again.Actions.GetPad(InputAction.Brake, 0));
        Assert.Equal(1.5f, again.KeyboardSteerSpeed);
        Assert.Equal(0.3f, again.GamepadDeadZone);
        Assert.True(again.InvertOrbit);
        Assert.True(againDisplay.Fullscreen);
        Assert.Equal(0.5f, againDisplay.RenderScale);
        Assert.Equal(new DisplaySettings.WindowFrame(40, 60, 1600, 900), againDisplay.Window);
    }

    /// <summary>
    /// The first string names the case and the second is the file's text. Several rows are valid
    /// JSON and are still refused: the root must be an object, and the version must be present, a
    /// number and not 0. The 5000 nested arrays must end in the same fallback and not in a stack
    /// overflow.
    /// </summary>
    public static TheoryData<string, string> CorruptFiles() => new()
    {
        { "not json", "not json at all" },
        { "truncated", "{\"version\":1,\"bindings\":{\"Throttle\":{\"keys\":[\"T\"" },
        { "array", "[1,2,3]" },
        { "no version", "{\"bindings\":{}}" },
        { "older version", "{\"version\":0,\"bindings\":{}}" },
        { "version as text", "{\"version\":\"1\"}" },
        { "bad UTF-8", "{\"version\":1,\"x\":\"\u00ff\"}" },
        { "deep nesting", new string('[', 5000) + new string(']', 5000) },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_or_hostile_file_falls_back_to_defaults_and_is_moved_aside(string what, string text)
    {
        using var folder = new TempFolder();
        var path = folder.Combine(ControlsFile.FileName);
        if (what == "bad UTF-8")
        {
            // Raw bytes are needed here: WriteAllText would encode any character as valid UTF-8,
            // whereas 0xFF and 0xFE can never occur in it.
            File.WriteAllBytes(path, [(byte)'{', 0xFF, 0xFE, (byte)'}']);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        var (controls, _, store, log) = Open(path);

        Assert.Equal(Key.W, controls.Actions.GetKey(InputAction.Throttle, 0));
        Assert.False(File.Exists(path));
        // Assert.Single also returns the match, so this proves there is exactly one moved file and
        // keeps its path for the checks below.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, ControlsFile.FileName + ".corrupt-*"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("controls.json unreadable", StringComparison.Ordinal) && e.Text.Contains(aside, StringComparison.Ordinal));

        // The next save writes good defaults and leaves the moved file alone.
        controls.Actions.BindKey(InputAction.Horn, 0, Key.J);
        Assert.True(store.Save());
        Assert.True(File.Exists(aside));
        // A third party to the path, the moved file, must not matter now: the reload finds the
        // newly saved file and takes J from it.
        Assert.Equal(Key.J, Open(path).Controls.Actions.GetKey(InputAction.Horn, 0));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("too large")]
    public void Something_that_is_not_a_sane_regular_file_is_moved_aside(string what)
    {
        using var folder = new TempFolder();
        var path = folder.Combine(ControlsFile.FileName);
        if (what == "a folder")
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // The using scope ends with this else block, so the handle is closed before Open tries
            // to read or move the file.
            using var f = File.Create(path);
            // One byte past the cap is the smallest size that must be refused.
            f.SetLength(Kerbside.Engine.IO.BoundedFile.DocumentLimit + 1);
        }

        var (controls, _, _, log) = Open(path);

        Assert.Equal(Key.W, controls.Actions.GetKey(InputAction.Throttle, 0));
        // Both checks are needed, since File.Exists is false for a folder and would pass even if
        // the folder were still there.
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("controls.json unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void Unusable_entries_are_dropped_with_a_warning_and_the_rest_kept()
    {
        using var folder = new TempFolder();
        var path = folder.Combine(ControlsFile.FileName);
        // Entry order matters: Throttle comes before Horn and claims T, so the T under Horn is the
        // duplicate that gets dropped. The file mixes good and bad values inside the same action
        // to show that one bad entry does not cost its neighbours.
        File.WriteAllText(path, """
            {
              "version": 1,
              "bindings": {
                "Throttle": { "keys": ["T", "Up"], "pad": ["RightTrigger+", ""] },
                "Teleport": { "keys": ["P"] },
                "Horn": { "keys": ["Banana", "T"], "pad": ["LeftX*"] },
                "Brake": { "keys": ["F9", "Down"] }
              },
              "tuning": { "gamepadDeadZone": 9, "keyboardSteerSpeed": "fast", "warp": 1 }
            }
            """);

        var (controls, _, _, log) = Open(path);

        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Contains("controls.json: unknown action \"Teleport\" dropped.", warnings);
        Assert.Contains("controls.json: Horn: unknown key \"Banana\" dropped.", warnings);
        Assert.Contains("controls.json: Horn: key T already bound, dropped.", warnings);
        Assert.Contains("controls.json: Horn: unknown pad input \"LeftX*\" dropped.", warnings);
        Assert.Contains("controls.json: Brake: unknown key \"F9\" dropped.", warnings);
        Assert.Contains("controls.json: keyboardSteerSpeed is not a number, dropped.", warnings);
        Assert.Contains("controls.json: unknown setting \"warp\" dropped.", warnings);
        Assert.Equal(Key.T, controls.Actions.GetKey(InputAction.Throttle, 0));
        Assert.Equal(Key.None, controls.Actions.GetKey(InputAction.Horn, 1));
        // A dropped entry does not shift the ones after it: F9 fails in slot 0 and Down still
        // lands in slot 1.
        Assert.Equal(Key.Down, controls.Actions.GetKey(InputAction.Brake, 1));
        // Handbrake is not in the file, so it keeps its default key.
        Assert.Equal(Key.Space, controls.Actions.GetKey(InputAction.Handbrake, 0));
        // A number out of range is clamped, not dropped: 9 becomes the upper end of the range.
        Assert.Equal(ControlSettings.DeadZoneRange.Max, controls.GamepadDeadZone);
        // Bad entries alone do not make the file corrupt, so it stays where it is.
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void A_file_from_a_newer_game_is_left_alone_and_never_overwritten()
    {
        using var folder = new TempFolder();
        var path = folder.Combine(ControlsFile.FileName);
        File.WriteAllText(path, "{\"version\":5,\"bindings\":{}}");
        var before = File.ReadAllBytes(path);

        var (controls, _, store, log) = Open(path);
        // Changing a binding gives the store something new to write, so the unchanged bytes below
        // show that Save held back.
        controls.Actions.BindKey(InputAction.Throttle, 0, Key.T);
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(path));
        // A single file in the folder means no .corrupt- copy and no .tmp was left either.
        Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("newer Kerbside (format version 5)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds fresh settings with their defaults, then loads the path over them. The constructor
    /// alone is not relied on to read the file, so Load has to come before the settings are
    /// checked; the log starts empty and holds what this one opening reported.
    /// </summary>
    private static (ControlSettings Controls, DisplaySettings Display, ControlsStore Store, Log Log) Open(string path)
    {
        var controls = new ControlSettings();
        var display = new DisplaySettings();
        var log = new Log();
        var store = new ControlsStore(path, controls, display, log);
        store.Load();
        return (controls, display, store, log);
    }
}
