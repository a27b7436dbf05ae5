using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;

namespace Railhorn.Bench.Scene;

/// <summary>Immediate-mode drawings of the kind the fade and the ad panels make: two tinted pictures and a button.</summary>
public sealed class HudGui : Behaviour
{
    public Texture? picture;
    public long clicks;

    public override void OnGUI()
    {
        var gui = Engine.Gui;
        gui.depth = 1;
        gui.color = new Vector4(1, 1, 1, 0.5f);
        gui.DrawTexture(new UiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), picture);
        gui.depth = 0;
        gui.color = Vector4.One;
        gui.DrawTexture(new UiRect(20, 20, 320, 50), picture);
        if (gui.Button(new UiRect(20, 90, 200, 60), "Close")) clicks++;
    }
}
