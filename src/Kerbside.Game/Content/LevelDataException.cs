namespace Kerbside.Game.Content;

/// <summary>A level file that is missing, unreadable or inconsistent; the message names the file and every problem.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string source, IReadOnlyList<string> problems)
        : base($"{source}: " + string.Join("; ", problems))
    {
        LevelFile = source;
        Problems = problems;
    }

    public LevelDataException(string source, string problem, Exception? inner = null)
        : base($"{source}: {problem}", inner)
    {
        LevelFile = source;
        Problems = new[] { problem };
    }

    /// <summary>The level file, as "Mode/levelN.json".</summary>
    public string LevelFile { get; }

    public IReadOnlyList<string> Problems { get; }
}
