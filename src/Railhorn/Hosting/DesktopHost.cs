using System.Globalization;
using Railhorn.Desktop.Audio;
using Railhorn.Desktop.Diagnostics;
using Railhorn.Desktop.Input;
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
    public int Run(string firstScene, WindowSettings settings)
    {
        var log = _runtime.Log;
        int? frames = settings.Frames;
        var screenshotPath = settings.ScreenshotPath;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!settings.Uncapped) flags |= ConfigFlags.VSyncHint;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // Raylib saves its own F12 capture in the working directory it started in: point that at the screenshots
        // folder, where the host renames it, instead of the player's current folder
        var cwd = Directory.GetCurrentDirectory();
        var shots = ScreenshotsDir;
        try { Directory.CreateDirectory(shots); Directory.SetCurrentDirectory(shots); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"screenshot: cannot use {shots}: {e.Message}"); }
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "Railhorn");
        Directory.SetCurrentDirectory(cwd);
        if (!Raylib.IsWindowReady())
        {
            log.Error("window: cannot open a window (is there a display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(640, 360);
        // Raylib's own limiter sleeps a fixed time after each frame and lands a frame or two a second short
        Raylib.SetTargetFPS(0);
        var pacer = settings.Uncapped ? null : new FramePacer(TargetFramesPerSecond);
        _platform.WindowReady = true;

        var input = new DesktopInput();
        var audio = RaylibAudioDevice.Open(_contentRoot, log, _runtime.Audio);
        var profiler = FrameProfiler.FromEnvironment();
        using var allocations = AllocationSampler.FromEnvironment();
        var renderer = new FrameRenderer(_contentRoot, log, profiler);
        if (settings.RenderScale is { } scale) renderer.RenderScale = scale;
        int warmUp = settings.Bench ? settings.BenchWarmUp : WarmUpFrames;
        var stats = new FrameStats(frames ?? 100_000);
        try
        {
            UpdateSize();
            _runtime.LoadFirstScene(firstScene);
            long frame = 0;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose())
            {
                // a benchmark steps the game by a fixed 1/60 s, so every run shows the same frames at any speed
                float dt = settings.Bench || settings.Shots.Count > 0 ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
                UpdateSize();
                bool wasFocused = input.Focused;
                input.Poll(_runtime.Input, _runtime.ScreenWidth, _runtime.ScreenHeight);
                if (wasFocused != input.Focused) log.Info(input.Focused ? "window: focus back" : "window: focus lost; keys released");
                if (input.ToggleFullscreen) Raylib.ToggleBorderlessWindowed();
                if (settings.Drive) Drive(frame);

                Raylib.BeginDrawing();
                BeginScreenSpace();
                long t = profiler.Begin(FrameProfiler.Pass.Engine);
                _runtime.Frame(dt, renderer);
                profiler.End(FrameProfiler.Pass.Engine, t);
                frame++;
                bool last = (frames.HasValue && frame >= frames.Value) || _platform.QuitCode.HasValue;
                if (last && screenshotPath != null) Capture(screenshotPath);
                if (settings.Shots.Contains(frame)) Capture(NumberedShot(screenshotPath, frame));
                if (input.Screenshot) Capture(NextScreenshotPath());
                t = profiler.Begin(FrameProfiler.Pass.Present);
                Raylib.EndDrawing();
                profiler.End(FrameProfiler.Pass.Present, t);
                pacer?.Wait();
                profiler.FrameDone();
                stats.Frame();
                if (frame == warmUp) { stats.Start(); profiler.Reset(); allocations?.Reset(); }
                if (input.Screenshot) RemoveRaylibCaptures();

                if (audio.IsReady) _runtime.Audio.Sync(audio);
                if (last) break;
            }
            stats.Stop();
            if (stats.Count > 0)
            {
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"window: {frame} frames in {clock.Elapsed.TotalSeconds:0.0} s; after the first {warmUp}: {stats.FramesPerSecond:0.0} fps, " +
                    $"{stats.BytesPerFrame} bytes allocated per frame; {profiler.PerFrame(FrameProfiler.Counter.Meshes):0} draw calls and " +
                    $"{profiler.PerFrame(FrameProfiler.Counter.Triangles):0} triangles per frame in 3D; peak RSS {ProcessMemory.PeakResidentMb():0} MB"));
                if (settings.Bench) log.Info(stats.Report(_runtime.Scenes.ActiveScene?.name ?? firstScene, _runtime.ScreenWidth, _runtime.ScreenHeight));
            }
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
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return _platform.QuitCode ?? 0;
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

    /// <summary>2D drawing in render pixels, whatever scaling the window applies on high-density screens.</summary>
    private void BeginScreenSpace()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _runtime.ScreenWidth, _runtime.ScreenHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _runtime.ScreenWidth, _runtime.ScreenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void Capture(string path)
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"screenshot: cannot write {path}: {e.Message}");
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
