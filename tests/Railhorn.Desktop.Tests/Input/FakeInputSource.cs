/*
 * Feeds the desktop input layer canned input, so that it can be polled without a window. A test
 * writes the public fields before each poll, and they keep their values until it writes them
 * again; the button queue alone is used up by being read.
 */
using System.Numerics;
using Railhorn.Desktop.Input;
using Raylib_cs;

namespace Railhorn.Desktop.Tests.Input;

/// <summary>A window's input as a test sets it, one frame at a time.</summary>
internal sealed class FakeInputSource : IInputSource
{
    public bool Focused = true;
    public Vector2 Mouse = new(640, 360);
    public bool Pressed, Released, Down;
    public List<bool> Queued = new();

    public bool IsWindowFocused() => Focused;
    public bool IsKeyDown(KeyboardKey key) => false;
    public KeyboardKey NextKeyPressed() => KeyboardKey.Null;
    public bool IsGamepadAvailable(int pad) => false;
    public bool IsGamepadButtonDown(int pad, GamepadButton button) => false;
    public float GamepadAxis(int pad, GamepadAxis axis) => -1f;
    public Vector2 MousePosition() => Mouse;
    public int ScreenWidth => 1280;
    public int ScreenHeight => 720;
    public bool MousePressed() => Pressed;
    public bool MouseReleased() => Released;
    public bool MouseDown() => Down;

    /// <summary>
    /// Empties the queue even when the span is too short for it: four queued events read into a
    /// span of two return 2, and the other two are dropped.
    /// </summary>
    public int TakeButtonEvents(Span<bool> into)
    {
        int n = Math.Min(Queued.Count, into.Length);
        for (int i = 0; i < n; i++) into[i] = Queued[i];
        Queued.Clear();
        return n;
    }
}
