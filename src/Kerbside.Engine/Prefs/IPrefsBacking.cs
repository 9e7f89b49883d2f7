namespace Kerbside.Engine.Prefs;

/// <summary>Where the prefs bytes live between runs.</summary>
public interface IPrefsBacking
{
    /// <summary>
    /// The stored bytes, or null when nothing was ever stored (a fresh install).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the data exists but cannot be read,
    /// and <see cref="InvalidDataException"/> when it is not a regular file of sane size.
    /// </summary>
    byte[]? ReadAll();

    /// <summary>
    /// Replaces the stored bytes so that a crash at any moment leaves either the old or the new
    /// content, never a mix. Throws on failure, leaving the old content in place.
    /// </summary>
    void WriteAtomically(byte[] data);

    /// <summary>
    /// Keeps unreadable or corrupt data out of the way without deleting it, so a player's progress
    /// can still be recovered by hand. Returns where it went. Throws when it cannot be moved.
    /// </summary>
    string MoveAside();

    /// <summary>
    /// Keeps a copy of <paramref name="data"/> beside the live data under <paramref name="suffix"/>
    /// (the original of a migrated file), once: an existing copy is never replaced. Returns where it
    /// went, or null when a copy was already there or the backing has no place for one.
    /// </summary>
    string? KeepBeside(string suffix, byte[] data) => null;
}
