using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Settings;

/// <summary>
/// Puts the player's bindings on the driving controls of the running scene: the same buttons, pressed by the
/// keys and gamepad buttons the player chose, held or (pedals) toggled. Looks again only when the scene or the
/// settings change.
/// </summary>
internal sealed class BindingApplier
{
    /// <summary>The driving controls by object name and the action each one is.</summary>
    internal static readonly (string Name, ControlAction Action)[] Buttons =
    [
        ("Accelerate", ControlAction.Accelerate), ("Brake", ControlAction.Brake), ("Boost", ControlAction.Boost),
        ("Horn", ControlAction.Horn), ("Turn", ControlAction.Turn), ("View", ControlAction.View), ("Pause", ControlAction.Pause),
    ];

    private static readonly ControlAction[] Pedals = [ControlAction.Accelerate, ControlAction.Brake, ControlAction.Boost];

    private Scene? _scene;
    private int _version = -1;
    // toggle pedals: the pedal buttons of the scene and whether each is latched down
    private readonly GameObject?[] _pedals = new GameObject?[Pedals.Length];
    private readonly bool[] _latched = new bool[Pedals.Length];

    public void Apply(Runtime runtime, GameSettings settings)
    {
        DeviceInUse.For(runtime).Note(runtime.Input);
        var scene = runtime.Scenes.ActiveScene;
        if (scene != _scene || settings.Version != _version) Rebind(runtime, settings, scene);
        if (settings.TogglePedals) Latch(runtime, settings);
        else ReleaseLatched(runtime);
    }

    /// <summary>A pedal key presses its pedal and leaves it down; the next press lets it go, as a second finger would.</summary>
    private void Latch(Runtime runtime, GameSettings settings)
    {
        var input = runtime.Input;
        if (input.KeysDown.Count == 0) return;
        for (int p = 0; p < Pedals.Length; p++)
        {
            var pedal = _pedals[p];
            if (pedal == null || pedal.IsDestroyed) continue;
            if (_latched[p] && !pedal.activeInHierarchy) _latched[p] = false;
            bool hit = false;
            foreach (var k in settings.KeysOf(Pedals[p])) hit |= input.GetKeyDown(k);
            foreach (var k in settings.PadOf(Pedals[p])) hit |= input.GetKeyDown(k);
            if (!hit || !pedal.activeInHierarchy) continue;
            _latched[p] = !_latched[p];
            input.Touch(pedal, _latched[p]);
        }
    }

    /// <summary>Pedals back to hold (or the controls reset): a pedal left latched lets go, as its finger would.</summary>
    private void ReleaseLatched(Runtime runtime)
    {
        for (int p = 0; p < Pedals.Length; p++)
        {
            if (!_latched[p]) continue;
            _latched[p] = false;
            if (_pedals[p] is { IsDestroyed: false } pedal) runtime.Input.Touch(pedal, false);
        }
    }

    private void Rebind(Runtime runtime, GameSettings settings, Scene? scene)
    {
        if (scene != _scene) { Array.Clear(_pedals); Array.Clear(_latched); }
        _scene = scene;
        _version = settings.Version;
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.GetComponent<NoFocus>() == null) continue; // the driving controls' panel
            for (int c = 0; c < o.transform.childCount; c++)
            {
                var t = o.transform.GetChild(c);
                var b = t.gameObject.GetComponent<Button>();
                if (b == null) continue;
                foreach (var (name, action) in Buttons)
                {
                    if (t.gameObject.name != name) continue;
                    int pedal = Array.IndexOf(Pedals, action);
                    if (pedal >= 0) _pedals[pedal] = t.gameObject;
                    // toggled pedals are pressed by the latch, not held by their keys
                    b.keys = pedal >= 0 && settings.TogglePedals ? [] : [.. settings.KeysOf(action), .. settings.PadOf(action)];
                }
            }
        }
    }
}
