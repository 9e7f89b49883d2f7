using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.UI;
using Kerbside.Game.Flow;
using Kerbside.Game.Scenes;

namespace Kerbside.Tests.Game.Content;

/// <summary>
/// A headless game whose career scenes are the real ones (the other scenes are empty), for
/// building levels and driving them frame by frame.
/// </summary>
internal sealed class ContentRig : IDisposable
{
    public const float Frame = HeadlessHost.FrameTime;

    /// <param name="prefs">Where the store is kept; in memory when null. A file lets a test launch the game again.</param>
    public ContentRig(IPrefsBacking? prefs = null)
    {
        Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true, Seed = 5, PrefsBacking = prefs });
        Rt.MakeCurrent();
        Rt.Device.ForcedOffline = true;
        UiSystem.Install(Rt);
        for (var i = 0; i < SceneIndex.Names.Length; i++)
        {
            Rt.Scenes.Registry.Register(new SceneDefinition(i, SceneIndex.Names[i], Builder(i)));
        }
    }

    public Runtime Rt { get; }

    private static Action<Runtime> Builder(int scene) => scene switch
    {
        SceneIndex.Parking => ParkingScene.Build,
        SceneIndex.Stunt => StuntScene.Build,
        SceneIndex.EasyParkingMode => EasyParkingModeScene.Build,
        SceneIndex.Drive => DriveScene.Build,
        _ => Empty,
    };

    private static void Empty(Runtime rt)
    {
    }

    /// <summary>Stores mode and level as the menu does, loads the mode's scene and runs <paramref name="seconds"/> of it.</summary>
    public void Play(string mode, int level, float seconds = 0.2f)
    {
        Rt.Prefs.SetString(GameModes.ModeKey, mode);
        Rt.Prefs.SetInt(GameModes.LevelKey, level);
        Rt.Scenes.LoadImmediately(GameModes.SceneOf(mode));
        Run(seconds);
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames && !Rt.QuitRequested; i++)
        {
            Rt.Step(Frame);
        }
    }

    /// <summary>Runs a timed input script as the host would, until it quits or <paramref name="limit"/> seconds pass.</summary>
    public InputScript RunScript(string path, float limit = 60f)
    {
        var script = InputScript.Load(path);
        var frames = (int)MathF.Round(limit / Frame);
        for (var i = 0; i < frames && !Rt.QuitRequested; i++)
        {
            script.BeforeFrame(Rt, null);
            Rt.Step(Frame);
        }

        return script;
    }

    public IEnumerable<LogEntry> Errors => Rt.Log.Entries.Where(e => e.Level == LogLevel.Error);

    public void Dispose() => Rt.Dispose();
}
