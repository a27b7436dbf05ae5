/*
 * Draws the open settings screen by appending rectangle and text commands to the caller's list.
 * Draw first runs Layout for the current screen size, then adds the background, card, title, tabs,
 * rows, message line and Done button, so that each part follows what it lies on. DrawRow asks
 * Parts for the cells of a row and draws each by the row's kind, reading current values from
 * Settings. Focus, capture and message state is only read here; the input half of the class
 * changes it.
 */
using System.Numerics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Settings;

public sealed partial class SettingsScreen
{
    /// <summary>
    /// Slightly transparent, so a little of what lies behind the screen still shows around the
    /// card.
    /// </summary>
    private static readonly Vector4 Ground = new(0.05f, 0.07f, 0.10f, 0.92f);
    private static readonly Vector4 Card = new(0.11f, 0.14f, 0.19f, 1f);
    private static readonly Vector4 RowFill = new(1f, 1f, 1f, 0.05f);
    private static readonly Vector4 Accent = new(0.18f, 0.49f, 0.84f, 1f);
    private static readonly Vector4 Ring = new(1.00f, 0.82f, 0.25f, 1f);
    private static readonly Vector4 Text = Vector4.One;
    private static readonly Vector4 Dim = new(0.75f, 0.80f, 0.88f, 1f);
    private static readonly Vector4 Good = new(0.45f, 0.85f, 0.50f, 1f);
    private static readonly Vector4 Bad = new(1.00f, 0.45f, 0.40f, 1f);

    public void Draw(Runtime runtime, List<GuiCommand> into)
    {
        if (!IsOpen) return;
        int w = runtime.ScreenWidth, h = runtime.ScreenHeight;
        // Must come before the card, tab, row and button rectangles are read, so that they fit
        // this frame's screen size.
        Layout(w, h);
        // Sizes below are in thousandths of the card's height: on a card 900 pixels high s is 0.9,
        // and the 44-unit title becomes 39.6 pixels.
        float s = _card.Height / 1000f;
        Rect(into, new UiRect(0, 0, w, h), Ground);
        Rect(into, _card, Card, 28 * s);
        Label(into, _title, "Settings", 44 * s, Text, left: false);
        // Tabs and section names are matched by index, so SettingsSections.Names needs an entry
        // for each tab.
        for (int i = 0; i < _tabs.Count; i++)
        {
            bool on = i == Section;
            Rect(into, _tabs[i], on ? Accent : RowFill, 18 * s);
            Label(into, _tabs[i], SettingsSections.Names[i], 30 * s, on ? Text : Dim, left: false);
            if (on && FocusRow == TabsRow) Outline(into, _tabs[i], s);
        }
        for (int i = 0; i < Rows.Count; i++) DrawRow(runtime, into, i, s);
        // One line serves three uses, in order of urgency: the capture prompt hides a message, and
        // a message hides the binding hint. The hint tests FocusRow >= 0 before indexing Rows,
        // because the tabs and Done can hold the focus without being rows.
        if (Capturing != null)
            Label(into, _message, (CapturingPad ? "Press a gamepad button for " : "Press a key for ") + KeyBindings.Name(Capturing.Value) + " (Escape cancels)", 28 * s, Ring, left: false);
        else if (Message != null)
            Label(into, _message, Message, 28 * s, MessageIsError ? Bad : Good, left: false);
        else if (FocusRow >= 0 && Rows[FocusRow].Kind == SettingsRowKind.Binding)
            Label(into, _message, FocusColumn % 2 == 0
                ? "Enter or A sets this binding; the cell beside it takes a second one"
                : "Enter or A sets the second binding; Backspace or Y clears it", 26 * s, Dim, left: false);
        Rect(into, _done, new Vector4(0.18f, 0.66f, 0.35f, 1f), 30 * s);
        Label(into, _done, "DONE", 36 * s, Text, left: false);
        if (FocusRow == DoneRow) Outline(into, _done, s);
    }

