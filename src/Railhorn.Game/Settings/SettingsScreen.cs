using System.Numerics;
using System.Runtime.CompilerServices;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;
using Railhorn.Game.Audio;

namespace Railhorn.Game.Settings;

/// <summary>
/// The settings screen: a modal layer over whatever screen opened it (the main menu, the pause dialog), so the
/// game behind stays exactly as it was. Keys, mouse and gamepad all work it: up and down move between rows,
/// left and right change the focused value, Enter or A presses, Escape or B backs out. While it is installed it
/// also applies the volume levels to every source, every frame.
/// </summary>
public sealed class SettingsScreen : IOverlay
{
    private static readonly ConditionalWeakTable<Runtime, SettingsScreen> PerRuntime = new();

    private static readonly Vector4 Ground = new(0.05f, 0.07f, 0.10f, 0.92f);
    private static readonly Vector4 Card = new(0.11f, 0.14f, 0.19f, 1f);
    private static readonly Vector4 RowFill = new(1f, 1f, 1f, 0.05f);
    private static readonly Vector4 Accent = new(0.18f, 0.49f, 0.84f, 1f);
    private static readonly Vector4 Ring = new(1.00f, 0.82f, 0.25f, 1f);
    private static readonly Vector4 Text = Vector4.One;
    private static readonly Vector4 Dim = new(0.75f, 0.80f, 0.88f, 1f);
    private static readonly Vector4 Good = new(0.45f, 0.85f, 0.50f, 1f);
    private static readonly Vector4 Bad = new(1.00f, 0.45f, 0.40f, 1f);

    /// <summary>Index into a section's rows for the tab strip and for the Done button around them.</summary>
    public const int TabsRow = -1;
    private const int DoneRow = -2;

    private readonly Runtime _runtime;
    private readonly List<(UiRect Rect, int Row, int Part)> _hits = new();
    private (int Row, int Part)? _pressed;
    private Vector2 _point;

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
    /// <summary>Which binding is focused on a binding row: 0 the keyboard's, 1 the gamepad's.</summary>
    public int FocusColumn { get; private set; }
    public bool FocusOnDone => FocusRow == DoneRow;
    /// <summary>The action waiting for a key, while a binding is being changed.</summary>
    public ControlAction? Capturing { get; private set; }
    public bool CapturingPad { get; private set; }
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

    public void HandleInput(Runtime runtime, InputState input)
    {
        if (!IsOpen) return;
        if (Capturing != null)
        {
            foreach (var k in input.KeysDown)
            {
                if (k == Key.Escape || k == Key.PadB && !CapturingPad) { Capturing = null; Message = null; return; }
                if (KeyBindings.IsPad(k) != CapturingPad) continue;
                var action = Capturing.Value;
                Capturing = null;
                var refused = Settings.Rebind(action, k);
                Message = refused ?? KeyBindings.Name(action) + ": " + KeyBindings.Label(k);
                MessageIsError = refused != null;
                runtime.Log.Info("settings: " + Message);
                return;
            }
            return;
        }
        foreach (var k in input.KeysDown) OnKey(k);
        if (!IsOpen) return;
        Layout(runtime.ScreenWidth, runtime.ScreenHeight);
        foreach (var e in input.PointerEvents)
        {
            var hit = HitAt(e.Position);
            if (e.Kind == PointerEventKind.Down) { _pressed = hit; continue; }
            var pressed = _pressed;
            _pressed = null;
            if (hit == null || hit != pressed) continue;
            _point = e.Position;
            Click(hit.Value.Row, hit.Value.Part);
            if (!IsOpen) return;
        }
    }

    private void OnKey(Key k)
    {
        switch (k)
        {
            case Key.Escape or Key.PadB: Close(); return;
            case Key.Up or Key.PadUp: MoveFocus(-1); return;
            case Key.Down or Key.PadDown: MoveFocus(1); return;
            case Key.Left or Key.PadLeft: Sideways(-1); return;
            case Key.Right or Key.PadRight: Sideways(1); return;
            case Key.PadLeftShoulder: ShowSection(Section - 1); return;
            case Key.Tab or Key.PadRightShoulder: ShowSection(Section + 1); return;
            case Key.Enter or Key.Space or Key.PadA: Activate(); return;
        }
    }

