using Railhorn.Desktop.Input;
using Railhorn.Desktop.Rendering;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Engine.Input;
using Railhorn.Game.Settings;
using Raylib_cs;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// The player's display settings on the window: its size, place and mode remembered, the frame cap and vsync,
/// the render scale, and the bindings of the window's own keys. Applied at start and again whenever the
/// settings change; the window's size and place are written back when the player moves or resizes it.
/// </summary>
internal sealed class DisplayOptions
{
    private readonly GameSettings _settings;
    private readonly Log _log;
    private int _version = -1;
    private int _lastW, _lastH, _lastX, _lastY;
    private long _frame;

    public DisplayOptions(GameSettings settings, Log log)
    {
        _settings = settings;
        _log = log;
    }

    public FramePacer? Pacer { get; private set; }

    /// <summary>Before the window opens: the flags that must be set then.</summary>
    public ConfigFlags Flags(bool uncapped, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!uncapped && _settings.IsOn(SettingDefs.Vsync)) flags |= ConfigFlags.VSyncHint;
        if (msaa || _settings.IsOn(SettingDefs.Msaa)) flags |= ConfigFlags.Msaa4xHint;
        return flags;
    }

    public (int Width, int Height) WindowSize => (_settings.Get(SettingDefs.WindowWidth), _settings.Get(SettingDefs.WindowHeight));

    /// <summary>Once the window is open: its place, its mode from the settings or the command line.</summary>
    public void Open(bool? fullscreen)
    {
        int x = _settings.Get(SettingDefs.WindowX), y = _settings.Get(SettingDefs.WindowY);
        bool placed = x != SettingDefs.Unplaced && y != SettingDefs.Unplaced;
        var (w, h) = WindowSize;
        // a place or size remembered from a monitor that is gone comes back onto the primary one
        var fit = MonitorFit.Place(x, y, w, h, placed, Monitors());
        if (fit != (x, y, w, h))
        {
            _log.Info($"window: {w}x{h} at {x},{y} fits no monitor; {fit.Width}x{fit.Height} at {fit.X},{fit.Y}");
            Raylib.SetWindowSize(fit.Width, fit.Height);
            _settings.Set(SettingDefs.WindowWidth, fit.Width);
            _settings.Set(SettingDefs.WindowHeight, fit.Height);
            (x, y, placed) = (fit.X, fit.Y, true);
        }
        if (placed) Raylib.SetWindowPosition(x, y);
        UpdateMonitorSize();
        if (fullscreen is { } f) _settings.Set(SettingDefs.DisplayMode, f ? SettingDefs.Borderless : SettingDefs.Windowed);
        var p = Raylib.GetWindowPosition();
        (_lastW, _lastH, _lastX, _lastY) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>Each frame: cheap unless the settings changed; every second, the window's size and place.</summary>
    public void Frame(bool uncapped, FrameRenderer renderer, DesktopInput input)
    {
        if (input.ToggleFullscreen)
            _settings.Set(SettingDefs.DisplayMode, _settings.Fullscreen ? SettingDefs.Windowed : SettingDefs.Borderless);
        if (_version != _settings.Version)
        {
            _version = _settings.Version;
            Apply(uncapped, renderer, input);
        }
        if (++_frame % 60 != 0) return;
        UpdateMonitorSize();
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Remember();
    }

    private void Apply(bool uncapped, FrameRenderer renderer, DesktopInput input)
    {
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (borderless != _settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        var (w, h) = WindowSize;
        if (!_settings.Fullscreen && (w != _lastW || h != _lastH))
        {
            Raylib.SetWindowSize(w, h);
            (_lastW, _lastH) = (w, h);
            // grown in place it would run off the monitor's edge (Done off the screen): keep it on the monitor
            int m = Raylib.GetCurrentMonitor();
            var p = Raylib.GetWindowPosition();
            var monitor = new MonitorArea((int)Raylib.GetMonitorPosition(m).X, (int)Raylib.GetMonitorPosition(m).Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            var to = MonitorFit.KeepOn((int)p.X, (int)p.Y, w, h, monitor);
            if (to != ((int)p.X, (int)p.Y)) Raylib.SetWindowPosition(to.X, to.Y);
        }
        if (_settings.IsOn(SettingDefs.Vsync) && !uncapped) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        double fps = _settings.Get(SettingDefs.FrameCap) switch
        {
            SettingDefs.Cap120 => 120, SettingDefs.Cap144 => 144, SettingDefs.CapUnlimited => 0,
            SettingDefs.CapMonitor => Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())),
            _ => DesktopHost.TargetFramesPerSecond,
        };
        Pacer = uncapped || fps <= 0 ? null : new FramePacer(fps);
        renderer.RenderScale = _settings.Get(SettingDefs.RenderScale) / 100f;
        input.FullscreenKeys = _settings.KeysOf(ControlAction.Fullscreen);
        input.ScreenshotKeys = _settings.KeysOf(ControlAction.Screenshot);
        input.TriggerThreshold = _settings.Get(SettingDefs.TriggerThreshold) / 100f;
    }

    private static MonitorArea[] Monitors()
    {
        var monitors = new MonitorArea[Math.Max(0, Raylib.GetMonitorCount())];
        for (int i = 0; i < monitors.Length; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    /// <summary>The size of the monitor the window is on, so the sizes offered are those that fit it.</summary>
    private void UpdateMonitorSize()
    {
        int m = Raylib.GetCurrentMonitor();
        _settings.MonitorSize = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    /// <summary>A window the player moved or resized is remembered for the next start.</summary>
    private void Remember()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var p = Raylib.GetWindowPosition();
        int x = (int)p.X, y = (int)p.Y;
        if (w == _lastW && h == _lastH && x == _lastX && y == _lastY) return;
        (_lastW, _lastH, _lastX, _lastY) = (w, h, x, y);
        _settings.Set(SettingDefs.WindowWidth, w);
        _settings.Set(SettingDefs.WindowHeight, h);
        _settings.Set(SettingDefs.WindowX, x);
        _settings.Set(SettingDefs.WindowY, y);
        _version = _settings.Version; // nothing to apply: the window is already so
    }
}
