using System.Text;

namespace Kerbside.Engine.Prefs;

/// <summary>
/// Prefs bytes held in memory, for tests and tools. Reads, writes and moving aside can be told to
/// fail, which stands in for an unreadable file, a read-only folder or a full disk.
/// </summary>
public sealed class MemoryPrefsBacking : IPrefsBacking
{
    private readonly List<byte[]> _movedAside = new();
    private byte[]? _data;

    public MemoryPrefsBacking(byte[]? data = null)
    {
        _data = data is null ? null : (byte[])data.Clone();
    }

    public static MemoryPrefsBacking FromText(string text) => new(Encoding.UTF8.GetBytes(text));

    /// <summary>The stored bytes as they would be on disk; null when nothing is stored.</summary>
    public byte[]? Data
    {
        get => _data is null ? null : (byte[])_data.Clone();
        set => _data = value is null ? null : (byte[])value.Clone();
    }

    public string? Text => _data is null ? null : Encoding.UTF8.GetString(_data);

    public bool FailReads { get; set; }

    public bool FailWrites { get; set; }

    public bool FailMoveAside { get; set; }

    public int WriteCount { get; private set; }

    public int FailedWriteCount { get; private set; }

    /// <summary>Everything moved aside so far, oldest first.</summary>
    public IReadOnlyList<byte[]> MovedAside => _movedAside;

    public byte[]? ReadAll()
    {
        if (FailReads)
        {
            throw new IOException("Input/output error (simulated).");
        }

        return Data;
    }

    public void WriteAtomically(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (FailWrites)
        {
            FailedWriteCount++;
            throw new IOException("No space left on device (simulated).");
        }

        _data = (byte[])data.Clone();
        WriteCount++;
    }

    public string MoveAside()
    {
        if (FailMoveAside)
        {
            throw new UnauthorizedAccessException("Permission denied (simulated).");
        }

        _movedAside.Add(_data ?? Array.Empty<byte>());
        _data = null;
        return $"memory.corrupt-{_movedAside.Count}";
    }
}
