using System.Diagnostics;
using System.Globalization;
using Lintas.Desktop.Input;
using Lintas.Desktop.Audio;
using Lintas.Desktop.Rendering;
using Lintas.Desktop.Services;
using Lintas.Desktop.Ui;
using Lintas.Platform.UI;
using Lintas.Platform.Audio;
using Lintas.Platform.Services;
using Lintas.Platform.Core;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;
using KeyCode = Lintas.Platform.Input.KeyCode;

namespace Lintas.Desktop;

/// <summary>
/// Runs the game in a Raylib window: resolves folders and stores, installs the engine loop with the
/// Raylib input and render backends, loads the start scene, then ticks once per displayed frame.
/// Each frame: input → game loop (whose render callback clears, draws the cameras, then the UI and
/// overlay) → screenshots at frame end → present. Closing the window or Application.Quit() notifies
/// the game and shuts down cleanly.
/// </summary>
internal sealed class DesktopHost
{
    private readonly DesktopOptions options;
    private readonly SystemClock clock = new();
    private EngineLoop loop = null!;
    private RenderSystem renderSystem = null!;
    private RaylibRenderBackend backend = null!;
    private RaylibSoundLibrary? sound;
    private RaylibUiPainter? uiPainter;
    private DataPaths paths = null!;
    private bool drawing, overlay, screenshotTaken;
    private int appliedFps = int.MinValue;
    private readonly RaylibInputBackend input = new();
    private double frameDeadline;
    private double runTime;
    private long frames, drawCallSum, triangleSum;
    private double statsStart = -1;
    private bool benchActive, softwareRenderer;
    private BenchDraw benchDraw;
    private int renderScaleChoice = -1;
    private bool changedThisRun;
    private BenchFrameTimes benchTimes;

    public DesktopHost(DesktopOptions options) { this.options = options; }

    /// <summary>What a second copy of the game on one data folder tells the player.</summary>
    public const string SecondCopyNotice = "Lintas is already running on this data folder. This copy does not save: progress made here is lost when it closes.";

    /// <summary>Draws the UI after the 3D pass; set when the UI toolkit is present.</summary>
    public static Action<Vector2>? UiPass { get; set; }

