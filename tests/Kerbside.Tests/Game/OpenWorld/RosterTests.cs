/*
 * Checks the five-car roster of the open world at three levels: its fixed tables, single stations
 * on bare objects, and the whole town built by OpenWorldScene. Stored prefs are the shared state:
 * a test writes the selected vehicle or weather first, then creates the station or loads the town,
 * which reads them and writes unlock keys back. LoadTown is the common entry for the town tests
 * and hands back the parts that the scene builder returned. Roster index, key name and phone slot
 * are numbered differently, so the expected rows must be read with care.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;
using Kerbside.Game.Scenes;

namespace Kerbside.Tests.Game.OpenWorld;

/// <summary>
/// xUnit creates a new instance for each test case, so every row starts with its own runtime and no
/// unlock key carries over from another.
/// </summary>
public sealed class RosterTests : IDisposable
{
    /// <summary>
    /// The order here fixes the order of names in UnlockedKeys, so the expected strings below must
    /// list keys from One to Five.
    /// </summary>
    private static readonly string[] AllKeys = { PrefKeys.VehicalOne, PrefKeys.VehicalTwo, PrefKeys.VehicalThree, PrefKeys.VehicalFour, PrefKeys.VehicalFive };

    private readonly Runtime _rt = new(new RuntimeOptions { RethrowExceptions = true, Headless = true });

    public RosterTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Slots count from one, but keys and car names are shifted by three and wrap round: index 0 is
    /// slot "1st" yet car "4th", and index 2 is slot "3rd" yet car "1st".
    /// </summary>
    [Theory]
    [InlineData(0, "VehicalFour", "1st", "4th")]
    [InlineData(1, "VehicalFive", "2nd", "5th")]
    [InlineData(2, "VehicalOne", "3rd", "1st")]
    [InlineData(3, "VehicalTwo", "4th", "2nd")]
    [InlineData(4, "VehicalThree", "5th", "3rd")]
    public void RosterRows(int index, string key, string slot, string car)
    {
        Assert.Equal(key, OpenWorldRoster.UnlockKeys[index]);
        Assert.Equal(slot, OpenWorldRoster.PhoneSlots[index]);
        Assert.Equal(car, OpenWorldRoster.CarNames[index]);
    }

    /// <summary>
    /// The station's rule runs as the component is added to the active object, so callers can check
    /// the prefs at once, without stepping a frame.
    /// </summary>
    private IsVehicalStation Station<T>()
        where T : IsVehicalStation, new() => _rt.CreateObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// A key counts as unlocked only when it holds exactly 1; a deleted or unwritten key drops out,
    /// and no keys at all give an empty string.
    /// </summary>
    private string UnlockedKeys() => string.Join(",", AllKeys.Where(k => _rt.Prefs.GetInt(k) == 1));

    // The first station always frees its own "VehicalOne"; the fifth has a rule of its own.
    [Theory]
    [InlineData(0, "VehicalOne", "VehicalOne,VehicalFour")]
    [InlineData(1, "VehicalOne,VehicalFive", "VehicalFive")]
    [InlineData(2, "VehicalOne,VehicalFour", "VehicalThree")]
    [InlineData(3, "VehicalOne,VehicalThree", "")]
    [InlineData(4, "VehicalOne,VehicalTwo", "VehicalTwo")]
    [InlineData(5, "VehicalOne", "")]
    public void StationsApplyTheirCurrentVehicleRuleOnEnable(int selected, string first, string fifth)
    {
        // The index has to be stored before the station exists, because the rule reads it on
        // enable.
        _rt.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, selected);
        Station<IsVehicalOne>();
        // The extra key does not always follow the roster table: index 2 frees VehicalFour here,
        // although UnlockKeys[2] is VehicalOne.
        Assert.Equal(first, UnlockedKeys());

        // Clears what the first station wrote, so that the next check sees the fifth station's
        // work alone; the selected index stays stored.
        foreach (var k in AllKeys)
        {
            _rt.Prefs.DeleteKey(k);
        }

        Station<IsVehicalFive>();
        // The fifth station frees its own key for indices 0 and 1, another car's key for 2 and 4,
        // and nothing for 3 or 5.
        Assert.Equal(fifth, UnlockedKeys());
    }

    /// <summary>
    /// The index stored by each station is written out because Two and Three are crossed against
    /// UnlockKeys: IsVehicalTwo stores 4 and IsVehicalThree stores 3, while VehicalTwo sits at 3
    /// and VehicalThree at 4.
    /// </summary>
    [Theory]
    [InlineData(typeof(IsVehicalOne), 2, true)]
    [InlineData(typeof(IsVehicalTwo), 4, true)]
    [InlineData(typeof(IsVehicalThree), 3, true)]
    [InlineData(typeof(IsVehicalFour), 0, true)]
    [InlineData(typeof(IsVehicalFive), 1, false)]
    public void TakeoverWritesTheStationsIndexAndOpenWorldMode(Type type, int index, bool clears)
    {
        var o = _rt.CreateObject("Station");
        // The station type is known only at run time, so the generic AddComponent is closed by
        // reflection; Type.EmptyTypes picks the overload without parameters.
        var station = (IsVehicalStation)typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent), Type.EmptyTypes)!.MakeGenericMethod(type).Invoke(o, null)!;
        var car = _rt.CreateObject("Car");
        var body = car.AddComponent<Kerbside.Engine.Physics.RigidBody>();
        // The body starts kinematic and frozen so that the takeover has both states to undo.
        body.IsKinematic = true;
        body.Constraints = Kerbside.Engine.Physics.RigidBodyConstraints.FreezeAll;
        var third = _rt.CreateObject("ThirdPerson");
        station.Vehical = car;
        station.ThirdPerson = third;
        station.VehicalControl();
        Assert.Equal(index, _rt.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle));
        Assert.Equal("OpenWorldMode", _rt.Prefs.GetString(PrefKeys.IsOpenWorldMode));
        Assert.False(third.ActiveSelf);
        Assert.False(body.IsKinematic);
        // For the fifth station this requires the constraints to be something other than None: it
        // releases the body from kinematic but keeps it constrained.
        Assert.Equal(clears, body.Constraints == Kerbside.Engine.Physics.RigidBodyConstraints.None);
    }

    /// <summary>
    /// Stores the index before loading, since the town reads it while starting. The builder
    /// delegate captures the parts; it runs during the first step, at whose end the scene comes,
    /// and the second step gives the new objects a full frame.
    /// </summary>
    private OpenWorldParts LoadTown(int selected)
    {
        _rt.Prefs.SetInt(PrefKeys.SelectedPlayerVehicle, selected);
        OpenWorldParts? parts = null;
        _rt.Scenes.Registry.Register(new Kerbside.Engine.Scenes.SceneDefinition(SceneIndex.OpenWorld, "OpenWorld", rt => parts = OpenWorldScene.Build(rt)));
        _rt.Scenes.Load(SceneIndex.OpenWorld);
        _rt.Step(1f / 60f);
        _rt.Step(1f / 60f);
        _rt.MakeCurrent();
        return parts!;
    }

    // The weather chosen in the menu or a level holds over the town too.
    [Theory]
    [InlineData("day", false, false, null)]
    [InlineData("night", true, false, "NightSky")]
    [InlineData("rainy", false, true, "RainySky")]
    public void TheStoredWeatherDressesTheTown(string weather, bool lamps, bool rain, string? sky)
    {
        _rt.Prefs.SetString(PrefKeys.Weather, weather);
        var town = LoadTown(0);

        // Inactive objects must be included, or the lookup would return null in just those rows
        // where the lamps or rain should be off.
        Assert.Equal(lamps, _rt.FindPath("Weather/NightLights", includeInactive: true)!.ActiveSelf);
        Assert.Equal(rain, _rt.FindPath("Weather/RainyParticle", includeInactive: true)!.ActiveSelf);
        var skyName = _rt.Render().Sky?.Name;
        // A null sky in the row means no particular name is required, only that neither weather
        // sky is used.
        if (sky != null)
        {
            Assert.Equal(sky, skyName);
        }
        else
        {
            Assert.DoesNotContain(skyName, new[] { "NightSky", "RainySky" });
        }

        // Low beams are expected for rain as well as night, unlike the street lamps, which need
        // night.
        Assert.All(town.Vehicles, v => Assert.Equal(weather != "day", v.lowBeamHeadLightsOn));
    }

    [Fact]
    public void TownStartUnlocksTheCurrentVehicleAndPointsTheCameraAtIt()
    {
        var town = LoadTown(0);
        Assert.Equal(1, _rt.Prefs.GetInt(PrefKeys.VehicalFour));
        Assert.Equal(1, _rt.Prefs.GetInt(PrefKeys.VehicalOne));
        // Index 0 maps to VehicalFour, now 1, so the first phone slot loses its lock while the
        // second keeps it.
        Assert.False(town.Manager.lockIcone[0]!.ActiveSelf);
        Assert.True(town.Manager.lockIcone[1]!.ActiveSelf);
        Assert.Same(town.Vehicles[0].Transform, town.ChaseCamera.playerCar);
        Assert.All(town.Vehicles, v => Assert.False(v.Enabled));
        Assert.Equal(new[] { "LevelTrigger_Driving", "LevelTrigger_Stunt", "LevelTrigger_Easy", "LevelTrigger_Hard" }, town.Triggers.Keys);
        Assert.All(town.Triggers.Values, t => Assert.True(t.GetComponent<Kerbside.Engine.Physics.BoxCollider>()!.IsTrigger));
        // The on-foot player is tagged "Player"; the stations hear its "ThirdPerson" sensor.
        Assert.Equal(OpenWorldScene.PlayerTag, town.Player.Tag);
        Assert.Contains(town.Player.Transform.Children, c => c.Object.Tag == OpenWorldScene.ThirdPersonTag);
    }

    /// <summary>
    /// The rows lie just past either end of the valid range 0 to 4. The fallback serves the camera
    /// only: the stored index is not corrected and vehicle zero's key is not unlocked.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void AStoredIndexOutsideTheRosterFollowsVehicleZeroAndKeepsTheKey(int stored)
    {
        var town = LoadTown(stored);
        Assert.Same(town.Vehicles[0].Transform, town.ChaseCamera.playerCar);
        Assert.Equal(stored, _rt.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle));
        Assert.Equal(0, _rt.Prefs.GetInt(PrefKeys.VehicalFour));
    }

    [Fact]
    public void PhoneUnlockSwitchesTheCarInWhereThePreviousStood()
    {
        var town = LoadTown(0);
        var m = town.Manager;
        // Read before the unlock, because switching puts the new car on this spot.
        var from = town.Vehicles[0].Transform.Position;
        // The "3rd" slot is index 2, whose key is VehicalOne, so the key number and the slot
        // number differ in the checks below.
        m.Unlock3rd();
        Assert.Equal(1, _rt.Prefs.GetInt(PrefKeys.VehicalOne));
        Assert.Equal(2, _rt.Prefs.GetInt(PrefKeys.SelectedPlayerVehicle));
        Assert.False(m.lockIcone[2]!.ActiveSelf);
        Assert.False(m.mobilepanel!.ActiveSelf);
        Assert.Equal(from, town.Vehicles[2].Transform.Position);
        Assert.False(town.Vehicles[0].Object.ActiveSelf);
        // A car that took no part in the switch stands at its own parking place.
        Assert.Equal(m.vehiclesPos[1]!.Position, town.Vehicles[1].Transform.Position);

        // The switch finishes over two frames: in the first the controller is on with the
        // handbrake fully applied, in the second the handbrake is released and the engine runs.
        _rt.Step(1f / 60f);
        Assert.True(town.Vehicles[2].Enabled);
        Assert.Equal(1f, town.Vehicles[2].handbrakeInput);
        _rt.Step(1f / 60f);
        Assert.Equal(0f, town.Vehicles[2].handbrakeInput);
        Assert.True(town.Vehicles[2].engineRunning);
    }
}
