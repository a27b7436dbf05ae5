/*
 * Turns a frame's pointer events and touches into PressDown and Release calls, then works out the
 * hovered element. A point becomes a target in two steps: HitTest walks the layout for the last
 * raycast graphic drawn there, and HandlerOf climbs from it to an object that handles presses.
 * _pressed carries the pointer's press across frames until its release, while _touchHeld does the
 * same for touches.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Input;

namespace Railhorn.Engine.UI;

public sealed partial class UiSystem
{
    private readonly HitVisitor _hit = new();

    /// <summary>Pointer presses and releases, held touches and the hovered element, in the order they happened.</summary>
    private void RoutePointer(InputState input)
    {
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
                // Cleared before any callback runs, so Pressed is already null inside OnPointerUp.
                // A press on A released over B gives over = false: A still gets its pointer-up,
                // but no click.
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
            // Only a touch whose press was recorded here can release, and it counts as over its
            // handler without a hit test.
            if (down) { PressDown(handler); _touchHeld.Add(handler); }
            else if (_touchHeld.Remove(handler)) Release(handler, over: true);
        }
        _hovered = input.PointerPosition.X >= 0 ? HandlerOf(HitTest(input.PointerPosition)) : null;
    }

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
            // Traverse runs back to front, so a later match overwrites an earlier one and the
            // topmost remains.
            if (rect.Contains(Point)) Result = element;
        }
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
}
