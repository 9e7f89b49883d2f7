using Kerbside.Engine.Core;
using Kerbside.Engine.Device;
using Kerbside.Engine.Input;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;

namespace Kerbside.Game;

/// <summary>Wires a fresh runtime with the game's scenes and services.</summary>
public static class KerbsideGame
{
    public static Runtime Create(GameStartOptions options)
    {
        IPrefsBacking? backing = null;
        string? logFile = null;
        if (options.DataDir != null)
        {
            Directory.CreateDirectory(options.DataDir);
            backing = new FilePrefsBacking(Path.Combine(options.DataDir, "prefs.json"));
            logFile = Path.Combine(options.DataDir, "kerbside.log");
        }

        var rt = new Runtime(new RuntimeOptions
        {
            PrefsBacking = backing,
            Seed = options.Seed,
            RethrowExceptions = options.RethrowExceptions,
            LogToStandardError = options.LogToStandardError,
            LogFile = logFile,
            Headless = options.Headless,
        });
        rt.Device.ForcedOffline = options.Offline;
        rt.Device.NetworkProbe = options.NetworkProbe ?? new FixedNetworkProbe(true);
        UiSystem.Install(rt);
        var controls = new ControlsStore(options.DataDir == null ? null : Path.Combine(options.DataDir, ControlsFile.FileName), rt.Input.Controls, rt.Device.Display, rt.Log);
        controls.Load();
        controls.Attach(rt);
        AdsInstall.InstallServices(rt, options);
        RegisterScenes(rt.Scenes.Registry);
        rt.SetService(new ReplayStore(options.DataDir == null ? null : Path.Combine(options.DataDir, "replays")));
        if (options.ReplayPath != null)
        {
            rt.SetService(new ReplayRequest { File = ReplayFile.Read(options.ReplayPath), Path = options.ReplayPath });
        }

        if (options.Mode != null)
        {
            rt.Prefs.SetString(PrefKeys.Mode, options.Mode);
        }

        if (options.Level is { } level)
        {
            rt.Prefs.SetInt(PrefKeys.CarWhichLevelIsSelected, level);
        }

        Presentation.AudioVolumes.Load(rt);
        if (options.Weather != null)
        {
            rt.Prefs.SetString(PrefKeys.Weather, options.Weather);
        }

        if (options.Quality is { } quality)
        {
            rt.Prefs.SetInt(PrefKeys.G, quality);
        }

        // The stored graphics choice's quality level from the start, not only once a play scene
        // applies it: the window is opened multisampled or not from it, and a 4x window left behind
        // by the engine's default costs every frame of a level that draws without anti-aliasing.
        rt.Quality().SetQualityLevel(Presentation.PerformanceOptimizer.ForChoice(rt.Prefs.GetInt(PrefKeys.G)).QualityLevel);

        return rt;
    }

    /// <summary>Loads the first scene before the first frame.</summary>
    public static void Start(Runtime rt, int scene)
    {
        // A scene opened directly still gets what the splash would have kept across loads.
        if (scene != SceneIndex.Splash)
        {
            AdsInstall.EnsureKeptServices(rt);
        }

        rt.Scenes.LoadImmediately(scene);
    }

    /// <summary>
    /// Each constant is both the scene's index and its position in SceneIndex.Names, so the two
    /// must stay in step: Replay is 7 and Names[7] is "Replay".
    /// </summary>
    public static void RegisterScenes(SceneRegistry registry)
    {
        registry.Register(new SceneDefinition(SceneIndex.Splash, SceneIndex.Names[SceneIndex.Splash], SplashScene.Build));
        registry.Register(new SceneDefinition(SceneIndex.MainMenu, SceneIndex.Names[SceneIndex.MainMenu], MainMenuScene.Build));
        registry.Register(new SceneDefinition(SceneIndex.Parking, SceneIndex.Names[SceneIndex.Parking], ParkingScene.Build));
        registry.Register(new SceneDefinition(SceneIndex.Stunt, SceneIndex.Names[SceneIndex.Stunt], StuntScene.Build));
        registry.Register(new SceneDefinition(SceneIndex.EasyParkingMode, SceneIndex.Names[SceneIndex.EasyParkingMode], EasyParkingModeScene.Build));
        registry.Register(new SceneDefinition(SceneIndex.Drive, SceneIndex.Names[SceneIndex.Drive], DriveScene.Build));

        registry.Register(new SceneDefinition(SceneIndex.Replay, SceneIndex.Names[SceneIndex.Replay], ReplayScene.Build));

        // The open world arrives later; until then its scene offers the way back.
        registry.Register(new SceneDefinition(SceneIndex.OpenWorld, SceneIndex.Names[SceneIndex.OpenWorld], rt => OpenWorldScene.Build(rt)));
    }
}
