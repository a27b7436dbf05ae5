/*
 * Turns keys, gamepad buttons and pointer events into focus moves, setting changes and key
 * captures. HandleInput has two modes: while Capturing is set, input only feeds the capture;
 * otherwise keys go through OnKey, and pointer events are matched against the laid-out parts.
 * Activate and a completed pointer click both end in Click, which acts by row kind. Click starts a
 * capture by setting Capturing, CapturingPad and CapturingSlot, and a later HandleInput call
 * finishes or cancels it.
 */
using System.Numerics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Settings;

public sealed partial class SettingsScreen
{
    /// <summary>
    /// The part under the pointer at the last press, or null; a click counts only if the release
    /// hits the same part.
    /// </summary>
    private (int Row, int Part)? _pressed;
    /// <summary>
    /// Where the last click was released. HandleInput sets it before Click, which needs it to place
    /// a slider.
    /// </summary>
    private Vector2 _point;

    public void HandleInput(Runtime runtime, InputState input)
    {
        if (!IsOpen) return;
        if (Capturing != null)
        {
            foreach (var k in input.KeysDown)
            {
                // Escape cancels either kind of capture. PadB cancels only while a keyboard key is
                // awaited, so that it can itself be bound when a gamepad button is.
                if (k == Key.Escape || k == Key.PadB && !CapturingPad) { Capturing = null; Message = null; return; }
                // Input from the other device is passed over and the capture goes on waiting.
                if (KeyBindings.IsPad(k) != CapturingPad) continue;
                var action = Capturing.Value;
                // Cleared whatever Rebind answers, so a refused key also ends the capture. Rebind
                // returns null on success and otherwise the text to show.
                Capturing = null;
                var refused = Settings.Rebind(action, k, CapturingSlot);
                Message = refused ?? KeyBindings.Name(action) + ": " + KeyBindings.Label(k);
                MessageIsError = refused != null;
                runtime.Log.Info("settings: " + Message);
                return;
            }
            // Returning even when nothing fitted keeps keys and clicks from working the screen
            // behind the prompt.
            return;
        }
        foreach (var k in input.KeysDown) OnKey(k);
        // A key may have closed the screen or changed the section, so both the open state and the
        // layout are renewed before pointer positions are tested.
        if (!IsOpen) return;
        Layout(runtime.ScreenWidth, runtime.ScreenHeight);
        foreach (var e in input.PointerEvents)
        {
            var hit = HitAt(e.Position);
            if (e.Kind == PointerEventKind.Down) { _pressed = hit; continue; }
            var pressed = _pressed;
            _pressed = null;
            // A release with no press before it has pressed == null, differs from any hit and is
            // ignored.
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
            case Key.Backspace or Key.PadY: ClearFocusedSecond(); return;
        }
    }

    /// <summary>
    /// Skips leading notes, which take no focus; a section with nothing but notes gives Done.
    /// </summary>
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
        // If the focused row is not in the list, IndexOf gives -1 and the clamp leads to the tabs
        // for a step of either 1 or -1.
        int at = order.IndexOf(FocusRow);
        FocusRow = order[Math.Clamp(at + step, 0, order.Count - 1)];
        // The column is kept between binding rows, so moving down stays in the same column of
        // cells; other rows start again at 0.
        if (FocusRow >= 0 && Rows[FocusRow].Kind != SettingsRowKind.Binding) FocusColumn = 0;
    }

    private void Sideways(int step)
    {
        // Focus is put back on the tabs after ShowSection, so repeated presses keep moving through
        // the sections.
        if (FocusRow == TabsRow) { ShowSection(Section + step); FocusRow = TabsRow; return; }
        if (FocusRow < 0) return;
        var row = Rows[FocusRow];
        switch (row.Kind)
        {
            case SettingsRowKind.Slider: Settings.Set(row.Int!, Settings.Get(row.Int!) + step * row.Step); break;
            // Right means on and left means off, however often pressed; toggling is left to Click.
            case SettingsRowKind.Switch: Settings.Set(row.Int!, step > 0 ? 1 : 0); break;
            case SettingsRowKind.Choice: Settings.Cycle(row.Choice!, step); break;
            case SettingsRowKind.Binding: FocusColumn = Math.Clamp(FocusColumn + step, 0, BindingCells - 1); break;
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
                    // The clamp keeps the share within 0..1. The value then snaps to whole steps
                    // from Min: for 75..150 in steps of 5, the middle gives 7.5, which rounds to
                    // the even 8, so 75 + 8 * 5 = 115.
                    float f = Math.Clamp((_point.X - track.X) / track.Width, 0f, 1f);
                    int v = r.Int!.Min + (int)MathF.Round(f * (r.Int.Max - r.Int.Min) / r.Step) * r.Step;
                    Settings.Set(r.Int!, v);
                }
                break;
            case SettingsRowKind.Switch: Settings.Set(r.Int!, Settings.IsOn(r.Int!) ? 0 : 1); break;
            case SettingsRowKind.Choice: Settings.Cycle(r.Choice!); break;
            case SettingsRowKind.Binding:
                // Subtracting ClearPart turns a clear mark into the column of its cell.
                // FocusColumn must be set first, because ClearFocusedSecond reads it.
                if (part >= ClearPart) { FocusColumn = part - ClearPart; ClearFocusedSecond(); break; }
                FocusColumn = part;
                Capturing = r.Action;
                CapturingPad = part >= 2;
                CapturingSlot = part % 2;
                Message = null;
                break;
            case SettingsRowKind.Command:
                r.Run!(Settings);
                // Matched by label text, so the row's label and this test must change together.
                if (r.Label == "Reset to defaults") { Message = "Controls reset to their defaults"; MessageIsError = false; }
                break;
        }
    }

    /// <summary>Backspace or Y on a second binding (or its clear mark) leaves the action its primary alone.</summary>
    private void ClearFocusedSecond()
    {
        // Even columns hold the primary bindings, which cannot be cleared here.
        if (FocusRow < 0 || Rows[FocusRow].Kind != SettingsRowKind.Binding || FocusColumn % 2 == 0) return;
        var action = Rows[FocusRow].Action;
        bool pad = FocusColumn >= 2;
        // Nothing bound, so the message and the log are left as they are.
        if (Settings.Binding(action, pad, 1) == Key.None) return;
        Settings.ClearSecond(action, pad);
        Message = KeyBindings.Name(action) + ": second " + (pad ? "button" : "key") + " cleared";
        MessageIsError = false;
        _runtime.Log.Info("settings: " + Message);
    }

    /// <summary>
    /// The bar's part without the space for the number, so that a click at the right end of the
    /// drawn bar gives the full value. Null when the row has no part 1.
    /// </summary>
    private UiRect? SliderTrack(int row)
    {
        foreach (var (rect, r, part) in _hits)
            if (r == row && part == 1) return new UiRect(rect.X, rect.Y, rect.Width - 100 * (_card.Height / 1000f), rect.Height);
        return null;
    }

    /// <summary>
    /// Searches from the end, so where rectangles overlap the one added later wins.
    /// </summary>
    private (int Row, int Part)? HitAt(Vector2 p)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (_hits[i].Rect.Contains(p)) return (_hits[i].Row, _hits[i].Part);
        return null;
    }
}
