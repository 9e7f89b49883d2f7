using System.Runtime.InteropServices;
using System.Text;

namespace Kerbside.Engine.IO;

/// <summary>
/// Reads files the player or a deployment can put anything at: only regular files, and only up
/// to a size cap, so a path pointing at /dev/zero, a FIFO or a huge file neither fills memory
/// nor blocks the game. The type is checked before the file is opened (opening a FIFO waits
/// for a writer), and the read stops one byte past the cap whatever the file claims its size is.
/// </summary>
public static class BoundedFile
{
    /// <summary>Cap for JSON documents: the store, the remote configuration, the settings.</summary>
    public const long DocumentLimit = 4 * 1024 * 1024;

    /// <summary>Cap for input scripts.</summary>
    public const long ScriptLimit = 1024 * 1024;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file of at most <paramref name="limit"/>
    /// bytes; else a short reason ("is not a regular file", "is larger than 4 MiB"). A missing
    /// file throws <see cref="FileNotFoundException"/>, as reading it would.
    /// </summary>
    public static string? Problem(string path, long limit)
    {
        if (Directory.Exists(path))
        {
            return "is a folder, not a regular file";
        }

        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Could not find file '{path}'.", path);
        }

        var (known, regular, size) = Stat(path);
        if (known && !regular)
        {
            return "is not a regular file";
        }

        if (!known)
        {
            size = new FileInfo(path).Length;
        }

        return size > limit ? $"is larger than {Describe(limit)}" : null;
    }

    /// <summary>
    /// The whole file, or <see cref="InvalidDataException"/> when it is not a regular file or is
    /// larger than <paramref name="limit"/>. Missing and unreadable files throw as usual.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        if (Problem(path, limit) is { } problem)
        {
            throw new InvalidDataException($"{path} {problem}");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            // One byte past the cap is enough to know the file grew beyond it since the check.
            var want = (int)Math.Min(chunk.Length, limit + 1 - buffer.Length);
            var n = stream.Read(chunk, 0, want);
            if (n == 0)
            {
                break;
            }

            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit)
            {
                throw new InvalidDataException($"{path} is larger than {Describe(limit)}");
            }
        }

        return buffer.ToArray();
    }

    /// <summary>The file as UTF-8 text (a byte order mark is skipped), under the same checks.</summary>
    public static string ReadAllText(string path, long limit)
    {
        var bytes = ReadAllBytes(path, limit);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    private static string Describe(long limit) =>
        limit % (1024 * 1024) == 0 ? $"{limit / (1024 * 1024)} MiB" : limit % 1024 == 0 ? $"{limit / 1024} KiB" : $"{limit} bytes";

    // statx's layout is the same on every Linux architecture, unlike struct stat's.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    private static (bool Known, bool Regular, long Size) Stat(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return (false, true, 0);
        }

        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0)
            {
                return (false, true, 0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (false, true, 0);
        }

        var mode = BitConverter.ToUInt16(buffer, ModeOffset);
        var size = BitConverter.ToInt64(buffer, SizeOffset);
        return (true, (mode & TypeMask) == RegularType, size);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
