/*
 * Joins a transform, a list of components and an own active flag into one node, and tells the
 * runtime when the node's effective state changes. The hierarchy lives only in the transforms, so
 * walks up or down go through Transform and come back through its Object. Transform.SetParent
 * changes the links first and then calls OnParentChanged, which brings the scene's root list, the
 * owning scene and the active state into line. Component lookups skip destroyed components that
 * are still in the list.
 */
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Core;

/// <summary>
/// A node of a scene: name, tag, physics layer, active flag, transform and components.
/// Create through <see cref="Runtime.CreateObject"/> or <see cref="Runtime.Spawn"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>
    /// Adds nothing to the scene's roots; OnParentChanged does that only when a child later becomes
    /// parentless.
    /// </summary>
    internal SceneObject(Runtime runtime, Scene scene, string name)
    {
        Runtime = runtime;
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }

    /// <summary>The scene the object belongs to; the keep-across-loads scene once kept.</summary>
    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            }

            // Only a real change counts: setting 5 on an object already on layer 5 leaves
            // LayerChanges as it was.
            if (_layer != value)
            {
                _layer = value;
                Runtime.LayerChanges++;
            }
        }
    }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks up to the root on each read, so the cost grows with depth. One inactive ancestor makes
    /// the result false, even if this object's own flag is true.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.Object._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>True once the end-of-frame destroy has removed the object; such an object counts as none.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool DestroyPending { get; internal set; }

    /// <summary>Awakening waits while the object is being built (scene load or spawn).</summary>
    internal bool Deferred { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // The effective state is compared before and after the flag flips. Under an inactive
        // parent both reads give false, so the flag is stored but the runtime is not notified.
        var was = ActiveInHierarchy;
        _activeSelf = active;
        var now = ActiveInHierarchy;
        if (was != now)
        {
            Runtime.OnHierarchyActiveChanged(this, now);
        }
    }

    /// <summary>
    /// Runs after the parent link has changed, so both arguments must be captured by the caller
    /// beforehand.
    /// </summary>
    internal void OnParentChanged(bool wasActive, bool wasRoot)
    {
        // Only parentless objects are scene roots: lookups and scene unloads walk down from them.
        var parent = Transform.Parent;
        if (parent == null)
        {
            if (!wasRoot)
            {
                Scene.AddRoot(this);
            }
        }
        else
        {
            if (wasRoot)
            {
                // Must come before the move below, while Scene still names the scene that lists
                // this object as a root.
                Scene.RemoveRoot(this);
            }

            if (Scene != parent.Object.Scene)
            {
                Runtime.MoveToScene(this, parent.Object.Scene);
            }
        }

        var now = ActiveInHierarchy;
        if (wasActive != now)
        {
            Runtime.OnHierarchyActiveChanged(this, now);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        // Attaching comes first, so if it throws the list stays unchanged. By the time the runtime
        // is told, GetComponent can already find the component.
        component.Attach(this);
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of adding; T may be a base class or an interface.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null whenever this
        // returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, so a reused list keeps its earlier entries.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object first, then descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            // This object has passed the active check, so the child's own flag settles its state.
            // A skipped child takes its whole subtree with it.
            if (child.Object.IsDestroyed || (!includeInactive && !child.Object._activeSelf))
            {
                continue;
            }

            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        // Ends the whole branch, not just this object.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }

        GetComponents(list);
        foreach (var child in Transform.Children)
        {
            child.Object.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// The path starts at a direct child and leaves out this object's own name, unlike Path. Names
    /// containing a slash cannot be matched, because Find splits on it.
    /// </summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    /// <summary>Slash-separated names from the root, e.g. "Canvas/Menu/PlayButton".</summary>
    public string Path
    {
        get
        {
            // Names are pushed from this object upwards and a stack enumerates the last push
            // first, so the root's name leads.
            var names = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent)
            {
                names.Push(t.Object.Name);
            }

            return string.Join('/', names);
        }
    }

    public override string ToString() => Name;
}
