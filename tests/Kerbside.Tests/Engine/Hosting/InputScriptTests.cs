/*
 * Checks the text scripts that drive a runtime with timed input, waits and expectations. Malformed
 * text throws while parsing; a command that cannot be carried out is added to Failures as the
 * script runs. Tests build a two-scene runtime, parse a script, then call BeforeFrame ahead of
 * Step for each frame, so that scripted input is in place when the frame runs. Outcomes are read
 * from the runtime's log and input state and from the script itself.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;

namespace Kerbside.Tests.Engine.Hosting;

public sealed class InputScriptTests
{
    /// <summary>
    /// Both scenes are empty. Scene 0 is loaded without a step, which leaves "Scene loaded: 0
    /// First" in the log for the expectation test. The caller must dispose of the runtime.
    /// </summary>
    private static Runtime TwoScenes()
    {
        var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        rt.Scenes.Registry.Register(new SceneDefinition(0, "First", _ => { }));
        rt.Scenes.Registry.Register(new SceneDefinition(1, "Second", _ => { }));
        rt.Scenes.LoadImmediately(0);
        return rt;
    }

    /// <summary>
    /// Turns seconds into whole frames at 60 a second, so 0.5 runs 30. Calling it again with the
    /// same runtime and script carries on from where the last call stopped.
    /// </summary>
    private static void Run(Runtime rt, InputScript script, float seconds)
    {
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            script.BeforeFrame(rt, null);
            rt.Step(HeadlessHost.FrameTime);
        }
    }

    /// <summary>
    /// Some rows would pass a plain .NET parse: an enum parse accepts "5" and "W,S", and a
    /// floating-point parse accepts Infinity and NaN. The script parser has to refuse them itself,
    /// along with negative or huge times and a zero wait limit.
    /// </summary>
    [Theory]
    [InlineData("1 bogus")]
    [InlineData("x key down W")]
    [InlineData("1 key press W")]
    [InlineData("1 key down NoSuchKey")]
    [InlineData("1 slider Canvas/Music loud")]
    [InlineData("1 click")]
    [InlineData("1 key down 5")]
    [InlineData("1 key down W,S")]
    [InlineData("Infinity key down W")]
    [InlineData("NaN quit")]
    [InlineData("1e308 quit")]
    [InlineData("-1 quit")]
    [InlineData("1 wait-scene Second soon")]
    [InlineData("1 wait-scene Second 0")]
    [InlineData("1 slider Canvas/Music Infinity")]
    public void A_bad_line_names_its_line_number(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# header\n" + line, "s.txt"));
        Assert.StartsWith("s.txt:2:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Commands_run_at_their_times_and_a_tap_lasts_one_frame()
    {
        using var rt = TwoScenes();
        // The lines are not in time order, yet the tap at 0.5 has to run before the key goes down
        // at 1.0.
        var script = InputScript.Parse("1.0 key down W\n0.5 key tap E\n2.0 key up W\n");
        var wSeen = 0;
        var eSeen = 0;
        for (var i = 0; i < 180; i++)
        {
            script.BeforeFrame(rt, null);
            rt.Step(HeadlessHost.FrameTime);
            wSeen += rt.Input.GetKey(Key.W) ? 1 : 0;
            eSeen += rt.Input.GetKey(Key.E) ? 1 : 0;
        }

        // W is down from 1.0 to 2.0, which is 60 frames, with one either way for rounding. The tap
        // gets no such margin.
        Assert.InRange(wSeen, 59, 61);
        Assert.Equal(1, eSeen);
        Assert.True(script.Finished);
    }

    [Fact]
    public void After_wait_scene_times_count_from_the_load()
    {
        using var rt = TwoScenes();
        var script = InputScript.Parse("0.1 wait-scene Second\n0.5 log pressed\n");
        Run(rt, script, 1f);
        // A full second has passed and the log line says 0.5, but the wait still holds it back.
        Assert.False(rt.Log.Contains("pressed"));

        rt.Scenes.Load(1);
        var loadedAt = rt.Clock.UnscaledTime;
        Run(rt, script, 1f);
        var entry = rt.Log.Entries.Single(e => e.Text == "pressed");
        // The 0.5 is counted from the load, not from the script's start. The upper limit leaves
        // three frames for the load and for rounding.
        Assert.InRange(entry.UnscaledTime - loadedAt, 0.49, 0.55);
    }

    [Fact]
    public void A_missed_expectation_is_a_failure()
    {
        using var rt = TwoScenes();
        // The expected text runs to the end of the line, spaces and colon included. The first line
        // is met by the message from loading scene 0, so just the second fails.
        var script = InputScript.Parse("0.2 expect-log Scene loaded: 0 First\n0.3 expect-log never written\n");
        Run(rt, script, 0.5f);
        Assert.Single(script.Failures);
        Assert.Contains("never written", script.Failures[0]);
    }

    [Fact]
    public void A_host_verb_holds_the_script_until_it_is_ready_and_reports_its_failures()
    {
        using var rt = TwoScenes();
        var ready = false;
        var calls = new List<string>();
        // The callback gets the text after the verb. Hold keeps the script on this line, Done
        // moves on, and Fail records the message.
        var verb = new ScriptVerb("engage", (_, args) =>
        {
            calls.Add(args);
            return args == "bad" ? ScriptStep.Fail("went wrong") : ready ? ScriptStep.Done : ScriptStep.Hold;
        });
        var script = InputScript.Parse("0.1 engage now\n0.2 log after\n0.3 engage bad\n", "s.txt", [verb]);

        Run(rt, script, 0.5f);
        Assert.False(rt.Log.Contains("after"));
        // The lines at 0.2 and 0.3 are already due, but "bad" was never passed in, so a hold
        // blocks later lines whatever their times.
        Assert.All(calls, a => Assert.Equal("now", a));
        Assert.True(calls.Count > 1, "a held verb is asked again every frame");

        ready = true;
        // Overdue lines run as soon as the hold ends. The failure is recorded with its line number
        // and does not stop the script from finishing.
        Run(rt, script, 0.1f);
        Assert.True(rt.Log.Contains("after"));
        Assert.Equal(["line 3: engage went wrong"], script.Failures);
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_host_verb_checks_its_arguments_when_read_and_cannot_replace_a_built_in()
    {
        // The third argument checks the text at parse time: null accepts it, and a string becomes
        // the error message after the file name and line number.
        var strict = new ScriptVerb("engage", (_, _) => ScriptStep.Done, args => args.Length == 0 ? null : "takes no arguments");

        Assert.NotNull(InputScript.Parse("1 engage\n", "s.txt", [strict]));
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# header\n1 engage now\n", "s.txt", [strict]));
        Assert.Equal("s.txt:2: takes no arguments", e.Message);
        Assert.Throws<FormatException>(() => InputScript.Parse("1 engage\n", "s.txt"));
        // The clash with the built-in click is refused although the script never uses it. It is an
        // ArgumentException because the verb list is at fault, not the text.
        Assert.Throws<ArgumentException>(() => InputScript.Parse("1 quit\n", "s.txt", [new ScriptVerb("click", (_, _) => ScriptStep.Done)]));
    }

    /// <summary>A canvas with one button "Canvas/Play", a slider "Canvas/Volume" and a field "Canvas/Name".</summary>
    private static (Runtime Rt, UiButton Play) Menu()
    {
        var rt = TwoScenes();
        UiSystem.Install(rt);
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        UiRect.Of(canvas).Stretch();
        var play = rt.CreateObject("Play", canvas);
        UiRect.Of(play).SetAnchor(UiAnchor.Center, Vector2.Zero, new Vector2(300, 100));
        play.AddComponent<UiImage>();
        var button = play.AddComponent<UiButton>();
        // Tests see a click through this log line.
        button.OnClick.AddListener(() => rt.Log.Message("clicked"));
        return (rt, button);
    }

    /// <summary>
    /// Three kinds of failure: no element at the path, an element of the wrong kind (Play is
    /// neither a slider nor a text field), and an up with no down before it.
    /// </summary>
    [Theory]
    [InlineData("click Canvas/Nowhere")]
    [InlineData("down Canvas/Nowhere")]
    [InlineData("up Canvas/Nowhere")]
    [InlineData("slider Canvas/Nowhere 0.5")]
    [InlineData("type Canvas/Nowhere Alex")]
    [InlineData("slider Canvas/Play 0.5")]
    [InlineData("type Canvas/Play Alex")]
    [InlineData("up Canvas/Play")]
    public void A_command_on_a_missing_or_wrong_element_fails_the_script(string command)
    {
        var (rt, _) = Menu();
        using (rt)
        {
            var script = InputScript.Parse("0.1 " + command + "\n");
            Run(rt, script, 0.3f);
            var failure = Assert.Single(script.Failures);
            Assert.StartsWith($"line 1: {command.Split(' ')[0]} ", failure, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Something_drawn_over_a_button_takes_the_scripted_click_as_it_would_the_mouse()
    {
        var (rt, _) = Menu();
        using (rt)
        {
            var script = InputScript.Parse("0.1 click Canvas/Play\n0.5 click Canvas/Play\n");
            Run(rt, script, 0.2f);
            Assert.True(rt.Log.Contains("clicked"));

            // A full-screen ad's canvas above everything: its backdrop is hit first.
            var ad = rt.CreateObject("AdOverlay");
            ad.AddComponent<Canvas>().SortOrder = 30000;
            UiRect.Of(ad).Stretch();
            var backdrop = rt.CreateObject("Backdrop", ad);
            UiRect.Of(backdrop).Stretch();
            backdrop.AddComponent<UiImage>();
            // The first click's message must go, or the check below would find it. The next run
            // then covers 0.2 to 0.7 s and so includes the click at 0.5.
            rt.Log.ClearCapture();
            Run(rt, script, 0.5f);

            Assert.False(rt.Log.Contains("clicked"));
            Assert.Contains("line 2: click Canvas/Play", Assert.Single(script.Failures));
            Assert.True(rt.Log.Contains("UI: 'Canvas/Play' is covered by 'AdOverlay/Backdrop'."));
        }
    }

    [Fact]
    public void A_scene_that_never_comes_fails_the_wait_and_quits()
    {
        using var rt = TwoScenes();
        var script = InputScript.Parse("0 wait-scene Second 2   # the load never happens\n0 log after\n");
        // Stops just short of the 2 s limit, and the next run passes it at about 2.1 s. The failed
        // wait asks the runtime to quit, and the line after it does not run.
        Run(rt, script, 1.9f);
        Assert.Empty(script.Failures);
        Run(rt, script, 0.2f);

        Assert.Equal("line 1: scene Second not loaded within 2 s", Assert.Single(script.Failures));
        Assert.True(rt.QuitRequested);
        Assert.False(rt.Log.Contains("after"));
    }

    [Fact]
    public void A_comment_after_a_command_is_not_part_of_it()
    {
        using var rt = TwoScenes();
        // On the tap line, a comment kept as part of the command would spoil the key name and make
        // Parse throw.
        var script = InputScript.Parse("0.1 log hello   # greets\n0.2 key tap W # a tap\n0.3 expect-log hello\n");
        Run(rt, script, 0.5f);
        Assert.Empty(script.Failures);
        Assert.True(rt.Log.Contains("hello"));
    }
}
