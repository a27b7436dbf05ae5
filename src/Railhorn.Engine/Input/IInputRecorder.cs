using Railhorn.Engine.Core;

namespace Railhorn.Engine.Input;

/// <summary>
/// Hears what reached the game, at the engine's own boundary: keys and pointer events as the host fed them
/// (after any mapping of devices to keys), each frame's real time step, and what the UI made of the input
/// (which element was pressed or let go). Called on the frame thread; an implementation must not allocate
/// per call in steady play.
/// </summary>
public interface IInputRecorder
{
    /// <summary>A key went down or up (only changes are reported).</summary>
    void Key(Key key, bool down);

    /// <summary>A pointer button went down or up at a point.</summary>
    void Pointer(PointerEvent e);

    /// <summary>A frame that runs the game starts, before its clock advances; events heard since belong to it.</summary>
    void FrameStarting(float realDelta);

    /// <summary>A frame ran while the game was covered: the events heard since were dropped, held keys stay held.</summary>
    void FrameCovered();

    /// <summary>The UI pressed an element, or let go of it (over it or elsewhere), in frame step 5.</summary>
    void Ui(GameObject element, UiAction action);
}
