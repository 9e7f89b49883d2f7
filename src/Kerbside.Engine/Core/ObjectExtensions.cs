namespace Kerbside.Engine.Core;

public static class ObjectExtensions
{
    /// <summary>Set and not destroyed: what "exists" means for a reference to a scene object.</summary>
    public static bool Exists(this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed && !c.Object.IsDestroyed;

    public static bool Exists(this Transform? t) => t is not null && !t.Object.IsDestroyed;

    /// <summary>Shows or hides an optional object; a missing one is skipped.</summary>
    public static void SetActiveIfSet(this SceneObject? o, bool active)
    {
        if (o.Exists())
        {
            o!.SetActive(active);
        }
    }
}
