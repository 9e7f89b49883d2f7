using System.Runtime.InteropServices;

namespace Kerbside.Engine.Prefs;

/// <summary>
/// Flushes a folder's entries to disk, so a rename done just before survives a power cut.
/// Only Linux needs and allows this; elsewhere, and on any failure, it quietly does nothing:
/// the rename itself has already happened, the flush only narrows the window of loss.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    // O_CLOEXEC is the same on every Linux architecture .NET runs on; O_DIRECTORY is not.
    private const int CloseOnExec = 0x80000;

    public static void Flush(string directory)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            var fd = open(directory, ReadOnly | DirectoryFlag() | CloseOnExec);
            if (fd < 0)
            {
                return;
            }

            try
            {
                _ = fsync(fd);
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No usable libc: nothing more can be done than the rename already did.
        }
    }

    private static int DirectoryFlag() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.Arm64 or Architecture.Arm or Architecture.Armv6 or Architecture.Ppc64le => 0x4000,
        _ => 0x10000,
    };

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
