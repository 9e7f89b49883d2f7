namespace Kerbside.Engine.IO;

/// <summary>
/// Replaces a file whole: written to <c>&lt;file&gt;.tmp</c> beside it, flushed to disk, renamed
/// over the old one. Any failure (a full disk, a folder turned read-only) removes the temp file
/// again and rethrows, so nothing torn and no empty leftover stays behind.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> data, bool overwrite = true)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Removes a file if it is there; a failure is ignored (the caller has already failed).</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next write overwrites it.
        }
    }
}