    /// <summary>
    /// Draws row i inside _rowRects[i], so Rows and _rowRects must be in step. The part numbers
    /// from Parts carry meaning: on a slider 0 is minus, 1 the bar and 2 plus; on a binding, parts
    /// below ClearPart are cells, where 2 and up are for the gamepad and odd ones are the second
    /// slot.
    /// </summary>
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
        // A binding row gets no ring of its own, since the focus is on one of its cells and is
        // outlined there.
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
                        // The filled share of the bar: a value of 100 in the range 75..150 gives
                        // 25 / 75, a third. Math.Max keeps a range of zero width from dividing by
                        // zero.
                        float f = (v - row.Int!.Min) / (float)Math.Max(1, row.Int.Max - row.Int.Min);
                        // The 100 units cut from the right make room for the number. SliderTrack
                        // takes off the same 100 when it turns a click into a value, so the two
                        // must change together.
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
                    // The label text decides what the button shows, so renaming the "Window size"
                    // row without changing this test would make it read "Reset".
                    Label(into, pr, row.Label == "Window size"
                        ? Settings.Get(SettingDefs.WindowWidth) + " \u00d7 " + Settings.Get(SettingDefs.WindowHeight)
                        : "Reset", 28 * s, Text, left: false);
                    break;
                // Clear marks are picked out by the guard before the general binding case, which
                // would otherwise treat their part numbers as cells.
                case SettingsRowKind.Binding when p >= ClearPart:
                    Label(into, pr, "\u00d7", 30 * s, Dim, left: false);
                    break;
                case SettingsRowKind.Binding:
                    // Device, slot and action must all match, so a single cell waits: part 3 is
                    // the gamepad's second slot, as 3 >= 2 and 3 % 2 = 1.
                    bool waiting = Capturing == row.Action && CapturingPad == (p >= 2) && CapturingSlot == p % 2;
                    Rect(into, pr, waiting ? new Vector4(Ring.X, Ring.Y, Ring.Z, 0.35f) : new Vector4(1f, 1f, 1f, p % 2 == 0 ? 0.12f : 0.07f), 12 * s);
                    var key = Settings.Binding(row.Action, pad: p >= 2, slot: p % 2);
                    // Waiting is tested first, so the ellipsis replaces the old key's name during
                    // a capture; an unbound cell shows a dash.
                    Label(into, pr, waiting ? "\u2026" : key == Engine.Input.Key.None ? "\u2014" : KeyBindings.Label(key), 26 * s, key == Engine.Input.Key.None ? Dim : Text, left: false);
                    if (FocusRow == i && FocusColumn == p) Outline(into, pr, s);
                    break;
            }
        }
    }

    /// <summary>
    /// into.Count is read before the command is added, so each command carries its own index in the
    /// list as its order number.
    /// </summary>
    internal static void Rect(List<GuiCommand> into, UiRect r, Vector4 colour, float radius = 0f) =>
        into.Add(new GuiCommand(GuiCommandKind.Rect, r, colour, 0, null, null, false, into.Count, radius));

    /// <summary>
    /// The argument that holds the corner radius for a rectangle holds the alignment for text: -1
    /// for left, 0 for centred.
    /// </summary>
    internal static void Label(List<GuiCommand> into, UiRect r, string text, float size, Vector4 colour, bool left) =>
        into.Add(new GuiCommand(GuiCommandKind.Text, r, colour, 0, null, text, false, into.Count, left ? -1f : 0f, size));

    /// <summary>The focus ring: a bright frame drawn as four bars, so it shows over any fill.</summary>
    private static void Outline(List<GuiCommand> into, UiRect r, float s)
    {
        // Never thinner than 2 pixels: at s = 0.4 the scaled width would be 1.6. The bars lie
        // outside the rectangle, and the top and bottom ones are longer by t at each end to fill
        // the corners.
        float t = MathF.Max(2f, 4 * s);
        Rect(into, new UiRect(r.X - t, r.Y - t, r.Width + 2 * t, t), Ring);
        Rect(into, new UiRect(r.X - t, r.Y + r.Height, r.Width + 2 * t, t), Ring);
        Rect(into, new UiRect(r.X - t, r.Y, t, r.Height), Ring);
        Rect(into, new UiRect(r.X + r.Width, r.Y, t, r.Height), Ring);
    }
}
