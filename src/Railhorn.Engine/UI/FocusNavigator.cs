using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Input;

namespace Railhorn.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus of the menus. The focus sits on one button the pointer could press; it starts
/// on the main action (the button that Enter or A presses) and follows it while the player has not moved it.
/// Left and right step through every button in reading order; up and down go to the nearest button above or
/// below. Once moved, Enter or A presses the focused button instead of a shortcut; before that the keys do
/// exactly what they did without a focus. B goes back as Escape
/// does, unless a shown button takes B itself. An arrow that is a shown button's own shortcut stays that
/// button's. The pointer never moves the focus, except that a click puts it on what was clicked.
/// </summary>
public sealed class FocusNavigator
{
    private static readonly Key[] PressKeys = [Key.Enter, Key.PadA];

    private readonly UiSystem _ui;
    private readonly List<(Button Button, UiRect Rect)> _candidates = new();
    private readonly List<(Button Button, UiRect Rect)> _ordered = new();
    private bool _backFromPad;
    private int _idleFrames;
    private const int IdleCheckFrames = 12;

    internal FocusNavigator(UiSystem ui) { _ui = ui; }

    /// <summary>The focused button's object, or null when no button can take the focus.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>True once the player has moved the focus away from where it started.</summary>
    public bool Moved { get; private set; }

    /// <summary>Off: no focus at all (tests of the original screens can turn it off).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frame step 5, before the shortcuts: moves the focus; returns the keys it used up.</summary>
    internal void Process(InputState input, HashSet<Key> consumed)
    {
        if (!Enabled) { Focused = null; return; }
        var down = input.DownSet;
        if (_backFromPad && input.UpSet.Contains(Key.PadB)) { input.KeyUp(Key.Escape); _backFromPad = false; }

        bool anyNav = false;
        foreach (var k in down)
            if (DirectionOf(k) != Vector2.Zero || k is Key.Enter or Key.PadA or Key.PadB) { anyNav = true; break; }
        // with no focus and no navigation key, look for buttons only now and then: steady driving has none
        if (!anyNav && Focused == null && ++_idleFrames % IdleCheckFrames != 1) return;

        Collect();
        if (_candidates.Count == 0) { Focused = null; Moved = false; return; }
        int at = IndexOf(Focused);
        if (at < 0 || !Moved)
        {
            var safe = SafeChoice();
            Focused = safe ?? MainAction()?.gameObject ?? _ordered[0].Button.gameObject;
            // a safe answer takes Enter from the first frame: Enter must never quit unasked
            Moved = safe != null;
            at = IndexOf(Focused);
        }
        if (!anyNav) return;

        bool back = false;
        foreach (var k in down)
        {
            var dir = DirectionOf(k);
            if (dir != Vector2.Zero)
            {
                if (_ui.ShortcutFor(k) != null) continue;
                consumed.Add(k);
                at = Step(at, dir);
                Focused = _ordered[at].Button.gameObject;
                Moved = true;
            }
            else if (k is Key.Enter or Key.PadA)
            {
                // until an arrow moves it, the focus only shows: Enter keeps its shortcuts, and nothing else
                if (!Moved) continue;
                consumed.Add(k);
                _ui.PressWithKey(k, Focused!);
            }
            else if (k == Key.PadB && _ui.ShortcutFor(k) == null && !input.GetKey(Key.Escape)) back = true;
        }
        if (back)
        {
            // the back key, as the scenes know it
            input.KeyDown(Key.Escape);
            _backFromPad = true;
        }
    }

    /// <summary>A click puts the focus on the clicked button, without counting as a move.</summary>
    internal void Clicked(GameObject button)
    {
        if (!Enabled || button.GetComponent<Button>() == null || UnderNoFocus(button)) return;
        Focused = button;
    }

    private static Vector2 DirectionOf(Key k) => k switch
    {
        Key.Up or Key.PadUp => new Vector2(0, -1),
        Key.Down or Key.PadDown => new Vector2(0, 1),
        Key.Left or Key.PadLeft => new Vector2(-1, 0),
        Key.Right or Key.PadRight => new Vector2(1, 0),
        _ => Vector2.Zero,
    };

    /// <summary>Left and right: the previous or next in reading order. Up and down: the nearest that way, else the previous or next.</summary>
    private int Step(int at, Vector2 dir)
    {
        if (dir.Y == 0) return Math.Clamp(at + (int)dir.X, 0, _ordered.Count - 1);
        var from = _ordered[at].Rect.Center;
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < _ordered.Count; i++)
        {
            if (i == at) continue;
            var d = _ordered[i].Rect.Center - from;
            float along = d.Y * dir.Y;
            if (along <= 1f) continue;
            float cost = along + 2f * MathF.Abs(d.X);
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        return best >= 0 ? best : Math.Clamp(at + (int)dir.Y, 0, _ordered.Count - 1);
    }

    private GameObject? SafeChoice()
    {
        foreach (var (button, _) in _ordered)
            if (button.gameObject.GetComponent<SafeFocus>() != null) return button.gameObject;
        return null;
    }

    private Button? MainAction()
    {
        foreach (var key in PressKeys)
            if (_ui.ShortcutFor(key) is { } b && IndexOf(b.gameObject) >= 0) return b;
        return null;
    }

    private int IndexOf(GameObject? go)
    {
        if (go == null) return -1;
        for (int i = 0; i < _ordered.Count; i++) if (_ordered[i].Button.gameObject == go) return i;
        return -1;
    }

    /// <summary>The buttons a pointer could press now, in reading order: rows top to bottom, each left to right.</summary>
    private void Collect()
    {
        _candidates.Clear();
        _ui.CollectFocusable(_candidates);
        _ordered.Clear();
        _ordered.AddRange(_candidates);
        _ordered.Sort(ColumnComparer.Instance);
        // a button joins the row above while its centre is within half that row's first button's height
        int start = 0;
        for (int i = 1; i <= _ordered.Count; i++)
        {
            if (i < _ordered.Count && _ordered[i].Rect.Center.Y - _ordered[start].Rect.Center.Y <= _ordered[start].Rect.Height / 2) continue;
            _ordered.Sort(start, i - start, RowComparer.Instance);
            start = i;
        }
    }

    internal static bool UnderNoFocus(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<NoFocus>() != null) return true;
        return false;
    }

    private sealed class ColumnComparer : IComparer<(Button Button, UiRect Rect)>
    {
        public static readonly ColumnComparer Instance = new();
        public int Compare((Button Button, UiRect Rect) a, (Button Button, UiRect Rect) b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y);
    }

    private sealed class RowComparer : IComparer<(Button Button, UiRect Rect)>
    {
        public static readonly RowComparer Instance = new();
        public int Compare((Button Button, UiRect Rect) a, (Button Button, UiRect Rect) b) => a.Rect.Center.X.CompareTo(b.Rect.Center.X);
    }
}
