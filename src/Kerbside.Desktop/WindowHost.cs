using System.Diagnostics;
using System.Runtime;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Device;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Rendering;
using Kerbside.Desktop.UI;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Scenes;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// Runs the game in a resizable window through raylib: forwards keyboard, mouse (as touch) and
/// gamepad, steps the runtime by the real frame time, then draws the scene and the UI and plays
/// the sound. Screenshots asked for at any time are written from the next finished frame, before
/// it is shown; on exit with a screenshot path the last frame is drawn once more and saved.
/// </summary>
public sealed class WindowHost : IHost, IFrameCapture
{
    /// <summary>Longest real time one frame may report, so a stall (a debugger, a drag) does not jump the game.</summary>
    public const float MaxFrameTime = 0.25f;

    private readonly WindowHostOptions _options;
    private readonly List<string> _pendingShots = new();
    private bool _inCaptureWindow;
    private bool _multisampled;
    private bool _toldRestart;
    private Runtime? _runtime;
    private UiDimmer? _dimmer;

    public WindowHost(WindowHostOptions? options = null)
    {
        _options = options ?? new WindowHostOptions();
    }

    /// <summary>What <see cref="Run"/> returns when no window could be opened.</summary>
    public const int NoWindowExitCode = 1;

    /// <summary>True when the window could not be opened (no display, no usable GL).</summary>
    public bool WindowFailed { get; private set; }

    /// <summary>Frames drawn and shown so far (benchmarks compare it with the frames stepped).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames whose picture had not changed, so the last one stayed on screen.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>Mesh draw calls of the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Mesh triangles of the last frame.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>When the last run's window, fonts, first scene, first frame and renderer were ready.</summary>
    public WindowStartup Startup { get; private set; } = new();

