using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.IO;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// A timed input script: one command a line, at a time in seconds of the unscaled game clock.
/// <code>
/// # comment
/// 1.0  key down W        (also: key up W, key tap W)
/// 8.5  click Canvas/Menu/Play
/// 9.0  down Canvas/Controls/Brake   (pointer held on a hold button; "up PATH" releases)
/// 9.5  slider Canvas/Settings/Music 0.5
/// 9.6  type Canvas/Profile/Name Alex
/// 10   screenshot menu.png
/// 11   expect-log Scene loaded: 1 MainMenu
/// 12   wait-scene Parking      # gives up after 60 s; "wait-scene Parking 20" after 20 s
/// 0.3  key down W        (after a wait-scene, times count from the moment that scene loaded)
/// 13   quit
/// </code>
/// Commands due at the same time run in file order before that frame. "wait-scene NAME" holds
/// everything after it until the scene of that name is active, so a script that plays through the
/// menu does not depend on how long the loading screens take; a scene that does not come within
/// the wait's limit fails the script and quits. A "#" after white space starts a comment. Key
/// names are those of the key table (<see cref="Key"/>), times finite seconds. Clicks and presses
/// go through the pointer's hit test, so whatever is drawn over an element takes them; any command
/// whose path finds no usable element is a failure.
/// A host may add commands of its own (<see cref="ScriptVerb"/>); one that is not ready yet holds
/// the script as a wait does.
/// </summary>
public sealed class InputScript
{
    private static readonly string[] BuiltIn = ["key", "click", "down", "up", "slider", "type", "screenshot", "log", "expect-log", "wait-scene", "quit"];

    private readonly List<ScriptCommand> _commands;
    private readonly Dictionary<string, ScriptVerb> _verbs;
    private int _next;
    private double _base;
    private double _waitSince = double.NaN;

    /// <summary>How long a "wait-scene" without its own limit waits.</summary>
    public const double DefaultSceneWait = 60;

    /// <summary>Latest time a line may name: a week, like the longest run.</summary>
    public const double MaxTime = 7 * 24 * 3600;
    private readonly List<Key> _tapRelease = new();

    private InputScript(List<ScriptCommand> commands, Dictionary<string, ScriptVerb> verbs)
    {
        _commands = commands;
        _verbs = verbs;
    }

    /// <summary>Lines that failed an expectation; a run with failures exits non-zero.</summary>
    public List<string> Failures { get; } = new();

    public bool Finished => _next >= _commands.Count;

    public static InputScript Parse(string text, string source = "script", IEnumerable<ScriptVerb>? verbs = null)
    {
        var extra = (verbs ?? []).ToDictionary(v => v.Name, StringComparer.Ordinal);
        if (extra.Keys.FirstOrDefault(BuiltIn.Contains) is { } taken)
        {
            throw new ArgumentException($"'{taken}' is a built-in script command.", nameof(verbs));
        }

        var list = new List<ScriptCommand>();
        var block = new List<ScriptCommand>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !TryParseSeconds(parts[0], out var at))
            {
                throw new FormatException($"{source}:{lineNo}: expected '<seconds> <command> ...' with seconds from 0 to {MaxTime.ToString(CultureInfo.InvariantCulture)}");
            }

