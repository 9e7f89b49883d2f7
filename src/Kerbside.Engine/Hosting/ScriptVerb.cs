using Kerbside.Engine.Core;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// A command a host adds to the <see cref="InputScript"/> language, for what the engine cannot
/// know about (the executable's autopilot, say): its arguments are checked when the script is
/// read and it runs when it falls due.
/// </summary>
public sealed class ScriptVerb
{
    public ScriptVerb(string name, Func<Runtime, string, ScriptStep> run, Func<string, string?>? validate = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Run = run ?? throw new ArgumentNullException(nameof(run));
        Validate = validate ?? (_ => null);
    }

    public string Name { get; }

    /// <summary>Runs the command with its arguments; a held step is asked again next frame, and nothing after it runs meanwhile.</summary>
    public Func<Runtime, string, ScriptStep> Run { get; }

    /// <summary>Why the arguments are wrong, or null when they are fine.</summary>
    public Func<string, string?> Validate { get; }
}

/// <summary>What a <see cref="ScriptVerb"/> did this frame: done, held until a later frame, or failed (with why).</summary>
public readonly record struct ScriptStep(bool Held, string? Failure)
{
    public static ScriptStep Done => default;

    public static ScriptStep Hold => new(true, null);

    public static ScriptStep Fail(string why) => new(false, why);
}
