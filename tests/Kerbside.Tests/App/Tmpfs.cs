using System.Diagnostics;

namespace Kerbside.Tests.App;

/// <summary>
/// A small memory file system mounted for one test: the only honest way, for root, to get a
/// folder that cannot be written or a disk that is full. Null where mounting is not allowed.
/// </summary>
internal sealed class Tmpfs : IDisposable
{
    private Tmpfs(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public static Tmpfs? TryMount(string size, bool readOnly = false)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return null;
        }

        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kerbside-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (!Mount(path, $"size={size}") || (readOnly && !Mount(path, "remount,ro")))
        {
            Unmount(path);
            Directory.Delete(path);
            return null;
        }

        return new Tmpfs(path);
    }

    /// <summary>Makes the mounted folder read-only, as a disk that went read-only during play.</summary>
    public void MakeReadOnly() => Mount(Path, "remount,ro");

    public void Dispose()
    {
        Unmount(Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover folder in the temp folder does no harm.
        }
    }

    private static bool Mount(string path, string options) => Exec("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);

    private static void Unmount(string path) => Exec("umount", path);

    private static bool Exec(string file, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var p = Process.Start(start)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
