using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// Plain panels and outlines on the white texture. Rounded ones are one quad each where the drawer cuts the
/// corners per pixel (a rounded panel as triangles is dozens of them, and on the software renderer each
/// costs far more than its few pixels); otherwise triangles, with no more segments per corner than keep the
/// curve within a fifth of a pixel of the circle. Outlines one pixel thin light the pixels a one-pixel line
/// along the outer edge lights, as they always have (as lines, where shapes are triangles).
/// </summary>
public static class UiShapes
{
    public const int MaxSegments = 24;
    private const float Tolerance = 0.2f;

    // unit quarter-circle points per segment count, from angle 0 to 90 degrees
    private static readonly float[][] s_cos = new float[MaxSegments + 1][];
    private static readonly float[][] s_sin = new float[MaxSegments + 1][];

    static UiShapes()
    {
        for (int s = 1; s <= MaxSegments; s++)
        {
            s_cos[s] = new float[s + 1];
            s_sin[s] = new float[s + 1];
            for (int k = 0; k <= s; k++)
            {
                double a = Math.PI / 2 * k / s;
                s_cos[s][k] = (float)Math.Cos(a);
                s_sin[s][k] = (float)Math.Sin(a);
            }
        }
    }

    /// <summary>Segments per quarter circle so that the chords stray from a circle of this radius by at most the tolerance.</summary>
    public static int Segments(float radius)
    {
        if (radius <= Tolerance) return 1;
        double half = Math.Acos(1.0 - Tolerance / radius);
        return Math.Clamp((int)Math.Ceiling(Math.PI / 4 / half), 2, MaxSegments);
    }

    /// <summary>A filled panel, rounded when radius (pixels) is above half a pixel.</summary>
    public static void Panel(UiBatch batch, Rectangle r, float radius, Color color) => Panel(batch, r, radius, float.PositiveInfinity, color);

    /// <summary>A filled panel with everything right of clipRight (pixels) left out.</summary>
    public static void Panel(UiBatch batch, Rectangle r, float radius, float clipRight, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        uint c = UiBatch.Pack(color);
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
        float cut = MathF.Min(x1, clipRight);
        if (cut <= x0) return;
        batch.Open(batch.White);
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        if (radius <= 0.5f) batch.Quad(x0, y0, cut, y1, 0f, 0f, 1f, 1f, c);
        else if (batch.RoundsPerPixel)
            batch.RoundedQuad(x0, y0, cut, y1, (x0 + x1) / 2f, (y0 + y1) / 2f, r.Width / 2f, r.Height / 2f, radius, 0f, c);
        else
        {
            // the bulk as three upright bands and each corner as a small fan: long thin triangles across the
            // panel would cost the rasteriser far more than their area
            float l = x0 + radius, t = y0 + radius, rr = x1 - radius, b = y1 - radius;
            batch.Quad(x0, t, cut, b, 0f, 0f, 1f, 1f, c);
            if (rr > l && cut > l)
            {
                float right = MathF.Min(rr, cut);
                batch.Quad(l, y0, right, t, 0f, 0f, 1f, 1f, c);
                batch.Quad(l, b, right, y1, 0f, 0f, 1f, 1f, c);
            }
            int s = Segments(radius);
            Corner(batch, l, t, -1f, -1f, radius, s, cut, c);
            Corner(batch, rr, t, 1f, -1f, radius, s, cut, c);
            Corner(batch, rr, b, 1f, 1f, radius, s, cut, c);
            Corner(batch, l, b, -1f, 1f, radius, s, cut, c);
        }
        batch.Close();
    }

