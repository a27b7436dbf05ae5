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

    public FrameRenderer(string? contentRoot, Log log)
    {
        _world = new WorldRenderer(log);
        _fonts = new FontSet(contentRoot == null ? null : Path.Combine(contentRoot, "fonts"), log);
        _pictures = new PictureLibrary(contentRoot, log);
        var text = new TextDrawer(_fonts);
        _ui = new UiRenderer(_pictures, text);
        _gui = new GuiRenderer(_pictures, text);
    }

    public void DrawScene(Runtime runtime)
    {
        _world.Draw(runtime, runtime.ScreenWidth, runtime.ScreenHeight);
        runtime.Ui.Traverse(_ui);
    }

    public void DrawGui(Runtime runtime, IReadOnlyList<GuiCommand> commands) => _gui.Draw(commands);

    public void Dispose()
    {
        _world.Dispose();
        _fonts.Dispose();
        _pictures.Dispose();
    }
}
