/*
 * Turns GUI commands into 2D draw calls in list order, so a later command covers an earlier one.
 * Draw converts each rectangle and branches on the command's kind: shapes go through Draw2D,
 * labels through the TextDrawer, and named textures through the PictureLibrary, which caches what
 * it loads. The two helpers come from the caller and are not disposed here.
 */
using System.Numerics;
using Railhorn.Engine.Gui;
using Railhorn.Engine.UI;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>Draws the immediate-mode GUI's commands, already in back-to-front order.</summary>
public sealed class GuiRenderer
{
    private static readonly Vector4 ButtonFill = new(0.09f, 0.1f, 0.12f, 0.8f);
    private static readonly Vector4 ButtonFillHot = new(0.2f, 0.23f, 0.28f, 0.9f);
    private static readonly Vector4 ButtonBorder = new(1f, 1f, 1f, 0.35f);
    private static readonly Vector4 ButtonBorderHot = new(1f, 1f, 1f, 0.7f);

    private readonly PictureLibrary _pictures;
    private readonly TextDrawer _text;

    public GuiRenderer(PictureLibrary pictures, TextDrawer text)
    {
        _pictures = pictures;
        _text = text;
    }

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var r = Draw2D.ToRect(c.Rect);
            switch (c.Kind)
            {
                case GuiCommandKind.Texture:
                    DrawTexture(c, r);
                    break;
                case GuiCommandKind.Rect:
                    Draw2D.Panel(r, c.Radius, Draw2D.ToColor(c.Tint));
                    break;
                case GuiCommandKind.Text:
                    // A font size of zero or less means half the rectangle's height, at least 12
                    // pixels: a 40-pixel-high label gets 20. Text has no corners, so Radius
                    // carries the alignment instead: negative is left, anything else is centred.
                    if (c.Label != null)
                        _text.Draw(c.Label, c.Rect, c.FontSize > 0f ? c.FontSize : MathF.Max(12f, c.Rect.Height * 0.5f),
                            c.Radius < 0f ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, "regular", Draw2D.ToColor(c.Tint), shadow: false);
                    break;
                case GuiCommandKind.Button:
                    DrawButton(c, r);
                    break;
            }
        }
    }

    private void DrawTexture(in GuiCommand c, Rectangle r)
    {
        var color = Draw2D.ToColor(c.Tint);
        var name = c.Texture?.Name;
        if (name == null || color.A == 0) return;
        // Plain white needs no picture, so it is filled as a shape without a library lookup.
        if (name == "white") { Raylib.DrawRectangleRec(r, color); return; }
        if (_pictures.Get(name) is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0f, color);
    }

    private void DrawButton(in GuiCommand c, Rectangle r)
    {
        float radius = MathF.Min(r.Height * 0.25f, 14f);
        // The tint multiplies each channel of fill, border and label alike, so lowering its alpha
        // fades the whole button together.
        Draw2D.Panel(r, radius, Draw2D.ToColor((c.Hot ? ButtonFillHot : ButtonFill) * c.Tint));
        // The border grows one pixel per 40 of height and never drops below one: a button 120 high
        // gets 3.
        Draw2D.Outline(r, radius, MathF.Max(1f, MathF.Round(r.Height / 40f)), Draw2D.ToColor((c.Hot ? ButtonBorderHot : ButtonBorder) * c.Tint));
        if (!string.IsNullOrEmpty(c.Label))
        {
            float px = Math.Clamp(r.Height * 0.42f, 12f, 40f);
            var pad = MathF.Min(r.Width * 0.06f, 12f);
            _text.Draw(c.Label, new UiRect(r.X + pad, r.Y, r.Width - 2 * pad, r.Height), px, TextAnchor.MiddleCenter, "regular",
                Draw2D.ToColor(new Vector4(0.96f, 0.97f, 1f, 1f) * c.Tint), shadow: false);
        }
    }
}
