using System.Runtime.CompilerServices;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Audio;

namespace Railhorn.Game.Settings;

/// <summary>
/// The settings screen: a modal layer over whatever screen opened it (the main menu, the pause dialog), so the
/// game behind stays exactly as it was. Keys, mouse and gamepad all work it: up and down move between rows,
/// left and right change the focused value, Enter or A presses, Escape or B backs out. While it is installed it
/// also applies the volume levels to every source, every frame.
/// Split by concern: the keys and the pointer (SettingsScreen.Input.cs), the layout of the card and its rows
/// (SettingsScreen.Layout.cs), the drawing (SettingsScreen.Drawing.cs); the rows themselves are SettingsSections.
/// </summary>
public sealed partial class SettingsScreen : IOverlay
{
    private static readonly ConditionalWeakTable<Runtime, SettingsScreen> PerRuntime = new();

    /// <summary>Index into a section's rows for the tab strip and for the Done button around them.</summary>
    public const int TabsRow = -1;
    private const int DoneRow = -2;

    private readonly Runtime _runtime;

    private SettingsScreen(Runtime runtime)
    {
        _runtime = runtime;
        Settings = GameSettings.For(runtime);
        Captions = new Hud.HudCaptions(Settings);
    }

    /// <summary>The screen of a runtime, added to its overlays on first use.</summary>
    public static SettingsScreen For(Runtime runtime) => PerRuntime.GetValue(runtime, static rt =>
    {
        var s = new SettingsScreen(rt);
        rt.Overlays.Add(s);
        rt.Overlays.Add(s.Captions);
        return s;
    });

    public GameSettings Settings { get; }
    /// <summary>The sound captions, drawn over the game while they are on.</summary>
    public Hud.HudCaptions Captions { get; }
    public bool IsOpen { get; private set; }
    public int Section { get; private set; }
    /// <summary>The focused row of the section, <see cref="TabsRow"/>, or the Done button.</summary>
    public int FocusRow { get; private set; }
    /// <summary>Which binding is focused on a binding row: 0 the key, 1 the second key, 2 the gamepad button, 3 the second button.</summary>
    public int FocusColumn { get; private set; }
    public bool FocusOnDone => FocusRow == DoneRow;
    /// <summary>The action waiting for a key, while a binding is being changed.</summary>
    public ControlAction? Capturing { get; private set; }
    public bool CapturingPad { get; private set; }
    /// <summary>The slot being bound: 0 the primary, 1 the second.</summary>
    public int CapturingSlot { get; private set; }
    /// <summary>The last rebinding's outcome, e.g. "H is already used by Horn".</summary>
    public string? Message { get; private set; }
    public bool MessageIsError { get; private set; }

    public IReadOnlyList<SettingsRow> Rows => SettingsSections.Rows[Section];

    public void Open(int section = 0)
    {
        IsOpen = true;
        ShowSection(section);
        _runtime.Log.Info("settings: open");
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Capturing = null;
        _runtime.Prefs.FlushIfDirty();
        _runtime.Log.Info("settings: closed");
    }

    public void ShowSection(int section)
    {
        int n = SettingsSections.Names.Length;
        Section = ((section % n) + n) % n;
        FocusRow = FirstFocusable();
        FocusColumn = 0;
        Capturing = null;
        Message = null;
    }

    // ---------------------------------------------------------------- overlay

    public bool Covering => IsOpen;

    private readonly BindingApplier _bindings = new();

    public void Tick(Runtime runtime, float realDelta)
    {
        ApplySound(runtime);
        _bindings.Apply(runtime, Settings);
        runtime.Ui.UiScale = Settings.Get(SettingDefs.UiScale) / 100f;
    }

    /// <summary>Each source hears master × music (sources under a music switch) or master × effects.</summary>
    public void ApplySound(Runtime runtime)
    {
        float master = Settings.MasterGain, music = master * Settings.MusicGain, effects = master * Settings.EffectsGain;
        var sources = runtime.Audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsDestroyed || !s.IsAttached) continue;
            s.PlayerGain = s.gameObject.GetComponent<AudioController>() != null ? music : effects;
        }
    }
}
