using System.Collections;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Time;

namespace Kerbside.Engine.Core;

/// <summary>
/// A component with an enabled flag and the lifecycle callbacks. Order for one component:
/// created, enabled, started (once, before its first physics step or frame), then per physics step,
/// per frame and after each frame; disabled and destroyed at the end.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool EnabledCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int DispatchIndex { get; set; } = -1;

    // Slots in the runtime's per-phase lists, -1 where the type does not override that callback.
    internal int PhysicsStepIndex { get; set; } = -1;

    internal int FrameIndex { get; set; } = -1;

    internal int AfterFrameIndex { get; set; } = -1;

    internal List<Sequence>? Sequences { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Awakened && !DestroyPending && !IsDestroyed)
            {
                Runtime.OnBehaviourEnabledChanged(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && Awakened && !IsDestroyed && Object.ActiveInHierarchy;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnStarted()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Starts a timed sequence; its first step runs now, before this returns.</summary>
    public Sequence StartSequence(IEnumerator routine) => Runtime.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Runtime.Sequences.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public TimedCall CallAfter(float delay, Action action) => Runtime.TimedCalls.Add(this, delay, -1f, action, false);

    /// <summary>Calls after <paramref name="delay"/>, then every <paramref name="interval"/> seconds of game time.</summary>
    public TimedCall CallRepeating(float delay, float interval, Action action) => Runtime.TimedCalls.Add(this, delay, interval, action, false);

    public TimedCall CallAfterRealtime(float delay, Action action) => Runtime.TimedCalls.Add(this, delay, -1f, action, true);

    public void CancelCalls() => Runtime.TimedCalls.CancelAll(this);

    public bool HasPendingCalls => Runtime.TimedCalls.HasAny(this);
}
