/*
 * Keeps scenes under two keys, build index and case-sensitive name, so either lookup returns the
 * same definition, or null when none matches; enumeration follows ascending build index.
 */
namespace Kerbside.Engine.Scenes;

public sealed class SceneRegistry
{
    private readonly SortedDictionary<int, SceneDefinition> _byIndex = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);

    public void Register(SceneDefinition scene)
    {
        // Both keys are checked before either map is written, so a rejected scene leaves the two
        // in step.
        if (_byIndex.ContainsKey(scene.BuildIndex) || _byName.ContainsKey(scene.Name))
        {
            throw new InvalidOperationException($"Scene {scene.BuildIndex} '{scene.Name}' is registered twice.");
        }

        _byIndex[scene.BuildIndex] = scene;
        _byName[scene.Name] = scene;
    }

    public int Count => _byIndex.Count;

    public IEnumerable<SceneDefinition> All => _byIndex.Values;

    public SceneDefinition? ByIndex(int index) => _byIndex.GetValueOrDefault(index);

    public SceneDefinition? ByName(string name) => _byName.GetValueOrDefault(name);
}
