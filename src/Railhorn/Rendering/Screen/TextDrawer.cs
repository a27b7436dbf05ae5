/*
 * Draw picks a face for the style and size, has Layout fill the shared line list, and then
 * DrawLines walks that list once for the shadow, if asked, and once for the text, adding a
 * textured quad per visible glyph to the UiBatch. Nothing reaches the screen until that batch is
 * planned and drawn. Layout, DrawLines and Measure all step through text with Glyph and scale the
 * advances alike; change that in one and the stored widths stop matching what is drawn.
 */
using System.Numerics;
using Railhorn.Engine.UI;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>Lays text out in a rectangle (word wrap, alignment, optional shadow) and draws it glyph by glyph without allocating.</summary>
public sealed unsafe class TextDrawer
{
    private readonly FontSet _fonts;
    /// <summary>
    /// Refilled by each Layout call, so it holds only the latest text; end is exclusive, and width
    /// leaves out the space a line was broken at.
    /// </summary>
    private readonly List<(int start, int end, float width)> _lines = new();

    /// <param name="batch">Where the glyphs go; each text is one item of it, its shadow included.</param>
    public TextDrawer(FontSet fonts, UiBatch batch)
    {
        _fonts = fonts;
        Batch = batch;
    }

    public UiBatch Batch { get; }

    public const float LineSpacing = 1.2f;

    public void Draw(string text, UiRect rect, float pixels, TextAnchor anchor, string style, Color color, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f || color.A == 0) return;
        var face = _fonts.Pick(style, pixels);
        float scale = pixels / face.Font.BaseSize;
        Layout(text, face, scale, rect.Width);

        float lineHeight = pixels * LineSpacing;
        float total = _lines.Count * lineHeight;
        // The anchor counts row by row through a 3 by 3 grid: 5 gives row 1, column 2, so centred
        // vertically and aligned right.
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - total) / 2f,
            _ => rect.Y + rect.Height - total,
        };
        // Splits the line spacing above and below the glyphs: at 20 pixels a line is 24 high and
        // the text starts 2 lower.
        top += (lineHeight - pixels) / 2f;
        Batch.Open(face.Font.Texture.Id);
        if (shadow)
        {
            float off = MathF.Max(1f, pixels * 0.06f);
            var sc = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f));
            // Queued ahead of the text in the same item, so the text blends over it.
            DrawLines(text, face, scale, rect, top + off, col, lineHeight, sc, off);
        }
        DrawLines(text, face, scale, rect, top, col, lineHeight, color, 0f);
        Batch.Close();
    }

    /// <summary>Width in pixels of one line of text at a size, without wrapping.</summary>
    public float Measure(string text, float pixels, string style = "regular")
    {
        var face = _fonts.Pick(style, pixels);
        float scale = pixels / face.Font.BaseSize, w = 0f;
        // Glyph moves i past a pair's second half, so a pair counts once; line breaks are measured
        // like other characters.
        for (int i = 0; i < text.Length; i++) w += face.Advance(Glyph(face, text, ref i)) * scale;
        return w;
    }

    private void DrawLines(string text, FontSet.Face face, float scale, UiRect rect, float top, int col, float lineHeight, Color color, float dx)
    {
        var font = face.Font;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        uint packed = UiBatch.Pack(color);
        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) / 2f,
                _ => rect.X + rect.Width - width,
            };
            // Each line starts on a whole pixel; the glyphs after it keep their fractional
            // advances.
            x = MathF.Round(x + dx);
            float y = MathF.Round(top + l * lineHeight);
            for (int i = start; i < end; i++)
            {
                // Layout gave this no width, so advancing here would push the line past its
                // measured end.
                if (text[i] == '\r') continue;
                int g = Glyph(face, text, ref i);
                var info = font.Glyphs[g];
                var rec = font.Recs[g];
                if (info.Value != ' ' && rec.Width > 0)
                {
                    // Source and target grow by the same padding, which keeps the glyph itself in
                    // place.
                    float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2 * pad, sh = rec.Height + 2 * pad;
                    float dx0 = x + (info.OffsetX - pad) * scale, dy0 = y + (info.OffsetY - pad) * scale;
                    Batch.Quad(dx0, dy0, dx0 + sw * scale, dy0 + sh * scale, sx / texW, sy / texH, (sx + sw) / texW, (sy + sh) / texH, packed);
                }
                x += face.Advance(g) * scale;
            }
        }
    }

    /// <summary>The glyph at position i (advancing i past a surrogate pair).</summary>
    private static int Glyph(FontSet.Face face, string text, ref int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            cp = char.ConvertToUtf32(text[i], text[++i]);
        int g = face.IndexOf(cp);
        return g >= 0 ? g : face.Fallback;
    }

    /// <summary>Breaks text into lines no wider than maxWidth at spaces (a word wider than that stands alone) and at newlines.</summary>
    private void Layout(string text, FontSet.Face face, float scale, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0, lastBreak = -1;
        float width = 0f, widthAtBreak = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                _lines.Add((lineStart, i, width));
                lineStart = i + 1; lastBreak = -1; width = 0f;
                continue;
            }
            if (ch == '\r') continue;
            int at = i;
            float adv = face.Advance(Glyph(face, text, ref i)) * scale;
            if (ch == ' ') { lastBreak = at; widthAtBreak = width; }
            // With 10-wide glyphs and a limit of 50, "aaa bbb" overflows at the second b: the line
            // "aaa" is stored at 30, and the new one carries on at 50 - 40 = 10.
            if (width + adv > maxWidth + 0.5f && ch != ' ' && lastBreak > lineStart)
            {
                _lines.Add((lineStart, lastBreak, widthAtBreak));
                lineStart = lastBreak + 1;
                width -= widthAtBreak + face.Advance(face.IndexOf(' ') >= 0 ? face.IndexOf(' ') : face.Fallback) * scale;
                lastBreak = -1;
            }
            width += adv;
        }
        // Text ending in a newline gets an empty last line here, which counts towards the height.
        _lines.Add((lineStart, text.Length, width));
    }
}