    public int Run(Runtime runtime, HostRunOptions options)
    {
        // Drawing, input and the host's callbacks act on this game.
        using var entered = runtime.Enter();
        _runtime = runtime;
        var log = runtime.Log;
        var quality = runtime.Quality();
        var msaa = _options.Multisample ?? quality.AntiAliasing > 0;
        var flags = ConfigFlags.ResizableWindow;
        if (msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (runtime.Clock.VSyncCount > 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // The window library's own chatter (and its complaint when there is no display) stays off
        // the terminal: a failure here is reported as one line by the caller.
        if (!DisplayProbe.Reachable())
        {
            // The window library does not survive a display it cannot open: never let it try.
            WindowFailed = true;
            return NoWindowExitCode;
        }

        var startup = Startup = new WindowStartup();

        // The window opens where the player left it, at the size they left it.
        var display = runtime.Device.Display;
        var frame = display.Window;
        var appliedVsync = runtime.Clock.VSyncCount > 0;

        // The first scene builds on a worker while the window opens and its resources load; from
        // here until it is done this thread leaves the game alone.
        Task? prepared = null;
        if (options.Prepare is { } prepare)
        {
            prepared = Task.Run(() =>
            {
                using var scope = runtime.Enter();
                prepare(runtime);
            });
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.None);

        // The glyphs and the textures' pixels need no window either.
        var rasterising = Task.Run(UiFonts.Rasterise);
        var painting = Task.Run(TextureLibrary.Paint);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(frame?.Width ?? _options.Width, frame?.Height ?? _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            painting.Result.Dispose();
            rasterising.Result?.Dispose();
            Settle(prepared);
            WindowFailed = true;
            return NoWindowExitCode;
        }

        startup.WindowOpen = startup.Now();

        // The rasteriser's complaints (a glyph taller than its size) are as much noise as the window's.
        rasterising.Wait();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        _multisampled = GlDirect.Attach(msaa) && msaa;

        // Escape is the game's pause key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        if (frame is { } f && OnSomeMonitor(f))
        {
            Raylib.SetWindowPosition(f.X, f.Y);
        }

        var fullscreenApplied = false;

        UiFonts? fonts = null;
        SceneRenderer? renderer = null;
        var rendererLoaded = false;
        var warmedUp = false;
        var audio = new AudioOutput();
        var input = new InputForwarder();
        var appliedFps = int.MinValue;
        var pacer = new FramePacer();
        bool minimized = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused();
        var gate = new RedrawGate();
        var started = Stopwatch.GetTimestamp();
        long lastFrame = 0;
        Scene? tidiedScene = null;
        var tidyIn = 0;
        try
        {
            fonts = UiFonts.Load(rasterising.GetAwaiter().GetResult());
            _dimmer = UiDimmer.Load();
            startup.FontsReady = startup.Now();
            renderer = new SceneRenderer(log);

            // The 3D renderer waits until a frame shows a 3D view, or until the first frame is on
            // screen (a splash is UI only), unless the first scene is still building anyway.
            if (prepared != null && Task.WaitAny(prepared, painting) == 1 && !prepared.IsCompleted)
            {
                LoadRenderer(renderer, painting, startup, ref rendererLoaded);
            }

            prepared?.GetAwaiter().GetResult();
            prepared = null;
            startup.SceneReady = startup.Now();

            runtime.Device.UrlOpener = new XdgUrlOpener(log);

            while (!runtime.QuitRequested)
            {
                if (Raylib.WindowShouldClose())
                {
                    runtime.Quit();
                    break;
                }

                if ((options.ExitAfterSeconds is { } limit && runtime.Clock.UnscaledTimeAsDouble >= limit - 1e-9)
                    || options.QuitWanted?.Invoke() == true)
                {
                    runtime.Quit();
                    break;
                }

                ApplyPacing(runtime, ref appliedFps, ref appliedVsync);
                ApplyDisplay(display, ref fullscreenApplied);
                input.Poll(runtime.Input);
                runtime.Device.ScreenWidth = Raylib.GetScreenWidth();
                runtime.Device.ScreenHeight = Raylib.GetScreenHeight();
                bool nowMinimized = Raylib.IsWindowMinimized();
                if (nowMinimized != minimized)
                {
                    minimized = nowMinimized;
                    runtime.SetPaused(minimized);
                }

                bool nowFocused = Raylib.IsWindowFocused();
                if (nowFocused != focused)
                {
                    focused = nowFocused;
                    runtime.SetFocused(focused);
                }

                // The frame's own clock, not the window library's: that one only ticks on frames drawn.
                var now = Stopwatch.GetTimestamp();
                var dt = lastFrame == 0 ? 0f : Math.Clamp((float)Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds, 0f, MaxFrameTime);
                lastFrame = now;
                options.BeforeFrame?.Invoke(runtime);
                runtime.Step(dt);
                runtime.Device.AnswerHostKeys(runtime.Input);

                var covered = UiRenderer.Prepare(runtime);
                var world = DrawnWorld(runtime);
                var forced = _pendingShots.Count > 0 || options.AfterFrame != null || fullscreenApplied != display.Fullscreen;
                if (gate.ShouldDraw(runtime, world, covered, UiRenderer.FirstDrawn, forced, Stopwatch.GetElapsedTime(started).TotalSeconds))
                {
                    if (!rendererLoaded && Shows3D(world, covered))
                    {
                        LoadRenderer(renderer, painting, startup, ref rendererLoaded);
                    }

                    DrawFrame(runtime, world, rendererLoaded ? renderer : null, fonts, options, covered);
                    if (startup.FirstFrame == 0)
                    {
                        startup.FirstFrame = startup.Now();
                    }
                }
                else
                {
                    // The last frame stays on screen; the window's events still need reading.
                    Raylib.PollInputEvents();
                    FramesSkipped++;
                }

                if (!warmedUp && FramesDrawn > 0)
                {
                    // What the first frame could do without, now that it is on screen; the audio
                    // device still opens before this frame's sound is handed over.
                    warmedUp = true;
                    LoadRenderer(renderer, painting, startup, ref rendererLoaded);
                    if (!_options.Silent)
                    {
                        audio.Open(log);
                    }

                    startup.AudioReady = startup.Now();
                    log.Message(startup.Describe());
                }

                TidyAfterLoad(runtime, ref tidiedScene, ref tidyIn);
                ReportWindow(display, fullscreenApplied);
                audio.Update(runtime);
                if (!_options.Uncapped)
                {
                    pacer.Wait(runtime.Clock.TargetFrameRate);
                }
            }

            if (options.ScreenshotPath != null || _pendingShots.Count > 0)
            {
                // The last frame again, this time kept for the file.
                if (options.ScreenshotPath != null)
                {
                    _pendingShots.Add(options.ScreenshotPath);
                }

                var world = DrawnWorld(runtime);
                var covered = UiRenderer.Prepare(runtime);
                if (!rendererLoaded && Shows3D(world, covered))
                {
                    LoadRenderer(renderer, painting, startup, ref rendererLoaded);
                }

                DrawFrame(runtime, world, rendererLoaded ? renderer : null, fonts, null, covered);
            }

            return 0;
        }
        finally
        {
            Settle(prepared);

            if (renderer != null && rendererLoaded)
            {
                renderer.Dispose();
            }

            if (!rendererLoaded)
            {
                painting.Result.Dispose();
            }

            if (fonts == null)
            {
                rasterising.Result?.Dispose();
            }

            fonts?.Unload();
            _dimmer?.Unload();
            _dimmer = null;
            if (_scaled is { } target)
            {
                Raylib.UnloadRenderTexture(target);
            }

            audio.Dispose();
            Raylib.CloseWindow();
            _runtime = null;
        }
    }

    /// <summary>
    /// Writes the frame as PNG. Inside the after-frame callback the frame just drawn is written at
    /// once; at any other time the request waits for the next frame to be drawn (and is written
    /// on exit at the latest), and true means it was accepted.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_inCaptureWindow)
        {
            return WriteScreen(path);
        }

        if (_runtime == null)
        {
            return false;
        }

        _pendingShots.Add(path);
        return true;
    }

    /// <summary>
    /// A few frames into each scene, one compacting collection: building it (and merging its static
    /// geometry) leaves megabytes of garbage the collector would otherwise keep committed. The
    /// pause falls among the load's own first frames, where nobody is steering yet.
    /// </summary>
    private static void TidyAfterLoad(Runtime runtime, ref Scene? tidied, ref int framesLeft)
    {
        var scene = runtime.Scenes.Active;
        if (ReferenceEquals(scene, tidied))
        {
            return;
        }

        if (framesLeft <= 0)
        {
            framesLeft = TidyFrames;
            return;
        }

        if (--framesLeft == 0)
        {
            tidied = scene;
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    private const int TidyFrames = 3;

    // A replay view shows the re-simulated game it owns in place of its own scene.
    private static Runtime DrawnWorld(Runtime runtime) => runtime.DrawnWorld is { } world && !world.IsDisposed ? world : runtime;

    /// <summary>Never leaves the worker building a game that is about to be torn down.</summary>
    private static void Settle(Task? prepared)
    {
        try
        {
            prepared?.Wait();
        }
        catch (AggregateException)
        {
            // The failure that brought us here is the one reported.
        }
    }

    /// <summary>A visible 3D view: the frame needs the scene renderer.</summary>
    private static bool Shows3D(Runtime world, bool covered) => !covered && RenderRegistry.Of(world).ActiveCamera != null;

    private static void LoadRenderer(SceneRenderer renderer, Task<TextureLibrary.Painted> painting, WindowStartup startup, ref bool loaded)
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        renderer.Load(painting.GetAwaiter().GetResult());
        startup.RendererReady = startup.Now();
    }

    private void DrawFrame(Runtime runtime, Runtime world, SceneRenderer? renderer, UiFonts fonts, HostRunOptions? options, bool covered)
    {
        Raylib.BeginDrawing();
        ApplyAntiAliasing(runtime);
        if (renderer != null)
        {
            DrawScene(runtime, world, renderer, covered);
            LastDrawCalls = renderer.DrawCalls;
            LastTriangles = renderer.Triangles;

            // The 3D view is shaded while the UI is submitted.
            if (!covered)
            {
                GlDirect.Flush();
            }
        }
        else
        {
            // No 3D view this frame, and the renderer not loaded yet: what it draws without a camera.
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            LastDrawCalls = 0;
            LastTriangles = 0;
        }

        UiRenderer.Draw(runtime, fonts, _dimmer);
        if (runtime.Prefs.SaveFailing)
        {
            DrawSaveNotice();
        }

        Rlgl.DrawRenderBatchActive();
        _inCaptureWindow = true;
        try
        {
            foreach (var path in _pendingShots)
            {
                WriteScreen(path);
            }

            _pendingShots.Clear();
            options?.AfterFrame?.Invoke(runtime, this);
        }
        finally
        {
            _inCaptureWindow = false;
            Raylib.EndDrawing();
            FramesDrawn++;
        }
    }

    private RenderTexture2D? _scaled;

    /// <summary>
    /// The 3D view at the display's render scale: below 1 it is drawn into a smaller target and
    /// stretched over the window, so a slow machine shades fewer pixels; the UI is drawn after it at
    /// full size and stays sharp.
    /// </summary>
    private void DrawScene(Runtime runtime, Runtime world, SceneRenderer renderer, bool covered)
    {
        var scale = runtime.Device.Display.RenderScale;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (scale >= 0.999f || width < 2 || height < 2)
        {
            renderer.Draw(world, covered);
            return;
        }

        var w = Math.Max(1, (int)(width * scale));
        var h = Math.Max(1, (int)(height * scale));
        if (_scaled is not { } target || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (_scaled is { } old)
            {
                Raylib.UnloadRenderTexture(old);
            }

            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _scaled = target;
        }

        Raylib.BeginTextureMode(target);
        renderer.Draw(world, covered);
        Raylib.EndTextureMode();

        // Render targets are stored bottom-up: a negative source height flips them the right way.
        Raylib.DrawTexturePro(
            target.Texture,
            new Rectangle(0, 0, w, -h),
            new Rectangle(0, 0, width, height),
            System.Numerics.Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
    }

    private static void ApplyDisplay(Engine.Rendering.DisplaySettings display, ref bool applied)
    {
        if (display.Fullscreen == applied)
        {
            return;
        }

        // Borderless fullscreen: the desktop's own resolution, no mode switch, quick to leave again.
        Raylib.ToggleBorderlessWindowed();
        applied = display.Fullscreen;
    }

    private static void ReportWindow(Engine.Rendering.DisplaySettings display, bool fullscreen)
    {
        if (fullscreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        display.ReportWindow((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A remembered place is used only when some monitor still shows the window's corner (a monitor may have gone).</summary>
    private static bool OnSomeMonitor(Engine.Rendering.DisplaySettings.WindowFrame f)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            if (f.X >= p.X && f.Y >= p.Y && f.X < p.X + Raylib.GetMonitorWidth(m) && f.Y < p.Y + Raylib.GetMonitorHeight(m))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The player is told while progress cannot reach the disk (read-only folder, full disk); saves keep being retried.</summary>
    public const string SaveNotice = "Progress cannot be saved";

    private static void DrawSaveNotice()
    {
        const int size = 24;
        var width = Raylib.MeasureText(SaveNotice, size);
        var x = (Raylib.GetScreenWidth() - width) / 2;
        Raylib.DrawRectangle(x - 16, 8, width + 32, size + 16, new Raylib_cs.Color(120, 20, 20, 220));
        Raylib.DrawText(SaveNotice, x, 16, size, Raylib_cs.Color.White);
    }

    private bool WriteScreen(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = (bool)Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
            {
                _runtime?.Log.Message($"Screenshot saved: {full}");
            }
            else
            {
                _runtime?.Log.Warning($"Screenshot could not be written: {full}");
            }

            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _runtime?.Log.Warning($"Screenshot could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The quality level's anti-aliasing, frame by frame: a multisampled window turns its
    /// multisampling off and on again as the level asks. A window opened without samples cannot
    /// gain them; that waits for the next start.
    /// </summary>
    private void ApplyAntiAliasing(Runtime runtime)
    {
        var wanted = _options.Multisample ?? runtime.Quality().AntiAliasing > 0;
        if (_multisampled)
        {
            GlDirect.SetMultisample(wanted);
        }
        else if (wanted && !_toldRestart)
        {
            _toldRestart = true;
            runtime.Log.Message("Anti-aliasing takes effect the next time the game starts.");
        }
    }

    private static void ApplyPacing(Runtime runtime, ref int appliedFps, ref bool appliedVsync)
    {
        // The window library's own frame cap busy-waits; FramePacer sleeps instead.
        if (appliedFps != 0)
        {
            appliedFps = 0;
            Raylib.SetTargetFPS(0);
        }

        var vsync = runtime.Clock.VSyncCount > 0;
        if (vsync != appliedVsync)
        {
            appliedVsync = vsync;
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }
}
