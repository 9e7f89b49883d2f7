using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Platform.Ambient;

/// <summary>
/// The ambient traffic controller of a scene: it keeps a few pedestrians and cars around the
/// player. Every <see cref="spawnInterval"/> seconds of game time it tops up each kind by one, at a
/// spawn point between <see cref="minSpawnDistance"/> and <see cref="maxSpawnDistance"/> from the
/// player, so nothing appears under the player's nose or where it could never be met.
/// <para>
/// What a pedestrian or a car is, the scene decides (<see cref="spawnHuman"/>, <see cref="spawnCar"/>).
/// The clean-up of what is left behind is the spawned objects' own: a pedestrian's clean-up lowers
/// <see cref="currentHumans"/> when it removes the pedestrian; cars are counted by what is still alive.
/// The contract the clean-up relies on is <see cref="manager"/>, <see cref="player"/> and <see cref="currentHumans"/>.
/// </para>
/// </summary>
public sealed class AIContoller : Behaviour
{
    private static readonly GameStatic<AIContoller> _manager = new();

    private readonly List<SceneObject> _cars = new();
    private float _untilSpawn;

    /// <summary>The scene's controller: the first live one.</summary>
    public static AIContoller? manager
    {
        get => _manager.Value is { } m && m.Exists() ? m : null;
        set => _manager.Value = value;
    }

    /// <summary>Whom the ambient life gathers around; looked up by <see cref="playerTag"/> while unset.</summary>
    public Transform? player;

    public string playerTag = "Player";

    /// <summary>Live ambient pedestrians.</summary>
    public int currentHumans;

    public int maxHumans = 8;

    public int maxCars = 4;

    public float spawnInterval = 1f;

    public float minSpawnDistance = 40f;

    public float maxSpawnDistance = 140f;

    public List<Transform?> humanSpawnPoints = new();

    public List<Transform?> carSpawnPoints = new();

    /// <summary>Builds a pedestrian at a spawn point; returns its root, or null when none was made.</summary>
    public Func<Transform, SceneObject?>? spawnHuman;

    /// <summary>Builds a car at a spawn point; returns its root, or null when none was made.</summary>
    public Func<Transform, SceneObject?>? spawnCar;

    /// <summary>Live ambient cars.</summary>
    public int currentCars
    {
        get
        {
            _cars.RemoveAll(static c => !c.Exists() || c.DestroyPending);
            return _cars.Count;
        }
    }

    protected override void OnEnabled()
    {
        // The first live one keeps the place; a later one takes over once it is gone.
        if (manager == null)
        {
            manager = this;
        }
    }

    protected override void OnFrame()
    {
        _untilSpawn -= Clock.DeltaTime;
        if (_untilSpawn > 0f)
        {
            return;
        }

        _untilSpawn = spawnInterval;
        if (!player.Exists())
        {
            player = Runtime.FindWithTag(playerTag)?.Transform;
            if (!player.Exists())
            {
                return;
            }
        }

        if (currentHumans < maxHumans && spawnHuman != null && PickPoint(humanSpawnPoints) is { } h && spawnHuman(h) != null)
        {
            currentHumans++;
        }

        if (currentCars < maxCars && spawnCar != null && PickPoint(carSpawnPoints) is { } c && spawnCar(c) is { } car)
        {
            _cars.Add(car);
        }
    }

    /// <summary>A random spawn point in the ring around the player, or null when none lies in it.</summary>
    public Transform? PickPoint(List<Transform?> points)
    {
        if (!player.Exists())
        {
            return null;
        }

        var at = player!.Position;
        var eligible = 0;
        foreach (var p in points)
        {
            if (InRing(p, at))
            {
                eligible++;
            }
        }

        if (eligible == 0)
        {
            return null;
        }

        var pick = Runtime.Random.Range(0, eligible);
        foreach (var p in points)
        {
            if (InRing(p, at) && pick-- == 0)
            {
                return p;
            }
        }

        return null;
    }

    private bool InRing(Transform? point, Vector3 at)
    {
        if (!point.Exists())
        {
            return false;
        }

        var d = Vector3.Distance(point!.Position, at);
        return d >= minSpawnDistance && d <= maxSpawnDistance;
    }
}
