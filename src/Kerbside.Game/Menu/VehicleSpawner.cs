using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Menu;

/// <summary>
/// What the play scenes' spawners share: shortly after start, show the car a store key names on
/// the level's spawn point, set the chase camera for it, and paint every car of the scene with the
/// colours bought in the paint shop. The two spawners differ only in the key.
/// </summary>
public abstract class VehicleSpawner : Behaviour
{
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

    /// <summary>The store key that names the car to show.</summary>
    protected abstract string CarKey { get; }

    /// <summary>Publishes this spawner as its class's single instance.</summary>
    protected abstract void Publish();

    protected override void OnStarted()
    {
        Publish();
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

        Paint(Jeep, JeepNewMaterials, PrefKeys.NewJeepColor, CarSelectionShowroom.JeepColours);
        Paint(Sport, SportNewMaterials, PrefKeys.NewSportColor, CarSelectionShowroom.SportColours);
        Paint(Mustang, MustangNewMaterials, PrefKeys.NewMustangColor, CarSelectionShowroom.MustangColours);
        Paint(Nissan, NissanNewMaterials, PrefKeys.NewNissanColor, CarSelectionShowroom.NissanColours);
        Paint(M4, M4NewMaterials, PrefKeys.NewM4Color, CarSelectionShowroom.M4Colours);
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

            Log.Message($"Player vehicle spawned: {car.Name}");
        }

        if (v < respawn.Count)
        {
            respawn[v].SetActiveIfSet(true);
        }
    }

    private void Paint(MeshRenderer? renderer, List<Material?> paints, string key, string[] names)
    {
        var saved = Runtime.Prefs.GetString(key);
        var entry = CarPaint.Entry(names, saved);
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

        if (!CarPaint.Apply(renderer!, paint, 0))
        {
            Log.Warning($"Cannot apply saved colour '{saved}' from \"{key}\": renderer '{renderer!.Name}' has no material slot.");
        }
    }
}
