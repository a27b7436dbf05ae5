/*
 * Passes each question straight to Raylib and keeps no state of its own, except that the left
 * button's queued events come from ButtonEventHook.
 */
using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Input;

/// <summary>The window's input through Raylib, with the button events the window system queued when they can be had.</summary>
public sealed class RaylibInputSource : IInputSource
{
    public bool IsWindowFocused() => Raylib.IsWindowFocused();
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    /// <summary>
    /// Each call takes one key off Raylib's queue; an empty queue gives 0, the Null that ends the
    /// caller's loop.
    /// </summary>
    public KeyboardKey NextKeyPressed() => (KeyboardKey)Raylib.GetKeyPressed();
    public bool IsGamepadAvailable(int pad) => Raylib.IsGamepadAvailable(pad);
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => Raylib.IsGamepadButtonDown(pad, button);
    public float GamepadAxis(int pad, GamepadAxis axis) => Raylib.GetGamepadAxisMovement(pad, axis);
    public Vector2 MousePosition() => Raylib.GetMousePosition();
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();
    public bool MousePressed() => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool MouseReleased() => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool MouseDown() => Raylib.IsMouseButtonDown(MouseButton.Left);
    /// <summary>
    /// Above 0, DesktopInput replays these events before checking MouseDown; at 0 it works out
    /// clicks from the three mouse states alone.
    /// </summary>
    public int TakeButtonEvents(Span<bool> into) => ButtonEventHook.Take(into);
}
