using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.OpenWorld;

/// <summary>A route: every transform below this object, depth first in hierarchy order.</summary>
public sealed class EditorPath : Behaviour
{
    public List<Transform> path_objs = new();

    /// <summary>Only for drawing the route while the town is edited.</summary>
    public Color rayColor = Color.White;

    /// <summary>Fills <see cref="path_objs"/> from the hierarchy, as the scene stores it.</summary>
    public void Collect()
    {
        path_objs.Clear();
        Walk(Transform);
    }

    private void Walk(Transform t)
    {
        foreach (var child in t.Children)
        {
            path_objs.Add(child);
            Walk(child);
        }
    }
}
