using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Settings;

/// <summary>
/// Puts the player's bindings on the driving controls of the running scene: the same buttons, pressed by the
/// keys and gamepad buttons the player chose. Looks again only when the scene or the settings change.
/// </summary>
internal sealed class BindingApplier
{
    private static readonly (string Name, ControlAction Action)[] Buttons =
    [
        ("Accelerate", ControlAction.Accelerate), ("Brake", ControlAction.Brake), ("Boost", ControlAction.Boost),
        ("Horn", ControlAction.Horn), ("Turn", ControlAction.Turn), ("View", ControlAction.View), ("Pause", ControlAction.Pause),
    ];

    private Scene? _scene;
    private int _version = -1;

    public void Apply(Runtime runtime, GameSettings settings)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (scene == _scene && settings.Version == _version) return;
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
                    if (t.gameObject.name == name) b.keys = [.. settings.KeysOf(action), .. settings.PadOf(action)];
            }
        }
    }
}
