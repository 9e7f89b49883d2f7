using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Menu;

/// <summary>
/// The 21 tint colours of the simple colour picker. The menu's palette and the play scene's
/// differ at 9, 12, 13, 16, 17 and 20, so a stored index can show another colour on the road.
/// </summary>
public static class TintPalette
{
    private static readonly Color Orange = new(0.99f, 0.5f, 0f, 1f);
    private static readonly Color Black = new(0.02f, 0.02f, 0.02f, 1f);
    private static readonly Color Grey = new(0.31f, 0.31f, 0.31f, 1f);
    private static readonly Color Silver = new(0.75f, 0.75f, 0.75f, 1f);
    private static readonly Color Navy = new(0f, 0.3f, 0.48f, 1f);
    private static readonly Color Green = new(0f, 0.66f, 0.05f, 1f);
    private static readonly Color Brown = new(0.42f, 0.11f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0.49f, 1f, 1f);
    private static readonly Color Amber = new(0.83f, 0.46f, 0f, 1f);

    /// <summary>A fresh copy of the menu palette (<c>ChangeCarMaterialColor</c>, <c>ChangeCarMaterialColor1</c>).</summary>
    public static List<Color> Menu() => new()
    {
        Orange, Black, Grey, Silver, Navy, Green, Brown, Navy, Blue, Blue, Amber,
        Orange, Green, Blue, Amber, Orange, Green, Blue, Amber, Orange, Green,
    };

    /// <summary>A fresh copy of the play-scene palette (<c>UpdateCarColour</c>).</summary>
    public static List<Color> Play() => new()
    {
        Orange, Black, Grey, Silver, Navy, Green, Brown, Navy, Blue, Green, Amber,
        Orange, Blue, Green, Amber, Orange, Blue, Green, Amber, Orange, Blue,
    };

    /// <summary>Six hexadecimal digits RRGGBB, each channel rounded from 0..1 to 0..255.</summary>
    public static string Hex(Color c)
    {
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return Byte(c.R).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.G).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.B).ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>The menu pickers' tint: the first renderer on or below each tagged car, up to four materials.</summary>
    internal static void TintTagged(Behaviour owner, IEnumerable<string> tags, Color colour)
    {
        var found = new List<SceneObject>();
        foreach (var tag in tags)
        {
            found.AddRange(owner.Runtime.FindAllWithTag(tag));
        }

        if (found.Count == 0)
        {
            owner.Log.Warning("No objects found with specified tags!");
            return;
        }

        foreach (var o in found)
        {
            var renderer = o.GetComponentInChildren<MeshRenderer>();
            if (renderer == null)
            {
                continue;
            }

            var materials = renderer.Materials;
            if (materials.Count > 1)
            {
                for (var i = 0; i < materials.Count && i < 4; i++)
                {
                    materials[i].Color = colour;
                }
            }
        }

        owner.Log.Message("Material color changed to: " + Hex(colour));
    }
}
