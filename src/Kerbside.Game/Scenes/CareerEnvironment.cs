using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Content;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Scenes;

/// <summary>
/// What surrounds every level of a career scene: the ground that carries the cars (grass round the
/// car parks and the town, the sea under the stunt tracks), the sun, the sky and fog, and a ring of
/// distant trees and buildings so the horizon is never empty. Built hidden; the scene's
/// <see cref="CarEnvActive"/> shows it.
/// </summary>
public static class CareerEnvironment
{
    public const float GroundSize = 900f;

    /// <summary>Sea floor under the stunt tracks: deep enough to fall into the fail volumes first.</summary>
    public const float SeaFloor = -6f;

    public static SceneObject Build(Runtime rt, string mode, LevelMaterials materials)
    {
        var env = rt.CreateObject("Environment");
        var stunt = mode == GameModes.Stunt;
        var town = mode == GameModes.Drive;

        SunAndSky(rt, env, stunt ? 42f : 52f, town ? -35f : 30f, stunt, 140f, 520f);

        var batch = new GeometryBatch();
        var ground = rt.CreateObject("Ground", env);
        var floor = ground.AddComponent<BoxCollider>();
        if (stunt)
        {
            ground.Transform.LocalPosition = new Vector3(0, SeaFloor - 1f, 0);
            floor.Size = new Vector3(GroundSize, 2f, GroundSize);
            // The floor carries a fallen car; the opaque sea hides it, so only its body is built.
            batch.Flat(materials.Sea, new Vector3(0, 0f, 0), GroundSize, GroundSize, 0f, Color.White);
            Islands(batch, materials, rt.Random.Derive(11));
        }
        else
        {
            ground.Transform.LocalPosition = new Vector3(0, -1f, 0);
            floor.Size = new Vector3(GroundSize, 2f, GroundSize);
            batch.Flat(materials.Grass, Vector3.Zero, GroundSize, GroundSize, 0f, LevelColors.Grass, LevelMaterials.GroundTile * 2f);
            Horizon(batch, materials, town, rt.Random.Derive(7));
            Edge(rt, ground);
        }

        var geometry = rt.CreateObject("Geometry", env);
        batch.Build(geometry, "Environment");
        env.SetActive(false);
        return env;
    }

    /// <summary>
    /// The day's sun under <paramref name="env"/> at <paramref name="pitch"/> / <paramref name="yaw"/>
    /// degrees, with its sky (the sea's bluer one over the stunt tracks) and a linear fog in the
    /// sky's horizon colour: the look every play scene starts from before its weather applies.
    /// </summary>
    public static void SunAndSky(Runtime rt, SceneObject env, float pitch, float yaw, bool sea, float fogStart, float fogEnd)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var sunObject = rt.CreateObject("Sun", env);
        sunObject.Transform.LocalRotation = MathUtil.Euler(pitch, yaw, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.05f;
        sun.CastShadows = true;

        var settings = rt.Render();
        settings.Sun = sun;
        settings.SkyTop = sea ? Color.FromBytes(52, 120, 212) : Color.FromBytes(70, 130, 205);
        settings.SkyHorizon = sea ? Color.FromBytes(200, 226, 244) : Color.FromBytes(200, 220, 236);
        settings.SkyGround = sea ? Color.FromBytes(40, 96, 140) : Color.FromBytes(112, 128, 100);
        settings.AmbientColor = new Color(0.46f, 0.49f, 0.55f);
        settings.Fog = true;
        settings.FogColor = settings.SkyHorizon;
        settings.FogMode = FogMode.Linear;
        settings.FogStart = fogStart;
        settings.FogEnd = fogEnd;
    }

    /// <summary>Distance from the middle to the invisible edge of the ground levels: past every level, short of the horizon ring.</summary>
    public const float EdgeDistance = 135f;

    /// <summary>
    /// Eight unseen walls round the levels: a car driven away from its level stops there instead of
    /// passing through the horizon's trees and houses, which have no bodies, and falling off the
    /// ground's edge. Untagged, so touching one is no hit. (The stunt sea fails a car before.)
    /// </summary>
    private static void Edge(Runtime rt, SceneObject ground)
    {
        var side = 2f * EdgeDistance * MathF.Tan(MathF.PI / 8f);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var wall = rt.CreateObject($"Edge{i}", ground);
            wall.Transform.Position = new Vector3(MathF.Sin(angle) * (EdgeDistance + 1f), 5f, MathF.Cos(angle) * (EdgeDistance + 1f));
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            wall.AddComponent<BoxCollider>().Size = new Vector3(side + 4f, 10f, 2f);
        }
    }

    /// <summary>Trees and low buildings in a ring well outside every level.</summary>
    private static void Horizon(GeometryBatch batch, LevelMaterials m, bool town, GameRandom random)
    {
        var buildingColors = new[] { "beige", "cream", "brick", "grey", "sky", "white" };
        for (var i = 0; i < 56; i++)
        {
            var angle = (i / 56f * MathF.Tau) + ((float)random.NextDouble() * 0.05f);
            var radius = 150f + ((float)random.NextDouble() * 60f);
            var at = new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius);
            if (town || i % 3 == 0)
            {
                var height = town ? 14f + ((float)random.NextDouble() * 30f) : 7f + ((float)random.NextDouble() * 8f);
                var size = new Vector3(14f + ((float)random.NextDouble() * 10f), height, 12f + ((float)random.NextDouble() * 8f));
                var color = LevelColors.Parse(buildingColors[i % buildingColors.Length], LevelColors.Concrete);
                var yaw = angle * MathUtil.Rad2Deg;
                batch.Box(m.Solid, at + new Vector3(0, height * 0.5f, 0), size, LevelMath.YawRotation(yaw), color);
                batch.Box(m.Solid, at + new Vector3(0, height + 0.2f, 0), size + new Vector3(0.3f, -height + 0.4f, 0.3f), LevelMath.YawRotation(yaw), LevelColors.Shade(color, 0.7f));
            }
            else
            {
                for (var k = 0; k < 3; k++)
                {
                    var offset = new Vector3((float)random.NextDouble() * 10f, 0, (float)random.NextDouble() * 10f);
                    var h = 6f + ((float)random.NextDouble() * 5f);
                    // 150 m out and fogged: coarser crowns and bare trunks look the same and cost
                    // half the triangles.
                    batch.Cylinder(m.Solid, at + offset + new Vector3(0, h * 0.25f, 0), 0.3f, h * 0.5f, LevelColors.Trunk, 5, top: false, bottom: false);
                    batch.Sphere(m.Solid, at + offset + new Vector3(0, h * 0.62f, 0), h * 0.32f, LevelColors.Leaves, rings: 4, segments: 6);
                }
            }
        }
    }

    /// <summary>Sandy islands with palms on the horizon of the stunt sea.</summary>
    private static void Islands(GeometryBatch batch, LevelMaterials m, GameRandom random)
    {
        for (var i = 0; i < 14; i++)
        {
            var angle = i / 14f * MathF.Tau;
            var radius = 190f + ((float)random.NextDouble() * 80f);
            var at = new Vector3(MathF.Sin(angle) * radius, 0, MathF.Cos(angle) * radius);
            var size = 18f + ((float)random.NextDouble() * 24f);
            batch.Cylinder(m.Solid, at + new Vector3(0, -0.4f, 0), size, 1.6f, new Color(0.86f, 0.78f, 0.55f), 12);
            batch.Sphere(m.Solid, at + new Vector3(0, 0.2f, 0), size * 0.55f, LevelColors.Shade(LevelColors.Leaves, 1.1f), 4, 10);
        }
    }
}
