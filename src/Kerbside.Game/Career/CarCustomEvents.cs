using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Time;

namespace Kerbside.Game.Career;

/// <summary>
/// Designer actions of a level: lists of actions run when the object is created, started,
/// enabled, disabled or destroyed, after two delays, and when a collider of the tag
/// <see cref="TriggerTagToDetect"/> enters or leaves the object's trigger. Each list runs its
/// actions in order; an unset list is skipped. All delays are game time, and hiding the object
/// stops the pending delays (they are timed sequences of the object).
/// </summary>
public sealed class CarCustomEvents : Behaviour
{
    /// <summary>Hide the own object <see cref="TimeToDisable"/> seconds after start.</summary>
    public bool DisableOrNot;

    public float TimeToDisable = 5f;

    /// <summary>Delay of <see cref="EventAfterTime"/>.</summary>
    public float DelayEventTime = 5f;

    /// <summary>Delay of <see cref="EventAfterTimer"/>.</summary>
    public float Delay = 5f;

    /// <summary>Tag of the colliders that fire the trigger lists.</summary>
    public string TriggerTagToDetect = "Player";

    public List<Action>? OnCreatedEvent;
    public List<Action>? OnStartEvent;
    public List<Action>? OnEnableEvent;
    public List<Action>? OnDisableEvent;
    public List<Action>? OnDestroyEvent;
    public List<Action>? OnTriggerEnterEvent;
    public List<Action>? OnTriggerExitEvent;
    public List<Action>? EventAfterTime;
    public List<Action>? EventAfterTimer;

    protected override void OnCreated() => Run(OnCreatedEvent);

    protected override void OnEnabled() => Run(OnEnableEvent);

    protected override void OnDisabled() => Run(OnDisableEvent);

    protected override void OnDestroyed() => Run(OnDestroyEvent);

    protected override void OnStarted()
    {
        Run(OnStartEvent);
        StartSequence(AfterTime());
        StartSequence(AfterTimer());
        if (DisableOrNot)
        {
            StartSequence(DisableLater());
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Exists() && other.Object.Tag == TriggerTagToDetect)
        {
            Run(OnTriggerEnterEvent);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Exists() && other.Object.Tag == TriggerTagToDetect)
        {
            Run(OnTriggerExitEvent);
        }
    }

    private IEnumerator AfterTime()
    {
        yield return Wait.Seconds(DelayEventTime);
        Run(EventAfterTime);
    }

    private IEnumerator AfterTimer()
    {
        yield return Wait.Seconds(Delay);
        var actions = EventAfterTimer;
        if (actions == null)
        {
            yield break;
        }

        // A bound action that adds an entry twice to a keyed table is a content slip, not a reason to
        // stop the level: warn and let the remaining actions run.
        foreach (var action in actions.ToArray())
        {
            try
            {
                action();
            }
            catch (ArgumentException e) when (e.Message.Contains("same key", StringComparison.Ordinal))
            {
                Log.Warning("Duplicate key detected in EventAfterTimer: " + e.Message);
            }
        }
    }

    private IEnumerator DisableLater()
    {
        yield return Wait.Seconds(TimeToDisable);
        Object.SetActive(false);
    }

    private static void Run(List<Action>? actions)
    {
        if (actions == null)
        {
            return;
        }

        // A copy, so an action that edits the list neither skips nor repeats one.
        foreach (var action in actions.ToArray())
        {
            action();
        }
    }
}
