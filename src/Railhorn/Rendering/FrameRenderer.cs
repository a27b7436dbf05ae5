using Railhorn.Desktop.Diagnostics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Rendering;

/// <summary>The window's renderer: world, UI canvas, then the GUI commands, in render pixels.</summary>
public sealed class FrameRenderer : IFrameRenderer, IDisposable
{
    private readonly WorldRenderer _world;
    private readonly FontSet _fonts;
    private readonly PictureLibrary _pictures;
    private readonly UiRenderer _ui;
    private readonly GuiRenderer _gui;
    private readonly FrameProfiler _profiler;
    private readonly UiVeilFinder _veil = new();
    private readonly VignetteLayer _vignette;

    public FrameRenderer(string? contentRoot, Log log, FrameProfiler profiler)
    {
        _profiler = profiler;
        _world = new WorldRenderer(log, profiler);
        _fonts = new FontSet(contentRoot == null ? null : Path.Combine(contentRoot, "fonts"), log);
        _pictures = new PictureLibrary(contentRoot, log);
        var text = new TextDrawer(_fonts);
        _vignette = new VignetteLayer();
        _ui = new UiRenderer(_pictures, text, _vignette);
        _gui = new GuiRenderer(_pictures, text);
    }

    public void DrawScene(Runtime runtime)
    {
        _pictures.Warm();
        long t = _profiler.Begin(FrameProfiler.Pass.World);
        _veil.Find(runtime);
        _world.Draw(runtime, runtime.ScreenWidth, runtime.ScreenHeight, _veil.Color);
        _profiler.End(FrameProfiler.Pass.World, t);
        t = _profiler.Begin(FrameProfiler.Pass.Ui);
        _ui.Veil = _veil.Element;
        _ui.ScreenWidth = runtime.ScreenWidth;
        _ui.ScreenHeight = runtime.ScreenHeight;
        runtime.Ui.Traverse(_ui);
        _ui.Veil = null;
        _profiler.End(FrameProfiler.Pass.Ui, t);
    }

    public void DrawGui(Runtime runtime, IReadOnlyList<GuiCommand> commands)
    {
        long t = _profiler.Begin(FrameProfiler.Pass.Gui);
        _gui.Draw(commands);
        _profiler.End(FrameProfiler.Pass.Gui, t);
    }

    public void Dispose()
    {
        _world.Dispose();
        _fonts.Dispose();
        _pictures.Dispose();
        _vignette.Dispose();
    }
}
