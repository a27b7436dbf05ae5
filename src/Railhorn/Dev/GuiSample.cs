/*
 * Puts two GUI buttons and one overlay panel on screen, all placed from the current screen height.
 * The buttons are issued in OnGUI and their results ignored. The panel comes from a private
 * overlay, registered on enable and removed on disable, which queues its own commands when drawn.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Desktop.Dev;

/// <summary>Draws each kind of GUI command once, for the picture sheet.</summary>
public sealed class GuiSample : Behaviour
{
    /// <summary>
    /// One instance is kept so that OnDisable removes the very overlay OnEnable added.
    /// </summary>
    private readonly Overlay _overlay = new();

    public override void OnEnable() => Engine.Overlays.Add(_overlay);
    public override void OnDisable() => Engine.Overlays.Remove(_overlay);

    public override void OnGUI()
    {
        int h = Engine.Gui.ScreenHeight;
        Engine.Gui.Button(new UiRect(40, h - 110, 260, 70), "GUI button");
        Engine.Gui.Button(new UiRect(320, h - 110, 260, 70), "Another");
    }

    private sealed class Overlay : IOverlay
    {
        public bool Covering => false;
        public void Tick(Runtime runtime, float realDelta) { }
        public void HandleInput(Runtime runtime, InputState input) { }

        public void Draw(Runtime runtime, List<GuiCommand> into)
        {
            int h = runtime.ScreenHeight;
            // The second button ends at 320 + 260 = 580, so the panel starts 20 past it.
            var r = new UiRect(600, h - 120, 360, 90);
            into.Add(new GuiCommand(GuiCommandKind.Rect, r, new Vector4(0.95f, 0.95f, 0.97f, 0.95f), 0, null, null, false, 0, Radius: 18));
            into.Add(new GuiCommand(GuiCommandKind.Text, r, new Vector4(0.1f, 0.1f, 0.12f, 1f), 0, null, "Rect and Text", false, 1, FontSize: 30));
        }
    }
}
