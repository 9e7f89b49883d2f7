namespace Kerbside.Bench.Window;

/// <summary>
/// Where the process's resident memory lies, from /proc/self/smaps: anonymous memory (heaps: the
/// managed one, the GL driver's buffers and textures, raylib's) and the mapped files that hold the
/// most (the GL driver's and the runtime's code).
/// </summary>
public sealed class MemoryMap
{
    private readonly Dictionary<string, long> _kb = new();

    public static MemoryMap? Read()
    {
        if (!File.Exists("/proc/self/smaps"))
        {
            return null;
        }

        var map = new MemoryMap();
        var current = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-', StringComparison.Ordinal) && !parts[0].EndsWith(':'))
            {
                current = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anon]";
                if (current.StartsWith("[heap]", StringComparison.Ordinal) || current.StartsWith("[stack", StringComparison.Ordinal))
                {
                    current = "[anon]";
                }
            }
            else if (parts.Length >= 2 && parts[0] == "Rss:")
            {
                map._kb[current] = map._kb.GetValueOrDefault(current) + long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return map;
    }

    public string Describe()
    {
        var anon = _kb.GetValueOrDefault("[anon]");
        var files = _kb.Where(p => p.Key != "[anon]").OrderByDescending(p => p.Value).ToList();
        var top = string.Join(", ", files.Take(4).Select(p => $"{p.Key} {p.Value / 1024.0:0}"));
        return $"anon {anon / 1024.0:0} MB, files {files.Sum(p => p.Value) / 1024.0:0} MB ({top})";
    }
}
