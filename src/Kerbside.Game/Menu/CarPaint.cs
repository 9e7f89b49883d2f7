using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Menu;

/// <summary>
/// How a paint material goes onto a car body. Our body meshes carry the paint on two panels:
/// slot 0 the sides, slot 1 the bonnet, roof and boot. Every painter (shop, showroom restore, play
/// scenes) paints both, so a car looks the same in the garage and on the road instead of two-tone.
/// </summary>
public static class CarPaint
{
    public const int SidesSlot = 0;
    public const int TopSlot = 1;

    /// <summary>
    /// Puts <paramref name="paint"/> on every painted panel the renderer has; returns false (and
    /// changes nothing) when the renderer lacks <paramref name="requiredSlot"/>.
    /// </summary>
    public static bool Apply(MeshRenderer renderer, Material paint, int requiredSlot)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(paint);
        var materials = renderer.Materials;
        if (requiredSlot < 0 || requiredSlot >= materials.Count)
        {
            return false;
        }

        materials[SidesSlot] = paint;
        if (materials.Count > TopSlot)
        {
            materials[TopSlot] = paint;
        }

        return true;
    }

    /// <summary>The catalogue entry a saved colour name picks, or -1 for an empty or unknown name.</summary>
    public static int Entry(IReadOnlyList<string> names, string saved)
    {
        if (saved.Length == 0)
        {
            return -1;
        }

        for (var i = 0; i < names.Count; i++)
        {
            if (names[i] == saved)
            {
                return i;
            }
        }

        return -1;
    }
}
