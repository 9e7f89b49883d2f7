/*
 * Builds the demo world in code from a single Build call on a Runtime. Build sets up fog, camera
 * and sun, lays out ground and props through the Static helper, then adds cones, two cars from
 * BuildCar, and the smoke and guide line that belong to the second car. BuildCar returns an
 * unplaced root, which the caller positions. Objects that look alike share a mesh or material, and
 * heights are chosen so that things rest on y = 0.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Desktop;

/// <summary>
/// A small car park that shows what the window host draws: sky, sun, fog, textured ground, painted
/// bays, static boxes, cones, a ramp, a car with two paint slots and wheels, exhaust and a guide line.
/// </summary>
public static class DemoScene
{
    public static void Build(Runtime rt)
    {
        var settings = rt.Render();
        settings.Fog = true;
        // The grass reaches 200 units from the centre, so its edges lie near the far end of this
        // fog range.
        settings.FogStart = 40f;
        settings.FogEnd = 220f;
        settings.SkyRotation = 30f;

        var camera = rt.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(-7f, 5.5f, -11f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 3f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var sun = rt.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.05f;

        var asphalt = new Material(Color.White, "asphalt") { Name = "Asphalt", TextureScale = new Vector2(12f, 12f) };
        var grass = new Material(Color.White, "grass") { Name = "Grass", TextureScale = new Vector2(40f, 40f) };
        var lines = new Material(Color.White, "bay-lines") { Name = "Bay lines", TextureScale = new Vector2(6f, 1f) };
        var kerb = new Material(Color.White, "kerb") { Name = "Kerb", TextureScale = new Vector2(20f, 1f) };
        var concrete = new Material(Color.White, "concrete") { Name = "Concrete" };

        // The next three planes overlap, so each has its own height: grass at -0.02, car park at
        // 0, bays at 0.01. At equal heights they would fight over the same depth and flicker.
        Static(rt, "Grass", MeshBuilder.Plane(400f, 400f), grass, new Vector3(0, -0.02f, 0));
        Static(rt, "Car park", MeshBuilder.Plane(30f, 30f), asphalt, Vector3.Zero);
        Static(rt, "Bays", MeshBuilder.Plane(15f, 5f), lines, new Vector3(0, 0.01f, 8f));
        // y is half the kerb's 0.15 height, which stands it on the ground. z = 15.15 is half the
        // 30-unit car park plus half the 0.3 kerb depth, so the kerb meets the edge without
        // overlapping it.
        Static(rt, "Kerb front", MeshBuilder.Box(30f, 0.15f, 0.3f), kerb, new Vector3(0, 0.075f, 15.15f));
        Static(rt, "Kerb back", MeshBuilder.Box(30f, 0.15f, 0.3f), kerb, new Vector3(0, 0.075f, -15.15f));

        var palette = new[] { Color.FromHex("#E4572E"), Color.FromHex("#29335C"), Color.FromHex("#F3A712"), Color.FromHex("#669BBC") };
        for (var i = 0; i < 6; i++)
        {
            // Four colours serve six blocks, so blocks 4 and 5 repeat the first two.
            var m = new Material(palette[i % palette.Length]) { Name = $"Block {i}" };
            // Heights cycle through 3, 5.5 and 8 as i % 3 goes 0, 1, 2. The position below uses h
            // / 2, so a change of height keeps the block on the ground.
            var h = 3f + (i % 3 * 2.5f);
            Static(rt, $"Block {i}", MeshBuilder.Box(6f, h, 6f), m, new Vector3(-24f + (i * 9.5f), h / 2f, 24f));
        }

        Static(rt, "Ramp", MeshBuilder.Ramp(4f, 1.2f, 6f), concrete, new Vector3(10f, 0f, -6f));

        var cone = MeshBuilder.Cone(0.25f, 0.7f, 12);
        var coneMat = new Material(Color.FromHex("#FF6B1A")) { Name = "Cone" };
        for (var i = 0; i < 5; i++)
        {
            var c = rt.CreateObject($"Cone {i}");
            c.Transform.Position = new Vector3(-6f + (i * 1.6f), 0f, 2.5f);
            var r = c.AddComponent<MeshRenderer>();
            r.Mesh = cone;
            r.Material = coneMat;
            c.AddComponent<RigidBody>().IsKinematic = true;
        }

        var car = BuildCar(rt, Color.FromHex("#C1121F"));
        car.Transform.Position = new Vector3(-2.5f, 0f, 8f);
        // The headlights are on the model's +z side, so a half turn points this car towards -z,
        // where the camera stands.
        car.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var car2 = BuildCar(rt, Color.FromHex("#2A9D8F"));
        car2.Transform.Position = new Vector3(2.5f, 0f, 3f);
        car2.Transform.EulerAngles = new Vector3(0f, 20f, 0f);

        var exhaust = rt.CreateObject("Exhaust", car2);
        // Local to the car: the body's rear face is at z = -2.1, so this sits just behind it, and
        // the half turn below faces it backwards.
        exhaust.Transform.LocalPosition = new Vector3(0.5f, 0.3f, -2.2f);
        exhaust.Transform.LocalEulerAngles = new Vector3(-10f, 180f, 0f);
        var smoke = exhaust.AddComponent<ParticleSystem>();
        smoke.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.6f);
        smoke.StartSpeed = 1.2f;
        smoke.StartSize = 0.25f;
        smoke.EndSizeFactor = 3f;
        // At 25 particles a second, each living 1.6 seconds, about 40 are alive at once.
        smoke.EmissionRate = 25f;
        smoke.StartLifetime = 1.6f;
        smoke.GravityModifier = -0.05f;

        var guide = rt.CreateObject("Guide");
        var line = guide.AddComponent<LineRenderer>();
        // The first point repeats the second car's position by hand, so moving that car means
        // editing this list too. The height of 0.05 keeps the line clear of the bay markings at
        // 0.01.
        line.SetPositions(new[] { new Vector3(2.5f, 0.05f, 3f), new Vector3(2f, 0.05f, 5.5f), new Vector3(0f, 0.05f, 7f), new Vector3(0f, 0.05f, 9f) });
        line.Width = 0.25f;
        line.StartColor = new Color(0.2f, 1f, 0.4f, 0.9f);
        line.EndColor = new Color(0.2f, 1f, 0.4f, 0.2f);
    }

    /// <summary>A low-poly car: body with paint and glass slots, four wheels with tyre and rim slots.</summary>
    public static SceneObject BuildCar(Runtime rt, Color paint)
    {
        // The root has the rigid body but no mesh; body and wheels are its children, so placing
        // the root moves the whole car. Its origin is at ground level, midway between the wheels.
        var root = rt.CreateObject("Car");
        root.AddComponent<RigidBody>().IsKinematic = true;
        var body = new MeshBuilder();
        body.AddBox(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.55f, 4.2f));
        body.AddBox(new Vector3(0, 0.42f, 2.0f), new Vector3(1.7f, 0.3f, 0.3f));
        body.AddBox(new Vector3(0, 1.12f, -0.25f), new Vector3(1.55f, 0.45f, 2.1f));
        // Boxes added so far form the first slot, paint; glass and headlights follow. SetMaterials
        // below must list its materials in this same order.
        body.NextSubMesh();
        // Slightly wider and longer than the painted cabin (1.6 against 1.55, 2.16 against 2.1)
        // but less tall, so the glass shows as a band with paint above and below it.
        body.AddBox(new Vector3(0, 1.1f, -0.25f), new Vector3(1.6f, 0.34f, 2.16f));
        body.NextSubMesh();
        body.AddBox(new Vector3(0.6f, 0.7f, 2.1f), new Vector3(0.35f, 0.14f, 0.04f));
        body.AddBox(new Vector3(-0.6f, 0.7f, 2.1f), new Vector3(0.35f, 0.14f, 0.04f));
        var bodyObj = rt.CreateObject("Body", root);
        var br = bodyObj.AddComponent<MeshRenderer>();
        br.Mesh = body.Build("Car body");
        br.SetMaterials(
            new Material(paint) { Name = "Paint" },
            new Material(new Color(0.12f, 0.16f, 0.2f)) { Name = "Glass" },
            new Material(Color.White) { Name = "Headlight", Emission = new Color(0.9f, 0.9f, 0.7f) });

        var wheel = MeshBuilder.Wheel(0.36f, 0.28f, 14);
        var tyre = new Material(new Color(0.08f, 0.08f, 0.08f)) { Name = "Tyre" };
        var rim = new Material(new Color(0.7f, 0.72f, 0.75f)) { Name = "Rim" };
        var i = 0;
        foreach (var x in new[] { -0.85f, 0.85f })
        {
            foreach (var z in new[] { 1.35f, -1.35f })
            {
                var w = rt.CreateObject($"Wheel {i++}", root);
                // The height equals the wheel's 0.36 radius, so the tyres just touch y = 0.
                w.Transform.LocalPosition = new Vector3(x, 0.36f, z);
                var wr = w.AddComponent<MeshRenderer>();
                wr.Mesh = wheel;
                wr.SetMaterials(tyre, rim);
            }
        }

        return root;
    }

    /// <summary>
    /// Used for scenery that nothing here moves after placing; the cones and cars, which carry
    /// rigid bodies, are built without it.
    /// </summary>
    private static void Static(Runtime rt, string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = rt.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = true;
    }
}
