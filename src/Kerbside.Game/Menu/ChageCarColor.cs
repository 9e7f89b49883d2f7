using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// Paints a scene's five car bodies with the saved shop colours when the scene starts, without
/// spawning anything (for scenes that show the cars as they are, such as a display stand).
/// Whatever is missing is skipped.
/// </summary>
public sealed class ChageCarColor : Behaviour
{
    public MeshRenderer? Jeep;
    public MeshRenderer? Sport;
    public MeshRenderer? Mustang;
    public MeshRenderer? Nissan;
    public MeshRenderer? M4;

    public List<Material?> JeepNewMaterials = new();
    public List<Material?> SportNewMaterials = new();
    public List<Material?> MustangNewMaterials = new();
    public List<Material?> NissanNewMaterials = new();
    public List<Material?> M4NewMaterials = new();

    protected override void OnStarted()
    {
        var prefs = Runtime.Prefs;
        Paint(Jeep, JeepNewMaterials, prefs.GetString(PrefKeys.NewJeepColor), CarSelectionShowroom.JeepColours, 2, 1);
        Paint(Sport, SportNewMaterials, prefs.GetString(PrefKeys.NewSportColor), CarSelectionShowroom.SportColours, 1, 0);
        Paint(Mustang, MustangNewMaterials, prefs.GetString(PrefKeys.NewMustangColor), CarSelectionShowroom.MustangColours, 2, 1);
        Paint(Nissan, NissanNewMaterials, prefs.GetString(PrefKeys.NewNissanColor), CarSelectionShowroom.NissanColours, 2, 1);
        Paint(M4, M4NewMaterials, prefs.GetString(PrefKeys.NewM4Color), CarSelectionShowroom.M4Colours, 2, 1);
    }

    private static void Paint(MeshRenderer? renderer, List<Material?>? paints, string saved, string[] names, int minimumMaterials, int slot)
    {
        if (!renderer.Exists() || paints == null || renderer!.Materials.Count < minimumMaterials)
        {
            return;
        }

        var i = CarPaint.Entry(names, saved);
        if (i >= 0 && i < paints.Count && paints[i] is { } paint)
        {
            CarPaint.Apply(renderer, paint, slot);
        }
    }
}