    /// <summary>A quarter disc about (cx, cy) towards (dx, dy), cut at x = cut.</summary>
    private static void Corner(UiBatch batch, float cx, float cy, float dx, float dy, float radius, int s, float cut, uint c)
    {
        if ((dx < 0f ? cx - radius : cx) >= cut) return;
        var cos = s_cos[s];
        var sin = s_sin[s];
        for (int k = 0; k < s; k++)
        {
            float ax = cx + dx * radius * cos[k], ay = cy + dy * radius * sin[k];
            float bx = cx + dx * radius * cos[k + 1], by = cy + dy * radius * sin[k + 1];
            if (cx <= cut && ax <= cut && bx <= cut) batch.Triangle(cx, cy, ax, ay, bx, by, c);
            else ClippedTriangle(batch, cx, cy, ax, ay, bx, by, cut, c);
        }
    }

    /// <summary>The part of a triangle left of x = cut.</summary>
    private static void ClippedTriangle(UiBatch batch, float x0, float y0, float x1, float y1, float x2, float y2, float cut, uint c)
    {
        Span<float> px = stackalloc float[4];
        Span<float> py = stackalloc float[4];
        int n = 0;
        ReadOnlySpan<float> xs = stackalloc float[3] { x0, x1, x2 };
        ReadOnlySpan<float> ys = stackalloc float[3] { y0, y1, y2 };
        for (int k = 0; k < 3; k++)
        {
            int j = k == 2 ? 0 : k + 1;
            bool inK = xs[k] <= cut, inJ = xs[j] <= cut;
            if (inK) { px[n] = xs[k]; py[n++] = ys[k]; }
            if (inK != inJ)
            {
                float f = (cut - xs[k]) / (xs[j] - xs[k]);
                px[n] = cut; py[n++] = ys[k] + f * (ys[j] - ys[k]);
            }
        }
        for (int k = 1; k + 1 < n; k++) batch.Triangle(px[0], py[0], px[k], py[k], px[k + 1], py[k + 1], c);
    }