    public int Run(string[] args)
    {
        paths = DataPaths.Resolve(args);
        // taken before the log rotates: a second copy on this folder must not touch the first one's files
        var folder = DataFolderLock.TryTake(paths.DataDir, out var folderLock);
        using var heldFolder = folderLock;
        bool secondCopy = folder == DataFolderLock.Outcome.InUse;
        using var log = new DesktopLog(clock);
        log.Install(paths.DataDir, toFile: !secondCopy);
        Log.Info($"Lintas starting; data in {paths.DataDir}, settings in {paths.ConfigDir}" + (log.FilePath is null ? "" : $", log {log.FilePath}"));
        if (secondCopy)
        {
            Log.Warn($"another copy of Lintas is using {paths.DataDir}; this one runs with saving off");
            StorageNotices.Raise(StorageNotice.SecondCopy, ["progress"], SecondCopyNotice);
        }
        DesktopOptions.RemoteConfigSource = options.RemoteConfig;
        Lintas.Game.World.SkyStart.Hours = options.StartTime;
        Lintas.Game.World.SkyStart.Rain = options.StartRain;

        if (DisplayProbe.Problem(out var displayHold) is { } problem)
        {
            Log.Error($"could not open a window: {problem}");
            Console.Error.WriteLine($"Lintas: could not open a window: {problem}. Run it in a desktop session, or headless under xvfb-run.");
            return 3;
        }
        SetTraceLogLevel(TraceLogLevel.Warning);
        // multisampling roughly halves the frame rate of a software renderer, so the window opens without it and
        // reopens with it only on real hardware (Raylib's config flags only ever add: a window once opened with
        // multisampling cannot be reopened without it); LINTAS_MSAA=1 asks for it everywhere, LINTAS_MSAA=0 nowhere
        string? msaaSetting = Environment.GetEnvironmentVariable("LINTAS_MSAA");
        // the probe's connection stays open until the last window is up, so a bare X server never sees its
        // last client leave (and resets) between the probe, the first window and a reopened one
        using (displayHold)
        {
            SetConfigFlags(ConfigFlags.ResizableWindow);
            OpenWindow(options.Width, options.Height);
            if (msaaSetting != "0" && IsWindowReady())
            {
                bool software = softwareRenderer = GlInfo.IsSoftwareRenderer(out var renderer);
                if (software && msaaSetting != "1") Log.Info($"software renderer ({renderer}): multisampling off for speed");
                else
                {
                    CloseWindow();
                    SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
                    OpenWindow(options.Width, options.Height);
                }
            }
        }
        if (!IsWindowReady())
        {
            Log.Error("could not open a window (no display or no OpenGL 3.3); set DISPLAY or run under a desktop session");
            Console.Error.WriteLine("Lintas: could not open a window. A desktop session with OpenGL 3.3 is needed (under a headless machine use xvfb-run).");
            return 3;
        }
        SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleBorderlessWindowed();

        try
        {
            SaveStore.Current = new SaveStore(paths.DataDir, clock, readOnly: secondCopy);
            PreferenceStore.Current = new PreferenceStore(paths.ConfigDir, clock, readOnly: secondCopy);
            loop = EngineLoop.Install(new EngineOptions { Clock = clock, Input = input, Seed = options.Seed ?? Environment.TickCount });
            // after the loop is installed: installing resets the engine's statics, this one with them
            Application.persistentDataPath = paths.DataDir;
            backend = new RaylibRenderBackend();
            renderSystem = new RenderSystem(backend);
            loop.AddSystem(renderSystem);
            loop.Render = RenderFrame;
            Application.targetFrameRate = 60;
            DesktopServices.Install(clock, remoteConfig: options.RemoteConfig);
            Lintas.Game.Ads.AdManager.NoAdsByCommandLine = options.NoAds;
            Lintas.Game.Cloud.CloudSettings.Folder = options.CloudDir ?? Path.Combine(paths.DataDir, "cloud");
            Lintas.Game.Cloud.CloudSettings.Server = options.CloudUrl;
            Lintas.Game.Ads.CrossPromosionGetValue.Source = options.CrossPromotion ?? DesktopServices.ShippedCrossPromotion;
            // LINTAS_HUD_CACHE=0 draws the whole interface afresh every frame (to compare looks and cost)
            uiPainter = new RaylibUiPainter { RenderTargets = backend, CacheDisabled = Environment.GetEnvironmentVariable("LINTAS_HUD_CACHE") == "0" };
            UiPass ??= size => UiRenderer.DrawAll(uiPainter, size);
            sound = new RaylibSoundLibrary();
            SoundLibrary.Current = sound;
            Lintas.Game.Content.GameScenes.RegisterAll();

            var start = options.StartScene ?? (options.RenderBench is not null ? "Essential" : SceneRegistry.NameOf(0));
            if (start is null || !SceneRegistry.Contains(start))
            {
                var known = string.Join(", ", SceneRegistry.Names);
                Log.Error($"unknown start scene '{start}'; known scenes: {known}");
                Console.Error.WriteLine($"Lintas: unknown scene '{start}'. Known scenes: {known}");
                return 2;
            }
            Log.Info($"loading scene {start}");
            SceneManager.LoadScene(start);
            if (options.RenderBench is { } benchOut)
            {
                benchActive = true;
                int code = new RenderBench(BenchFrame, () => backend.RenderScale, options.BenchFrames, benchOut.Length > 0 ? benchOut : null, options.BenchQualities).Run();
                loop.NotifyQuit();
                return code;
            }
            MainLoop();
            loop.NotifyQuit();
            ReportStats();
            return 0;
        }
        finally
        {
            try { loop?.Shutdown(); } catch (Exception e) { Log.Error($"shutdown failed: {e.Message}"); }
            DeviceServices.Reset();
            SoundLibrary.Reset();
            sound?.Dispose();
            uiPainter?.Dispose();
            backend?.Dispose();
            CloseWindow();
            StorageNotices.Sink = null;
            Log.Info("Lintas closed");
        }
    }

