using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Tests.Hud;

/// <summary>
/// What a player sees of the canvases: every shown picture and text with its screen rectangle, and the places
/// where two of them lie on each other (a child inside its own parent aside) or one leaves the window.
/// A text counts with its whole rectangle even while empty: its slot is taken whatever it says. One made
/// wholly transparent is not seen.
/// </summary>
public sealed class ScreenSlots : IUiVisitor
{
    private readonly List<(GameObject Element, UiRect Rect)> _shown = new();
    private int _w, _h;

    public IReadOnlyList<(GameObject Element, UiRect Rect)> Shown => _shown;

    public static ScreenSlots Of(Runtime runtime)
    {
        var slots = new ScreenSlots { _w = runtime.ScreenWidth, _h = runtime.ScreenHeight };
        runtime.Ui.Traverse(slots);
        return slots;
    }

    public void Visit(GameObject element, in UiRect rect, float scale)
    {
        bool seen = element.GetComponent<Image>() is { } img && img.color.W > 0.02f
            || element.GetComponent<Text>() is { } text && text.color.W > 0.02f;
        if (!seen || rect.Width < 0.5f || rect.Height < 0.5f) return;
        // a backdrop that dims the whole window lies under everything by design
        if (rect.X <= 0.5f && rect.Y <= 0.5f && rect.Width >= _w - 1 && rect.Height >= _h - 1) return;
        _shown.Add((element, rect));
    }

    /// <summary>Adds rectangles drawn outside the canvases (the replay viewer's bar), by name.</summary>
    public void Add(GameObject stand, UiRect rect) => _shown.Add((stand, rect));

    /// <summary>Every fault found, one line each, prefixed with <paramref name="where"/>.</summary>
    public void Faults(string where, List<string> into)
    {
        const float slack = 0.5f;
        for (int i = 0; i < _shown.Count; i++)
        {
            var (a, ra) = _shown[i];
            if (ra.X < -slack || ra.Y < -slack || ra.X + ra.Width > _w + slack || ra.Y + ra.Height > _h + slack)
                into.Add($"{where}: {PathOf(a)} leaves the window: {ra}");
            for (int j = i + 1; j < _shown.Count; j++)
            {
                var (b, rb) = _shown[j];
                if (Encloses(a, b) || Encloses(b, a) || MayShare(a, b)) continue;
                float ox = MathF.Min(ra.X + ra.Width, rb.X + rb.Width) - MathF.Max(ra.X, rb.X);
                float oy = MathF.Min(ra.Y + ra.Height, rb.Y + rb.Height) - MathF.Max(ra.Y, rb.Y);
                if (ox > slack && oy > slack) into.Add($"{where}: {PathOf(a)} {ra} overlaps {PathOf(b)} {rb}");
            }
        }
    }

    /// <summary>
    /// A button's own icon, label and key cap make one face; marks on one scale slide over each other by design.
    /// A text never shares its slot with anything else.
    /// </summary>
    private static bool MayShare(GameObject a, GameObject b)
    {
        var pa = a.transform.parent;
        if (pa != null && pa == b.transform.parent && a.GetComponent<Text>() == null && b.GetComponent<Text>() == null) return true;
        for (var t = pa; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() != null) return Encloses(t.gameObject, b);
        return false;
    }

    private static bool Encloses(GameObject parent, GameObject child)
    {
        for (var t = child.transform.parent; t != null; t = t.parent)
            if (t.gameObject == parent) return true;
        return false;
    }

    public static string PathOf(GameObject go)
    {
        var path = go.name;
        for (var t = go.transform.parent; t != null; t = t.parent) path = t.gameObject.name + "/" + path;
        return path;
    }
}
