using Railhorn.Engine.Core;
using Railhorn.Engine.Input;

namespace Railhorn.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>The focus's keys first, then the shortcuts of the keys it left: pressed on key down, clicked on key up.</summary>
    private void RouteKeys(InputState input)
    {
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
        PickUpHeldKeys(input);
    }

    /// <summary>
    /// A key already down when a hold-to-act button (a pedal) becomes reachable presses it, as if pressed now:
    /// the key's down went to nothing while a panel covered the button, and no second down will come.
    /// </summary>
    private void PickUpHeldKeys(InputState input)
    {
        var held = input.HeldSet;
        if (held.Count == 0) return;
        _keyScratch.Clear();
        foreach (var k in held)
            if (!_keyPresses.ContainsKey(k) && !_consumed.Contains(k) && !input.DownSet.Contains(k)) _keyScratch.Add(k);
        if (_keyScratch.Count == 0) return;
        foreach (var k in _keyScratch)
        {
            var b = FindShortcut(k, holdOnly: true);
            if (b == null) continue;
            _keyPresses[k] = b.gameObject;
            PressDown(b.gameObject);
        }
    }

    internal Button? ShortcutFor(Key k) => FindShortcut(k);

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

    private Button? FindShortcut(Key k, bool holdOnly = false)
    {
        // the topmost canvas wins when two shown buttons share a key
        Button? found = null;
        int bestOrder = int.MinValue;
        foreach (var o in _runtime.ObjectList)
        {
            if (!o.activeInHierarchy) continue;
            var b = o.GetComponent<Button>();
            if (b == null || !b.interactable || b.keys.Length == 0 || Array.IndexOf(b.keys, k) < 0) continue;
            if (holdOnly && !ActsWhileHeld(o)) continue;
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

    /// <summary>Something on the button hears the press itself, not only the click (the pedals).</summary>
    private static bool ActsWhileHeld(GameObject o)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerDownHandler && !comps[i].IsDestroyed) return true;
        return false;
    }

    private static int CanvasOrder(GameObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.sortOrder;
        return 0;
    }
}
