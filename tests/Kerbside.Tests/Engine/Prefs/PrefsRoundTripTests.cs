/*
 * Checks that values written through a PrefsStore survive the trip to disk and back, and pins the
 * JSON layout they are stored in. The usual path is to set values on one store, call Save, then
 * open a second store on the same path and read from that, so nothing can be answered from the
 * first store's memory. Some tests also look at the raw bytes or call the static PrefsFile
 * readers, which bypass the store. The layout and hand-written-file tests use an in-memory backing
 * instead of a folder.
 */
using System.Text.Json;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;

namespace Kerbside.Tests.Engine.Prefs;

public class PrefsRoundTripTests
{
    /// <summary>
    /// Builds a new backing and a new store on each call, so a value read through the result must
    /// have been loaded from the file. Pass a log to check what loading reported; otherwise its
    /// entries are dropped.
    /// </summary>
    private static PrefsStore Reload(string path, Log? log = null) => new(new FilePrefsBacking(path), log ?? new Log());

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(1e-40f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(16777216f)]
    [InlineData(-123.456f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        using var folder = new TempFolder();
        var store = Reload(folder.PrefsPath);
        store.SetFloat("CarPosX", value);
        Assert.True(store.Save());

        // The reading store gets its own log, so an entry can only come from loading this value.
        // The default 99f is not among the cases, so a lost key cannot pass as a match.
        var log = new Log();
        var read = Reload(folder.PrefsPath, log).GetFloat("CarPosX", 99f);

        // Comparing bits tells -0 (sign bit set) from 0, which float equality treats as equal, and
        // also holds NaN to its exact bit pattern.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The cases cover what a JSON writer or reader could alter: text outside ASCII and beyond 16
    /// bits, characters that need escaping, control characters including NUL, and outer spaces that
    /// trimming would remove.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Parking")]
    [InlineData("Zoë Müller-Øst")]
    [InlineData("🚗 نيسان 日産")]
    [InlineData("quote \" backslash \\ slash / <tag> & 'apos'")]
    [InlineData("line\nbreak\ttab\r\0nul\u001f")]
    [InlineData("  padded  ")]
    public void Strings_come_back_exactly(string value)
    {
        using var folder = new TempFolder();
        var store = Reload(folder.PrefsPath);
        store.SetString("nam", value);
        Assert.True(store.Save());

        // The default "absent" keeps the empty-string case honest: with the usual default of "", a
        // lost key would look like a correct read.
        Assert.Equal(value, Reload(folder.PrefsPath).GetString("nam", "absent"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_come_back_exactly(int value)
    {
        using var folder = new TempFolder();
        var store = Reload(folder.PrefsPath);
        store.SetInt("coins", value);
        Assert.True(store.Save());

        // 42 is not a case, so a key missing from the file fails even for 0, which GetInt would
        // otherwise return by default.
        Assert.Equal(value, Reload(folder.PrefsPath).GetInt("coins", 42));
    }

    [Fact]
    public void Int_zero_float_zero_and_string_zero_keep_their_types_in_the_file()
    {
        using var folder = new TempFolder();
        var store = Reload(folder.PrefsPath);
        store.SetInt("IsPrivacypanelshow", 0);
        store.SetFloat("CarRotY", 0f);
        store.SetString("age", "0");
        Assert.True(store.Save());

        // Parses the bytes without PrefsFile, so the layout is checked apart from the code that
        // reads it: a version number plus separate "ints", "floats" and "strings" objects. The
        // section a key sits in carries its type.
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(folder.PrefsPath)))
        {
            var root = doc.RootElement;
            Assert.Equal(PrefsFile.Version, root.GetProperty("version").GetInt32());
            Assert.Equal(0, root.GetProperty("ints").GetProperty("IsPrivacypanelshow").GetInt32());
            Assert.Equal(JsonValueKind.Number, root.GetProperty("floats").GetProperty("CarRotY").ValueKind);
            Assert.Equal("0", root.GetProperty("strings").GetProperty("age").GetString());
        }

        Assert.Equal(0, PrefsFile.ReadInt(folder.PrefsPath, "IsPrivacypanelshow"));
        // A key held under another type reads as null, just like an absent one. CarRotY is 0 and
        // age is "0", yet neither is converted to an int.
        Assert.Null(PrefsFile.ReadInt(folder.PrefsPath, "CarRotY"));
        Assert.Null(PrefsFile.ReadInt(folder.PrefsPath, "age"));
        Assert.Null(PrefsFile.ReadInt(folder.PrefsPath, "absent"));
        Assert.Equal(0f, PrefsFile.ReadFloat(folder.PrefsPath, "CarRotY"));
        Assert.Equal("0", PrefsFile.ReadString(folder.PrefsPath, "age"));

        var reloaded = Reload(folder.PrefsPath);
        Assert.Equal(PrefsValueType.Int, reloaded.TypeOf("IsPrivacypanelshow"));
        Assert.Equal(PrefsValueType.Float, reloaded.TypeOf("CarRotY"));
        Assert.Equal(PrefsValueType.String, reloaded.TypeOf("age"));
        // -1 differs from the stored 0 and "0", so getting it back shows that the type mismatch
        // gave the default and not a converted zero.
        Assert.Equal(-1, reloaded.GetInt("CarRotY", -1));
        Assert.Equal(-1, reloaded.GetInt("age", -1));
    }

    [Fact]
    public void Deletions_reach_the_file_on_save()
    {
        using var folder = new TempFolder();
        var store = Reload(folder.PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        Assert.True(store.Save());

        store.DeleteKey("a");
        Assert.True(store.Save());
        // Keys are sorted before the comparison so the test does not depend on the order in which
        // the store lists them.
        Assert.Equal(["b", "c"], Reload(folder.PrefsPath).Keys.Order(StringComparer.Ordinal));

        store.DeleteAll();
        Assert.True(store.Save());
        Assert.Empty(Reload(folder.PrefsPath).Keys);
        Assert.Empty(PrefsFile.Load(folder.PrefsPath));
    }

    [Fact]
    public void Save_creates_a_missing_data_folder_and_leaves_no_temp_file()
    {
        using var folder = new TempFolder();
        // TempFolder creates only its root, so "deep" and "er" do not exist until Save makes them.
        var path = folder.Combine("deep", "er", "prefs.json");
        var backing = new FilePrefsBacking(path);
        var store = new PrefsStore(backing, new Log());
        store.SetInt("coins", 10);

        Assert.True(store.Save());

        Assert.Equal(10, PrefsFile.ReadInt(path, "coins"));
        Assert.False(File.Exists(backing.TempPath));
        // Listing the whole folder also catches leftovers under a name other than TempPath.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(folder.Combine("deep", "er")).Select(Path.GetFileName));
    }

    [Fact]
    public void File_is_indented_with_sorted_keys_and_readable_text()
    {
        var backing = new MemoryPrefsBacking();
        var store = new PrefsStore(backing, new Log());
        store.SetInt("coins", 1500);
        store.SetInt("Coin", 3);
        store.SetString("nam", "Zoë");
        Assert.True(store.Save());

        var text = backing.Text!;
        var lines = text.Split('\n');
        // The four spaces show the nesting depth, and the trailing comma shows that another int
        // follows. "coins" was set first, so the sorting put "Coin" ahead of it.
        Assert.Contains("    \"Coin\": 3,", lines);
        // Ordinal order places upper case before lower case: 'C' is 67 and 'c' is 99.
        Assert.True(text.IndexOf("\"Coin\"", StringComparison.Ordinal) < text.IndexOf("\"coins\"", StringComparison.Ordinal));
        Assert.Contains("\"nam\": \"Zoë\"", text);
        Assert.EndsWith("}\n", text);
    }

    /// <summary>
    /// Between them the cases allow missing or empty sections, a leading byte order mark, trailing
    /// blank lines, "version" after other properties, and a float in exponent form.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":2}")]
    [InlineData("{\"version\":2,\"ints\":{},\"floats\":{},\"strings\":{}}")]
    [InlineData("\uFEFF{\"version\":2,\"ints\":{\"a\":5}}\n\n")]
    [InlineData("{\"ints\":{\"a\":5},\"version\":2,\"floats\":{\"b\":1e2}}")]
    public void Hand_written_files_in_the_format_load_without_warnings(string text)
    {
        var log = new Log();
        var backing = MemoryPrefsBacking.FromText(text);

        var store = new PrefsStore(backing, log);

        Assert.Empty(log.Entries);
        Assert.Empty(backing.MovedAside);
        // The expected value follows from the case: 5 where the text holds "a":5, otherwise 0, the
        // default for a key that is not there.
        Assert.Equal(text.Contains("\"a\":5") ? 5 : 0, store.GetInt("a"));
    }
}
