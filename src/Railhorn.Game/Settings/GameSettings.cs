using System.Runtime.CompilerServices;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.Storage;

namespace Railhorn.Game.Settings;

/// <summary>
/// The player's settings of one runtime, read from the store once and written back on every change. A bad
/// stored value falls back to its default with one log line. <see cref="Version"/> grows with each change, so
/// the desktop program can apply display settings without polling every value.
/// </summary>
public sealed class GameSettings
{
    private static readonly ConditionalWeakTable<Runtime, GameSettings> PerRuntime = new();

    private readonly PreferencesStore _prefs;
    private readonly Log _log;
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _choices = new();
    // each action's primary and second binding, per device (0 keys, 1 pad); Key.None where there is none
    private readonly Key[,][] _slots = new Key[KeyBindings.Actions.Length, 2][];
    // the same, without the empty ones: what the buttons and chips take
    private readonly Key[][] _keys = new Key[KeyBindings.Actions.Length][];
    private readonly Key[][] _pads = new Key[KeyBindings.Actions.Length][];

    public GameSettings(PreferencesStore prefs, Log log)
    {
        _prefs = prefs;
        _log = log;
        foreach (var s in SettingDefs.Ints) _ints[s.Key] = OwnPrefs.ReadInt(prefs, log, s.Key, s.Default, s.Min, s.Max);
        foreach (var s in SettingDefs.Choices) _choices[s.Key] = OwnPrefs.ReadChoice(prefs, log, s.Key, s.Default, s.Allowed);
        foreach (var a in KeyBindings.Actions)
        {
            _slots[(int)a, 0] = ReadBinding(a, pad: false);
            _slots[(int)a, 1] = ReadBinding(a, pad: true);
        }
        foreach (var a in KeyBindings.Actions)
        {
            ReadSecond(a, pad: false);
            ReadSecond(a, pad: true);
            Compact(a);
        }
    }

    /// <summary>The settings of a runtime, read from its store on first use.</summary>
    public static GameSettings For(Runtime runtime) => PerRuntime.GetValue(runtime, static rt => new GameSettings(rt.Prefs, rt.Log));

    public int Version { get; private set; }

    public int Get(IntSetting s) => _ints[s.Key];

    /// <summary>The size of the monitor the window is on, (0, 0) when unknown; the window sizes offered fit it.</summary>
    public (int Width, int Height) MonitorSize { get; set; }

    public void Set(IntSetting s, int value)
    {
        value = Math.Clamp(value, s.Min, s.Max);
        if (_ints[s.Key] == value && _prefs.HasKey(s.Key)) return;
        _ints[s.Key] = value;
        _prefs.SetInt(s.Key, value);
        Version++;
    }

    public bool IsOn(IntSetting s) => Get(s) != 0;

    public string Get(ChoiceSetting s) => _choices[s.Key];

    public void Set(ChoiceSetting s, string value)
    {
        if (Array.IndexOf(s.Allowed, value) < 0 || (_choices[s.Key] == value && _prefs.HasKey(s.Key))) return;
        _choices[s.Key] = value;
        _prefs.SetString(s.Key, value);
        Version++;
    }

    /// <summary>The next allowed value after the current one, wrapping round.</summary>
    public void Cycle(ChoiceSetting s, int step = 1)
    {
        int i = Array.IndexOf(s.Allowed, Get(s));
        int n = s.Allowed.Length;
        Set(s, s.Allowed[((i + step) % n + n) % n]);
    }

    public float MasterGain => Get(SettingDefs.MasterVolume) / 100f;
    public float MusicGain => Get(SettingDefs.MusicVolume) / 100f;
    public float EffectsGain => Get(SettingDefs.EffectsVolume) / 100f;
    public bool TogglePedals => Get(SettingDefs.Pedals) == SettingDefs.Toggle;
    public bool Fullscreen => Get(SettingDefs.DisplayMode) == SettingDefs.Borderless;

    // ---- bindings

    public Key[] KeysOf(ControlAction a) => _keys[(int)a];
    public Key[] PadOf(ControlAction a) => _pads[(int)a];

    /// <summary>The key (or gamepad button) in one slot of an action: 0 the primary, 1 the second; Key.None when empty.</summary>
    public Key Binding(ControlAction a, bool pad, int slot) => _slots[(int)a, pad ? 1 : 0][slot];

    /// <summary>
    /// Binds a key (or gamepad button) to the primary (slot 0) or second (slot 1) binding of an action; the other
    /// slot stays. Refused, with the reason, when the key is reserved or already belongs to another action; null
    /// when it was bound. A key already in the action's other slot trades places with this slot's.
    /// </summary>
    public string? Rebind(ControlAction action, Key key, int slot = 0)
    {
        bool pad = KeyBindings.IsPad(key);
        if (key == Key.None) return "That key cannot be bound";
        if (!pad && Array.IndexOf(KeyBindings.Reserved, key) >= 0) return KeyBindings.Label(key) + " is reserved for the menus";
        if (ActionOf(key) is { } other && other != action)
            return KeyBindings.Label(key) + " is already used by " + KeyBindings.Name(other);
        var pair = _slots[(int)action, pad ? 1 : 0];
        if (pair[1 - slot] == key) pair[1 - slot] = pair[slot];
        pair[slot] = key;
        // a second with no primary moves up
        if (pair[0] == Key.None) (pair[0], pair[1]) = (pair[1], Key.None);
        Store(action, pad);
        return null;
    }

