/*
 * Checks how logging behaves at its limits: a line that is too long, a file that reaches its size
 * limit and a disk with no room left. The first two tests need a Log alone, while the last mounts
 * a small file system and lets the log, the prefs store and the ad settings compete for it. What
 * is checked is both the entries kept in memory and the files left on disk.
 */
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Platform.Services;
using Kerbside.Tests.App;

namespace Kerbside.Tests.Engine.Logging;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test its own folder, so parallel runs cannot meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_huge_line_is_cut_with_a_marker()
    {
        using var log = new Log();
        log.Message(new string('x', 100_000));
        var text = Assert.Single(log.Entries).Text;
        // The marker is added after the cut text, so a cut entry is longer than MaxTextLength by
        // the marker's length.
        Assert.Equal(Log.MaxTextLength + Log.CutMarker.Length, text.Length);
        Assert.EndsWith(Log.CutMarker, text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_file_rotates_at_its_limit_keeping_one_previous_file()
    {
        var path = Path.Combine(_dir, "kerbside.log");
        // The block disposes the log before the files are measured and read.
        using (var log = new Log { FileLimit = 4000 })
        {
            log.OpenFile(path);
            for (var i = 0; i < 500; i++)
            {
                log.Message($"line {i} " + new string('y', 40));
            }
        }

        // A file may pass its limit by part of a line, which the 200 spare bytes allow for; the
        // previous file must have reached the limit before it was set aside. The 500 lines hold
        // over 24,000 characters, enough for several rotations, so a missing .2 shows that older
        // files are not kept.
        Assert.True(new FileInfo(path).Length < 4000 + 200);
        Assert.True(new FileInfo(path + ".1").Length >= 4000);
        Assert.False(File.Exists(path + ".2"));
        Assert.Contains("line 499 ", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_disk_is_logged_once_and_leaves_nothing_torn_or_half_written()
    {
        using var disk = Tmpfs.TryMount("64k");
        if (disk == null)
        {
            // Only a mounted small file system fills up for root; nothing to test without one.
            return;
        }

        var log = new Log();
        log.OpenFile(Path.Combine(disk.Path, "kerbside.log"));
        var store = new PrefsStore(new FilePrefsBacking(Path.Combine(disk.Path, PrefsFile.FileName)), log);
        store.SetInt("coins", 10);
        // This save succeeds while there is room and leaves a good file for the failed save to
        // spare.
        Assert.True(store.Save());

        // Fill the disk with the log itself; then the store and the settings try to write.
        for (var i = 0; i < 2000; i++)
        {
            log.Message($"filler {i} " + new string('z', 100));
        }

        // The value alone is bigger than the whole 64k disk, so this save cannot fit.
        store.SetString("name", new string('n', 100_000));
        Assert.False(store.Save());
        var settings = AdSettings.LoadOrCreate(disk.Path, log);
        // The log is closed before the disk is disposed at the end of the method, as an open file
        // could keep the mount busy. Its entries stay readable.
        log.Dispose();

        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Log file ", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("Prefs could not be saved", StringComparison.Ordinal));
        Assert.Equal(new AdSettings().SdkKey, settings.SdkKey);
        // The failed save must leave the earlier file whole, with coins still 10.
        Assert.Equal(10, PrefsFile.Load(Path.Combine(disk.Path, PrefsFile.FileName))["coins"].IntValue);
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
    }
}
