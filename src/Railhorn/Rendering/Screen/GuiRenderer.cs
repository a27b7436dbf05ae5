/*
 * Turns a list of GUI commands into shapes, textured quads and text in one batch, then passes that
 * batch to the drawer. Commands are recorded in list order, so a later one covers an earlier one.
 * The text drawer must write to the same batch given here, or labels would miss this draw.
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
    private readonly UiBatch _batch;
    private readonly UiBatchDrawer _drawer;

    public GuiRenderer(PictureLibrary pictures, TextDrawer text, UiBatch batch, UiBatchDrawer drawer)
    {
        _pictures = pictures;
        _text = text;
        _batch = batch;
        _drawer = drawer;
    }

    public void Draw(IReadOnlyList<GuiCommand> commands, int screenWidth, int screenHeight)
    {
        Record(commands);
        _drawer.Draw(_batch, screenWidth, screenHeight, Vector4.Zero);
    }

    private void Record(IReadOnlyList<GuiCommand> commands)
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
                    UiShapes.Panel(_batch, r, c.Radius, Draw2D.ToColor(c.Tint));
                    break;
                case GuiCommandKind.Text:
                    // Without a font size, text takes half the rectangle's height but at least 12:
                    // a height of 40 gives 20. Text has no corners, so a negative Radius selects
                    // left alignment instead.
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
        // Leaving before the library lookup keeps a fully transparent picture from being loaded.
        if (name == null || color.A == 0) return;
        // This name is a plain square-cornered fill and needs no picture.
        if (name == "white") { UiShapes.Panel(_batch, r, 0f, color); return; }
        // An unknown name gives null and draws nothing.
        if (_pictures.Get(name) is { } t && r.Width > 0 && r.Height > 0)
        {
            _batch.Open(t.Id);
            _batch.Quad(r.X, r.Y, r.X + r.Width, r.Y + r.Height, 0f, 0f, 1f, 1f, UiBatch.Pack(color));
            _batch.Close();
        }
    }

    private void DrawButton(in GuiCommand c, Rectangle r)
    {
        // A quarter of the height, up to 14: a height of 40 gives 10.
        float radius = MathF.Min(r.Height * 0.25f, 14f);
        // The tint multiplies fill, border and label alike, so an alpha of 0.5 fades the whole
        // button. The fill goes first so the outline stays visible over it.
        UiShapes.Panel(_batch, r, radius, Draw2D.ToColor((c.Hot ? ButtonFillHot : ButtonFill) * c.Tint));
        UiShapes.Outline(_batch, r, radius, MathF.Max(1f, MathF.Round(r.Height / 40f)), Draw2D.ToColor((c.Hot ? ButtonBorderHot : ButtonBorder) * c.Tint));
        if (!string.IsNullOrEmpty(c.Label))
        {
            // The label's size follows the button's height and ignores FontSize: a height of 50
            // gives 21.
            float px = Math.Clamp(r.Height * 0.42f, 12f, 40f);
            var pad = MathF.Min(r.Width * 0.06f, 12f);
            _text.Draw(c.Label, new UiRect(r.X + pad, r.Y, r.Width - 2 * pad, r.Height), px, TextAnchor.MiddleCenter, "regular",
                Draw2D.ToColor(new Vector4(0.96f, 0.97f, 1f, 1f) * c.Tint), shadow: false);
        }
    }
}
