using Railhorn.Engine.UI;

namespace Railhorn.Engine.Input;

/// <summary>
/// Stands in for the UI's routing during a replay: in frame step 5 the UI asks it to press and let go of the
/// elements a recording names, instead of hit-testing the pointer and matching key shortcuts, so the run
/// does not depend on the window's size or on which keys were bound to which buttons.
/// </summary>
public interface IUiPlayback
{
    /// <summary>Presses and lets go of this frame's elements through <see cref="UiSystem.PressDown"/> and <see cref="UiSystem.Release"/>.</summary>
    void Apply(UiSystem ui);
}
