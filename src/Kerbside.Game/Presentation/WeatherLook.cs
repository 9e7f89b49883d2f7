using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Presentation;

/// <summary>How a weather fills the scene beyond its sky material and sun colour.</summary>
/// <param name="SunIntensity">Night keeps a faint blue moon; rain a dull overcast.</param>
/// <param name="GroundShade">Multiplies the ground materials: below 1 the ground reads wet.</param>
/// <param name="Lamps">Street and car-park lamps and the cars' headlights are on.</param>
public sealed record WeatherSky(
    Color Top,
    Color Horizon,
    Color Ground,
    Color Ambient,
    Color Fog,
    float FogStart,
    float FogEnd,
    float SunIntensity,
    Color GroundShade,
    bool Lamps);

/// <summary>
/// The part of a weather the sky box and sun colour do not carry: the sky's colours, the ambient
/// light, fog, wet ground, and the lamps and headlights that light a night. Applied by the scene's
/// <see cref="Kerbside.Game.Menu.CarSceneWeather"/>; day is whatever the scene was built with, so a
/// day scene looks as it always did.
/// </summary>
public sealed class WeatherLook : Behaviour
{
    public static readonly WeatherSky NightSky = new(
        Top: Color.FromBytes(6, 9, 22),
        Horizon: Color.FromBytes(26, 34, 58),
        Ground: Color.FromBytes(8, 10, 14),
        Ambient: new Color(0.09f, 0.1f, 0.15f),
        Fog: Color.FromBytes(14, 18, 30),
        FogStart: 30f,
        FogEnd: 190f,
        SunIntensity: 0.22f,
        GroundShade: new Color(0.8f, 0.82f, 0.9f),
        Lamps: true);

    public static readonly WeatherSky RainySky = new(
        Top: Color.FromBytes(92, 98, 106),
        Horizon: Color.FromBytes(146, 152, 158),
        Ground: Color.FromBytes(70, 74, 78),
        Ambient: new Color(0.36f, 0.38f, 0.42f),
        Fog: Color.FromBytes(128, 134, 140),
        FogStart: 6f,
        FogEnd: 95f,
        SunIntensity: 0.55f,
        GroundShade: new Color(0.52f, 0.55f, 0.6f),
        Lamps: false);

    private readonly Dictionary<Material, Color> _groundColors = new();
    private WeatherSky? _day;

    /// <summary>Ground surfaces that darken in the wet.</summary>
    public List<Material> ground = new();

    /// <summary>Cars whose dipped headlights come on after dark and in rain.</summary>
    public List<VehicleController?> cars = new();

    /// <summary>Lamp groups lit after dark (each level's street and car-park lights).</summary>
    public List<SceneObject?> lamps = new();

    /// <summary>The scene's sun; its intensity follows the weather.</summary>
    public Light? sun;

    /// <summary>The weather last applied; empty until one is.</summary>
    public string Current { get; private set; } = "";

    public void Apply(string weather)
    {
        var settings = Runtime.Render();
        _day ??= Capture(settings);
        foreach (var m in ground)
        {
            _groundColors.TryAdd(m, m.Color);
        }

        var look = weather switch
        {
            Kerbside.Game.Menu.CarSceneWeather.NightValue => NightSky,
            Kerbside.Game.Menu.CarSceneWeather.RainyValue => RainySky,
            _ => _day,
        };

        Current = weather;
        settings.SkyTop = look.Top;
        settings.SkyHorizon = look.Horizon;
        settings.SkyGround = look.Ground;
        settings.AmbientColor = look.Ambient;
        settings.FogColor = look.Fog;
        settings.FogStart = look.FogStart;
        settings.FogEnd = look.FogEnd;
        if (sun.Exists())
        {
            sun!.Intensity = look.SunIntensity;
        }

        foreach (var (m, c) in _groundColors)
        {
            m.Color = new Color(c.R * look.GroundShade.R, c.G * look.GroundShade.G, c.B * look.GroundShade.B, c.A);
        }

        var beams = weather != Kerbside.Game.Menu.CarSceneWeather.DayValue && (look.Lamps || weather == Kerbside.Game.Menu.CarSceneWeather.RainyValue);
        foreach (var car in cars)
        {
            if (car.Exists())
            {
                car!.lowBeamHeadLightsOn = beams;
            }
        }

        foreach (var group in lamps)
        {
            group.SetActiveIfSet(look.Lamps);
        }
    }

    private WeatherSky Capture(RenderSettings s) => new(
        s.SkyTop,
        s.SkyHorizon,
        s.SkyGround,
        s.AmbientColor,
        s.FogColor,
        s.FogStart,
        s.FogEnd,
        sun.Exists() ? sun!.Intensity : 1f,
        Color.White,
        Lamps: false);
}
