namespace Kerbside.Engine.IO;

/// <summary>
/// Keeps append-only files (the log, the event files) from growing without end: once a file
/// reaches its limit it becomes <c>&lt;file&gt;.1</c> (replacing an older one) and a fresh file
/// starts. One previous file is kept.
/// </summary>
public static class FileRotation
{
    public const long DefaultLimit = 1024 * 1024;

    /// <summary>True when the file was rotated; failures leave it as it is and say false.</summary>
    public static bool RotateIfFull(string path, long limit = DefaultLimit)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < limit)
            {
                return false;
            }

            File.Move(path, path + ".1", overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
