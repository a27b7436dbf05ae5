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
            _keys[(int)a] = ReadBinding(KeyBindings.KeyName(a), KeyBindings.DefaultKeys(a), pad: false);
            _pads[(int)a] = ReadBinding(KeyBindings.PadName(a), KeyBindings.DefaultPad(a), pad: true);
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

    /// <summary>
    /// Binds one key (or gamepad button) to an action in place of its current ones. Refused, with the reason,
    /// when the key is reserved or already belongs to another action; null when it was bound.
    /// </summary>
    public string? Rebind(ControlAction action, Key key)
    {
        bool pad = KeyBindings.IsPad(key);
        if (key == Key.None) return "That key cannot be bound";
        if (!pad && Array.IndexOf(KeyBindings.Reserved, key) >= 0) return KeyBindings.Label(key) + " is reserved for the menus";
        var table = pad ? _pads : _keys;
        foreach (var other in KeyBindings.Actions)
            if (other != action && Array.IndexOf(table[(int)other], key) >= 0)
                return KeyBindings.Label(key) + " is already used by " + KeyBindings.Name(other);
        table[(int)action] = [key];
        _prefs.SetString(pad ? KeyBindings.PadName(action) : KeyBindings.KeyName(action), KeyBindings.Format([key]));
        Version++;
        return null;
    }

    /// <summary>Every action back to its default keys and buttons; the stored bindings are written as defaults.</summary>
    public void ResetControls()
    {
        foreach (var a in KeyBindings.Actions)
        {
            _keys[(int)a] = KeyBindings.DefaultKeys(a);
            _pads[(int)a] = KeyBindings.DefaultPad(a);
            _prefs.SetString(KeyBindings.KeyName(a), KeyBindings.Format(_keys[(int)a]));
            _prefs.SetString(KeyBindings.PadName(a), KeyBindings.Format(_pads[(int)a]));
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

    private Key[] ReadBinding(string key, Key[] fallback, bool pad)
    {
        if (!_prefs.HasKey(key)) return fallback;
        if (_prefs.Strings.TryGetValue(key, out var text) && KeyBindings.Parse(text, pad) is { } keys) return keys;
        _log.Warning("prefs: " + key + " has an unknown value; using " + KeyBindings.Format(fallback));
        return fallback;
    }
}
