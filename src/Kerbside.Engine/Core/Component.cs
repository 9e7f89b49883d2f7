using Kerbside.Engine.Logging;
using Kerbside.Engine.Time;

namespace Kerbside.Engine.Core;

/// <summary>Anything attached to a scene object. Behaviours add an enabled flag and callbacks.</summary>
public abstract class Component
{
    private SceneObject? _object;

    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;

    public Runtime Runtime => Object.Runtime;

    public GameClock Clock => Object.Runtime.Clock;

    public Log Log => Object.Runtime.Log;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>True once the end-of-frame destroy has removed it (or its object).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    protected internal bool Awakened { get; internal set; }

    /// <summary>Awakened and last told its object is active; keeps activation notices to one per change.</summary>
    internal bool Live { get; set; }

    internal void Attach(SceneObject owner) => _object = owner;

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Object.GetComponentInParent<T>();

    /// <summary>Called once, when the component and its object first become live.</summary>
    internal virtual void CreatedInternal()
    {
    }

    /// <summary>Called once, at the end-of-frame destroy.</summary>
    internal virtual void DestroyedInternal()
    {
    }

    /// <summary>The object's active-in-hierarchy state changed (after awakening).</summary>
    internal virtual void ActiveChangedInternal(bool active)
    {
    }

    public override string ToString() => $"{(_object == null ? "?" : _object.Name)} ({GetType().Name})";
}