    private void MainLoop()
    {
        while (!WindowShouldClose() && !Application.QuitRequested)
        {
            ApplyFrameRate();
            float dt = GetFrameTime();
            runTime += dt;
            if (options.ScreenshotPath is not null && !screenshotTaken && runTime >= options.ScreenshotAfter)
            {
                screenshotTaken = true;
                ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
            }
            drawing = false;
            try { loop.Tick(dt); }
            catch (Exception e) { Log.Error($"frame {Time.frameCount} failed: {e}"); }
            HostKeys();
            sound?.Update();
            if (!drawing) { BeginDrawing(); ClearBackground(Raylib_cs.Color.Black); }
            EndDrawing();
            input.FrameEnded();
            WaitForNextFrame();
            if (options.QuitAfter is { } q && runTime >= q)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"quitting after {runTime:F1} s as asked"));
                break;
            }
        }
    }

    /// <summary>One frame of the render benchmark at a fixed time step, timed part by part: ours, or one of the floors (<see cref="BenchDraw"/>).</summary>
    private BenchFrameTimes BenchFrame(BenchDraw draw)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        benchDraw = draw;
        benchTimes = default;
        SetTargetFPS(0);
        drawing = false;
        try { loop.Tick(1f / 60f); }
        catch (Exception e) { Log.Error($"frame {Time.frameCount} failed: {e}"); }
        if (!drawing) { BeginDrawing(); ClearBackground(Raylib_cs.Color.Black); }
        long s0 = Stopwatch.GetTimestamp();
        EndDrawing();
        benchTimes.Swap = Stopwatch.GetElapsedTime(s0).TotalMilliseconds;
        benchTimes.Total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        benchTimes.Logic = benchTimes.Total - benchTimes.Submit - benchTimes.Raster - benchTimes.Hud - benchTimes.Swap;
        benchTimes.Allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        return benchTimes;
    }

    /// <summary>
    /// The benchmark's render callback: ours (3D, then the HUD) or the floor (the same 3D the bare way, then the same
    /// HUD drawn afresh, uncached), each part waited for in the same places so the split is real and the two compare;
    /// the older floor draws the cameras' items only and has no HUD.
    /// </summary>
    private void BenchRender()
    {
        BeginDrawing();
        drawing = true;
        ClearBackground(Raylib_cs.Color.Black);
        long t = Stopwatch.GetTimestamp();
        GlTiming.BeginCount();
        if (benchDraw == BenchDraw.Ours) renderSystem.Draw();
        else backend.DrawFloor(renderSystem.Frame, whole: benchDraw == BenchDraw.Floor);
        Rlgl.DrawRenderBatchActive();
        benchTimes.Submit = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        t = Stopwatch.GetTimestamp();
        GlTiming.Finish();
        benchTimes.Raster = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        benchTimes.Fragments = GlTiming.EndCount();
        benchTimes.DrawCalls = backend.DrawCallsLastFrame;
        benchTimes.Triangles = renderSystem.Stats.Triangles;
        if (benchDraw == BenchDraw.OlderFloor) return;
        bool cacheOff = uiPainter?.CacheDisabled ?? true;
        if (benchDraw == BenchDraw.Floor && uiPainter is not null) uiPainter.CacheDisabled = true;
        t = Stopwatch.GetTimestamp();
        try { UiPass?.Invoke(new Vector2(GetScreenWidth(), GetScreenHeight())); }
        catch (Exception e) { Log.Error($"UI drawing failed: {e}"); }
        finally { if (uiPainter is not null) uiPainter.CacheDisabled = cacheOff; }
        Rlgl.DrawRenderBatchActive();
        GlTiming.Finish();
        benchTimes.Hud = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
    }

    /// <summary>
    /// Opens the window, trying again for a moment when the display refuses (a display still starting up or
    /// busy); the held probe connection keeps a bare X server from resetting under it.
    /// </summary>
    private static void OpenWindow(int width, int height)
    {
        for (int attempt = 0; ; attempt++)
        {
            InitWindow(width, height, "Lintas");
            if (IsWindowReady() || attempt >= 9) return;
            Log.Info("the display refused the window; trying again");
            Thread.Sleep(150);
        }
    }

    // read from the frame's polled input, whose presses are never lost however short the tap
    private static bool Pressed(KeyCode key) => Lintas.Platform.Input.Input.GetKeyDown(key);

    private void HostKeys()
    {
        if (Pressed(KeyCode.F11)) ToggleBorderlessWindowed();
        if (Pressed(KeyCode.F3)) overlay = !overlay;
        if (Pressed(KeyCode.F10))
        {
            renderScaleChoice = RenderScaleSetting.Cycle();
            changedThisRun = true;
            ApplyRenderScale();
            Lintas.Game.World.MessageToast.Show(RenderScaleSetting.Describe(renderScaleChoice, backend.RenderScale));
        }
        if (Pressed(KeyCode.F12))
        {
            var name = "lintas-" + clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
            ScreenCapture.CaptureScreenshot(Path.Combine(paths.PicturesDir, "Lintas", name));
        }
    }

    private void ApplyFrameRate()
    {
        int want = Application.targetFrameRate;
        if (want <= 0) want = 60;
        if (want == appliedFps) return;
        appliedFps = want;
        // the host paces frames itself (WaitForNextFrame) so it can keep reading input while it waits
        SetTargetFPS(0);
    }

    /// <summary>
    /// Waits out the rest of the frame at the target rate, letting raylib take window events every couple of
    /// milliseconds meanwhile: a press and release that would both fall into one of raylib's once-a-frame polls
    /// is then seen as the two events it was.
    /// </summary>
    private void WaitForNextFrame()
    {
        double period = 1.0 / appliedFps;
        frameDeadline += period;
        // after a frame that ran long the next one starts at once, without racing to catch up
        double now = GetTime();
        if (frameDeadline < now - period) frameDeadline = now;
        while (true)
        {
            double left = frameDeadline - GetTime();
            if (left <= 0.0) break;
            WaitTime(Math.Min(left, 0.002));
            input.PollEvents();
        }
    }

    /// <summary>The loop's render callback: the whole picture of one frame, left open for end-of-frame captures.</summary>
    private void ApplyRenderScale()
    {
        if (renderScaleChoice < 0) renderScaleChoice = RenderScaleSetting.Choice;
        backend.RenderScale = options.RenderScale is { } forced && !changedThisRun
            ? forced / 100f
            : RenderScaleSetting.ScaleFor(renderScaleChoice, GetRenderWidth(), GetRenderHeight(), softwareRenderer);
    }

    private void RenderFrame()
    {
        ApplyRenderScale();
        if (benchActive) { BenchRender(); return; }
        BeginDrawing();
        drawing = true;
        ClearBackground(Raylib_cs.Color.Black);
        renderSystem.Draw();
        // the 3D pass is most of a slow frame: look at the window's events between it and the interface
        input.PollEvents();
        var size = new Vector2(GetScreenWidth(), GetScreenHeight());
        try { UiPass?.Invoke(size); }
        catch (Exception e) { Log.Error($"UI drawing failed: {e}"); }
        var s = renderSystem.Stats;
        if (runTime > 1.0)
        {
            if (statsStart < 0) statsStart = runTime;
            frames++;
            drawCallSum += backend.DrawCallsLastFrame;
            triangleSum += s.Triangles;
        }
        if (overlay) DrawOverlay(s);
    }

    // bottom-centre, between the steering and the pedals, clear of the HUD's gauges; sized with the window
    private void DrawOverlay(RenderStats s)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{GetFPS()} fps  {GetFrameTime() * 1000f:F1} ms\ndraw calls {backend.DrawCallsLastFrame}  triangles {s.Triangles:N0}\nvisible {s.VisibleRenderers}/{s.Renderers}  cameras {s.Cameras}\nmeshes {backend.MeshesResident}  textures {backend.TexturesResident}");
        int h = GetScreenHeight(), w = GetScreenWidth();
        int font = Math.Max(12, h * 18 / 720), pad = font / 2;
        int boxW = MeasureText(text, font) + pad * 2, boxH = (font + font / 2) * 4 + pad;
        int x = (w - boxW) / 2, y = h - boxH - pad;
        DrawRectangle(x, y, boxW, boxH, new Raylib_cs.Color(0, 0, 0, 160));
        DrawText(text, x + pad, y + pad, font, Raylib_cs.Color.RayWhite);
    }

    private void ReportStats()
    {
        if (frames == 0) return;
        double seconds = runTime - statsStart;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"render stats: {frames} frames in {seconds:F1} s = {frames / Math.Max(seconds, 1e-6):F1} fps, {drawCallSum / (double)frames:F0} draw calls and {triangleSum / (double)frames:N0} triangles per frame, {GetScreenWidth()}x{GetScreenHeight()}"));
    }
}
