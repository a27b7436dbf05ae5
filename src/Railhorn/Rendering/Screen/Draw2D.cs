/*
 * Converts the engine's float colours and UI rectangles into the Raylib values that drawing calls
 * take.
 */
using System.Numerics;
using Railhorn.Engine.UI;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>Small 2D conversions shared by the UI and GUI drawing.</summary>
public static class Draw2D
{
    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 gives 128; clamping stops out-of-range
    /// channels wrapping.
    /// </summary>
    public static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.W * 255f + 0.5f), 0, 255));

    public static Rectangle ToRect(in UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}
