using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// Career play scenes hold one hidden copy of every car. Shortly after start this shows the
/// selected car on the level's spawn point, sets the chase camera for it, and paints every car of
/// the scene with the colours bought in the paint shop.
/// </summary>
public sealed class CarVehicleEnable : Behaviour
{
    private static readonly GameStatic<CarVehicleEnable> _ins = new();

    public static CarVehicleEnable? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    /// <summary>The scene's cars in showroom order: 0 Mustang, 1 Sport, 2 Jeep, 3 Nissan, 4 M4, 5 sixth car.</summary>
    public List<SceneObject?> vehicles = new();

    /// <summary>Per car, its respawn object, same order.</summary>
    public List<SceneObject?> respawn = new();

    /// <summary>Per level index, where the car starts.</summary>
    public List<Transform?> vehiclespawnpoints = new();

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

    /// <summary>Chase distance and height for the five regular cars.</summary>
    public const float CameraDistance = 9f;
    public const float CameraHeight = 4f;

    private static readonly string[] JeepColours = { "Black", "Silver", "White", "Blue", "DefaultJeepColor" };
    private static readonly string[] SportColours = { "Green", "Chocolate", "Blue", "DefaultSportColor" };
    private static readonly string[] MustangColours = { "Sky", "Orange", "White", "DefaultMustangColor" };
    private static readonly string[] NissanColours = { "Sky", "Orange", "White", "DefaultNissanColor" };
    private static readonly string[] M4Colours = { "Sky", "Orange", "White", "DefaultM4Color" };
    private static readonly int[] Slot0 = { 0 };
    private static readonly int[] Slot1 = { 1 };
    private static readonly int[] Slots01 = { 0, 1 };

    /// <summary>Which store key names the car; the open-world driving levels use another.</summary>
    public const string CarKey = PrefKeys.SelectedPlayerVehicle;

    protected override void OnStarted()
    {
        ins = this;
        CallAfter(0.02f, wait);
    }

    public void wait()
    {
        var prefs = Runtime.Prefs;
        var v = prefs.GetInt(CarKey);
        var l = prefs.GetInt(PrefKeys.CarWhichLevelIsSelected);
        if (v >= 0 && v < vehicles.Count && l >= 0 && l < vehiclespawnpoints.Count)
        {
            ShowCar(v, l);
        }
        else
        {
            Log.Warning($"No car {v} or spawn point {l} in this scene; no car is placed.");
        }

        if (v is >= 0 and <= 4)
        {
            var cam = CarSceneManager.ins.Exists() ? CarSceneManager.ins!.cam : null;
            if (cam.Exists())
            {
                cam!.TPSDistance = CameraDistance;
                cam.TPSHeight = CameraHeight;
            }
        }

        Paint(Jeep, JeepNewMaterials, PrefKeys.NewJeepColor, JeepColours, Slot1);
        Paint(Sport, SportNewMaterials, PrefKeys.NewSportColor, SportColours, Slot1);
        Paint(Mustang, MustangNewMaterials, PrefKeys.NewMustangColor, MustangColours, Slot0);
        Paint(Nissan, NissanNewMaterials, PrefKeys.NewNissanColor, NissanColours, Slot1);
        Paint(M4, M4NewMaterials, PrefKeys.NewM4Color, M4Colours, Slots01);
    }

    private void ShowCar(int v, int l)
    {
        var car = vehicles[v];
        var point = vehiclespawnpoints[l];
        if (car.Exists())
        {
            car!.SetActive(true);
            if (point.Exists())
            {
                var body = car.GetComponent<RigidBody>();
                if (body != null)
                {
                    body.SetPose(point!.Position, point.Rotation);
                }
                else
                {
                    car.Transform.SetPositionAndRotation(point!.Position, point.Rotation);
                }
            }
        }

        if (v < respawn.Count)
        {
            respawn[v].SetActiveIfSet(true);
        }
    }

    private void Paint(MeshRenderer? renderer, List<Material?> paints, string key, string[] names, int[] slots)
    {
        var saved = Runtime.Prefs.GetString(key);
        var entry = saved.Length == 0 ? -1 : Array.IndexOf(names, saved);
        if (entry < 0)
        {
            // Empty or unknown: the car keeps the paint the scene gives it.
            return;
        }

        if (!renderer.Exists() || entry >= paints.Count || paints[entry] is not { } paint)
        {
            Log.Warning($"Cannot apply saved colour '{saved}' from \"{key}\": its renderer or paint entry {entry} is missing.");
            return;
        }

        var materials = renderer!.Materials;
        foreach (var slot in slots)
        {
            if (slot < materials.Count)
            {
                materials[slot] = paint;
            }
            else
            {
                Log.Warning($"Cannot apply saved colour '{saved}' from \"{key}\": renderer '{renderer.Name}' has no material slot {slot}.");
            }
        }
    }
}
