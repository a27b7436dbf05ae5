using System.Numerics;
using static Railhorn.Desktop.Pictures.Sdf;

namespace Railhorn.Desktop.Pictures;

/// <summary>
/// The game's own icon, painted from shapes at each size a window manager or launcher asks for: a red
/// locomotive on its rail in front of a green hill under a blue sky, on a rounded tile.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes set on the window and written into the package, smallest first.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256 };

    private static readonly Vector4 SkyTop = Rgb(0x3f7fd6), SkyLow = Rgb(0xcfe3f6);
    private static readonly Vector4 Hill = Rgb(0x6fb24a), HillFar = Rgb(0x93c66a);
    private static readonly Vector4 Body = Rgb(0xd8392b), Cab = Rgb(0xb52a1f), Dark = Rgb(0x1d2630), Metal = Rgb(0x3a4350);
    private static readonly Vector4 Rail = Rgb(0x8a8f96), Sleeper = Rgb(0x7a5532), Lamp = Rgb(0xffd54a);

    public static PictureImage Paint(int size)
    {
        using var l = new PixelLayer(size, size);
        // small sizes keep to the big shapes, so the tile still reads as a train at 16 pixels
        bool small = size < 32;
        float inset = l.Pixel * (small ? 0.5f : 1.5f);
        var tile = Box(Vector2.Zero, new Vector2(1f - inset), 0.36f);
        l.Fill(tile, q => Vector4.Lerp(SkyTop, SkyLow, Math.Clamp((q.Y + 1f) / 1.3f, 0f, 1f)));
        l.Fill(tile & Ellipse(V(0.55f, 0.55f), 1.1f, 0.5f), HillFar);
        l.Fill(tile & Ellipse(V(-0.5f, 0.78f), 1.35f, 0.55f), Hill);

        // the rail under the wheels
        if (!small)
            for (float x = -0.78f; x <= 0.8f; x += 0.26f) l.Fill(Box(x - 0.05f, 0.6f, x + 0.05f, 0.7f, 0.02f), Sleeper);
        l.Fill(Box(-0.86f, 0.57f, 0.86f, 0.63f), Rail);

        // the locomotive: boiler, cab and roof, chimney, cow-catcher, then the wheels
        l.Fill(Box(-0.58f, -0.12f, 0.28f, 0.36f, 0.07f), Body);
        l.Fill(Box(0.16f, -0.46f, 0.66f, 0.36f, 0.05f), Cab);
        l.Fill(Box(0.1f, -0.56f, 0.72f, -0.44f, 0.03f), Dark);
        l.Fill(Box(-0.46f, -0.42f, -0.3f, -0.1f, 0.02f), Dark);
        l.Fill(Polygon(0.02f, V(-0.58f, 0.14f), V(-0.78f, 0.48f), V(-0.58f, 0.48f)), Metal);
        if (!small)
        {
            l.Fill(Box(0.27f, -0.36f, 0.55f, -0.1f, 0.03f), SkyLow);
            l.Fill(Circle(-0.62f, 0.02f, 0.07f), Lamp);
            l.Fill(Box(-0.58f, 0.36f, 0.66f, 0.42f), Metal);
        }
        foreach (var x in new[] { -0.38f, 0.0f, 0.4f })
        {
            l.Fill(Circle(x, 0.44f, 0.16f), Dark);
            if (!small) l.Fill(Circle(x, 0.44f, 0.06f), Metal);
        }
        return l.ToImage();
    }

    private static Vector4 Rgb(int hex) =>
        new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f, 1f);
}
