using Railhorn.Desktop.Rendering.World;
using Railhorn.Desktop.Rendering.Screen;
using System.Globalization;
using Railhorn.Desktop.Audio;
using Railhorn.Desktop.Diagnostics;
using Railhorn.Desktop.Input;
using Railhorn.Desktop.Loading;
using Railhorn.Desktop.Platform;
using Railhorn.Desktop.Rendering;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Raylib_cs;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The window: runs the engine once per displayed frame with the real frame time, feeds it input, draws it,
/// plays its sound, and ends when the window closes, the game quits or the frame count runs out.
/// </summary>
public sealed class DesktopHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const float MaxFrameTime = 0.1f;
    private static string NumberedShot(string? path, long frame)
    {
        path ??= "shot.png";
        var ext = Path.GetExtension(path);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + frame.ToString(CultureInfo.InvariantCulture) + (ext.Length > 0 ? ext : ".png"));
    }

    private const int WarmUpFrames = 30;
    /// <summary>The window's frame rate.</summary>
    public const double TargetFramesPerSecond = 60;
    private const int DriveStartFrame = 5;

    private readonly Runtime _runtime;
    private readonly DesktopPlatform _platform;
    private readonly string? _contentRoot;
    private readonly string _prefsDir;

    public DesktopHost(Runtime runtime, DesktopPlatform platform, string? contentRoot, string prefsDir)
    {
        _runtime = runtime;
        _platform = platform;
        _contentRoot = contentRoot;
        _prefsDir = prefsDir;
    }

    /// <summary>Opens the window, plays from the first scene and returns the exit code.</summary>
    public int Run(Content.StartScene start, WindowSettings settings) => Run(() => start, settings);

    /// <summary>
    /// Opens the window and plays from the scene <paramref name="pickFirstScene"/> chooses; it is asked on a
    /// worker while the window opens, and null there (it has logged why) ends the run with code 1.
    /// </summary>
    public int Run(Func<Content.StartScene?> pickFirstScene, WindowSettings settings, FontBaker? fonts = null)
    {
        CloseSignals.Install();
        // the player's display settings are read before any worker touches the game
        var display = new DisplayOptions(Railhorn.Game.Settings.GameSettings.For(_runtime), _runtime.Log);
        return Run(settings, StartBuilding(pickFirstScene, fonts), display);
    }

    private int Run(WindowSettings settings, EarlyStart early, DisplayOptions display)
    {
        var log = _runtime.Log;
        int? frames = settings.Frames;
        var screenshotPath = settings.ScreenshotPath;
        var (fonts, meshes, building) = early;
        WindowIcon? icon = null;
        bool ready = OpenWindow(settings, display, _prefsDir, out var problem);
        if (!ready)
        {
            Abandon(early);
            if (problem != null) log.Warning(problem);
            log.Error("window: cannot open a window (is there a display?)");
            return 1;
        }
        StartupTimeline.Mark("window open");
        _platform.WindowReady = true;

        var input = new DesktopInput();
        var background = new BackgroundWindow();
        using var toast = new ScreenshotToast(_contentRoot);
        if (ButtonEventHook.Install() is { } noHook) log.Info($"window: short clicks from the frame's state only ({noHook})");
        // the sound device opens once the first frame is up: nothing is heard before the first frame's sync
        RaylibAudioDevice? audio = null;
        var profiler = FrameProfiler.FromEnvironment();
        using var allocations = AllocationSampler.FromEnvironment();
        var renderer = new FrameRenderer(_contentRoot, log, profiler, fonts);
        renderer.Meshes.Prepared = meshes;
        StartupTimeline.Mark("renderer set up (fonts, pictures, shaders)");
        int warmUp = settings.Bench ? settings.BenchWarmUp : WarmUpFrames;
        var stats = new FrameStats(frames ?? 100_000);
        var walk = settings.Walk ? new SceneWalk() : null;
        var hold = new SceneSwitchHold(meshes, renderer.Meshes) { Enabled = settings.Shots.Count == 0 };
        try
        {
            var firstScene = building.GetAwaiter().GetResult();
            // the window's word comes after the lines of the set-up it ran alongside
            if (problem != null) log.Warning(problem);
            if (firstScene == null) return 1;
            // the game is this thread's alone again: the window's place and mode, the player's gamepad mappings
            display.Open(settings.Fullscreen);
            GamepadMappings.Load(_prefsDir, log);
            UpdateSize();
            if (settings.Replay != null)
            {
                // --replay FILE: the run alone in the window, ended when the player leaves it
                new Replay.ReplayViewer(settings.Replay, _runtime.Scenes.Source!, renderer).Play(f => AfterReplayFrame(f, settings), settings.Shots.Count > 0);
                return 0;
            }
            StartupTimeline.Mark("first scene built");
            // every later scene's meshes are built on workers as soon as its objects exist
            _runtime.Scenes.SceneLoaded += _ => meshes.Prepare(_runtime);
            var preloader = _runtime.Scenes.Source is { } source ? new LevelPreloader(source) : null;
            long frame = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!CloseSignals.WindowShouldClose())
            {
                // a benchmark steps the game by a fixed 1/60 s, so every run shows the same frames at any speed
                float dt = settings.Bench || settings.Shots.Count > 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                UpdateSize();
                // a frame made in slices under the kept picture takes no input until it is done (see SceneSwitchHold)
                if (!_runtime.InFrame)
                {
                    bool wasFocused = input.Focused;
                    input.Poll(_runtime.Input, _runtime.ScreenWidth, _runtime.ScreenHeight);
                    if (wasFocused != input.Focused) log.Info(input.Focused ? "window: focus back" : "window: focus lost; keys released");
                    background.Frame(_runtime, input.Focused, Raylib.IsWindowMinimized(), audio);
                    display.Frame(settings.Uncapped, renderer, input);
                    if (settings.Drive) Drive(frame);
                    walk?.BeforeFrame(_runtime, dt);
                    preloader?.Tick(_runtime);
                }

                Raylib.BeginDrawing();
                BeginScreenSpace();
                long t = profiler.Begin(FrameProfiler.Pass.Engine);
                // a scene switch shows the last picture until the new scene's meshes are built (see SceneSwitchHold)
                bool waits = hold.Waits, unseen = hold.LoadsUnseen;
                if (unseen) hold.RunSlice(_runtime, dt);
                else if (!waits) _runtime.Frame(dt, renderer);
                // a press made while the last picture is held must not land on the new scene's first frame
                else { _runtime.Input.ForgetFrameEvents(); ButtonEventHook.Take([]); }
                if (waits || unseen) hold.DrawKept(_runtime.ScreenWidth, _runtime.ScreenHeight);
                profiler.End(FrameProfiler.Pass.Engine, t);
                if (frame == 0) StartupTimeline.Mark("first frame run and drawn");
                frame++;
                bool last = (frames.HasValue && frame >= frames.Value) || _platform.QuitCode.HasValue;
                if (last && screenshotPath != null) Capture(screenshotPath);
                if (settings.Shots.Contains(frame)) Capture(NumberedShot(screenshotPath, frame));
                if (input.Screenshot && Capture(NextScreenshotPath()) is { } saved) toast.Show(saved);
                toast.Draw(dt, _runtime.ScreenWidth, _runtime.ScreenHeight);
                hold.FrameDrawn(_runtime);
                t = profiler.Begin(FrameProfiler.Pass.Present);
                Raylib.EndDrawing();
                profiler.End(FrameProfiler.Pass.Present, t);
                StartupTimeline.FirstFrame();
                if (frame == 1) StartupCollector.Release();
                if (audio == null)
                {
                    audio = RaylibAudioDevice.Open(_contentRoot, log, _runtime.Audio);
                    StartupTimeline.Mark("audio device open");
                }
                walk?.AfterFrame(_runtime);
                if (walk is { Done: true }) _platform.Quit(0);
                display.Pacer?.Wait();
                profiler.FrameDone();
                stats.Frame();
                if (frame == warmUp) { stats.Start(); profiler.Reset(); allocations?.Reset(); }
                if (input.Screenshot) RemoveRaylibCaptures();

                if (audio.IsReady) _runtime.Audio.Sync(audio);
                // painted once the first frame is up: the window needs no icon to show the splash
                icon ??= WindowIcon.StartPainting();
                icon.SetWhenReady();
                if (last) break;
                // "Watch replay" on an end panel: the run plays over the frozen game, which goes on afterwards
                if (Railhorn.Game.Replay.ReplayWatch.Take(_runtime) is { } run &&
                    new Replay.ReplayViewer(run, _runtime.Scenes.Source!, renderer).Play(_ => false, fixedStep: false)) break;
            }
            stats.Stop();
            if (CloseSignals.Received is { } signal) log.Info($"window: {signal}; closing as the window's close button does");
            if (stats.Count > 0)
            {
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"window: {frame} frames in {clock.Elapsed.TotalSeconds:0.0} s; after the first {warmUp}: {stats.FramesPerSecond:0.0} fps, " +
                    $"{stats.BytesPerFrame} bytes allocated per frame; {profiler.PerFrame(FrameProfiler.Counter.Meshes):0} draw calls and " +
                    $"{profiler.PerFrame(FrameProfiler.Counter.Triangles):0} triangles per frame in 3D; peak RSS {ProcessMemory.PeakResidentMb():0} MB"));
                if (settings.Bench) log.Info(stats.Report(_runtime.Scenes.ActiveScene?.name ?? firstScene, _runtime.ScreenWidth, _runtime.ScreenHeight));
            }
            if (walk != null) foreach (var line in walk.Report()) log.Info(line);
            if (profiler.Report() is { } report) log.Info(report);
            if (allocations != null)
            {
                foreach (var line in allocations.Report()) log.Info(line);
                log.Info("frames that allocated: " + string.Join(", ", stats.Allocations.Select(a => $"{a.Frame} ({a.Bytes} B)")));
            }
        }
        finally
        {
            _runtime.Prefs.Flush();
            _platform.WindowReady = false;
            // textures, meshes and sounds go while the window's graphics and the audio device still exist
            hold.Dispose();
            renderer.Dispose();
            fonts?.Dispose();
            audio?.Dispose();
            Raylib.CloseWindow();
        }
        return _platform.QuitCode ?? 0;
    }

    /// <summary>
    /// Opens the window as the game wants it; call on the thread that runs the game. False when there is no
    /// window to be had (no display); <paramref name="problem"/> is a line for the log when the screenshots
    /// folder cannot be used.
    /// </summary>
    private static bool OpenWindow(WindowSettings settings, DisplayOptions display, string prefsDir, out string? problem)
    {
        problem = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(display.Flags(settings.Uncapped, settings.Msaa));
        // Raylib saves its own F12 capture in the working directory it started in: point that at the screenshots
        // folder, where the host renames it, instead of the player's current folder
        var cwd = Directory.GetCurrentDirectory();
        var shots = Path.Combine(prefsDir, "screenshots");
        try { Directory.CreateDirectory(shots); Directory.SetCurrentDirectory(shots); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"screenshot: cannot use {shots}: {e.Message}"; }
        var (width, height) = display.WindowSize;
        ComposeTable.SkippedWhile(() => Raylib.InitWindow(width, height, "Railhorn"));
        Directory.SetCurrentDirectory(cwd);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(640, 360);
        // Raylib's own limiter sleeps a fixed time after each frame and lands a frame or two a second short
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>Starts rasterising the fonts of a content folder on workers.</summary>
    public static FontBaker BakeFonts(string contentRoot)
    {
        // Raylib's notes on the glyphs would otherwise reach the terminal before the window sets the level
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return FontBaker.Start(FontSet.Files.Select(f => Path.Combine(contentRoot, "fonts", f)), FontSet.Sizes, FontSet.Codepoints());
    }

    /// <summary>Lets early work finish and frees what it made, for a run that will not play.</summary>
    public static void Abandon(EarlyStart early)
    {
        try { early.Building.Wait(); }
        catch (AggregateException) { }
        early.Fonts?.Dispose();
    }

    /// <summary>
    /// Work that needs no window, started before it opens: the fonts are rasterised, and
    /// the first scene is made and its meshes built, on workers; nothing in a scene touches the window, and the
    /// runtime is not used elsewhere until the building task is done, but for its log, which takes one line at a time.
    /// </summary>
    /// <param name="fonts">Fonts already being rasterised (see <see cref="BakeFonts"/>); else they are started here.</param>
    private EarlyStart StartBuilding(Func<Content.StartScene?> pickFirstScene, FontBaker? fonts = null)
    {
        fonts ??= _contentRoot == null ? null : BakeFonts(_contentRoot);
        var meshes = new MeshPreparer();
        _runtime.ScreenWidth = DefaultWidth;
        _runtime.ScreenHeight = DefaultHeight;
        var building = Task.Run(() =>
        {
            var first = pickFirstScene();
            if (first == null) return null;
            _runtime.LoadFirstScene(first.Name, first.Prepared);
            meshes.Prepare(_runtime);
            return first.Name;
        });
        return new EarlyStart(fonts, meshes, building);
    }

    /// <summary>Sets off as a player would: the opening panel's OK (Enter), then the accelerate pedal held.</summary>
    private void Drive(long frame)
    {
        var keys = _runtime.Input;
        if (frame == DriveStartFrame) { keys.KeyDown(Key.Enter); keys.KeyUp(Key.Enter); }
        // pressed again each frame, as a lost focus lets go of every key
        else if (frame > DriveStartFrame) keys.KeyDown(Key.W);
    }

    private void UpdateSize()
    {
        _runtime.ScreenWidth = Math.Max(1, Raylib.GetRenderWidth());
        _runtime.ScreenHeight = Math.Max(1, Raylib.GetRenderHeight());
    }

    private void BeginScreenSpace() => BeginScreenSpace(_runtime.ScreenWidth, _runtime.ScreenHeight);

    /// <summary>Screenshots of a replay watched alone: after the last frame (--frames) and the numbered ones (--shots).</summary>
    private bool AfterReplayFrame(long frame, WindowSettings settings)
    {
        bool last = settings.Frames.HasValue && frame >= settings.Frames.Value;
        if (last && settings.ScreenshotPath != null) Capture(settings.ScreenshotPath);
        if (settings.Shots.Contains(frame)) Capture(NumberedShot(settings.ScreenshotPath, frame));
        return last;
    }

    /// <summary>2D drawing in render pixels, whatever scaling the window applies on high-density screens.</summary>
    internal static void BeginScreenSpace(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Saves the screen as a PNG; the full path written, or null when it could not be.</summary>
    private string? Capture(string path)
    {
        var log = _runtime.Log;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"screenshot: {full}");
            else log.Warning($"screenshot: cannot write {full}");
            return ok ? full : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"screenshot: cannot write {path}: {e.Message}");
            return null;
        }
    }

    private string ScreenshotsDir => Path.Combine(_prefsDir, "screenshots");

    private string NextScreenshotPath()
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(ScreenshotsDir, $"railhorn-{stamp}.png");
    }

    /// <summary>Raylib answers F12 with a numbered capture of its own; ours has already been written with a date.</summary>
    private void RemoveRaylibCaptures()
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(ScreenshotsDir, "screenshot???.png")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