    /// <summary>Clears the second binding of an action on one device; the primary stays.</summary>
    public void ClearSecond(ControlAction action, bool pad)
    {
        var pair = _slots[(int)action, pad ? 1 : 0];
        if (pair[1] == Key.None) return;
        pair[1] = Key.None;
        Store(action, pad);
    }

    /// <summary>Every action back to its default keys and buttons; the stored bindings are written as defaults.</summary>
    public void ResetControls()
    {
        foreach (var a in KeyBindings.Actions)
        {
            _slots[(int)a, 0] = Pair(KeyBindings.DefaultKeys(a));
            _slots[(int)a, 1] = Pair(KeyBindings.DefaultPad(a));
            Write(a, pad: false);
            Write(a, pad: true);
            Compact(a);
        }
        Set(SettingDefs.Pedals, SettingDefs.Hold);
        Set(SettingDefs.TriggerThreshold, SettingDefs.TriggerThreshold.Default);
        Version++;
    }

    /// <summary>The action a key or button is bound to, if any.</summary>
    public ControlAction? ActionOf(Key key)
    {
        var table = KeyBindings.IsPad(key) ? _pads : _keys;
        foreach (var a in KeyBindings.Actions)
            if (Array.IndexOf(table[(int)a], key) >= 0) return a;
        return null;
    }

    private void Store(ControlAction a, bool pad)
    {
        Write(a, pad);
        Compact(a);
        Version++;
    }

    /// <summary>The primary under the action's first key, which older builds read too; the second under its own.</summary>
    private void Write(ControlAction a, bool pad)
    {
        var pair = _slots[(int)a, pad ? 1 : 0];
        _prefs.SetString(pad ? KeyBindings.PadName(a) : KeyBindings.KeyName(a), pair[0] == Key.None ? "" : pair[0].ToString());
        _prefs.SetString(pad ? KeyBindings.Pad2Name(a) : KeyBindings.Key2Name(a), pair[1] == Key.None ? "" : pair[1].ToString());
    }

    private void Compact(ControlAction a)
    {
        _keys[(int)a] = Present(_slots[(int)a, 0]);
        _pads[(int)a] = Present(_slots[(int)a, 1]);
    }

    private static Key[] Present(Key[] pair) =>
        pair[0] == Key.None ? [] : pair[1] == Key.None ? [pair[0]] : [pair[0], pair[1]];

    private static Key[] Pair(Key[] keys) => [keys.Length > 0 ? keys[0] : Key.None, keys.Length > 1 ? keys[1] : Key.None];

    /// <summary>
    /// The action's first key: the primary, and (as an older build wrote it, "W,Up") the second too, which the
    /// second's own key, read next, replaces when it is there. A stored single key stays the only one.
    /// </summary>
    private Key[] ReadBinding(ControlAction a, bool pad)
    {
        var key = pad ? KeyBindings.PadName(a) : KeyBindings.KeyName(a);
        var fallback = pad ? KeyBindings.DefaultPad(a) : KeyBindings.DefaultKeys(a);
        if (!_prefs.HasKey(key)) return Pair(fallback);
        if (_prefs.Strings.TryGetValue(key, out var text) && KeyBindings.Parse(text, pad) is { Length: <= 2 } keys) return Pair(keys);
        _log.Warning("prefs: " + key + " has an unknown value; using " + KeyBindings.Format(fallback));
        return Pair(fallback);
    }

    /// <summary>The second binding's own key: one key or none, not the primary's, not another action's.</summary>
    private void ReadSecond(ControlAction a, bool pad)
    {
        var key = pad ? KeyBindings.Pad2Name(a) : KeyBindings.Key2Name(a);
        if (!_prefs.HasKey(key)) return;
        var pair = _slots[(int)a, pad ? 1 : 0];
        if (_prefs.Strings.TryGetValue(key, out var text) && KeyBindings.Parse(text, pad) is { Length: <= 1 } keys)
        {
            var second = keys.Length == 0 ? Key.None : keys[0];
            if (second == Key.None || (pair[0] != Key.None && second != pair[0] && !UsedElsewhere(a, second, pad)))
            {
                pair[1] = second;
                return;
            }
        }
        _log.Warning("prefs: " + key + " has an unknown value; using " + (pair[1] == Key.None ? "none" : pair[1].ToString()));
    }

    private bool UsedElsewhere(ControlAction action, Key key, bool pad)
    {
        foreach (var other in KeyBindings.Actions)
        {
            if (other == action) continue;
            var pair = _slots[(int)other, pad ? 1 : 0];
            if (pair[0] == key || pair[1] == key) return true;
        }
        return false;
    }
}
