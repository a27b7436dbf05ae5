/*
 * Pairs Raylib's keys and gamepad buttons with game keys, and holds the thresholds for triggers
 * and stick. DesktopInput walks both tables on each poll and wants a game key when any source
 * paired with it is down, so several rows may share one game key. It also inverts the keyboard
 * table into an array, where a Raylib key listed twice would keep only its last row.
 */
using Railhorn.Engine.Input;
using Raylib_cs;

namespace Railhorn.Desktop.Input;

/// <summary>Which Raylib keys and gamepad buttons stand for which game keys.</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey raylib, Key key)[] Keyboard = BuildKeyboard();

    /// <summary>
    /// DesktopInput also sets the trigger and direction keys from the analogue axes, so a button
    /// here and its axis hold the same game key.
    /// </summary>
    public static readonly (GamepadButton button, Key key)[] Gamepad =
    {
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX),
        (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        (GamepadButton.LeftTrigger2, Key.PadLeftTrigger),
        (GamepadButton.RightTrigger2, Key.PadRightTrigger),
        (GamepadButton.MiddleLeft, Key.PadBack),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
    };

    /// <summary>An analogue trigger counts as pressed past this (Raylib reports -1 at rest, 1 fully pressed).</summary>
    public const float TriggerThreshold = 0.3f;

    /// <summary>The left stick counts as a d-pad direction past this.</summary>
    public const float StickThreshold = 0.6f;

    private static (KeyboardKey, Key)[] BuildKeyboard()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftControl, Key.LeftControl),
        };
        // Needs the letters to be consecutive in both enums: i = 2 pairs A + 2 with A + 2, which
        // is C on the Raylib side.
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, Key.A + i));
        // The digit row and the keypad share one game key: i = 7 maps both Seven and Kp7 to Digit0
        // + 7.
        for (int i = 0; i < 10; i++) { map.Add((KeyboardKey.Zero + i, Key.Digit0 + i)); map.Add((KeyboardKey.Kp0 + i, Key.Digit0 + i)); }
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return map.ToArray();
    }
}
