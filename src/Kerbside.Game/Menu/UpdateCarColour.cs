using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// In a play scene: tints the objects tagged "Player" with the tint picked in the menu. Nothing
/// stored, or 0, means entry 12, as saved games expect. Only renderers on the tagged objects
/// themselves take the tint; our car roots carry none, so the shop paint on the body stays.
/// </summary>
public sealed class UpdateCarColour : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The entry used when nothing (or 0) is stored.</summary>
    public const int DefaultIndex = 12;

    public List<Color> buttonColors = TintPalette.Play();

    protected override void OnStarted()
    {
        var index = Runtime.Prefs.GetInt(PrefKeys.SelectedCarColourIs);
        if (index <= 0)
        {
            index = DefaultIndex;
        }

        // An index from a damaged store names no colour: leave the car as it is.
        if (index >= buttonColors.Count)
        {
            return;
        }

        ChangeCarAppearance(buttonColors[index]);
    }

    public void ChangeCarAppearance(Color colour)
    {
        var count = 0;
        foreach (var root in Runtime.ActiveScene.Roots.ToList())
        {
            count += Visit(root, colour);
        }

        Log.Message("Total objects color changed: " + count.ToString(CultureInfo.InvariantCulture));
        Log.Message("Material color changed to: #" + TintPalette.Hex(colour));
    }

    /// <summary>Every active object of the scene counts once for itself and once more for each ancestor's child walk.</summary>
    private int Visit(SceneObject o, Color colour)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return 0;
        }

        var count = 0;
        if (o.CompareTag(PlayerTag))
        {
            ChangeObjectColor(o, colour);
            count++;
        }

        count += ChangeChildColors(o, colour);
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            count += Visit(o.Transform.GetChild(i).Object, colour);
        }

        return count;
    }

    public void ChangeObjectColor(SceneObject o, Color colour)
    {
        ArgumentNullException.ThrowIfNull(o);
        var renderer = o.GetComponent<MeshRenderer>();
        if (renderer == null || renderer.Materials.Count == 0)
        {
            return;
        }

        foreach (var m in renderer.Materials)
        {
            m.Color = colour;
        }
    }

    public int ChangeChildColors(SceneObject parent, Color colour)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var count = 0;
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).Object;
            if (child.CompareTag(PlayerTag))
            {
                ChangeObjectColor(child, colour);
                count++;
                Log.Message("Color changed for child: " + child.Name);
            }

            count += ChangeChildColors(child, colour);
        }

        return count;
    }
}
