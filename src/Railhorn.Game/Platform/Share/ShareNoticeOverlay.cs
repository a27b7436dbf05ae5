using System.Numerics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Input;
using Railhorn.Engine.UI;

namespace Railhorn.Game.Platform.Share;

/// <summary>
/// A short toast near the bottom of the screen, counted in real time so that a frozen menu still clears
/// it. It never covers the game and takes no input.
/// </summary>
public sealed class ShareNoticeOverlay : IOverlay
{
    public const float DefaultSeconds = 2.5f;
    private const float FadeSeconds = 0.3f;

    public string Message { get; private set; } = "";
    public float Remaining { get; private set; }
    public bool Visible => Remaining > 0f;
    public bool Covering => false;

    /// <summary>Shows the message on the game's one notice, adding it to the overlays the first time.</summary>
    public static ShareNoticeOverlay Show(Runtime runtime, string message, float seconds = DefaultSeconds)
    {
        ShareNoticeOverlay? notice = null;
        foreach (var o in runtime.Overlays)
            if (o is ShareNoticeOverlay n) { notice = n; break; }
        if (notice == null)
        {
            notice = new ShareNoticeOverlay();
            runtime.Overlays.Add(notice);
        }
        notice.Message = message;
        notice.Remaining = seconds;
        return notice;
    }

    public void Tick(Runtime runtime, float realDelta)
    {
        if (Remaining > 0f) Remaining = MathF.Max(0f, Remaining - realDelta);
    }

    public void HandleInput(Runtime runtime, InputState input) { }

    public void Draw(Runtime runtime, List<GuiCommand> into)
    {
        if (!Visible) return;
        float alpha = Math.Clamp(Remaining / FadeSeconds, 0f, 1f);
        float s = runtime.ScreenHeight / 1080f;
        float w = 900 * s, h = 84 * s;
        // low on the screen but above a bottom row of buttons
        var rect = new UiRect((runtime.ScreenWidth - w) / 2, runtime.ScreenHeight - h - 330 * s, w, h);
        into.Add(new GuiCommand(GuiCommandKind.Rect, rect, new Vector4(0.08f, 0.1f, 0.14f, 0.88f * alpha), 0, null, null, false, 0, Radius: h / 2));
        into.Add(new GuiCommand(GuiCommandKind.Text, rect, new Vector4(1f, 1f, 1f, alpha), 0, null, Message, false, 1, FontSize: 34 * s));
    }
}
