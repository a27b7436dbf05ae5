using System.Numerics;
using Railhorn.Engine.UI;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>Small 2D helpers shared by the UI and GUI drawing.</summary>
public static class Draw2D
{
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255));

    public static Rectangle ToRect(in UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A filled panel, rounded when radius (pixels) is above zero.</summary>
    public static void Panel(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(r, color); return; }
        Raylib.DrawRectangleRounded(r, Roundness(r, radius), Segments(radius), color);
    }

    public static void Outline(Rectangle r, float radius, float thickness, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0 || thickness <= 0f) return;
        if (radius <= 0.5f) { Raylib.DrawRectangleLinesEx(r, thickness, color); return; }
        // Raylib draws the rounded line outside the rectangle; pull it in so it sits on the edge
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(radius - thickness, 0.5f)), Segments(radius), thickness, color);
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(MathF.Min(r.Width, r.Height), 1f), 0f, 1f);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 6, 24);
}
