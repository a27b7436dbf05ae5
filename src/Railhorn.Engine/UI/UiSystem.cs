using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;

namespace Railhorn.Engine.UI;

/// <summary>
/// Lays out canvases and routes the pointer and key shortcuts to UI elements (frame step 5).
/// Drawing order: canvases by sort order, then each tree depth-first; the last element drawn under the
/// pointer takes the hit, and the event goes to it or its nearest ancestor that handles it.
/// Split by concern: layout (UiSystem.Layout.cs), pointer hits and routing (UiSystem.Pointer.cs), key
/// shortcuts and focus (UiSystem.Shortcuts.cs), presses and clicks (UiSystem.Presses.cs).
/// </summary>
public sealed partial class UiSystem
{
    private readonly Runtime _runtime;
    private readonly Dictionary<Key, GameObject> _keyPresses = new();
    private readonly List<Key> _keyScratch = new();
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

    // ---------------------------------------------------------------- the input step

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
        RoutePointer(input);
        RouteKeys(input);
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