    /// <summary>A line of the given thickness just inside the panel's edge.</summary>
    public static void Outline(UiBatch batch, Rectangle r, float radius, float thickness, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0 || thickness <= 0f) return;
        uint c = UiBatch.Pack(color);
        if (radius <= 0.5f)
        {
            batch.Open(batch.White);
            float x1 = r.X + r.Width, y1 = r.Y + r.Height;
            batch.Quad(r.X, r.Y, x1, r.Y + thickness, 0f, 0f, 1f, 1f, c);
            batch.Quad(r.X, y1 - thickness, x1, y1, 0f, 0f, 1f, 1f, c);
            batch.Quad(r.X, r.Y + thickness, r.X + thickness, y1 - thickness, 0f, 0f, 1f, 1f, c);
            batch.Quad(x1 - thickness, r.Y + thickness, x1, y1 - thickness, 0f, 0f, 1f, 1f, c);
            batch.Close();
            return;
        }
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        Ring(batch, inner, MathF.Max(radius - thickness, 0.5f), thickness, color);
    }

    /// <summary>A rounded band of the given thickness around the outside of a rectangle whose corners round by radius.</summary>
    public static void Ring(UiBatch batch, Rectangle inner, float radius, float thickness, Color color)
    {
        if (inner.Width <= 0 || inner.Height <= 0 || color.A == 0 || thickness <= 0f) return;
        uint c = UiBatch.Pack(color);
        // at least half a pixel, but never more than half the short side: a band round a sliver of a rectangle is drawn too
        radius = MathF.Min(MathF.Max(radius, 0.5f), MathF.Min(inner.Width, inner.Height) / 2f);
        var outer = new Rectangle(inner.X - thickness, inner.Y - thickness, inner.Width + 2 * thickness, inner.Height + 2 * thickness);
        int s = Segments(radius + thickness);
        Span<float> ix = stackalloc float[4 * (MaxSegments + 1)];
        Span<float> iy = stackalloc float[4 * (MaxSegments + 1)];
        Span<float> ox = stackalloc float[4 * (MaxSegments + 1)];
        Span<float> oy = stackalloc float[4 * (MaxSegments + 1)];
        int n = Outline(inner, radius, s, ix, iy);
        Outline(outer, radius + thickness, s, ox, oy);
        if (thickness <= 1f && batch.RoundsPerPixel)
        {
            // a line this thin has always been a one-pixel line along the outer edge: the pixels whose centres
            // lie within half a pixel of it
            var band = new Rectangle(outer.X - 0.5f, outer.Y - 0.5f, outer.Width + 1f, outer.Height + 1f);
            BandPerPixel(batch, band, radius + thickness + 0.5f, 1f, c);
            return;
        }
        if (thickness <= 1f)
        {
            // a line this thin has always been drawn as one-pixel lines along the outer edge
            batch.Open(batch.White, lines: true);
            for (int k = 0; k < n; k++)
            {
                int j = k + 1 == n ? 0 : k + 1;
                batch.Line(ox[k], oy[k], ox[j], oy[j], c);
            }
            batch.Close();
            return;
        }
        batch.Open(batch.White);
        if (batch.RoundsPerPixel)
        {
            BandPerPixel(batch, outer, radius + thickness, thickness, c);
            return;
        }
        for (int k = 0; k < n; k++)
        {
            int j = k + 1 == n ? 0 : k + 1;
            batch.Triangle(ix[k], iy[k], ox[k], oy[k], ox[j], oy[j], c);
            batch.Triangle(ix[k], iy[k], ox[j], oy[j], ix[j], iy[j], c);
        }
        batch.Close();
    }

    /// <summary>
    /// The pixels of a rounded rectangle within the band's width of its edge: the straight sides as plain quads,
    /// so the rasteriser alone settles which pixels their edges take; only the corners' squares are cut per pixel.
    /// </summary>
    private static void BandPerPixel(UiBatch batch, Rectangle outer, float radius, float band, uint c)
    {
        float R = radius, x0 = outer.X, y0 = outer.Y, x1 = outer.X + outer.Width, y1 = outer.Y + outer.Height;
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, hw = outer.Width / 2f, hh = outer.Height / 2f;
        batch.Open(batch.White);
        batch.Quad(x0 + R, y0, x1 - R, y0 + band, 0f, 0f, 1f, 1f, c);
        batch.Quad(x0 + R, y1 - band, x1 - R, y1, 0f, 0f, 1f, 1f, c);
        batch.Quad(x0, y0 + R, x0 + band, y1 - R, 0f, 0f, 1f, 1f, c);
        batch.Quad(x1 - band, y0 + R, x1, y1 - R, 0f, 0f, 1f, 1f, c);
        batch.RoundedQuad(x0, y0, x0 + R, y0 + R, cx, cy, hw, hh, R, band, c);
        batch.RoundedQuad(x1 - R, y0, x1, y0 + R, cx, cy, hw, hh, R, band, c);
        batch.RoundedQuad(x1 - R, y1 - R, x1, y1, cx, cy, hw, hh, R, band, c);
        batch.RoundedQuad(x0, y1 - R, x0 + R, y1, cx, cy, hw, hh, R, band, c);
        batch.Close();
    }

    /// <summary>The corners' points clockwise on screen (y down), starting at the top-left corner's left end.</summary>
    private static int Outline(Rectangle r, float radius, int s, Span<float> xs, Span<float> ys)
    {
        var cos = s_cos[s];
        var sin = s_sin[s];
        float l = r.X + radius, t = r.Y + radius, rr = r.X + r.Width - radius, b = r.Y + r.Height - radius;
        int n = 0;
        for (int k = 0; k <= s; k++) { xs[n] = l - radius * cos[k]; ys[n++] = t - radius * sin[k]; }
        for (int k = 0; k <= s; k++) { xs[n] = rr + radius * sin[k]; ys[n++] = t - radius * cos[k]; }
        for (int k = 0; k <= s; k++) { xs[n] = rr + radius * cos[k]; ys[n++] = b + radius * sin[k]; }
        for (int k = 0; k <= s; k++) { xs[n] = l - radius * sin[k]; ys[n++] = b + radius * cos[k]; }
        return n;
    }
}