            var verb = parts[1];
            var rest = parts.Length > 2 ? parts[2].Trim() : "";
            var command = Validate(new ScriptCommand(at, verb, rest, lineNo), source, extra);
            block.Add(command);
            if (verb == "wait-scene")
            {
                // Stable: equal times keep file order. A wait closes its block; the next one counts from the load.
                list.AddRange(block.OrderBy(c => c.At));
                block.Clear();
            }
        }

        list.AddRange(block.OrderBy(c => c.At));
        return new InputScript(list, extra);
    }

    /// <summary>Reads and parses a script file; only a regular file of at most 1 MiB is read.</summary>
    public static InputScript Load(string path, IEnumerable<ScriptVerb>? verbs = null) => Parse(BoundedFile.ReadAllText(path, BoundedFile.ScriptLimit), Path.GetFileName(path), verbs);

    private static string StripComment(string line)
    {
        if (line.TrimStart().StartsWith('#'))
        {
            return "";
        }

        for (var i = 1; i < line.Length; i++)
        {
            if (line[i] == '#' && char.IsWhiteSpace(line[i - 1]))
            {
                return line[..i];
            }
        }

        return line;
    }

    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out seconds)
        && double.IsFinite(seconds) && seconds >= 0 && seconds <= MaxTime;

    /// <summary>A key by its name in the key table; numbers and combinations are not names.</summary>
    private static bool TryKey(string name, out Key key)
    {
        foreach (var n in Enum.GetNames<Key>())
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                key = Enum.Parse<Key>(n);
                return true;
            }
        }

        key = default;
        return false;
    }

    private static (string Scene, double Limit) SceneWait(string args)
    {
        var p = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (p[0], p.Length > 1 ? double.Parse(p[1], CultureInfo.InvariantCulture) : DefaultSceneWait);
    }

    private static ScriptCommand Validate(ScriptCommand c, string source, Dictionary<string, ScriptVerb> verbs)
    {
        string Where() => $"{source}:{c.Line}";
        switch (c.Verb)
        {
            case "key":
                var kp = c.Args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (kp.Length != 2 || kp[0] is not ("down" or "up" or "tap") || !TryKey(kp[1], out _))
                {
                    throw new FormatException($"{Where()}: expected 'key down|up|tap KEY' with a KEY of the key table");
                }

                break;
            case "wait-scene":
                var wp = c.Args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (wp.Length is < 1 or > 2 || (wp.Length == 2 && !(TryParseSeconds(wp[1], out var limit) && limit > 0)))
                {
                    throw new FormatException($"{Where()}: expected 'wait-scene NAME [SECONDS]'");
                }

                break;
            case "click" or "down" or "up" or "screenshot" or "expect-log" or "log":
                if (c.Args.Length == 0)
                {
                    throw new FormatException($"{Where()}: '{c.Verb}' needs an argument");
                }

                break;
            case "slider":
                var sp = c.Args.LastIndexOf(' ');
                if (sp < 0 || !float.TryParse(c.Args[(sp + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var sv) || !float.IsFinite(sv))
                {
                    throw new FormatException($"{Where()}: expected 'slider PATH VALUE'");
                }

                break;
            case "type":
                if (!c.Args.Contains(' '))
                {
                    throw new FormatException($"{Where()}: expected 'type PATH TEXT'");
                }

                break;
            case "quit":
                break;
            default:
                if (!verbs.TryGetValue(c.Verb, out var extra))
                {
                    throw new FormatException($"{Where()}: unknown command '{c.Verb}'");
                }

                if (extra.Validate(c.Args) is { } why)
                {
                    throw new FormatException($"{Where()}: {why}");
                }

                break;
        }

        return c;
    }

    /// <summary>Runs the commands that are due; call before each frame.</summary>
    public void BeforeFrame(Runtime rt, IFrameCapture? capture)
    {
        foreach (var k in _tapRelease)
        {
            rt.Input.SetKey(k, false);
        }

        _tapRelease.Clear();
        var now = rt.Clock.UnscaledTimeAsDouble;
        while (_next < _commands.Count && _base + _commands[_next].At <= now + 1e-9)
        {
            var c = _commands[_next];
            if (c.Verb == "wait-scene")
            {
                var (scene, limit) = SceneWait(c.Args);
                if (rt.Scenes.ActiveName != scene)
                {
                    if (double.IsNaN(_waitSince))
                    {
                        _waitSince = now;
                    }
                    else if (now - _waitSince >= limit - 1e-9)
                    {
                        var failure = $"line {c.Line}: scene {scene} not loaded within {limit.ToString(CultureInfo.InvariantCulture)} s";
                        rt.Log.Error($"Script: {failure}");
                        Failures.Add(failure);
                        _next = _commands.Count;
                        rt.Quit();
                    }

                    return;
                }

                _waitSince = double.NaN;
                _base = now;
                _next++;
                continue;
            }

            if (_verbs.TryGetValue(c.Verb, out var verb))
            {
                var step = verb.Run(rt, c.Args);
                if (step.Held)
                {
                    return;
                }

                _next++;
                if (step.Failure != null)
                {
                    Failures.Add($"line {c.Line}: {c.Verb} {step.Failure}");
                }

                continue;
            }

            _next++;
            Execute(rt, c, capture);
        }
    }

    private void Execute(Runtime rt, ScriptCommand c, IFrameCapture? capture)
    {
        var ui = rt.GetSystem<UiSystem>();
        switch (c.Verb)
        {
            case "key":
                var kp = c.Args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                TryKey(kp[1], out var key);
                rt.Input.SetKey(key, kp[0] != "up");
                if (kp[0] == "tap")
                {
                    _tapRelease.Add(key);
                }

                break;
            case "click":
                if (ui == null || !ui.ClickPath(c.Args))
                {
                    Failures.Add($"line {c.Line}: click {c.Args} failed");
                }

                break;
            case "down":
                if (ui == null || !ui.PointerDownPath(c.Args))
                {
                    Failures.Add($"line {c.Line}: down {c.Args} failed");
                }

                break;
            case "up":
                if (ui == null || !ui.PointerUpPath(c.Args))
                {
                    Failures.Add($"line {c.Line}: up {c.Args} failed");
                }

                break;
            case "slider":
                var sp = c.Args.LastIndexOf(' ');
                if (ui == null || !ui.SetSliderPath(c.Args[..sp].Trim(), float.Parse(c.Args[(sp + 1)..], CultureInfo.InvariantCulture)))
                {
                    Failures.Add($"line {c.Line}: slider {c.Args} failed");
                }

                break;
            case "type":
                var tp = c.Args.IndexOf(' ');
                if (ui == null || !ui.TypeIntoPath(c.Args[..tp], c.Args[(tp + 1)..]))
                {
                    Failures.Add($"line {c.Line}: type {c.Args} failed");
                }

                break;
            case "screenshot":
                if (capture == null)
                {
                    rt.Log.Message($"Screenshot skipped (no window): {c.Args}");
                }
                else if (!capture.SaveScreenshot(c.Args))
                {
                    Failures.Add($"line {c.Line}: screenshot {c.Args} failed");
                }

                break;
            case "log":
                rt.Log.Message(c.Args);
                break;
            case "expect-log":
                if (!rt.Log.Contains(c.Args))
                {
                    var failure = $"line {c.Line}: expected log line not seen: {c.Args}";
                    rt.Log.Error($"Script: {failure}");
                    Failures.Add(failure);
                }

                break;
            case "quit":
                rt.Quit();
                break;
        }
    }

    private sealed record ScriptCommand(double At, string Verb, string Args, int Line);
}
