using System.Globalization;
using Kerbside.Engine.IO;

namespace Kerbside.Engine.Prefs;

/// <summary>
/// Prefs kept in one file (normally <c>prefs.json</c> in the data folder).
/// Saves go through <c>&lt;file&gt;.tmp</c> in the same folder: written, flushed to disk, renamed over
/// the live file, then the folder is flushed. A crash at any point leaves the old or the new file.
/// </summary>
public sealed class FilePrefsBacking : IPrefsBacking
{
    public FilePrefsBacking(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        Directory = System.IO.Path.GetDirectoryName(Path) ?? throw new ArgumentException("A prefs file needs a folder.", nameof(path));
    }

    public string Path { get; }

    public string Directory { get; }

    /// <summary>The file a save writes first; a leftover one after a crash is simply overwritten.</summary>
    public string TempPath => Path + ".tmp";

    public byte[]? ReadAll()
    {
        try
        {
            // Anything but a regular file of sane size is refused, and the store moves it aside.
            return BoundedFile.ReadAllBytes(Path, BoundedFile.DocumentLimit);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
    }

    public void WriteAtomically(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        System.IO.Directory.CreateDirectory(Directory);
        var temp = TempPath;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
        }
        catch
        {
            TryDeleteTemp(temp);
            throw;
        }

        DirectorySync.Flush(Directory);
    }

    public string MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{Path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || System.IO.Directory.Exists(target); n++)
        {
            target = $"{Path}.corrupt-{stamp}-{n}";
        }

        if (System.IO.Directory.Exists(Path))
        {
            System.IO.Directory.Move(Path, target);
        }
        else
        {
            File.Move(Path, target, overwrite: false);
        }

        DirectorySync.Flush(Directory);
        return target;
    }

    public string? KeepBeside(string suffix, byte[] data)
    {
        var target = Path + suffix;
        if (File.Exists(target) || System.IO.Directory.Exists(target))
        {
            return null;
        }

        AtomicFile.Write(target, data, overwrite: false);
        DirectorySync.Flush(Directory);
        return target;
    }

    private static void TryDeleteTemp(string temp)
    {
        try
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save already failed; a stray temp file is harmless and the next save overwrites it.
        }
    }

    public override string ToString() => Path;
}
