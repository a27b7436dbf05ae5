using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;

namespace Railhorn.Engine.UI;

/// <summary>
/// Lays out canvases and routes the pointer and key shortcuts to UI elements (frame step 5).
/// Drawing order: canvases by sort order, then each tree depth-first; the last element drawn under the
/// pointer takes the hit, and the event goes to it or its nearest ancestor that handles it.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    // one canvas list per nesting level: a visitor may hit-test or ask for a rect while a walk is under way
    private readonly List<List<Canvas>> _canvasLists = new();
    private int _walkDepth;
    private readonly Dictionary<Key, GameObject> _keyPresses = new();
    private readonly List<Key> _keyScratch = new();
    private readonly HitVisitor _hit = new();
    private readonly FindVisitor _find = new();
    private readonly HashSet<GameObject> _touchHeld = new();
    private GameObject? _pressed;
    private GameObject? _hovered;

    private readonly HashSet<Key> _consumed = new();

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Focus = new FocusNavigator(this);
    }

    /// <summary>The arrow keys' and gamepad's focus over the shown buttons.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>During a replay: presses the recorded elements in place of the pointer and key routing.</summary>
    public IUiPlayback? Playback { get; set; }

    // set while step 5 routes input, so only the routing's own presses are reported to a recorder
    private bool _routing;
    /// <summary>
    /// The player's interface scale (1 = as laid out). Every canvas takes it, a canvas that would then reach
    /// past the screen's edges only as far as its panels still fit; below 1 every canvas shrinks by it.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }
    private float _uiScale = 1f;

    /// <summary>The object that took the current pointer press, if any.</summary>
    public GameObject? Pressed => _pressed;

    // ---------------------------------------------------------------- layout

    /// <summary>Visits every active UI element with its screen rectangle, back to front.</summary>
    public void Traverse(IUiVisitor visitor)
    {
        if (_canvasLists.Count == _walkDepth) _canvasLists.Add(new List<Canvas>());
        var canvases = _canvasLists[_walkDepth++];
        try
        {
            CollectCanvases(canvases);
            int w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
            for (int c = 0; c < canvases.Count; c++)
            {
                var canvas = canvases[c];
                var root = new UiRect(0, 0, w, h);
                float scale = FittedScale(canvas, w, h);
                var go = canvas.gameObject;
                visitor.Visit(go, root, scale);
                var kids = go.transform.Children;
                for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, root, scale, visitor);
            }
        }
        finally { _walkDepth--; }
    }

    private static void Visit(GameObject go, UiRect parent, float scale, IUiVisitor visitor)
    {
        if (!go.activeInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt == null ? parent : Compute(rt, parent, scale);
        visitor.Visit(go, rect, scale);
        var kids = go.transform.Children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].gameObject, rect, scale, visitor);
    }

    /// <summary>The canvas's scale with the interface scale, grown only while its own panels stay on screen.</summary>
    private float FittedScale(Canvas canvas, int w, int h)
    {
        float u = _uiScale;
        if (u == 1f) return canvas.ScaleFor(w, h);
        // fitted once a frame: panels may move between frames
        long frame = _runtime.Clock.FrameCount;
        if (canvas._fitFrame == frame && canvas._fitWidth == w && canvas._fitHeight == h && canvas._fitUiScale == u) return canvas._fitScale;
        float baseScale = canvas.ScaleFor(w, h);
        float lo = baseScale * MathF.Min(u, 1f), hi = baseScale * u;
        if (u > 1f && !Fits(canvas, w, h, hi))
        {
            // the panels' rects grow steadily with the scale: halve the gap to the largest that fits
            for (int i = 0; i < 12; i++)
            {
                float mid = (lo + hi) / 2;
                if (Fits(canvas, w, h, mid)) lo = mid; else hi = mid;
            }
            hi = lo;
        }
        canvas._fitFrame = frame;
        canvas._fitWidth = w;
        canvas._fitHeight = h;
        canvas._fitUiScale = u;
        canvas._fitScale = hi;
        return hi;
    }

    /// <summary>Every panel of the canvas, shown or not, inside the screen at this scale.</summary>
    private static bool Fits(Canvas canvas, int w, int h, float scale)
    {
        var root = new UiRect(0, 0, w, h);
        var kids = canvas.gameObject.transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var rt = kids[i].gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = Compute(rt, root, scale);
            if (r.X < -0.05f || r.Y < -0.05f || r.X + r.Width > w + 0.05f || r.Y + r.Height > h + 0.05f) return false;
        }
        return true;
    }

    public static UiRect Compute(RectTransform rt, UiRect parent, float scale)
    {
        float minX = parent.X + rt.anchorMin.X * parent.Width, maxX = parent.X + rt.anchorMax.X * parent.Width;
        float minY = parent.Y + rt.anchorMin.Y * parent.Height, maxY = parent.Y + rt.anchorMax.Y * parent.Height;
        float width = maxX - minX + rt.sizeDelta.X * scale;
        float height = maxY - minY + rt.sizeDelta.Y * scale;
        float px = minX + (maxX - minX) * rt.pivot.X + rt.anchoredPosition.X * scale;
        float py = minY + (maxY - minY) * rt.pivot.Y + rt.anchoredPosition.Y * scale;
        return new UiRect(px - width * rt.pivot.X, py - height * rt.pivot.Y, width, height);
    }

    /// <summary>The screen rectangle of an element, or null when it is not shown.</summary>
    public UiRect? RectOf(GameObject element)
    {
        // the finder calls nothing outside, so one instance serves every call
        _find.Target = element;
        _find.Found = null;
        Traverse(_find);
        _find.Target = null;
        return _find.Found;
    }

    private void CollectCanvases(List<Canvas> canvases)
    {
        canvases.Clear();
        foreach (var o in _runtime.ObjectList)
        {
            if (!o.activeInHierarchy) continue;
            var c = o.GetComponent<Canvas>();
            if (c != null && (o.transform.parent == null || o.transform.parent.gameObject.GetComponent<RectTransform>() == null)) canvases.Add(c);
        }
        // stable insertion sort by sort order: no allocation
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].sortOrder > x.sortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
    }

    // ---------------------------------------------------------------- hits

    /// <summary>The topmost raycast target under a point, or null.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        _hit.Point = p;
        _hit.Result = null;
        Traverse(_hit);
        return _hit.Result;
    }

    private sealed class HitVisitor : IUiVisitor
    {
        public Vector2 Point;
        public GameObject? Result;
        public void Visit(GameObject element, in UiRect rect, float scale)
        {
            if (element.GetComponent<RectTransform>() == null) return;
            var g = element.GetComponent<Graphic>();
            if (g == null || !g.raycastTarget) return;
            if (rect.Contains(Point)) Result = element;
        }
    }

    private sealed class FindVisitor : IUiVisitor
    {
        public GameObject? Target;
        public UiRect? Found;
        public void Visit(GameObject element, in UiRect rect, float scale)
        {
            if (element == Target) Found = rect;
        }
    }

    /// <summary>
    /// A press still held when its scene went (a pedal held through a level's end) belongs to no button any
    /// more; kept, it would also keep the whole old scene alive through its parents.
    /// </summary>
    private void ForgetDestroyed()
    {
        if (_touchHeld.Count > 0) _touchHeld.RemoveWhere(static o => o.IsDestroyed);
        if (_pressed is { IsDestroyed: true }) _pressed = null;
        if (_hovered is { IsDestroyed: true }) _hovered = null;
        if (_keyPresses.Count == 0) return;
        _keyScratch.Clear();
        foreach (var (k, o) in _keyPresses) if (o.IsDestroyed) _keyScratch.Add(k);
        foreach (var k in _keyScratch) _keyPresses.Remove(k);
    }

    /// <summary>The object itself or its nearest ancestor with a pointer handler or a button.</summary>
    private static GameObject? HandlerOf(GameObject? go)
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            foreach (var c in o._components)
                if (!c.IsDestroyed && (c is Button || c is IPointerDownHandler || c is IPointerUpHandler)) return o;
        }
        return null;
    }

    // ---------------------------------------------------------------- routing

    /// <summary>Frame step 5: pointer events, then key shortcuts, in the order they happened.</summary>
    internal void ProcessInput()
    {
        ForgetDestroyed();
        _routing = true;
        try { Route(); }
        finally { _routing = false; }
        UpdateStates();
    }

    private void Route()
    {
        var input = _runtime.Input;
        if (Playback != null)
        {
            Playback.Apply(this);
            _hovered = null;
            return;
        }
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerEventKind.Down)
            {
                var target = HandlerOf(HitTest(e.Position));
                _pressed = target;
                if (target != null) PressDown(target);
            }
            else if (_pressed != null)
            {
                var target = _pressed;
                _pressed = null;
                bool over = HandlerOf(HitTest(e.Position)) == target;
                if (over) Focus.Clicked(target);
                Release(target, over);
            }
        }
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var (target, down) = touches[i];
            var handler = HandlerOf(target);
            if (handler == null) continue;
            if (down) { PressDown(handler); _touchHeld.Add(handler); }
            else if (_touchHeld.Remove(handler)) Release(handler, over: true);
        }
        _hovered = input.PointerPosition.X >= 0 ? HandlerOf(HitTest(input.PointerPosition)) : null;

        _consumed.Clear();
        Focus.Process(input, _consumed);
        if (input.DownSet.Count > 0)
        {
            _keyScratch.Clear();
            foreach (var k in input.DownSet) _keyScratch.Add(k);
            foreach (var k in _keyScratch)
            {
                if (_consumed.Contains(k)) continue;
                var b = FindShortcut(k);
                if (b == null) continue;
                _keyPresses[k] = b.gameObject;
                PressDown(b.gameObject);
            }
        }
        if (input.UpSet.Count > 0)
        {
            _keyScratch.Clear();
            foreach (var k in input.UpSet) _keyScratch.Add(k);
            foreach (var k in _keyScratch)
            {
                if (!_keyPresses.Remove(k, out var target)) continue;
                Release(target, over: true);
            }
        }
    }

    internal Button? ShortcutFor(Key k) => FindShortcut(k);

    /// <summary>A button outside the driving controls is held down by the pointer, a touch or a key.</summary>
    public bool HoldingMenuButton
    {
        get
        {
            if (_pressed != null && _pressed.GetComponent<Button>() != null && !FocusNavigator.UnderNoFocus(_pressed)) return true;
            foreach (var o in _touchHeld) if (!FocusNavigator.UnderNoFocus(o)) return true;
            foreach (var o in _keyPresses.Values) if (!FocusNavigator.UnderNoFocus(o)) return true;
            return false;
        }
    }

    /// <summary>Presses a button for a key, so that the key's release clicks it (the focus's Enter).</summary>
    internal void PressWithKey(Key k, GameObject target)
    {
        _keyPresses[k] = target;
        PressDown(target);
    }

    /// <summary>Every shown, interactable button the pointer could reach, outside the driving controls, with its rect.</summary>
    internal void CollectFocusable(List<(Button, UiRect)> into)
    {
        foreach (var o in _runtime.ObjectList)
        {
            if (!o.activeInHierarchy) continue;
            var b = o.GetComponent<Button>();
            if (b == null || !b.interactable || FocusNavigator.UnderNoFocus(o)) continue;
            var rect = RectOf(o);
            if (rect == null || HandlerOf(HitTest(rect.Value.Center)) != o) continue;
            into.Add((b, rect.Value));
        }
    }

    private Button? FindShortcut(Key k)
    {
        // the topmost canvas wins when two shown buttons share a key
        Button? found = null;
        int bestOrder = int.MinValue;
        foreach (var o in _runtime.ObjectList)
        {
            if (!o.activeInHierarchy) continue;
            var b = o.GetComponent<Button>();
            if (b == null || !b.interactable || b.keys.Length == 0 || Array.IndexOf(b.keys, k) < 0) continue;
            if (!ReachableByPointer(o)) continue;
            int order = CanvasOrder(o);
            if (found == null || order >= bestOrder) { found = b; bestOrder = order; }
        }
        return found;
    }

    /// <summary>
    /// A shortcut presses only what a pointer at the button's centre would press: a button under a dialog or off
    /// any canvas is out of reach for keys too.
    /// </summary>
    private bool ReachableByPointer(GameObject button)
    {
        var rect = RectOf(button);
        return rect != null && HandlerOf(HitTest(rect.Value.Center)) == button;
    }

    private static int CanvasOrder(GameObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.sortOrder;
        return 0;
    }

    /// <summary>Presses an element as a pointer would (used by hosts and tests).</summary>
    public void PressDown(GameObject target)
    {
        if (_routing)
        {
            _runtime.Input.Recorder?.Ui(target, UiAction.Press);
            // a replayed press shows held like a finger's until it is let go
            if (Playback != null) _touchHeld.Add(target);
        }
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerDownHandler h && !comps[i].IsDestroyed)
            {
                var c = comps[i];
                try { h.OnPointerDown(); } catch (Exception ex) { _runtime.ReportFault(c, "OnPointerDown", ex); }
            }
        if (target.GetComponent<Button>() is { } b) b._state = ButtonState.Pressed;
    }

    /// <summary>Releases an element; a release over it clicks its button when shown and interactable.</summary>
    public void Release(GameObject target, bool over)
    {
        if (_routing)
        {
            _runtime.Input.Recorder?.Ui(target, over ? UiAction.Release : UiAction.ReleaseOutside);
            if (Playback != null) _touchHeld.Remove(target);
        }
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerUpHandler h && !comps[i].IsDestroyed)
            {
                var c = comps[i];
                try { h.OnPointerUp(); } catch (Exception ex) { _runtime.ReportFault(c, "OnPointerUp", ex); }
            }
        var b = target.GetComponent<Button>();
        if (b == null) return;
        b._state = ButtonState.Normal;
        if (over && b.interactable && target.activeInHierarchy && !target.IsDestroyed) Click(b);
    }

    /// <summary>Runs a button's bindings and listeners.</summary>
    public void Click(Button b)
    {
        var bindings = b.onClick.Bindings;
        for (int i = 0; i < bindings.Count; i++) RunBinding(b, bindings[i]);
        var listeners = b.onClick.Listeners;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); } catch (Exception ex) { _runtime.ReportFault(b, "onClick", ex); }
        }
    }

    private void RunBinding(Button source, ClickBinding binding)
    {
        var target = binding.Target.IsDestroyed ? null : binding.Target.GetComponent(binding.ComponentType);
        if (target == null)
        {
            _runtime.Log.Error($"{source} onClick: {binding} has no target component");
            return;
        }
        try
        {
            if (binding.Argument == null) (binding._call0 ??= ResolveCall0(binding))(target);
            else (binding._call1 ??= ResolveCall1(binding))(target, binding.Argument);
        }
        catch (Exception ex) { _runtime.ReportFault(target, binding.Method, ex); }
    }

    public static MethodInfo? FindBindable(Type type, string method, bool withArgument) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, withArgument ? new[] { typeof(string) } : Type.EmptyTypes);

    private static Action<Component> ResolveCall0(ClickBinding b)
    {
        var m = FindBindable(b.ComponentType, b.Method, false) ?? throw new MissingMethodException(b.ComponentType.Name, b.Method);
        var p = Expression.Parameter(typeof(Component));
        return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, b.ComponentType), m), p).Compile();
    }

    private static Action<Component, string> ResolveCall1(ClickBinding b)
    {
        var m = FindBindable(b.ComponentType, b.Method, true) ?? throw new MissingMethodException(b.ComponentType.Name, b.Method);
        var p = Expression.Parameter(typeof(Component));
        var a = Expression.Parameter(typeof(string));
        return Expression.Lambda<Action<Component, string>>(Expression.Call(Expression.Convert(p, b.ComponentType), m, a), p, a).Compile();
    }

    private void UpdateStates()
    {
        foreach (var o in _runtime.ObjectList)
        {
            var b = o.GetComponent<Button>();
            if (b == null) continue;
            bool held = o == _pressed || _touchHeld.Contains(o) || _keyPresses.ContainsValue(o);
            b._state = held ? ButtonState.Pressed : o == _hovered ? ButtonState.Highlighted : ButtonState.Normal;
        }
    }
}
