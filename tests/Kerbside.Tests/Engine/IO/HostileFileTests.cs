using Kerbside.Engine.Hosting;
using Kerbside.Engine.IO;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Platform.Services;
using Kerbside.Tests.App;

namespace Kerbside.Tests.Engine.IO;

/// <summary>
/// Whatever sits where the game reads a file — a FIFO, /dev/zero, a folder, something huge —
/// is refused quickly, without filling memory or waiting on it: the store moves it aside, the
/// settings fall back to placeholders, a script or document is refused with one line.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kerbside-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var reader in new[] { "store", "settings", "script", "document" })
        {
            foreach (var kind in new[] { "fifo", "/dev/zero", "folder", "too large" })
            {
                data.Add(reader, kind);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_file_is_refused_without_hanging_or_filling_memory(string reader, string kind)
    {
        var name = reader switch
        {
            "store" => PrefsFile.FileName,
            "settings" => AdSettings.FileName,
            _ => "file.txt",
        };
        var path = Path.Combine(_dir, name);
        Plant(path, kind, reader == "script" ? BoundedFile.ScriptLimit : BoundedFile.DocumentLimit);

        // A reader that waits on the FIFO would never come back: the limit turns that into a failure.
        var outcome = await Task.Run(() => Read(reader, path)).WaitAsync(Patience);

        switch (reader)
        {
            case "store":
                Assert.StartsWith("Prefs file unreadable", outcome);
                Assert.Single(Directory.GetFileSystemEntries(_dir, PrefsFile.FileName + ".corrupt-*"));
                break;
            case "settings":
                // A folder in its place is not even overwritten: the placeholders serve either way.
                Assert.StartsWith("Ad settings ", outcome);
                break;
            default:
                Assert.DoesNotContain('\n', outcome);
                Assert.Contains(path, outcome);
                break;
        }

        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    private static void Plant(string path, string kind, long limit)
    {
        switch (kind)
        {
            case "fifo":
                GameProcess.MakeFifo(path);
                break;
            case "/dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            default:
                // Sparse: one byte past the cap costs no disk.
                using (var f = new FileStream(path, FileMode.Create))
                {
                    f.SetLength(limit + 1);
                }

                break;
        }
    }

    /// <summary>What the reader said: the log line of the store or settings, the refusal of a script or document.</summary>
    private static string Read(string reader, string path)
    {
        var log = new Log();
        switch (reader)
        {
            case "store":
                var store = new PrefsStore(new FilePrefsBacking(path), log);
                Assert.Equal(0, store.Count);
                return log.Entries.Single(e => e.Level == LogLevel.Warning).Text;
            case "settings":
                var settings = AdSettings.LoadOrCreate(Path.GetDirectoryName(path), log);
                Assert.Equal(new AdSettings().SdkKey, settings.SdkKey);
                return log.Entries.Single(e => e.Level == LogLevel.Warning).Text;
            case "script":
                return Assert.Throws<InvalidDataException>(() => InputScript.Load(path)).Message;
            default:
                return Assert.Throws<InvalidDataException>(() => BoundedFile.ReadAllText(path, BoundedFile.DocumentLimit)).Message;
        }
    }
}
