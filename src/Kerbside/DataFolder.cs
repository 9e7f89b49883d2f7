using Kerbside.Engine.IO;

namespace Kerbside;

/// <summary>
/// The data folder claimed for this process: created if needed, checked to be writable, and
/// locked through <c>kerbside.lock</c> (held open without sharing until the process ends), so
/// two games never write one store. The lock file stays behind; only its open handle counts.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    public const string LockFileName = "kerbside.lock";

    private readonly FileStream _lock;

    private DataFolder(string path, FileStream lockStream)
    {
        Path = path;
        _lock = lockStream;
    }

    public string Path { get; }

    /// <summary>The claimed folder, or null and one line saying why not.</summary>
    public static (DataFolder? Folder, string? Error) Claim(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return (null, $"kerbside: --data-dir {path} cannot be created: {e.Message}");
        }

        // Writable means a new file can be made there; an empty one needs no free space.
        var probe = System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.TryDelete(probe);
            return (null, $"kerbside: --data-dir {path} cannot be written: {e.Message}");
        }

        var lockPath = System.IO.Path.Combine(path, LockFileName);
        try
        {
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return (new DataFolder(path, stream), null);
        }
        catch (UnauthorizedAccessException e)
        {
            return (null, $"kerbside: --data-dir {path} cannot be written: {e.Message}");
        }
        catch (IOException)
        {
            return (null, $"kerbside: --data-dir {path} is in use by another running Kerbside");
        }
    }

    public void Dispose() => _lock.Dispose();
}
