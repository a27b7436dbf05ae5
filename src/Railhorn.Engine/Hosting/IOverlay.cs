using Railhorn.Engine.Gui;
using Railhorn.Engine.Input;

namespace Railhorn.Engine.Hosting;

/// <summary>A layer over the game that keeps its own real-time clock, such as a full-screen ad.</summary>
public interface IOverlay
{
    /// <summary>True while it hides the game; the game is suspended meanwhile.</summary>
    bool Covering { get; }
    /// <summary>Every frame, covered or not, with real (unscaled) time.</summary>
    void Tick(Runtime runtime, float realDelta);
    /// <summary>While covering: the frame's input goes here and not to the game.</summary>
    void HandleInput(Runtime runtime, InputState input);
    /// <summary>Adds its drawings (screen pixels) after the game's GUI.</summary>
    void Draw(Runtime runtime, List<GuiCommand> into);
}
