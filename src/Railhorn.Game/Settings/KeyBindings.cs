/*
 * Turns actions and keys into the text that is stored or shown, and stored text back into keys.
 * Format and Parse are a pair: Format joins enum names with commas, and Parse accepts such a list
 * only when the whole of it is valid for one device. KeyName, PadName, Key2Name and Pad2Name build
 * an action's store keys from its enum name, while Name and Label give text for display. The
 * methods are lookups over fixed tables and keep no state between calls.
 */
using Railhorn.Engine.Input;

namespace Railhorn.Game.Settings;

/// <summary>The default keys and gamepad buttons of each action, and how a binding is written in the store.</summary>
public static class KeyBindings
{
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    /// <summary>Keys that keep their one meaning: the back key, the menus' press, the window's Alt+Enter.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.Enter, Key.Tab, Key.LeftAlt, Key.RightAlt];

    public static Key[] DefaultKeys(ControlAction a) => a switch
    {
        ControlAction.Accelerate => [Key.W, Key.Up],
        ControlAction.Brake => [Key.S, Key.Down],
        ControlAction.Boost => [Key.LeftShift],
        ControlAction.Horn => [Key.H, Key.Space],
        ControlAction.Turn => [Key.T],
        ControlAction.View => [Key.C],
        ControlAction.Pause => [Key.P],
        ControlAction.Screenshot => [Key.F12],
        ControlAction.Fullscreen => [Key.F11],
        _ => [],
    };

    /// <summary>
    /// Screenshot and Fullscreen fall to the empty array, so they start without a gamepad button.
    /// </summary>
    public static Key[] DefaultPad(ControlAction a) => a switch
    {
        ControlAction.Accelerate => [Key.PadRightTrigger],
        ControlAction.Brake => [Key.PadLeftTrigger],
        ControlAction.Boost => [Key.PadRightShoulder],
        ControlAction.Horn => [Key.PadX],
        ControlAction.Turn => [Key.PadY],
        ControlAction.View => [Key.PadBack],
        ControlAction.Pause => [Key.PadStart],
        _ => [],
    };

    public static string Name(ControlAction a) => a switch
    {
        ControlAction.Turn => "Second route",
        ControlAction.View => "Camera view",
        _ => a.ToString(),
    };

    /// <summary>
    /// The enum name becomes part of the stored key, so renaming a ControlAction member would
    /// orphan bindings saved under its old name. Invariant lowercasing keeps the key the same in
    /// every culture.
    /// </summary>
    public static string KeyName(ControlAction a) => OwnPrefKeys.ControlsKeyPrefix + a.ToString().ToLowerInvariant();
    public static string PadName(ControlAction a) => OwnPrefKeys.ControlsPadPrefix + a.ToString().ToLowerInvariant();
    public static string Key2Name(ControlAction a) => OwnPrefKeys.ControlsKey2Prefix + a.ToString().ToLowerInvariant();
    public static string Pad2Name(ControlAction a) => OwnPrefKeys.ControlsPad2Prefix + a.ToString().ToLowerInvariant();

    /// <summary>
    /// Relies on the order of the Key enum: gamepad members must come from PadA on, and keyboard
    /// keys before it.
    /// </summary>
    public static bool IsPad(Key k) => k >= Key.PadA;

    public static string Format(Key[] keys) => string.Join(",", keys);

    /// <summary>"W,Up" to keys; null when a name is unknown, of the wrong device, reserved or repeated.</summary>
    public static Key[]? Parse(string text, bool pad)
    {
        // Empty text is a valid binding to nothing, which a caller can tell from null, the mark of
        // bad text.
        if (text.Length == 0) return [];
        if (text.Length > 200) return null;
        var parts = text.Split(',');
        var keys = new Key[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // TryParse also takes numbers, so IsDefined is needed to turn away a number that
            // matches no key. One bad part rejects the whole text: "W,,Up" gives null because of
            // its empty middle part.
            if (!Enum.TryParse(parts[i], ignoreCase: false, out Key k) || k == Key.None || !Enum.IsDefined(k)) return null;
            // The search covers just the i entries filled so far: "W,Up,W" fails at i = 2.
            if (IsPad(k) != pad || (!pad && Array.IndexOf(Reserved, k) >= 0) || Array.IndexOf(keys, k, 0, i) >= 0) return null;
            keys[i] = k;
        }
        return keys;
    }

    /// <summary>How a key shows on a chip or a settings row.</summary>
    public static string Label(Key k) => k switch
    {
        Key.Up => "\u2191", Key.Down => "\u2193", Key.Left => "\u2190", Key.Right => "\u2192",
        Key.LeftShift => "Shift", Key.RightShift => "R Shift", Key.LeftControl => "Ctrl", Key.Backspace => "Bksp",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(),
        Key.PadA => "A", Key.PadB => "B", Key.PadX => "X", Key.PadY => "Y",
        Key.PadLeftShoulder => "LB", Key.PadRightShoulder => "RB", Key.PadLeftTrigger => "LT", Key.PadRightTrigger => "RT",
        Key.PadBack => "Back", Key.PadStart => "Start",
        Key.PadUp => "D-pad \u2191", Key.PadDown => "D-pad \u2193", Key.PadLeft => "D-pad \u2190", Key.PadRight => "D-pad \u2192",
        _ => k.ToString(),
    };

    public static string Label(Key[] keys) => keys.Length == 0 ? "\u2014" : string.Join(" / ", Array.ConvertAll(keys, Label));
}
