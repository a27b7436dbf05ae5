using Railhorn.Engine.Gui;

namespace Railhorn.Engine.Hosting;

/// <summary>Draws a frame; the desktop program supplies one, the headless host none.</summary>
public interface IFrameRenderer
{
    /// <summary>3D world and UI canvas, before the GUI passes.</summary>
    void DrawScene(Runtime runtime);
    /// <summary>The GUI draw commands recorded by the repaint pass.</summary>
    void DrawGui(Runtime runtime, IReadOnlyList<GuiCommand> commands);
}
