/*
 * Checks how AIContoller fills the world with pedestrians and cars around the player: its pace,
 * limits, distance band, replacement of lost ones, and which controller is the manager. Controller
 * builds one whose spawn delegates add to plain lists, and HeadlessHost.Advance then runs game
 * time. The lists never shrink, so they count every spawn, while currentHumans and currentCars
 * count what the controller believes is alive.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Platform.Ambient;

namespace Kerbside.Tests.Platform.Ambient;

public sealed class AIContollerTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes any random choice repeat from run to run.
    /// </summary>
    private readonly Runtime _rt = new(new RuntimeOptions { RethrowExceptions = true, Seed = 5 });

    public AIContollerTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    private Transform Point(float z)
    {
        var o = _rt.CreateObject($"Spawn {z}");
        o.Transform.Position = new Vector3(0, 0, z);
        return o.Transform;
    }

    /// <summary>
    /// Both kinds share the same spawn points, placed along Z. Only points 40 to 140 m from the
    /// player qualify, so a test picks its outcome through pointsAt.
    /// </summary>
    private AIContoller Controller(List<SceneObject> humans, List<SceneObject> cars, params float[] pointsAt)
    {
        return _rt.Spawn(() =>
        {
            var c = _rt.CreateObject("Ambient").AddComponent<AIContoller>();
            c.maxHumans = 3;
            c.maxCars = 2;
            c.minSpawnDistance = 40f;
            c.maxSpawnDistance = 140f;
            foreach (var z in pointsAt)
            {
                c.humanSpawnPoints.Add(Point(z));
                c.carSpawnPoints.Add(Point(z));
            }

            c.spawnHuman = at => Spawned(humans, "Pedestrian", at);
            c.spawnCar = at => Spawned(cars, "Car", at);
            return c;
        });
    }

    private SceneObject Spawned(List<SceneObject> list, string name, Transform at)
    {
        var o = _rt.CreateObject(name);
        o.Transform.Position = at.Position;
        list.Add(o);
        return o;
    }

    /// <summary>
    /// Must exist for anything to spawn. No test hands it to the controller, which has to find it
    /// by itself.
    /// </summary>
    private SceneObject Player()
    {
        var p = _rt.CreateObject("Player");
        p.Tag = "Player";
        return p;
    }

    [Fact]
    public void ItTopsUpEachKindOncePerIntervalUpToItsLimit()
    {
        var humans = new List<SceneObject>();
        var cars = new List<SceneObject>();
        Player();
        var ai = Controller(humans, cars, 60f, 100f);

        // One pedestrian within the first half second and a second one a second later show the
        // pace; ten more seconds would bring far more than the limits of 3 and 2.
        HeadlessHost.Advance(_rt, 0.5f);
        Assert.Single(humans);
        HeadlessHost.Advance(_rt, 1f);
        Assert.Equal(2, humans.Count);
        HeadlessHost.Advance(_rt, 10f);

        Assert.Equal(3, humans.Count);
        Assert.Equal(3, ai.currentHumans);
        Assert.Equal(2, cars.Count);
        Assert.Equal(2, ai.currentCars);
        Assert.NotNull(ai.player);
    }

    [Fact]
    public void APedestrianReportedGoneAndADestroyedCarAreReplaced()
    {
        var humans = new List<SceneObject>();
        var cars = new List<SceneObject>();
        Player();
        var ai = Controller(humans, cars, 60f);
        HeadlessHost.Advance(_rt, 5f);

        _rt.Destroy(humans[0]);
        // A lost pedestrian is replaced only once someone lowers the count, as done here; the
        // car's count is left alone, because the controller must notice that loss itself.
        ai.currentHumans--;
        _rt.Destroy(cars[0]);
        HeadlessHost.Advance(_rt, 1.1f);

        // Totals over the whole test: 3 + 1 pedestrians and 2 + 1 cars.
        Assert.Equal(4, humans.Count);
        Assert.Equal(3, cars.Count);
        Assert.Equal(2, ai.currentCars);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(39f)]
    [InlineData(141f)]
    public void NothingAppearsTooCloseToThePlayerOrOutOfReach(float at)
    {
        var humans = new List<SceneObject>();
        Player();
        var ai = Controller(humans, new List<SceneObject>(), at);

        // Long enough for several spawns if the point were in range: 10 and 39 fall short of 40,
        // and 141 is past 140.
        HeadlessHost.Advance(_rt, 3f);

        Assert.Empty(humans);
        Assert.Equal(0, ai.currentHumans);
    }

    [Fact]
    public void WithoutAPlayerNothingSpawnsAndTheFirstLiveControllerIsTheManager()
    {
        var humans = new List<SceneObject>();
        var first = Controller(humans, new List<SceneObject>(), 60f);
        var second = Controller(humans, new List<SceneObject>(), 60f);
        HeadlessHost.Advance(_rt, 3f);

        Assert.Empty(humans);
        Assert.Same(first, AIContoller.manager);

        _rt.Destroy(first.Object);
        HeadlessHost.Advance(_rt, 0.1f);
        // The second controller does not take over by itself; it becomes manager only when enabled
        // again.
        Assert.Null(AIContoller.manager);
        second.Enabled = false;
        second.Enabled = true;
        Assert.Same(second, AIContoller.manager);
    }
}