    private int FirstFocusable()
    {
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++) if (rows[i].Focusable) return i;
        return DoneRow;
    }

    /// <summary>Tabs, then the rows that take focus, then Done, in screen order; no wrap at the ends.</summary>
    public void MoveFocus(int step)
    {
        var order = new List<int> { TabsRow };
        for (int i = 0; i < Rows.Count; i++) if (Rows[i].Focusable) order.Add(i);
        order.Add(DoneRow);
        int at = order.IndexOf(FocusRow);
        FocusRow = order[Math.Clamp(at + step, 0, order.Count - 1)];
        if (FocusRow >= 0 && Rows[FocusRow].Kind != SettingsRowKind.Binding) FocusColumn = 0;
    }

    private void Sideways(int step)
    {
        if (FocusRow == TabsRow) { ShowSection(Section + step); FocusRow = TabsRow; return; }
        if (FocusRow < 0) return;
        var row = Rows[FocusRow];
        switch (row.Kind)
        {
            case SettingsRowKind.Slider: Settings.Set(row.Int!, Settings.Get(row.Int!) + step * row.Step); break;
            case SettingsRowKind.Switch: Settings.Set(row.Int!, step > 0 ? 1 : 0); break;
            case SettingsRowKind.Choice: Settings.Cycle(row.Choice!, step); break;
            case SettingsRowKind.Binding: FocusColumn = step > 0 ? 1 : 0; break;
        }
    }

    private void Activate()
    {
        if (FocusRow == DoneRow) { Close(); return; }
        if (FocusRow == TabsRow) { ShowSection(Section + 1); FocusRow = TabsRow; return; }
        Click(FocusRow, FocusColumn);
    }

    private void Click(int row, int part)
    {
        if (row == DoneRow) { Close(); return; }
        if (row == TabsRow) { ShowSection(part); FocusRow = TabsRow; return; }
        FocusRow = row;
        var r = Rows[row];
        switch (r.Kind)
        {
            case SettingsRowKind.Slider:
                // the minus and plus buttons step; the bar itself is handled where the point is known
                if (part == 0) Settings.Set(r.Int!, Settings.Get(r.Int!) - r.Step);
                else if (part == 2) Settings.Set(r.Int!, Settings.Get(r.Int!) + r.Step);
                else if (SliderTrack(row) is { } track)
                {
                    float f = Math.Clamp((_point.X - track.X) / track.Width, 0f, 1f);
                    int v = r.Int!.Min + (int)MathF.Round(f * (r.Int.Max - r.Int.Min) / r.Step) * r.Step;
                    Settings.Set(r.Int!, v);
                }
                break;
            case SettingsRowKind.Switch: Settings.Set(r.Int!, Settings.IsOn(r.Int!) ? 0 : 1); break;
            case SettingsRowKind.Choice: Settings.Cycle(r.Choice!); break;
            case SettingsRowKind.Binding:
                FocusColumn = part;
                Capturing = r.Action;
                CapturingPad = part == 1;
                Message = null;
                break;
            case SettingsRowKind.Command:
                r.Run!(Settings);
                if (r.Label == "Reset to defaults") { Message = "Controls reset to their defaults"; MessageIsError = false; }
                break;
        }
    }

    private UiRect? SliderTrack(int row)
    {
        foreach (var (rect, r, part) in _hits)
            if (r == row && part == 1) return new UiRect(rect.X, rect.Y, rect.Width - 100 * (_card.Height / 1000f), rect.Height);
        return null;
    }

    private (int Row, int Part)? HitAt(Vector2 p)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i].Rect.Contains(p)) return (_hits[i].Row, _hits[i].Part);
        return null;
    }

    // ---------------------------------------------------------------- layout and drawing

    /// <summary>Pixels per reference unit (1920×1080), times the interface scale.</summary>
    public float Scale(int w, int h) => MathF.Min(w / 1920f, h / 1080f) * Settings.Get(SettingDefs.UiScale) / 100f;

    private UiRect _card, _title, _message, _done;
    private readonly List<UiRect> _tabs = new();
    private readonly List<UiRect> _rowRects = new();

    private void Layout(int w, int h)
    {
        // the card never outgrows the window, whatever the interface scale
        float s = MathF.Min(Scale(w, h), MathF.Min(w / 1500f, h / 1040f));
        float cw = 1400 * s, ch = 1000 * s;
        _card = new UiRect((w - cw) / 2, (h - ch) / 2, cw, ch);
        float x = _card.X + 40 * s, inner = cw - 80 * s, y = _card.Y + 24 * s;
        _title = new UiRect(x, y, inner, 60 * s);
        y += 72 * s;
        _hits.Clear();
        _tabs.Clear();
        int n = SettingsSections.Names.Length;
        float tw = (inner - (n - 1) * 12 * s) / n;
        for (int i = 0; i < n; i++)
        {
            var r = new UiRect(x + i * (tw + 12 * s), y, tw, 64 * s);
            _tabs.Add(r);
            _hits.Add((r, TabsRow, i));
        }
        y += 84 * s;
        _rowRects.Clear();
        float rowH = 46 * s, gap = 4 * s;
        for (int i = 0; i < Rows.Count; i++)
        {
            var r = new UiRect(x, y, inner, rowH);
            _rowRects.Add(r);
            foreach (var (part, pr) in Parts(Rows[i], r, s)) _hits.Add((pr, i, part));
            y += rowH + gap;
        }
        _message = new UiRect(x, _card.Y + ch - 150 * s, inner, 44 * s);
        _done = new UiRect(_card.X + (cw - 320 * s) / 2, _card.Y + ch - 96 * s, 320 * s, 76 * s);
        _hits.Add((_done, DoneRow, 0));
    }

    private static IEnumerable<(int Part, UiRect Rect)> Parts(SettingsRow row, UiRect r, float s)
    {
        float right = r.X + r.Width - 8 * s, h = r.Height - 10 * s, y = r.Y + 5 * s;
        switch (row.Kind)
        {
            case SettingsRowKind.Slider:
                yield return (0, new UiRect(right - 520 * s, y, 60 * s, h));
                yield return (1, new UiRect(right - 450 * s, y, 380 * s, h));
                yield return (2, new UiRect(right - 60 * s, y, 60 * s, h));
                break;
            case SettingsRowKind.Switch or SettingsRowKind.Choice or SettingsRowKind.Command:
                yield return (0, new UiRect(right - 520 * s, y, 520 * s, h));
                break;
            case SettingsRowKind.Binding:
                yield return (0, new UiRect(right - 520 * s, y, 255 * s, h));
                yield return (1, new UiRect(right - 255 * s, y, 255 * s, h));
                break;
        }
    }

    public void Draw(Runtime runtime, List<GuiCommand> into)
    {
        if (!IsOpen) return;
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        Layout(w, h);
        float s = _card.Height / 1000f;
        Rect(into, new UiRect(0, 0, w, h), Ground);
        Rect(into, _card, Card, 28 * s);
        Label(into, _title, "Settings", 44 * s, Text, left: false);
        for (int i = 0; i < _tabs.Count; i++)
        {
            bool on = i == Section;
            Rect(into, _tabs[i], on ? Accent : RowFill, 18 * s);
            Label(into, _tabs[i], SettingsSections.Names[i], 30 * s, on ? Text : Dim, left: false);
            if (on && FocusRow == TabsRow) Outline(into, _tabs[i], s);
        }
        for (int i = 0; i < Rows.Count; i++) DrawRow(runtime, into, i, s);
        if (Capturing != null)
            Label(into, _message, (CapturingPad ? "Press a gamepad button for " : "Press a key for ") + KeyBindings.Name(Capturing.Value) + " (Escape cancels)", 28 * s, Ring, left: false);
        else if (Message != null)
            Label(into, _message, Message, 28 * s, MessageIsError ? Bad : Good, left: false);
        Rect(into, _done, new Vector4(0.18f, 0.66f, 0.35f, 1f), 30 * s);
        Label(into, _done, "DONE", 36 * s, Text, left: false);
        if (FocusRow == DoneRow) Outline(into, _done, s);
    }

    private void DrawRow(Runtime runtime, List<GuiCommand> into, int i, float s)
    {
        var row = Rows[i];
        var r = _rowRects[i];
        if (row.Kind == SettingsRowKind.Note)
        {
            Label(into, new UiRect(r.X + 20 * s, r.Y, r.Width - 40 * s, r.Height), row.Label, 24 * s, Dim, left: true);
            return;
        }
        Rect(into, r, RowFill, 14 * s);
        if (FocusRow == i && row.Kind != SettingsRowKind.Binding) Outline(into, r, s);
        Label(into, new UiRect(r.X + 24 * s, r.Y, r.Width * 0.5f, r.Height), row.Label, 28 * s, Text, left: true);
        foreach (var (p, pr) in Parts(row, r, s))
        {
            switch (row.Kind)
            {
                case SettingsRowKind.Slider:
                    if (p == 1)
                    {
                        int v = Settings.Get(row.Int!);
                        float f = (v - row.Int!.Min) / (float)Math.Max(1, row.Int.Max - row.Int.Min);
                        var track = new UiRect(pr.X, pr.Y + pr.Height * 0.35f, pr.Width - 100 * s, pr.Height * 0.3f);
                        Rect(into, track, new Vector4(1f, 1f, 1f, 0.15f), track.Height / 2);
                        Rect(into, new UiRect(track.X, track.Y, track.Width * f, track.Height), Accent, track.Height / 2);
                        Label(into, new UiRect(pr.X + pr.Width - 92 * s, pr.Y, 92 * s, pr.Height), v + " %", 26 * s, Text, left: false);
                    }
                    else
                    {
                        Rect(into, pr, Accent, 12 * s);
                        Label(into, pr, p == 0 ? "-" : "+", 34 * s, Text, left: false);
                    }
                    break;
                case SettingsRowKind.Switch:
                    bool on = Settings.IsOn(row.Int!);
                    Rect(into, pr, on ? Accent : new Vector4(1f, 1f, 1f, 0.12f), 12 * s);
                    Label(into, pr, on ? "On" : "Off", 28 * s, Text, left: false);
                    break;
                case SettingsRowKind.Choice:
                    var value = Settings.Get(row.Choice!);
                    Rect(into, pr, new Vector4(1f, 1f, 1f, 0.12f), 12 * s);
                    Label(into, pr, "<  " + (row.Show?.Invoke(value) ?? value) + "  >", 28 * s, Text, left: false);
                    break;
                case SettingsRowKind.Command:
                    Rect(into, pr, new Vector4(1f, 1f, 1f, 0.12f), 12 * s);
                    Label(into, pr, row.Label == "Window size"
                        ? Settings.Get(SettingDefs.WindowWidth) + " \u00d7 " + Settings.Get(SettingDefs.WindowHeight)
                        : "Reset", 28 * s, Text, left: false);
                    break;
                case SettingsRowKind.Binding:
                    bool waiting = Capturing == row.Action && CapturingPad == (p == 1);
                    Rect(into, pr, waiting ? new Vector4(Ring.X, Ring.Y, Ring.Z, 0.35f) : new Vector4(1f, 1f, 1f, 0.12f), 12 * s);
                    var keys = p == 0 ? Settings.KeysOf(row.Action) : Settings.PadOf(row.Action);
                    Label(into, pr, waiting ? "\u2026" : KeyBindings.Label(keys), 26 * s, Text, left: false);
                    if (FocusRow == i && FocusColumn == p) Outline(into, pr, s);
                    break;
            }
        }
    }

    internal static void Rect(List<GuiCommand> into, UiRect r, Vector4 colour, float radius = 0f) =>
        into.Add(new GuiCommand(GuiCommandKind.Rect, r, colour, 0, null, null, false, into.Count, radius));

    internal static void Label(List<GuiCommand> into, UiRect r, string text, float size, Vector4 colour, bool left) =>
        into.Add(new GuiCommand(GuiCommandKind.Text, r, colour, 0, null, text, false, into.Count, left ? -1f : 0f, size));

    /// <summary>The focus ring: a bright frame drawn as four bars, so it shows over any fill.</summary>
    private static void Outline(List<GuiCommand> into, UiRect r, float s)
    {
        float t = MathF.Max(2f, 4 * s);
        Rect(into, new UiRect(r.X - t, r.Y - t, r.Width + 2 * t, t), Ring);
        Rect(into, new UiRect(r.X - t, r.Y + r.Height, r.Width + 2 * t, t), Ring);
        Rect(into, new UiRect(r.X - t, r.Y, t, r.Height), Ring);
        Rect(into, new UiRect(r.X + r.Width, r.Y, t, r.Height), Ring);
    }
}
