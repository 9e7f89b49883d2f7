/*
 * Holds one runtime with the menu scene already running and offers path-based helpers to click,
 * find and read it. The constructor seeds the preferences before the start, so they cannot be
 * supplied later for start-up behaviour. The helpers all work on Rt, which the rig owns and
 * disposes.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;
using Kerbside.Game;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Menu;

/// <summary>The real menu scene of a fresh game, driven by clicks on its paths.</summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig(Action<Runtime>? prefs = null, bool online = true, double adFill = 1, string? dataDir = null)
    {
        Rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true, AdFill = adFill, Offline = !online, DataDir = dataDir });
        Rt.MakeCurrent();
        prefs?.Invoke(Rt);
        KerbsideGame.Start(Rt, SceneIndex.MainMenu);
        Advance(0.1f);
    }

    public Runtime Rt { get; }

    public UiSystem Ui => Rt.GetSystem<UiSystem>()!;

    public void Click(params string[] paths)
    {
        // Clicks run in order with no frame between them, and the first path that cannot be
        // clicked fails the test by name.
        foreach (var p in paths)
        {
            Assert.True(Ui.ClickPath(p), $"could not click {p}");
        }
    }

    /// <summary>
    /// Hidden objects are found too, so Shown can answer false for them instead of throwing.
    /// </summary>
    public SceneObject Find(string path) => Rt.FindPath(path, includeInactive: true) ?? throw new InvalidOperationException($"no object at {path}");

    public T Get<T>(string path)
        where T : Component => Find(path).GetComponent<T>()!;

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public void Advance(float seconds) => HeadlessHost.Advance(Rt, seconds);

    /// <summary>Accepts the privacy notice and opens the profile panel (fresh install).</summary>
    public void OpenProfile()
    {
        Click("Canvas/Privacy/Panel/Accept", "Canvas/Main/Play");
        Advance(0.05f);
    }

    public void Dispose() => Rt.Dispose();
}
