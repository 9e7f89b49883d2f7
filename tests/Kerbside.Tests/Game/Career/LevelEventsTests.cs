/*
 * Exercises two level components on a CareerRig: CarTextTyper, which reveals a label's text letter
 * by letter, and CarCustomEvents, which runs lists of actions at lifecycle moments, on trigger
 * contact and after delays. The helpers build a component inside a Spawn callback, so its fields
 * are filled before its first callbacks run. Each test then moves the clock with Step or Advance
 * and checks the label or a list of words that the actions append to, where the order of the words
 * is the order of the calls.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;

namespace Kerbside.Tests.Game.Career;

public sealed class LevelEventsTests
{
    // ------------------------------------------------------------------ typewriter

    private static CarTextTyper Typer(CareerRig rig, string text) => rig.Rt.Spawn(() =>
    {
        // The label gets its text before the typer joins the same object, because the typer takes
        // its story from that text.
        var label = rig.Rt.CreateObject("Instructions").AddComponent<UiText>();
        label.Text = text;
        return label.Object.AddComponent<CarTextTyper>();
    });

    [Fact]
    public void TheTypewriterTakesTheLabelsTextAndShowsTheFirstLetterAtOnce()
    {
        using var rig = new CareerRig();

        var typer = Typer(rig, "Indicate right");

        Assert.Equal("Indicate right", typer.story);
        Assert.Equal("I", typer.txt!.Text);
    }

    /// <summary>
    /// Forty letters in two seconds is 0.05 s a letter. The first two rows sit just before and just
    /// after the end; the third runs the clock at a hundredth of its speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.9f, false)]
    [InlineData(1f, 2.05f, true)]
    [InlineData(0.01f, 10f, false)]
    public void FortyLettersTakeTwoSecondsOfGameTime(float timeScale, float seconds, bool done)
    {
        using var rig = new CareerRig();
        // Two different letters make the prefix check below meaningful: with a single repeated
        // letter, text revealed from the wrong end would pass as well.
        var text = new string('x', 20) + new string('y', 20);
        rig.Rt.Clock.TimeScale = timeScale;

        var typer = Typer(rig, text);
        rig.Advance(seconds);

        Assert.Equal(done, typer.txt!.Text == text);
        Assert.Equal(!done, typer.Typing);
        Assert.StartsWith(typer.txt.Text, text);
        if (timeScale < 1f)
        {
            // Paused: a tenth of a second of game time in ten real seconds.
            Assert.InRange(typer.txt.Text.Length, 1, 3);
        }
        else if (!done)
        {
            // 1.9 s / 0.05 s gives 38 letters, with one letter of slack either way for frame
            // timing.
            Assert.InRange(typer.txt.Text.Length, 37, 39);
        }
    }

    // ------------------------------------------------------------------ designer events

    private static CarCustomEvents Events(CareerRig rig, List<string> log, Action<CarCustomEvents>? set = null) => rig.Rt.Spawn(() =>
    {
        var o = rig.Rt.CreateObject("Events");
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var e = o.AddComponent<CarCustomEvents>();
        // Wraps one action that logs its own word, so a missing, repeated or misplaced call shows
        // up in the log.
        List<Action> Note(string what) => [() => log.Add(what)];
        e.OnCreatedEvent = Note("created");
        e.OnEnableEvent = Note("enabled");
        e.OnStartEvent = Note("started");
        e.OnDisableEvent = Note("disabled");
        e.OnDestroyEvent = Note("destroyed");
        e.OnTriggerEnterEvent = Note("entered");
        e.OnTriggerExitEvent = Note("left");
        e.DelayEventTime = 2f;
        e.Delay = 3f;
        e.EventAfterTime = Note("after time");
        e.EventAfterTimer = Note("after timer");
        // Runs after the defaults, so a test can replace or unset any list before the component's
        // first callback.
        set?.Invoke(e);
        return e;
    });

    [Fact]
    public void TheListsRunAtTheirMomentsAndTheDelaysOnGameTime()
    {
        using var rig = new CareerRig();
        var log = new List<string>();
        var events = Events(rig, log);
        // Both moments have passed by the time Spawn returns; the start list waits for the first
        // step.
        Assert.Equal(["created", "enabled"], log);

        rig.Step();
        Assert.Equal(["created", "enabled", "started"], log);
        // The two delays are 2 s and 3 s. The advances add up to 1.9, 2.1 and 3.1 s, so each delay
        // is checked on both sides.
        rig.Advance(1.9f);
        Assert.DoesNotContain("after time", log);
        rig.Advance(0.2f);
        Assert.Contains("after time", log);
        Assert.DoesNotContain("after timer", log);
        rig.Advance(1f);
        Assert.Equal("after timer", log[^1]);

        events.Enabled = false;
        // Disabled first and destroyed second, so the two lists are expected in that order once
        // the step has run.
        rig.Rt.Destroy(events.Object);
        rig.Step();
        Assert.Equal(["disabled", "destroyed"], log.TakeLast(2));
    }

    [Fact]
    public void DisableOrNotHidesTheObjectAfterItsTimeAndUnsetListsAreSkipped()
    {
        using var rig = new CareerRig();
        var log = new List<string>();
        var events = Events(rig, log, e =>
        {
            // Hiding is due at 1 s, ahead of the 3 s delay that is still pending. The start moment
            // is reached with its list unset.
            e.DisableOrNot = true;
            e.TimeToDisable = 1f;
            e.EventAfterTime = null;
            e.OnStartEvent = null;
        });
        rig.Step();

        rig.Advance(0.9f);
        Assert.True(events.Object.ActiveSelf);
        rig.Advance(0.2f);
        Assert.False(events.Object.ActiveSelf);

        // Hidden, its pending delay is gone with it.
        rig.Advance(3f);
        Assert.DoesNotContain("after timer", log);
        // The exact list shows that hiding the object runs the disable list, and that the unset
        // start list left no entry and raised no error.
        Assert.Equal(["created", "enabled", "disabled"], log);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Car", false)]
    public void TheTriggerListsHearOnlyTheTagToDetect(string tag, bool heard)
    {
        using var rig = new CareerRig();
        var log = new List<string>();
        var events = Events(rig, log);
        rig.Step();
        var other = rig.Rt.CreateObject("Visitor");
        other.Tag = tag;
        var collider = other.AddComponent<BoxCollider>();

        // The handlers are called directly, without physics, so the tag alone decides. The helper
        // sets no tag, which leaves the component's default in force.
        events.OnTriggerEnter(collider);
        events.OnTriggerExit(collider);

        Assert.Equal(heard, log.Contains("entered"));
        Assert.Equal(heard, log.Contains("left"));
    }

    [Fact]
    public void ADuplicateKeyInEventAfterTimerIsAWarningAndTheOtherActionsStillRun()
    {
        using var rig = new CareerRig();
        var log = new List<string>();
        var table = new Dictionary<string, int>();
        // The second Add throws an ArgumentException for the repeated key. The third action proves
        // that the loop carries on after the warning.
        Events(rig, log, e => e.EventAfterTimer =
        [
            () => table.Add("gate", 1),
            () => table.Add("gate", 2),
            () => log.Add("after duplicate"),
        ]);
        rig.Step();

        rig.Advance(3.1f);

        var warning = Assert.Single(rig.Rt.Log.Entries, e => e.Text.StartsWith("Duplicate key detected in EventAfterTimer: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        // These words come from the dictionary's own exception message, which the warning has to
        // carry along.
        Assert.Contains("same key", warning.Text, StringComparison.Ordinal);
        Assert.Contains("after duplicate", log);
    }

    [Fact]
    public void AnyOtherErrorOfEventAfterTimerIsPassedOn()
    {
        using var rig = new CareerRig();
        // This is the same exception type as a duplicate key raises but with another message, so
        // the type alone must not be enough to have it swallowed.
        Events(rig, new List<string>(), e => e.EventAfterTimer = [() => throw new ArgumentException("bad gate")]);
        rig.Step();

        // 3.1 s passes the 3 s delay. The runtime wraps what a component throws, so the original
        // error is found as the inner exception.
        var error = Assert.Throws<ComponentException>(() => rig.Advance(3.1f));

        Assert.IsType<ArgumentException>(error.InnerException);
    }
}
