/*
 * Turns the argument array into one of three results: launch settings, a one-line error, or help
 * or version text already written out. Parse declares the options and attaches number parsing and
 * range checks to them, so bad values surface as parse errors before any settings are built. Check
 * words a failed rule, ParseNumber reads the fractional flags, ReplayOption tries the replay file
 * itself, and OneLine reduces the first error to a single line that tries to name its flag.
 * Parsing claims no data folder and opens no window; the caller does that with the returned
 * record.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Kerbside.Desktop.Device;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside;

/// <summary>The command line: parsed into launch settings, or one line naming the bad flag.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The career modes followed by the open world. The --mode check compares against this list
    /// with exact case, and the error text prints it in this order.
    /// </summary>
    internal static readonly string[] Modes = [.. GameModes.Career, GameModes.OpenWorld];

    /// <summary>Longest run <c>--exit-after</c> accepts: one week of game clock.</summary>
    internal static readonly string[] Weathers = ["day", "night", "rainy"];

    /// <summary>
    /// In seconds: 7 * 24 * 3600 = 604800. The bound is inclusive, so 604800 is accepted and 604801
    /// refused.
    /// </summary>
    internal const double MaxExitAfter = 7 * 24 * 3600;

    /// <summary>
    /// Game carries what the runtime is created from, while the other three drive the run around
    /// it. A null means the flag was not given: no time limit, no picture on exit, no script.
    /// </summary>
    internal sealed record Launch(GameStartOptions Game, double? ExitAfter, string? Screenshot, string? Script);

    /// <summary>
    /// Returns a Launch alone, an Error alone, or HelpShown alone, so a caller has to test
    /// HelpShown before it treats a null Launch as an error. The output writer receives just the
    /// help or version text; errors come back as a string.
    /// </summary>
    internal static (Launch? Launch, string? Error, bool HelpShown) Parse(string[] args, TextWriter output)
    {
        var headless = new Option<bool>("--headless") { Description = "No window; 1/60 s per frame, as fast as possible." };
        var exitAfter = new Option<double?>("--exit-after") { Description = "Quit after S seconds of the unscaled game clock.", HelpName = "S" };
        var scene = new Option<int?>("--scene") { Description = "Start at build index N (0-6) instead of the splash.", HelpName = "N" };
        var mode = new Option<string?>("--mode") { Description = "Store \"mod\" before starting: Parking, Stunt, EasyParkingMode, Drive or OpenWorld.", HelpName = "M" };
        var level = new Option<int?>("--level") { Description = "Store \"CarWhichLevelIsSelected\" before starting.", HelpName = "N" };
        var weather = new Option<string?>("--weather") { Description = "Store \"weather\" before starting: day, night or rainy.", HelpName = "W" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Where prefs, logs and event files live.", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window host: write the last frame as PNG on exit.", HelpName = "FILE" };
        var offline = new Option<bool>("--offline") { Description = "Report no internet reachability." };
        var remoteConfig = new Option<string?>("--remote-config") { Description = "The JSON document the remote configuration serves.", HelpName = "FILE" };
        var adFill = new Option<double?>("--ad-fill") { Description = "Ad fill rate, 0 to 1 (default 0.9).", HelpName = "R" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random source.", HelpName = "N" };
        var replay = ReplayOption();
        var script = new Option<string?>("--script") { Description = "Timed input script (keys, clicks on UI paths, screenshots).", HelpName = "FILE" };

        // Numbers are read the same everywhere: "1,5" is not one and a half in any locale.
        exitAfter.CustomParser = ParseNumber;
        adFill.CustomParser = ParseNumber;
        // An absent flag gives null and passes. The range is written as a negated "inside" test,
        // so a value that compares false with everything, as NaN does, would be refused too; 0
        // fails because the lower bound is exclusive.
        exitAfter.Validators.Add(r => Check<double?>(r, v => v is { } s && !(s > 0 && s <= MaxExitAfter), $"must be a number of seconds above 0 and at most {MaxExitAfter.ToString(CultureInfo.InvariantCulture)} (one week)"));
        scene.Validators.Add(r => Check<int?>(r, v => v is < 0 or > 6, "must be a scene index from 0 to 6"));
        mode.Validators.Add(r => Check<string?>(r, v => v != null && !Modes.Contains(v), $"must be one of {string.Join(", ", Modes)}"));
        level.Validators.Add(r =>
        {
            // The upper limit depends on another flag, so it is looked up from the --mode result,
            // wherever that stands on the command line. Without a mode the largest career level
            // count applies, which lets through an index that only some modes have.
            var m = r.GetResult(mode)?.GetValueOrDefault<string?>();
            var count = m == null ? GameModes.Career.Max(GameModes.LevelCount) : GameModes.LevelCount(m);
            // A count of 0 gets its own wording, since "from 0 to -1" would make no sense. With
            // --mode Drive, which has 5 levels, the text reads "must be a level index from 0 to 4
            // for Drive".
            var why = count == 0 ? $"does not apply: {m} has no levels" : $"must be a level index from 0 to {count - 1}{(m == null ? "" : $" for {m}")}";
            Check<int?>(r, v => v is { } l && (l < 0 || l >= count), why);
        });
        weather.Validators.Add(r => Check<string?>(r, v => v != null && !Weathers.Contains(v), $"must be one of {string.Join(", ", Weathers)}"));
        adFill.Validators.Add(r => Check<double?>(r, v => v is { } f && !(f >= 0 && f <= 1), "must be a number from 0 to 1"));
        // A folder passes this check, because the message fits just a path with nothing at it.
        // Whether the content can be read is found out later, when the script is loaded.
        script.Validators.Add(r => Check<string?>(r, v => v != null && !File.Exists(v) && !Directory.Exists(v), "names a file that does not exist"));
        remoteConfig.Validators.Add(r => Check<string?>(r, v => v != null && !File.Exists(v) && !Directory.Exists(v), "names a file that does not exist"));
        // The folder need not exist yet, as claiming it creates it. Only an empty name and the
        // path of an existing file are refused here.
        dataDir.Validators.Add(r => Check<string?>(r, v => v != null && (v.Length == 0 || File.Exists(v)), "must name a folder"));

        var root = new RootCommand("Kerbside: a 3D car-parking and driving game.")
        {
            headless, exitAfter, scene, mode, level, weather, dataDir, screenshot, offline, remoteConfig, adFill, seed, script, replay,
        };

        var result = root.Parse(args);
        // Only the first error is reported, however many there are, which keeps the output to one
        // line.
        if (result.Errors.Count > 0)
        {
            return (null, OneLine(result.Errors[0], args), false);
        }

        // The library prints these texts as an action, so the action is invoked here and the
        // caller is told to stop. A version request also comes back as HelpShown.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            result.Invoke(new InvocationConfiguration { Output = output });
            return (null, null, true);
        }

        var isHeadless = result.GetValue(headless);
        // Defaults are settled here: scene 0, ad fill 0.9 and seed 1. A replay path overrides
        // --scene, so giving both opens the replay scene. The data folder is made absolute against
        // the current directory, so later code does not depend on that directory staying the same.
        var game = new GameStartOptions
        {
            Headless = isHeadless,
            StartScene = result.GetValue(replay) != null ? SceneIndex.Replay : result.GetValue(scene) ?? 0,
            ReplayPath = result.GetValue(replay),
            Mode = result.GetValue(mode),
            Level = result.GetValue(level),
            Weather = result.GetValue(weather),
            DataDir = Path.GetFullPath(result.GetValue(dataDir) ?? GameStartOptions.DefaultDataDir()),
            Offline = result.GetValue(offline),

            // A window answers with the machine's network; a headless run must not depend on it.
            NetworkProbe = isHeadless ? null : new MachineNetworkProbe(),
            RemoteConfigPath = result.GetValue(remoteConfig),
            AdFill = result.GetValue(adFill) ?? 0.9,
            Seed = result.GetValue(seed) ?? 1,
            LogToStandardError = true,
        };
        return (new Launch(game, result.GetValue(exitAfter), result.GetValue(screenshot), result.GetValue(script)), null, false);
    }

    /// <summary><c>--replay FILE</c>: a whole replay of this game version, or one line saying what is wrong with it.</summary>
    private static Option<string?> ReplayOption()
    {
        var replay = new Option<string?>("--replay") { Description = "Open a replay file in the replay view.", HelpName = "FILE" };
        replay.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (path == null)
            {
                return;
            }

            // The file is read in full during parsing and the result dropped; only the path
            // travels on in the settings. That way a damaged replay is a bad argument with one
            // line of text, not a failure after the game has started.
            try
            {
                Kerbside.Game.Replays.ReplayFile.Read(path);
            }
            catch (Kerbside.Game.Replays.ReplayFileException e)
            {
                r.AddError($"--replay {e.Message}");
            }
        });
        return replay;
    }

    /// <summary>
    /// Parses a token such as "2e1" to 20 under the invariant culture. Returns null after adding an
    /// error, so null from here means failure, not an absent flag.
    /// </summary>
    private static double? ParseNumber(ArgumentResult r)
    {
        var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Thousands separators are left out of the styles on purpose: with them the invariant
        // culture would read "1,5" as 15. The IsFinite test is needed because "NaN" and "Infinity"
        // parse successfully whatever the styles; "1e308" is finite and is left to the range
        // check.
        if (double.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var v)
            && double.IsFinite(v))
        {
            return v;
        }

        var name = r.Parent is OptionResult o ? o.Option.Name : "value";
        r.AddError($"{name} expects a number like 1.5, not '{token}'");
        return null;
    }

    /// <summary>
    /// Shared by the validators: fetches the converted value, asks bad about it, and adds "flag
    /// why" as the error. An absent flag arrives as null, so each predicate has to answer false for
    /// null.
    /// </summary>
    private static void Check<T>(OptionResult r, Func<T, bool> bad, string why)
    {
        T value;
        try
        {
            value = r.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            // Not of the flag's type at all: the parser reports that error itself.
            return;
        }

        if (bad(value))
        {
            r.AddError($"{r.Option.Name} {why}");
        }
    }

    /// <summary>
    /// Rewrites the library's type error in plainer words: for "abc" given to --level the result is
    /// "kerbside: --level expects a whole number, not 'abc'". A message that does not match the
    /// pattern keeps its own text, with line breaks turned into spaces.
    /// </summary>
    private static string OneLine(ParseError error, string[] args)
    {
        var message = error.Message.ReplaceLineEndings(" ").Trim();
        var typeError = System.Text.RegularExpressions.Regex.Match(message, "^Cannot parse argument '(.*)' for option '(.*)' as expected type '(.*)'\\.?$");
        if (typeError.Success)
        {
            var kind = typeError.Groups[3].Value.Contains("Int32", StringComparison.Ordinal) ? "a whole number" : "a number";
            message = $"{typeError.Groups[2].Value} expects {kind}, not '{typeError.Groups[1].Value}'";
        }
        // An error not tied to an option, such as an unknown flag, has no option name, so the
        // first "--" argument quoted in the message is used. If none is found the message goes out
        // without a flag in front.
        var flag = error.SymbolResult is OptionResult o ? o.Option.Name : args.FirstOrDefault(a => a.StartsWith("--", StringComparison.Ordinal) && message.Contains(a, StringComparison.Ordinal));
        if (flag != null && !message.Contains(flag, StringComparison.Ordinal))
        {
            message = $"{flag}: {message}";
        }

        return string.Create(CultureInfo.InvariantCulture, $"kerbside: {message}");
    }
}
