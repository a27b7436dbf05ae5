using System.Runtime.CompilerServices;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;

namespace Railhorn.Game.Settings;

/// <summary>
/// Whether the player last used the gamepad or the keyboard (and mouse), so texts can name the buttons of the
/// device in hand. Kept per runtime across scenes: a pad used in the menus is still the one in hand when the
/// briefing opens.
/// </summary>
public sealed class DeviceInUse
{
    private static readonly ConditionalWeakTable<Runtime, DeviceInUse> PerRuntime = new();

    public static DeviceInUse For(Runtime runtime) => PerRuntime.GetValue(runtime, static _ => new DeviceInUse());

    public bool Pad { get; private set; }

    /// <summary>Looks at the frame's presses; the last device to press anything wins.</summary>
    public void Note(InputState input)
    {
        if (input.PointerEvents.Count > 0) Pad = false;
        if (input.KeysDown.Count == 0) return;
        // by lookup rather than by walking the set: no enumerator on a frame with presses
        for (var k = Key.PadA; k <= Key.PadRight; k++)
            if (input.GetKeyDown(k)) { Pad = true; return; }
        Pad = false;
    }

    /// <summary>For a test or a replay: the device in hand, set outright.</summary>
    public void Use(bool pad) => Pad = pad;
}
