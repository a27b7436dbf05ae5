using System.Numerics;
using Railhorn.Engine.Input;
using Raylib_cs;

namespace Railhorn.Desktop.Input;

/// <summary>
/// Reads Raylib's keyboard, mouse and gamepads once a frame and feeds the changes to the engine's input.
/// Several sources of one key (Enter and keypad Enter, a trigger's button and its axis) count as one.
/// The operating system's touch arrives as the mouse on the desktop, so the pointer covers it. The left
/// button's queued events (<see cref="IInputSource.TakeButtonEvents"/>) come before the frame's state, so a
/// tap within one frame still clicks.
/// </summary>
public sealed class DesktopInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length + 1;

    private static readonly Key[] ByRaylibKey = BuildReverseMap();

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _want = new bool[KeyCount];
    private readonly bool[] _tap = new bool[KeyCount];
    private readonly KeyboardKey[] _pressed = new KeyboardKey[32];
    private bool _focused = true;
    private bool _suppressEnter;
    private bool _pointerDown;
    private readonly bool[] _buttonEvents = new bool[16];
    private readonly IInputSource _source;

    public DesktopInput(IInputSource? source = null) => _source = source ?? new RaylibInputSource();

    /// <summary>Fullscreen was asked for this frame (F11, Alt+Enter).</summary>
    public bool ToggleFullscreen { get; private set; }
    /// <summary>A screenshot was asked for this frame (F12).</summary>
    public bool Screenshot { get; private set; }

    /// <summary>The keys that ask for fullscreen and for a screenshot (the player's bindings).</summary>
    public Key[] FullscreenKeys { get; set; } = [Key.F11];
    public Key[] ScreenshotKeys { get; set; } = [Key.F12];

    /// <summary>An analogue trigger counts as pressed past this, 0 to 1 of its travel.</summary>
    public float TriggerThreshold { get; set; } = (KeyMap.TriggerThreshold + 1f) / 2f;

    /// <summary>True while the window has the keyboard.</summary>
    public bool Focused => _focused;

    public void Poll(InputState input, int renderWidth, int renderHeight)
    {
        ToggleFullscreen = false;
        Screenshot = false;

        bool focused = _source.IsWindowFocused();
        if (!focused && _focused)
        {
            // a key let go while another window has the keyboard may never arrive: let go of everything now
            input.ReleaseAll();
            Array.Clear(_held);
            _pointerDown = false;
        }
        _focused = focused;
        // polling goes on unfocused: the window system reports focused keys only, and a window without a
        // window manager (a kiosk, Xvfb) may never be told it has the focus

        Array.Clear(_want);
        Array.Clear(_tap);
        foreach (var (rk, key) in KeyMap.Keyboard)
            if (_source.IsKeyDown(rk)) _want[(int)key] = true;

        // keys that went down this frame, in order; a tap shorter than a frame is only seen here
        int pressedCount = 0;
        for (var k = _source.NextKeyPressed(); k != KeyboardKey.Null; k = _source.NextKeyPressed())
            if (pressedCount < _pressed.Length) _pressed[pressedCount++] = k;

        for (int pad = 0; pad < 4; pad++)
        {
            if (!_source.IsGamepadAvailable(pad)) continue;
            foreach (var (button, key) in KeyMap.Gamepad)
                if (_source.IsGamepadButtonDown(pad, button)) _want[(int)key] = true;
            // the axis runs from -1 at rest to 1 fully pressed: pressure past the threshold holds the pedal
            float trigger = TriggerThreshold * 2f - 1f;
            if (_source.GamepadAxis(pad, GamepadAxis.LeftTrigger) > trigger) _want[(int)Key.PadLeftTrigger] = true;
            if (_source.GamepadAxis(pad, GamepadAxis.RightTrigger) > trigger) _want[(int)Key.PadRightTrigger] = true;
            float sx = _source.GamepadAxis(pad, GamepadAxis.LeftX), sy = _source.GamepadAxis(pad, GamepadAxis.LeftY);
            if (sy < -KeyMap.StickThreshold) _want[(int)Key.PadUp] = true;
            if (sy > KeyMap.StickThreshold) _want[(int)Key.PadDown] = true;
            if (sx < -KeyMap.StickThreshold) _want[(int)Key.PadLeft] = true;
            if (sx > KeyMap.StickThreshold) _want[(int)Key.PadRight] = true;
        }

        bool alt = _want[(int)Key.LeftAlt] || _want[(int)Key.RightAlt];
        for (int i = 0; i < pressedCount; i++)
        {
            var rk = _pressed[i];
            var bound = (int)rk < ByRaylibKey.Length ? ByRaylibKey[(int)rk] : Key.None;
            if (bound != Key.None && Array.IndexOf(FullscreenKeys, bound) >= 0) ToggleFullscreen = true;
            else if (bound != Key.None && Array.IndexOf(ScreenshotKeys, bound) >= 0) Screenshot = true;
            else if (alt && rk is KeyboardKey.Enter or KeyboardKey.KpEnter)
            {
                ToggleFullscreen = true;
                _suppressEnter = true; // Alt+Enter is the window's, not the game's
                continue;
            }
            var key = (int)rk < ByRaylibKey.Length ? ByRaylibKey[(int)rk] : Key.None;
            if (key != Key.None && !_want[(int)key] && !_held[(int)key]) _tap[(int)key] = true;
        }
        if (_suppressEnter)
        {
            if (_want[(int)Key.Enter]) _want[(int)Key.Enter] = false;
            else _suppressEnter = false;
        }

        for (int k = 1; k < KeyCount; k++)
        {
            if (_tap[k])
            {
                // down and up in one frame: a press and a click, as a very short touch would give
                input.KeyDown((Key)k);
                input.KeyUp((Key)k);
                continue;
            }
            if (_want[k] == _held[k]) continue;
            _held[k] = _want[k];
            if (_want[k]) input.KeyDown((Key)k);
            else input.KeyUp((Key)k);
        }

        var p = PointerPosition(renderWidth, renderHeight);
        input.MovePointer(p);
        // the queued events first: a tap pressed and released within one frame is only seen there
        int events = _source.TakeButtonEvents(_buttonEvents);
        for (int i = 0; i < events; i++)
        {
            if (_buttonEvents[i] == _pointerDown) continue;
            if (_buttonEvents[i]) input.PointerDown(p);
            else input.PointerUp(p);
            _pointerDown = _buttonEvents[i];
        }
        bool pressed = _source.MousePressed();
        bool released = _source.MouseReleased();
        bool down = _source.MouseDown();
        if (events > 0)
        {
            // the events and the frame's state agree unless some were missed; the state then has the last word
            if (down != _pointerDown) { if (down) input.PointerDown(p); else input.PointerUp(p); _pointerDown = down; }
            return;
        }
        // no queued events to be had: whatever part of a short press shows, deliver a whole click
        if ((pressed || (down && !released)) && !_pointerDown) { input.PointerDown(p); _pointerDown = true; }
        if (released || (!down && _pointerDown))
        {
            if (!_pointerDown) input.PointerDown(p);
            input.PointerUp(p);
            _pointerDown = false;
        }
    }

    private static Key[] BuildReverseMap()
    {
        int max = 0;
        foreach (var (rk, _) in KeyMap.Keyboard) max = Math.Max(max, (int)rk);
        var map = new Key[max + 1];
        foreach (var (rk, key) in KeyMap.Keyboard) map[(int)rk] = key;
        return map;
    }

    /// <summary>The mouse in render pixels: on a high-density screen the window's units and the pixels differ.</summary>
    private Vector2 PointerPosition(int renderWidth, int renderHeight)
    {
        var m = _source.MousePosition();
        int sw = _source.ScreenWidth, sh = _source.ScreenHeight;
        var scale = new Vector2(sw > 0 ? renderWidth / (float)sw : 1f, sh > 0 ? renderHeight / (float)sh : 1f);
        return m * scale;
    }
}
