using System.Numerics;
using Railhorn.Desktop.Diagnostics;
using Railhorn.Desktop.Rendering.Screen;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;

namespace Railhorn.Desktop.Rendering;

/// <summary>The window's renderer: world, UI canvas, the GUI commands, then the canvases over the GUI, in render pixels.</summary>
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
    private readonly UiBatchDrawer _batchDrawer;
    private readonly ScaledWorldTarget _scaled = new();
    // the scene's GUI commands are the first drawn after it; overlays and a replay's bar come later and stay on top
    private bool _overGuiDue;

    /// <summary>
    /// The 3D world's share of the screen's size, 0.5–1: below 1 it is drawn into a smaller picture and
    /// stretched over the screen; the UI is always drawn at full size.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    public FrameRenderer(string? contentRoot, Log log, FrameProfiler profiler, Loading.FontBaker? fonts = null)
    {
        _profiler = profiler;
        _world = new WorldRenderer(log, profiler);
        _fonts = new FontSet(contentRoot == null ? null : Path.Combine(contentRoot, "fonts"), log, fonts);
        _pictures = new PictureLibrary(contentRoot, log);
        _batchDrawer = new UiBatchDrawer();
        // the UI and the GUI are drawn one after the other: one batch serves both
        var batch = new UiBatch { White = _batchDrawer.White, RoundsPerPixel = _batchDrawer.CanVeil && !_batchDrawer.Multisampled };
        var text = new TextDrawer(_fonts, batch);
        _vignette = new VignetteLayer();
        _ui = new UiRenderer(_pictures, text, _vignette, batch, _batchDrawer);
        _gui = new GuiRenderer(_pictures, text, batch, _batchDrawer);
    }

    /// <summary>Where meshes are uploaded from; a preparer set here hands it meshes built ahead.</summary>
    public MeshCache Meshes => _world.Meshes;

    public void DrawScene(Runtime runtime)
    {
        _pictures.Warm();
        long t = _profiler.Begin(FrameProfiler.Pass.World);
        _veil.Find(runtime);
        // both halves or neither: the world and the UI under the veil mix it in, and its panel is left out
        var veilElement = _batchDrawer.CanVeil ? _veil.Element : null;
        var veilColor = veilElement != null ? _veil.Color : Vector4.Zero;
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        if (ScaledWorldTarget.IsFull(RenderScale)) _world.Draw(runtime, w, h, veilColor);
        else
        {
            var (sw, sh) = ScaledWorldTarget.SizeFor(w, h, RenderScale);
            if (_scaled.Begin(sw, sh))
            {
                _world.Draw(runtime, sw, sh, veilColor);
                _scaled.End(w, h);
            }
            else _world.Draw(runtime, w, h, veilColor);
        }
        _profiler.End(FrameProfiler.Pass.World, t);
        t = _profiler.Begin(FrameProfiler.Pass.Ui);
        _ui.ScreenWidth = runtime.ScreenWidth;
        _ui.ScreenHeight = runtime.ScreenHeight;
        _ui.Draw(runtime, veilElement, veilColor);
        _overGuiDue = true;
        _profiler.End(FrameProfiler.Pass.Ui, t);
    }

    public void DrawGui(Runtime runtime, IReadOnlyList<GuiCommand> commands)
    {
        long t = _profiler.Begin(FrameProfiler.Pass.Gui);
        _gui.Draw(commands, runtime.ScreenWidth, runtime.ScreenHeight);
        _profiler.End(FrameProfiler.Pass.Gui, t);
        if (_overGuiDue)
        {
            _overGuiDue = false;
            t = _profiler.Begin(FrameProfiler.Pass.Ui);
            _ui.DrawOverGui(runtime);
            _profiler.End(FrameProfiler.Pass.Ui, t);
        }
        var (calls, triangles) = _batchDrawer.TakeCounts();
        _profiler.Count(FrameProfiler.Counter.UiDraws, calls);
        _profiler.Count(FrameProfiler.Counter.UiTriangles, triangles);
    }

    public void Dispose()
    {
        _world.Dispose();
        _scaled.Dispose();
        _fonts.Dispose();
        _pictures.Dispose();
        _vignette.Dispose();
        _batchDrawer.Dispose();
    }
}
