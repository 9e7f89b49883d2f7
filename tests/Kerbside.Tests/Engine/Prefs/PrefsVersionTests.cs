/*
 * Tests how PrefsStore treats files by their format version. Loading happens in the constructor,
 * so opening a store is enough to migrate an older file: the file is rewritten in the current
 * format and the old bytes are kept beside it with a ".v" suffix and the version. A file from a
 * newer version is left alone, by the store and by the game process, which refuses to start on it.
 * Golden files, one for each supported version, hold the same values, and AssertGoldenValues
 * checks them.
 */
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Tests.App;

namespace Kerbside.Tests.Engine.Prefs;

/// <summary>Saved games of every format the game has written keep loading; a newer game's file is never touched.</summary>
public sealed class PrefsVersionTests
{
    /// <summary>
    /// Points into the source tree, so these are the checked-in files themselves. Tests copy them
    /// first and never open a store on them directly.
    /// </summary>
    private static string Golden(int version) =>
        Path.Combine(TestPaths.RepoRoot(), "tests", "Kerbside.Tests", "Engine", "Prefs", "Golden", $"prefs-v{version}.json");

    public static TheoryData<int> Versions()
    {
        var data = new TheoryData<int>();
        // Runs from OldestVersion to Version inclusive, so raising PrefsFile.Version adds a case
        // by itself, and that case fails until a golden file for the new version exists.
        for (var v = PrefsFile.OldestVersion; v <= PrefsFile.Version; v++)
        {
            data.Add(v);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Versions))]
    public void Every_golden_file_loads_to_the_same_values_and_survives_a_save(int version)
    {
        using var folder = new TempFolder();
        File.Copy(Golden(version), folder.PrefsPath);
        var log = new Log();

        var store = new PrefsStore(new FilePrefsBacking(folder.PrefsPath), log);

        // A migration is reported at Message level, which is allowed here; a warning or an error
        // is not.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Message);
        AssertGoldenValues(store);
        // A copy is kept only when there was something to migrate. A file already at the current
        // version gets none.
        Assert.Equal(version < PrefsFile.Version, File.Exists(folder.PrefsPath + $".v{version}"));

        // Whatever it came from, the file on disk is today's format now and reads back the same.
        Assert.Equal(PrefsFile.Version, VersionOf(folder.PrefsPath));
        AssertGoldenValues(new PrefsStore(new FilePrefsBacking(folder.PrefsPath), new Log()));
    }

    [Fact]
    public void An_older_file_is_migrated_and_its_original_kept_beside_it_once()
    {
        using var folder = new TempFolder();
        File.Copy(Golden(1), folder.PrefsPath);
        var original = File.ReadAllBytes(folder.PrefsPath);
        var log = new Log();

        // Opening the store is the whole action under test, so the instance is not needed.
        _ = new PrefsStore(new FilePrefsBacking(folder.PrefsPath), log);

        var kept = folder.PrefsPath + ".v1";
        Assert.Equal(original, File.ReadAllBytes(kept));
        Assert.Contains(log.Entries, e => e.Text == $"Prefs file migrated from format version 1 to {PrefsFile.Version}; the original is kept at {kept}.");

        // A second v1 file (restored by hand, say) migrates again without replacing the first copy.
        File.WriteAllText(folder.PrefsPath, "{\"version\":1,\"ints\":{\"coins\":1}}");
        var again = new PrefsStore(new FilePrefsBacking(folder.PrefsPath), new Log());
        Assert.Equal(1, again.GetInt("coins"));
        // The kept copy still has the first file's bytes. Overwriting it with the second file,
        // which holds only coins = 1, would lose the fuller original.
        Assert.Equal(original, File.ReadAllBytes(kept));
    }

    [Theory]
    [InlineData("{\"version\":3,\"ints\":{\"coins\":5}}", 3)]
    [InlineData("{\"version\":99,\"whatever\":[1,2]}", 99)]
    public void A_newer_file_is_left_byte_identical_and_nothing_is_saved(string text, int version)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.PrefsPath, text);
        var before = File.ReadAllBytes(folder.PrefsPath);
        var log = new Log();

        var store = new PrefsStore(new FilePrefsBacking(folder.PrefsPath), log);
        store.SetInt("coins", 7);
        // True here does not mean that anything was written: with a newer file in place, Save
        // reports success and leaves the disk as it was.
        Assert.True(store.Save());

        Assert.Equal(version, store.NewerFileVersion);
        Assert.Equal(before, File.ReadAllBytes(folder.PrefsPath));
        // One file in the folder means that neither a version copy nor a temp file was made.
        Assert.Single(Directory.GetFiles(folder.Path));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains($"newer Kerbside (format version {version})", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_on_a_newer_save_exits_2_with_one_line_and_leaves_the_file()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.PrefsPath, "{\"version\":7,\"ints\":{\"coins\":5}}");
        var before = File.ReadAllBytes(folder.PrefsPath);

        // Runs the real game as a separate process with the test's folder as its data folder, so
        // the exit code and the printed line are what a user would get.
        using var game = GameProcess.Start(["--headless", "--exit-after", "5", "--data-dir", folder.Path]);
        var code = game.WaitForExit();

        Assert.Equal(2, code);
        var line = Assert.Single(game.MessageLines);
        Assert.Equal($"kerbside: {folder.PrefsPath} was written by a newer Kerbside (save format version 7; this one reads up to {PrefsFile.Version}): not starting, the file is left as it is", line);
        Assert.Equal(before, File.ReadAllBytes(folder.PrefsPath));
    }

    /// <summary>
    /// Reads the number straight from the JSON, so a mistake in PrefsFile's own reading cannot hide
    /// a wrong version on disk.
    /// </summary>
    private static int VersionOf(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty("version").GetInt32();
    }

    private static void AssertGoldenValues(PrefsStore store)
    {
        Assert.Equal(12500, store.GetInt("coins"));
        Assert.Equal(4, store.GetInt("ParkingLevelUnlocked"));
        Assert.Equal(3, store.GetInt("CarWhichLevelIsSelected"));
        Assert.Equal(1, store.GetInt("IsPrivacypanelshow"));
        Assert.Equal(12.5f, store.GetFloat("CarPosX"));
        Assert.Equal(-90f, store.GetFloat("CarRotY"));
        Assert.True(float.IsNaN(store.GetFloat("NaNKey")));
        Assert.Equal("Parking", store.GetString("mod"));
        Assert.Equal("night", store.GetString("weather"));
        Assert.Equal("Zoë", store.GetString("nam"));
        Assert.Equal("Blue", store.GetString("NewJeepColor"));
        // The checks above name eleven keys, so this count fails if a file or a migration brings
        // in an extra one.
        Assert.Equal(11, store.Count);
    }
}
