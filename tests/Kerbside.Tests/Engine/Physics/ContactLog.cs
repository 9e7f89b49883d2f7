/*
 * Turns contact callbacks into data that tests can compare: a line of text in a list the caller
 * supplies, plus the arguments of enter callbacks in lists of its own. Logs that share one text
 * list show the callbacks of several objects in the order they arrived.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Tests.Engine.Physics;

/// <summary>Writes "label:Event:other object" for every contact callback to a shared list.</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// The caller's own list, not a copy, so clearing it there also clears what this log wrote.
    /// </summary>
    private readonly List<string> _events;

    public ContactLog(List<string> events, string label)
    {
        _events = events;
        Label = label;
    }

    public string Label { get; }

    /// <summary>
    /// Filled on enter only; an exit adds text but no entry here.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    public List<Collider> TriggerOthers { get; } = new();

    protected internal override void OnTriggerEnter(Collider other)
    {
        TriggerOthers.Add(other);
        _events.Add($"{Label}:TriggerEnter:{other.Object.Name}");
    }

    protected internal override void OnTriggerStay(Collider other) => _events.Add($"{Label}:TriggerStay:{other.Object.Name}");

    protected internal override void OnTriggerExit(Collider other) => _events.Add($"{Label}:TriggerExit:{other.Object.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        _events.Add($"{Label}:CollisionEnter:{collision.Object.Name}");
    }

    protected internal override void OnCollisionExit(Collision collision) => _events.Add($"{Label}:CollisionExit:{collision.Object.Name}");
}
