/*
 * A test component that turns lifecycle callbacks into ordered text and counters. Several
 * recorders can be given the same list, which then holds one timeline across objects. Most
 * callbacks go through Record, while physics, pause, focus and quit append directly. The hooks can
 * be set after construction, so a test may arm them once the scene is built.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

/// <summary>
/// Writes "label:Callback" to a shared list for every lifecycle callback, and runs an optional
/// hook from inside each, so a test can act in the middle of dispatch.
/// </summary>
public sealed class Recorder : Behaviour
{
    private readonly List<string> _events;

    public Recorder(List<string> events, string label)
    {
        _events = events;
        Label = label;
    }

    public string Label { get; }

    /// <summary>Physics steps are many; most tests leave them out of the list.</summary>
    public bool RecordPhysics { get; init; }

    public Action<Recorder>? WhenCreated { get; set; }

    public Action<Recorder>? WhenEnabled { get; set; }

    public Action<Recorder>? WhenStarted { get; set; }

    public Action<Recorder>? WhenPhysicsStep { get; set; }

    public Action<Recorder>? WhenFrame { get; set; }

    public Action<Recorder>? WhenAfterFrame { get; set; }

    public Action<Recorder>? WhenDisabled { get; set; }

    public Action<Recorder>? WhenDestroyed { get; set; }

    public int FrameCalls { get; private set; }

    public int StartCalls { get; private set; }

    private void Record(string what, Action<Recorder>? hook)
    {
        // The entry is added before the hook runs, so whatever the hook triggers is listed after
        // its cause, and a hook that throws still leaves its entry.
        _events.Add($"{Label}:{what}");
        hook?.Invoke(this);
    }

    protected internal override void OnCreated() => Record("Created", WhenCreated);

    protected internal override void OnEnabled() => Record("Enabled", WhenEnabled);

    protected internal override void OnStarted()
    {
        // Counted before the hook, so inside the first WhenStarted the value is already 1.
        StartCalls++;
        Record("Started", WhenStarted);
    }

    protected internal override void OnPhysicsStep()
    {
        if (RecordPhysics)
        {
            _events.Add($"{Label}:Physics");
        }

        // Runs even when RecordPhysics is off; that flag controls just the list entry.
        WhenPhysicsStep?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        FrameCalls++;
        Record("Frame", WhenFrame);
    }

    protected internal override void OnAfterFrame() => Record("AfterFrame", WhenAfterFrame);

    protected internal override void OnDisabled() => Record("Disabled", WhenDisabled);

    protected internal override void OnDestroyed() => Record("Destroyed", WhenDestroyed);

    /// <summary>
    /// A bool formats as True or False, so a label "A" gives "A:Pause(True)".
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => _events.Add($"{Label}:Pause({paused})");

    protected internal override void OnApplicationFocus(bool focused) => _events.Add($"{Label}:Focus({focused})");

    protected internal override void OnApplicationQuit() => _events.Add($"{Label}:Quit");
}
