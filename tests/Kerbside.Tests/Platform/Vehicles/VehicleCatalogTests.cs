/*
 * Checks the six car templates and the cars spawned from them. Callers pick a template by index
 * and paint code reaches the body renderer by child number, so the tests pin both the order of the
 * list and the child layout of each model. Cars come from the rig or, where the three spawn flags
 * matter, straight from VehicleController.Spawn. Further tests cover the physics set-up, the
 * variety between cars and separate materials per car.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class VehicleCatalogTests
{
    [Fact]
    public void Templates_follow_the_showroom_order()
    {
        Assert.Equal(["Mustang", "Sport", "Jeep", "Nissan", "M4", "Pickup"], VehicleCatalog.Names.ToArray());
        // Six templates have indexes 0 to 5, so 6 is the first past the end; an index outside the
        // range gives null instead of throwing.
        Assert.Null(VehicleCatalog.Get(6));
        Assert.Null(VehicleCatalog.Get(-1));
        Assert.Same(VehicleCatalog.Templates[3], VehicleCatalog.Find("Nissan"));
    }

    /// <summary>The showroom and the paint shop take car k's first child, then its child number c, and paint that renderer.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 2)]
    [InlineData(5, 0)]
    public void Body_renderer_sits_where_the_paint_code_looks_for_it(int k, int c)
    {
        using var rig = new VehicleRig();
        var car = VehicleController.Spawn(rig.Runtime, VehicleCatalog.Templates[k], Vector3.Zero, Quaternion.Identity, false, false, false);

        var model = car.Transform.GetChild(0);
        Assert.Equal("Model", model.Object.Name);
        // Parts are named after their own position, so a search by name and a lookup by child
        // number reach the same part.
        for (var i = 0; i < model.ChildCount; i++)
        {
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), model.GetChild(i).Object.Name);
        }

        var body = model.GetChild(c).Object.GetComponent<MeshRenderer>();
        Assert.NotNull(body);
        Assert.True(body!.Materials.Count >= 2);
        // Each material needs a submesh of its own to show on, while extra submeshes are allowed.
        Assert.True(body.Mesh!.SubMeshCount >= body.Materials.Count);

        // Slots 0 and 1 are both painted panels: each covers a real share of the body.
        var total = body.Mesh.TriangleCount;
        Assert.True(body.Mesh.SubMeshes[0].TriangleCount >= 10);
        Assert.True(body.Mesh.SubMeshes[1].TriangleCount >= 6);
        // The strict comparison keeps some triangles outside the two painted slots, so repainting
        // them does not cover the whole mesh.
        Assert.True(body.Mesh.SubMeshes[0].TriangleCount + body.Mesh.SubMeshes[1].TriangleCount < total);
        Assert.Equal(VehicleCatalog.Templates[k].Style.Paint, body.Materials[0].Color);
        Assert.Equal(VehicleCatalog.Templates[k].Style.UpperPaint, body.Materials[1].Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_car_is_a_drivable_tree_on_the_car_layer(int k)
    {
        using var rig = new VehicleRig();
        var car = rig.Car(k);

        Assert.Equal(13, car.Object.Layer);
        Assert.NotNull(car.Rigid);
        Assert.Equal(car.Handling.Mass, car.Rigid!.Mass);
        Assert.True(car.Rigid.CenterOfMass.Y < 0.7f, "centre of mass kept low");
        Assert.Equal(4, car.Wheels.Count);
        Assert.Equal(2, car.Wheels.Count(w => w.Steers));
        // A wheel without a spinner fails here as well, because ?. then yields null.
        Assert.All(car.Wheels, w => Assert.NotNull(w.Spinner?.Object.GetComponent<MeshRenderer>()));
        var colliders = car.Object.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(colliders);
        // A collider attached to another body, or to none, would not pass its contacts on to this
        // car.
        Assert.All(colliders, c => Assert.Same(car.Rigid, c.AttachedRigidBody));
        Assert.All(colliders, c => Assert.Equal(13, c.Object.Layer));
        Assert.Equal(2, car.Object.GetComponentsInChildren<Light>().Count(l => l.Type == LightType.Spot));
        Assert.Equal(car.Handling.TopSpeed, car.maxspeed);
        Assert.Equal(car.maxspeed, car.currentMaxSpeed);
    }

    [Fact]
    public void Cars_differ_in_shape_and_handling()
    {
        var templates = VehicleCatalog.Templates;
        Assert.Equal(templates.Length, templates.Select(t => t.Style.Kind).Distinct().Count());
        Assert.Equal(templates.Length, templates.Select(t => t.Handling.Mass).Distinct().Count());
        // Mass and kind must be unique, but wheel radius, top speed and paint may repeat within
        // these minimums.
        Assert.True(templates.Select(t => t.Handling.WheelRadius).Distinct().Count() >= 4);
        Assert.True(templates.Select(t => t.Handling.TopSpeed).Distinct().Count() >= 5);
        Assert.True(templates.Select(t => t.Style.Paint).Distinct().Count() >= 5);
    }

    [Fact]
    public void Two_cars_of_one_template_do_not_share_paint()
    {
        using var rig = new VehicleRig();
        var a = rig.Car(VehicleCatalog.Jeep, new Vector3(-5f, 0f, 0f));
        var b = rig.Car(VehicleCatalog.Jeep, new Vector3(5f, 0f, 0f));
        var bodyA = a.Transform.GetChild(0).GetChild(0).Object.GetComponent<MeshRenderer>()!;
        var bodyB = b.Transform.GetChild(0).GetChild(0).Object.GetComponent<MeshRenderer>()!;

        // Materials have to be separate per car: painting one Jeep must change neither the other
        // Jeep nor the template's colour.
        bodyA.Materials[1].Color = Color.Blue;

        Assert.NotSame(bodyA.Materials[1], bodyB.Materials[1]);
        Assert.Equal(VehicleCatalog.Templates[VehicleCatalog.Jeep].Style.UpperPaint, bodyB.Materials[1].Color);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    public void Spawn_applies_its_three_options(bool register, bool controllable, bool engine)
    {
        using var rig = new VehicleRig();
        var pose = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var car = VehicleController.Spawn(rig.Runtime, VehicleCatalog.Templates[1], new Vector3(3f, 0f, 4f), pose, register, controllable, engine);

        // Comparing for equality covers both cases: an unregistered car must not be the active
        // one.
        Assert.Equal(register, VehicleRegistry.Instance.ActivePlayerVehicle == car);
        Assert.Equal(controllable, car.canControl);
        Assert.Equal(engine, car.engineRunning);
        Assert.Equal(new Vector3(3f, 0f, 4f), car.Transform.Position);
        Assert.Same(VehicleCatalog.Templates[1], car.Template);
        // The car is listed among all vehicles even when it is not registered as the player's.
        Assert.Contains(car, VehicleRegistry.Instance.AllVehicles);

        rig.Step();
        // One step lets the engine update; only a running one then shows revs.
        Assert.Equal(engine, car.engineRPM > 0f);
    }
}
