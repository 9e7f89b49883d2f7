/*
 * Covers what the prefs store does with stored data it cannot use: it moves the data aside, logs
 * one warning and starts empty. Loading happens in the PrefsStore constructor, so each test
 * prepares the backing and the log first and checks them right after. MemoryPrefsBacking can be
 * told to fail reads or moves and exposes its bytes, while FilePrefsBacking in a temporary folder
 * shows the same rules on disk. If the data cannot be moved, saving is refused until it can, and a
 * missing file is an ordinary first start.
 */
using System.Text;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;

namespace Kerbside.Tests.Engine.Prefs;

public class PrefsCorruptFileTests
{
    private const string UnreadablePrefix = "Prefs file unreadable";

    /// <summary>
    /// Demands exactly one log entry, a warning with a fixed start and end. The cause in between is
    /// left unchecked, and the entry is returned so that a caller can look for details such as the
    /// kept file's path.
    /// </summary>
    private static LogEntry SingleWarning(Log log)
    {
        var entry = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.StartsWith(UnreadablePrefix, entry.Text);
        Assert.EndsWith("; starting from defaults.", entry.Text);
        return entry;
    }

    // Every row holds a valid-looking "a": 1 somewhere, so a store that keeps what it read
    // before hitting the fault shows up as a non-default read.
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1}} trailing")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},}")]
    [InlineData("// comment\n{\"version\":1,\"ints\":{\"a\":1}}")]
    [InlineData("[{\"version\":1,\"ints\":{\"a\":1}}]")]
    [InlineData("null")]
    [InlineData("{\"ints\":{\"a\":1}}")]
    [InlineData("{\"version\":0,\"ints\":{\"a\":1}}")]
    [InlineData("{\"version\":\"1\",\"ints\":{\"a\":1}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"extra\":{}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"floats\":[]}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1,\"b\":\"2\"}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1,\"b\":2.5}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1,\"b\":3000000000}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"floats\":{\"b\":\"fast\"}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"floats\":{\"b\":true}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"b\":7}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"b\":null}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"b\":\"\\ud800\"}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1,\"a\":2}}")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"a\":\"1\"}}")]
    [InlineData("{\"version\":1,\"version\":1,\"ints\":{\"a\":1}}")]
    public void Corrupt_content_is_moved_aside_with_one_warning_and_defaults(string text)
    {
        var log = new Log();
        var original = Encoding.UTF8.GetBytes(text);
        var backing = new MemoryPrefsBacking(original);

        var store = new PrefsStore(backing, log);

        SingleWarning(log);
        Assert.Empty(store.Keys);
        // The default of -1 differs both from the 1 stored in the rows and from the 0 returned
        // when no default is given.
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.Equal(original, Assert.Single(backing.MovedAside));
        Assert.Null(backing.Data);
        // Falling back to defaults is not a change, so nothing is waiting to be saved.
        Assert.False(store.IsDirty);
        Assert.False(PrefsFile.TryParse(original, out var parsed, out var reason));
        // On failure the parser hands back nothing, not even entries it read before the fault,
        // such as "a" in a row where only "b" is bad.
        Assert.Empty(parsed);
        Assert.NotEmpty(reason);
    }

    [Fact]
    public void Invalid_utf8_is_corrupt()
    {
        var log = new Log();
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one, so the text is
        // invalid although the JSON around it is well formed.
        var backing = new MemoryPrefsBacking([.. "{\"version\":1,\"strings\":{\"a\":\""u8, 0xC3, 0x28, .. "\"}}"u8]);

        var store = new PrefsStore(backing, log);

        SingleWarning(log);
        Assert.False(store.HasKey("a"));
        Assert.Single(backing.MovedAside);
    }

    [Fact]
    public void Corrupt_file_on_disk_is_kept_byte_for_byte_and_a_save_starts_a_new_one()
    {
        using var folder = new TempFolder();
        // 0xFF cannot occur in UTF-8, so passing these bytes through a string would change them.
        // Equality below shows that they were kept raw.
        byte[] garbage = [.. "{\"version\":1,\"ints\":{\"coins\":"u8, 0xFF, 0x00, 0x17];
        File.WriteAllBytes(folder.PrefsPath, garbage);
        var log = new Log();

        var store = new PrefsStore(new FilePrefsBacking(folder.PrefsPath), log);

        var warning = SingleWarning(log);
        Assert.False(File.Exists(folder.PrefsPath));
        var kept = Assert.Single(Directory.GetFiles(folder.Path));
        Assert.StartsWith("prefs.json.corrupt-", Path.GetFileName(kept));
        Assert.Contains(kept, warning.Text);
        Assert.Equal(garbage, File.ReadAllBytes(kept));

        store.SetInt("coins", 5);
        Assert.True(store.Save());

        Assert.Equal(5, PrefsFile.ReadInt(folder.PrefsPath, "coins"));
        // The save must write a new file and leave the kept one alone.
        Assert.Equal(garbage, File.ReadAllBytes(kept));
    }

    [Fact]
    public void Corrupt_files_found_within_the_same_second_are_all_kept()
    {
        using var folder = new TempFolder();
        var contents = new[] { "first", "second", "third" };

        // Names built only from the time in seconds would clash here, and a clash would cost one
        // of the three contents.
        foreach (var text in contents)
        {
            File.WriteAllText(folder.PrefsPath, text);
            _ = new PrefsStore(new FilePrefsBacking(folder.PrefsPath), new Log());
        }

        // Both sides are sorted because the order of GetFiles is not guaranteed.
        var kept = Directory.GetFiles(folder.Path).Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(contents.Order(StringComparer.Ordinal), kept);
    }

    [Fact]
    public void Unreadable_file_is_moved_aside()
    {
        // A folder where the file should be cannot be read as a file, even by root.
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.PrefsPath);
        File.WriteAllText(Path.Combine(folder.PrefsPath, "inside.txt"), "kept");
        var log = new Log();

        var store = new PrefsStore(new FilePrefsBacking(folder.PrefsPath), log);

        SingleWarning(log);
        Assert.False(Directory.Exists(folder.PrefsPath));
        var kept = Assert.Single(Directory.GetDirectories(folder.Path));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(kept, "inside.txt")));

        // The folder has to be gone from the path, or no file could be saved there.
        store.SetInt("coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PrefsFile.ReadInt(folder.PrefsPath, "coins"));
    }

    [Fact]
    public void Read_error_is_treated_like_a_corrupt_file()
    {
        var log = new Log();
        // The content itself is valid, so the default read below can only come from the failed
        // read.
        var backing = new MemoryPrefsBacking("{\"version\":1,\"ints\":{\"a\":1}}"u8.ToArray()) { FailReads = true };

        var store = new PrefsStore(backing, log);

        SingleWarning(log);
        Assert.Equal(0, store.GetInt("a"));
        Assert.Single(backing.MovedAside);
    }

    [Fact]
    public void Data_that_could_not_be_moved_aside_is_never_overwritten()
    {
        var log = new Log();
        var original = "not json"u8.ToArray();
        var backing = new MemoryPrefsBacking(original) { FailMoveAside = true };

        var store = new PrefsStore(backing, log);

        SingleWarning(log);
        store.SetInt("coins", 9);

        // Save tries the move again before writing. While that fails it writes nothing, because
        // the original would be lost, and it logs an error and stays dirty so the new value can be
        // saved later.
        Assert.False(store.Save());
        Assert.Equal(original, backing.Data);
        Assert.Equal(0, backing.WriteCount);
        Assert.Equal(1, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.True(store.IsDirty);

        backing.FailMoveAside = false;

        Assert.True(store.Save());
        Assert.Equal(original, Assert.Single(backing.MovedAside));
        // A fresh store reads 9, so the value set before the refused save was still held and then
        // written.
        Assert.Equal(9, new PrefsStore(backing, new Log()).GetInt("coins"));
    }

    [Fact]
    public void Missing_file_is_a_fresh_install_without_any_log_line()
    {
        using var folder = new TempFolder();
        var log = new Log();

        var store = new PrefsStore(new FilePrefsBacking(folder.Combine("not", "yet", "prefs.json")), log);

        Assert.Empty(store.Keys);
        Assert.Empty(log.Entries);
        // Loading must not create the missing folders either.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }
}
