/*
 * Covers what a PrefsStore does when its backing cannot be written, and when it saves on its own.
 * A failed Save returns false, keeps the values in memory and leaves the store dirty; AfterFrame,
 * which is given the current time, then retries at intervals of RetrySeconds. Failures come from a
 * switch on the memory backing or from real obstacles on disk. Tests then check three places: the
 * store's state, the log, and what the backing or file still holds.
 */
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;

namespace Kerbside.Tests.Engine.Prefs;

public class PrefsSaveFailureTests
{
    /// <summary>
    /// Counts only Error entries, so the message logged on recovery does not change the result.
    /// </summary>
    private static int Errors(Log log) => log.Entries.Count(e => e.Level == LogLevel.Error);

    [Fact]
    public void Failed_saves_log_one_error_keep_values_and_are_retried_after_frames_until_one_succeeds()
    {
        var log = new Log();
        var backing = new MemoryPrefsBacking();
        var store = new PrefsStore(backing, log);
        store.SetInt("coins", 100);
        Assert.True(store.Save());
        // The last good content, compared after the failed saves to show that they did not disturb
        // it.
        var before = backing.Data;

        store.SetInt("coins", 600);
        backing.FailWrites = true;

        Assert.False(store.Save());
        Assert.False(store.Save());
        // This frame time is late enough for a retry, which fails too and so moves the next
        // attempt to RetrySeconds × 4.
        store.AfterFrame(PrefsStore.RetrySeconds * 3);

        // One error for the whole failing spell, however many retries.
        Assert.Equal(1, Errors(log));
        Assert.Contains("No space left on device", log.Entries[^1].Text);
        Assert.True(store.SaveFailing);
        Assert.True(store.IsDirty);
        Assert.Equal(600, store.GetInt("coins"));
        Assert.Equal(before, backing.Data);

        backing.FailWrites = false;

        // Not due yet: the retry waits its interval after the last failure.
        store.AfterFrame(PrefsStore.RetrySeconds * 3 + 1);
        Assert.True(store.IsDirty);
        // Just past RetrySeconds × 4, the retry is due and succeeds. The frame before it, at
        // RetrySeconds × 3 + 1, counts as early only while RetrySeconds is greater than 1.
        store.AfterFrame(PrefsStore.RetrySeconds * 4 + 0.1);
        Assert.False(store.IsDirty);
        Assert.False(store.SaveFailing);
        Assert.Equal(600, new PrefsStore(backing, new Log()).GetInt("coins"));
        Assert.Equal(1, Errors(log));
        Assert.Equal($"Prefs saved again to {backing}.", log.Entries[^1].Text);
    }

    [Fact]
    public void A_requested_save_runs_once_after_the_frame()
    {
        var backing = new MemoryPrefsBacking();
        var store = new PrefsStore(backing, new Log());
        store.SetInt("coins", 5);
        // Being dirty is not enough: without a request or an earlier failure, AfterFrame writes
        // nothing.
        store.AfterFrame(0);
        Assert.True(store.IsDirty);

        store.RequestSave();
        store.AfterFrame(0);

        Assert.False(store.IsDirty);
        Assert.Equal(5, new PrefsStore(backing, new Log()).GetInt("coins"));
    }

    [Fact]
    public void Blocked_temp_file_fails_the_save_and_leaves_the_live_file_untouched()
    {
        // A non-empty folder in the temp file's place blocks the write even for root,
        // where a read-only folder would not.
        using var folder = new TempFolder();
        var backing = new FilePrefsBacking(folder.PrefsPath);
        var log = new Log();
        var store = new PrefsStore(backing, log);
        store.SetInt("coins", 100);
        Assert.True(store.Save());
        var live = File.ReadAllBytes(folder.PrefsPath);
        Directory.CreateDirectory(Path.Combine(backing.TempPath, "blocker"));

        store.SetInt("coins", 700);

        Assert.False(store.Save());
        Assert.Equal(1, Errors(log));
        Assert.Equal(live, File.ReadAllBytes(folder.PrefsPath));
        Assert.True(store.IsDirty);
        Assert.Equal(700, store.GetInt("coins"));

        // Once the obstacle is gone, an explicit Save works at once. It does not wait for the
        // retry interval that AfterFrame keeps.
        Directory.Delete(backing.TempPath, recursive: true);

        Assert.True(store.Save());
        Assert.Equal(700, PrefsFile.ReadInt(folder.PrefsPath, "coins"));
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("a parent folder is a file")]
    public void Data_folder_that_cannot_exist_fails_the_save_without_throwing(string layout)
    {
        using var folder = new TempFolder();
        var blocker = folder.Combine("blocker");
        File.WriteAllText(blocker, "a file, not a folder");
        // The first layout puts prefs.json directly under a plain file, the second one level
        // deeper, so creating the folder fails at a different depth.
        var path = layout == "data folder is a file"
            ? Path.Combine(blocker, "prefs.json")
            : Path.Combine(blocker, "kerbside", "prefs.json");
        var log = new Log();
        var store = new PrefsStore(new FilePrefsBacking(path), log);
        // Opening a store on an unreachable path logs nothing; the trouble is reported only when a
        // save is tried.
        Assert.Empty(log.Entries);
        store.SetString("mod", "Parking");

        Assert.False(store.Save());

        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(path, error.Text);
        Assert.Equal("a file, not a folder", File.ReadAllText(blocker));
        Assert.Equal("Parking", store.GetString("mod"));
    }
}
