using System.Text;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Hud;

/// <summary>
/// A text that names keys, written from a template with the player's bindings: "HORN ({horn})" reads
/// "HORN (H)", "HORN (J)" after a rebinding, "HORN (X)" while the gamepad is in hand. A placeholder is an
/// action's name in lower case; the primary binding of the device in use fills it, the keyboard's when the pad
/// has none. Written again only when a binding or the device changes.
/// </summary>
public class BindingText : Behaviour
{
    /// <summary>The text it writes; its own object's when unset.</summary>
    public Text? label;
    public string template = "";

    private GameSettings? _settings;
    private DeviceInUse? _device;
    private int _version = -1;
    private bool _pad;

    public override void OnEnable()
    {
        _version = -1; // the bindings may have changed while it was hidden
    }

    public override void Start()
    {
        label ??= gameObject.GetComponent<Text>();
        _settings = GameSettings.For(Engine);
        _device = DeviceInUse.For(Engine);
        Refresh();
    }

    public override void Update()
    {
        if (_settings != null && (_settings.Version != _version || _device!.Pad != _pad)) Refresh();
    }

    private void Refresh()
    {
        _version = _settings!.Version;
        _pad = _device!.Pad;
        if (label == null || template.Length == 0) return;
        var text = Fill(template, _settings, _pad);
        if (label.text != text) label.text = text;
    }

    /// <summary>The template with each "{action}" replaced; an unknown name stays as written.</summary>
    public static string Fill(string template, GameSettings settings, bool pad)
    {
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            if (Enum.TryParse(name, ignoreCase: true, out ControlAction action) && Enum.IsDefined(action))
                sb.Append(Shown(settings, action, pad));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    /// <summary>How an action's first binding shows for a device: "H", "X" on the pad, the key where the pad has none.</summary>
    public static string Shown(GameSettings settings, ControlAction action, bool pad)
    {
        var keys = pad && settings.PadOf(action).Length > 0 ? settings.PadOf(action) : settings.KeysOf(action);
        return keys.Length == 0 ? "\u2014" : KeyBindings.Label(keys[0]);
    }
}
