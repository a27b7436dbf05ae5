using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

public sealed partial class UiSystem
{
    // one canvas list per nesting level: a visitor may hit-test or ask for a rect while a walk is under way
    private readonly List<List<Canvas>> _canvasLists = new();
    private int _walkDepth;
    private readonly FindVisitor _find = new();

    /// <summary>Visits every active UI element with its screen rectangle, back to front: the canvases under the GUI, then those over it.</summary>
    public void Traverse(IUiVisitor visitor) => Walk(visitor, all: true, overGui: false);

    /// <summary>Visits the elements of one layer only: the canvases drawn before the GUI, or those drawn after it.</summary>
    public void TraverseLayer(IUiVisitor visitor, bool overGui) => Walk(visitor, all: false, overGui);

    private void Walk(IUiVisitor visitor, bool all, bool overGui)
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
                if (!all && canvas.overGui != overGui) continue;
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
        // stable insertion sort, the GUI's layer first, then by sort order: no allocation
        for (int i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            int j = i - 1;
            while (j >= 0 && After(canvases[j], x)) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = x;
        }
    }

    private static bool After(Canvas a, Canvas b) => a.overGui != b.overGui ? a.overGui : a.sortOrder > b.sortOrder;

    private sealed class FindVisitor : IUiVisitor
    {
        public GameObject? Target;
        public UiRect? Found;
        public void Visit(GameObject element, in UiRect rect, float scale)
        {
            if (element == Target) Found = rect;
        }
    }
}
