/*
 * Tests how CarVehicleEnable puts the chosen car into a career level and applies saved paint.
 * Build fills a scene with hidden cars, their respawn objects, spawn points and material lists,
 * then lets the spawner start. Saved choices are read at that start, so preferences must be
 * written before Build is called. The tests then compare active objects, positions, camera
 * distances and material names with the expected ones.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;
using Kerbside.Game.Menu;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Game.Career;

public sealed class CarVehicleEnableTests
{
    /// <summary>
    /// The order matters: a car's position here is its index in vehicles and respawn, and the
    /// number saved as SelectedPlayerVehicle. Pickup is the only one without a renderer field or
    /// paint list in Build.
    /// </summary>
    private static readonly string[] CarNames = { "Mustang", "Sport", "Jeep", "Nissan", "M4", "Pickup" };

    private sealed record Scene(CarVehicleEnable Spawner, VehicleCamera Camera, Dictionary<string, Material[]> Paints);

    /// <summary>A career scene with six hidden cars, three spawn points and the paint lists.</summary>
    private static Scene Build(CareerRig rig, int car, int level)
    {
        rig.Rt.Prefs.SetInt("SelectedPlayerVehicle", car);
        CarVehicleEnable? spawner = null;
        VehicleCamera? camera = null;
        var paints = new Dictionary<string, Material[]>();
        // The extra callback runs while the scene is being built, so the spawner has its lists and
        // camera before its first frame.
        rig.LoadLevel(GameModes.Parking, level, extra: lvl =>
        {
            var rt = lvl.Manager.Runtime;
            camera = rt.CreateObject("Chase camera").AddComponent<VehicleCamera>();
            // Starting values of 6 and 2 differ from the 9 and 4 expected for some cars, which
            // shows whether the spawner changed the camera.
            camera.TPSDistance = 6f;
            camera.TPSHeight = 2f;
            lvl.Manager.cam = camera;
            spawner = rt.CreateObject("Spawner").AddComponent<CarVehicleEnable>();
            foreach (var name in CarNames)
            {
                var body = rt.CreateObject(name);
                body.SetActive(false);
                spawner.vehicles.Add(body);
                var respawn = rt.CreateObject($"{name} respawn");
                respawn.SetActive(false);
                spawner.respawn.Add(respawn);
                var renderer = rt.CreateObject($"{name} body", body).AddComponent<MeshRenderer>();
                renderer.SetMaterials(new Material { Name = $"{name} factory 0" }, new Material { Name = $"{name} factory 1" });
                // Each car gets five named paints, but only the Jeep's list takes them all; the
                // others take the first four. Names carry the car and index, so a material from
                // the wrong list or entry is recognisable.
                var list = Enumerable.Range(0, 5).Select(i => new Material { Name = $"{name} paint {i}" }).ToArray();
                paints[name] = list;
                switch (name)
                {
                    case "Jeep": spawner.Jeep = renderer; spawner.JeepNewMaterials.AddRange(list); break;
                    case "Sport": spawner.Sport = renderer; spawner.SportNewMaterials.AddRange(list.Take(4)); break;
                    case "Mustang": spawner.Mustang = renderer; spawner.MustangNewMaterials.AddRange(list.Take(4)); break;
                    case "Nissan": spawner.Nissan = renderer; spawner.NissanNewMaterials.AddRange(list.Take(4)); break;
                    case "M4": spawner.M4 = renderer; spawner.M4NewMaterials.AddRange(list.Take(4)); break;
                }
            }

            // Only levels 0 to 2 have a spawn point; level 3 is used to test a missing one.
            for (var i = 0; i < 3; i++)
            {
                var point = rt.CreateObject($"Spawn {i}");
                point.Transform.Position = new Vector3(10 * i, 0, 3);
                spawner.vehiclespawnpoints.Add(point.Transform);
            }
        });
        rig.Advance(0.05f);
        return new Scene(spawner!, camera!, paints);
    }

    /// <summary>
    /// Car 4 on level 2 stands at X = 20 with the camera at 9 and 4. Car 5 is shown but leaves the
    /// camera at 6 and 2. Numbers 6 and -1 match no car, so nothing is shown. Car 2 on level 3 has
    /// no spawn point and stays hidden, yet its camera values are still applied.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 4, 9f, 4f)]
    [InlineData(0, 0, 0, 9f, 4f)]
    [InlineData(5, 1, 5, 6f, 2f)]
    [InlineData(6, 1, -1, 6f, 2f)]
    [InlineData(2, 3, -1, 9f, 4f)]
    [InlineData(-1, 0, -1, 6f, 2f)]
    public void TheSelectedCarStartsOnTheLevelsSpawnPoint(int car, int level, int shown, float distance, float height)
    {
        using var rig = new CareerRig();
        var scene = Build(rig, car, level);
        var s = scene.Spawner;

        // FindIndex returns -1 when no object is active, which is how the rows express "nothing
        // shown".
        Assert.Equal(shown, s.vehicles.FindIndex(v => v!.ActiveSelf));
        Assert.Equal(shown, s.respawn.FindIndex(r => r!.ActiveSelf));
        if (shown >= 0)
        {
            Assert.Equal(new Vector3(10 * level, 0, 3), s.vehicles[shown]!.Transform.Position);
        }

        Assert.Equal(distance, scene.Camera.TPSDistance);
        Assert.Equal(height, scene.Camera.TPSHeight);
    }

    /// <summary>
    /// Entry is the index into the car's paint list and slots are the material slots it must fill.
    /// A colour without a match has entry -1 and no slots, so both factory materials must remain.
    /// </summary>
    [Theory]
    [InlineData("Jeep", "NewJeepColor", "Black", 0, "0,1")]
    [InlineData("Jeep", "NewJeepColor", "DefaultJeepColor", 4, "0,1")]
    [InlineData("Sport", "NewSportColor", "Chocolate", 1, "0,1")]
    [InlineData("Mustang", "NewMustangColor", "White", 2, "0,1")]
    [InlineData("Nissan", "NewNissanColor", "Orange", 1, "0,1")]
    [InlineData("M4", "NewM4Color", "DefaultM4Color", 3, "0,1")]
    [InlineData("Jeep", "NewJeepColor", "Sky", -1, "")]
    [InlineData("Sport", "NewSportColor", "", -1, "")]
    public void SavedColoursPaintTheirCarsSlotWhicheverCarIsShown(string car, string key, string colour, int entry, string slots)
    {
        using var rig = new CareerRig();
        rig.Rt.Prefs.SetString(key, colour);
        // Car 1, the Sport, is the one selected in every row, so the other cars' rows prove that
        // hidden cars are painted too.
        var scene = Build(rig, 1, 0);
        var renderer = scene.Spawner.vehicles[Array.IndexOf(CarNames, car)]!.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!;

        // Dropping empty pieces keeps int.Parse from failing when a row names no slot. In that
        // case entry -1 is never used as an index either.
        var painted = slots.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        for (var slot = 0; slot < 2; slot++)
        {
            var expected = painted.Contains(slot) ? scene.Paints[car][entry].Name : $"{car} factory {slot}";
            Assert.Equal(expected, renderer.Materials[slot].Name);
        }
    }
}
