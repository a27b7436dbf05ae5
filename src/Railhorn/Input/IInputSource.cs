using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Input;

/// <summary>What <see cref="DesktopInput"/> reads of the window each frame; a test gives a fake one.</summary>
public interface IInputSource
{
    bool IsWindowFocused();
    bool IsKeyDown(KeyboardKey key);
    /// <summary>The next key that went down this frame, in order; <see cref="KeyboardKey.Null"/> when none is left.</summary>
    KeyboardKey NextKeyPressed();
    bool IsGamepadAvailable(int pad);
    bool IsGamepadButtonDown(int pad, GamepadButton button);
    float GamepadAxis(int pad, GamepadAxis axis);

    Vector2 MousePosition();
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool MousePressed();
    bool MouseReleased();
    bool MouseDown();
    /// <summary>
    /// The left button's presses (true) and releases (false) since the last call, in order, as the window
    /// system sent them; 0 when they are not to be had, and only the frame's state above tells.
    /// </summary>
    int TakeButtonEvents(Span<bool> into);
}
