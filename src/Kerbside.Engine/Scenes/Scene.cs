/*
 * Keeps one scene's identity, physics world and list of root objects, which changes only through
 * AddRoot and RemoveRoot.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Scenes;

/// <summary>A loaded scene: its root objects and its own physics world.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(Runtime runtime, int buildIndex, string name)
    {
        Runtime = runtime;
        BuildIndex = buildIndex;
        Name = name;
        // Hands out this scene while it is still being constructed, so Runtime, BuildIndex and
        // Name are set first.
        Physics = new PhysicsWorld(runtime, this);
    }

    public Runtime Runtime { get; }

    /// <summary>-1 for the keep-across-loads scene.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// A live view, not a copy: adding or removing a root during a foreach over it makes the loop
    /// throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public bool IsLoaded { get; internal set; } = true;

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public override string ToString() => $"{BuildIndex} {Name}";
}
