using Railhorn.Engine.UI;

namespace Railhorn.Game.Settings;

public sealed partial class SettingsScreen
{
    private readonly List<(UiRect Rect, int Row, int Part)> _hits = new();

    /// <summary>A binding row's cells: 0 key, 1 second key, 2 pad button, 3 second pad button.</summary>
    private const int BindingCells = 4;
    /// <summary>Added to a second binding's cell: the clear mark at its end.</summary>
    private const int ClearPart = 10;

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
        float rowH = 44 * s, gap = 4 * s;
        for (int i = 0; i < Rows.Count; i++)
        {
            var r = new UiRect(x, y, inner, rowH);
            _rowRects.Add(r);
            foreach (var (part, pr) in Parts(Rows[i], r, s)) _hits.Add((pr, i, part));
            y += rowH + gap;
        }
        // under the last row (the controls' fourteen reach down to it), above Done
        _message = new UiRect(x, MathF.Max(_card.Y + ch - 150 * s, y + 2 * s), inner, 44 * s);
        _done = new UiRect(_card.X + (cw - 320 * s) / 2, _card.Y + ch - 96 * s, 320 * s, 76 * s);
        _hits.Add((_done, DoneRow, 0));
    }

    private IEnumerable<(int Part, UiRect Rect)> Parts(SettingsRow row, UiRect r, float s)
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
                // keys (primary, second), a wider gap, then the pad's; a set second has a clear mark at its end
                float cell = 146 * s, gap = 6 * s, x0 = right - 4 * cell - 2 * gap - 20 * s;
                for (int p = 0; p < BindingCells; p++)
                    yield return (p, new UiRect(x0 + p * (cell + gap) + (p >= 2 ? 20 * s - gap : 0), y, cell, h));
                for (int p = 1; p < BindingCells; p += 2)
                {
                    if (Settings.Binding(row.Action, pad: p >= 2, slot: 1) == Engine.Input.Key.None) continue;
                    float cx = x0 + p * (cell + gap) + (p >= 2 ? 20 * s - gap : 0) + cell - h;
                    yield return (ClearPart + p, new UiRect(cx, y, h, h));
                }
                break;
        }
    }
}
