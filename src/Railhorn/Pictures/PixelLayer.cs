using System.Numerics;

namespace Railhorn.Desktop.Pictures;

/// <summary>
/// A picture being painted with anti-aliased shapes. Shape coordinates: y runs from -1 (top) to 1 (bottom),
/// x from -aspect to aspect, with the origin at the centre.
/// </summary>
public sealed class PixelLayer : IDisposable
{
    // the painter makes dozens of layers of a few sizes one after another (a megabyte each for an icon): a
    // finished layer hands its buffer on to the next instead of leaving it to the collector
    private const int SparesKept = 3;
    private static readonly List<Vector4[]> s_spares = new();

    private Vector4[] _px; // straight alpha

    public PixelLayer(int width, int height)
    {
        Width = width; Height = height;
        _px = Rent(width * height);
        // transparent white, so filtering at a shape's edge never darkens it
        Array.Fill(_px, new Vector4(1, 1, 1, 0));
    }

    /// <summary>Hands the pixels on to the next layer of this size; the layer is empty afterwards.</summary>
    public void Dispose()
    {
        var px = _px;
        _px = Array.Empty<Vector4>();
        if (px.Length == 0) return;
        lock (s_spares)
        {
            if (s_spares.Count == SparesKept) s_spares.RemoveAt(0);
            s_spares.Add(px);
        }
    }

    /// <summary>Lets go of the buffers kept for later layers, once painting is over.</summary>
    public static void DropSpares()
    {
        lock (s_spares) s_spares.Clear();
    }

    private static Vector4[] Rent(int length)
    {
        lock (s_spares)
            for (int i = s_spares.Count - 1; i >= 0; i--)
                if (s_spares[i].Length == length)
                {
                    var px = s_spares[i];
                    s_spares.RemoveAt(i);
                    return px;
                }
        return new Vector4[length];
    }

    public int Width { get; }
    public int Height { get; }
    public float Aspect => Width / (float)Height;
    /// <summary>One pixel in shape units.</summary>
    public float Pixel => 2f / Height;

    public Vector2 ToShape(int x, int y) => new(((x + 0.5f) / Width * 2f - 1f) * Aspect, (y + 0.5f) / Height * 2f - 1f);

    public void Fill(Sdf shape, Vector4 color, float softPixels = 1f) => Fill(shape, _ => color, softPixels);

    public void Fill(Sdf shape, Func<Vector2, Vector4> color, float softPixels = 1f)
    {
        float soft = Pixel * MathF.Max(softPixels, 0.5f);
        Span(shape, soft * 2f, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = ToShape(x, y);
                float cov = Math.Clamp(0.5f - shape.Distance(p) / soft, 0f, 1f);
                if (cov <= 0f) continue;
                var c = color(p);
                Blend(ref _px[y * Width + x], new Vector4(c.X, c.Y, c.Z, c.W * cov));
            }
    }

    /// <summary>Erases what lies under a shape.</summary>
    public void Cut(Sdf shape, float softPixels = 1f)
    {
        float soft = Pixel * MathF.Max(softPixels, 0.5f);
        Span(shape, soft * 2f, out int x0, out int y0, out int x1, out int y1);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cov = Math.Clamp(0.5f - shape.Distance(ToShape(x, y)) / soft, 0f, 1f);
                if (cov > 0f) _px[y * Width + x].W *= 1f - cov;
            }
    }

    /// <summary>Paints every pixel from a function of its position (gradients, glows).</summary>
    public void Shade(Func<Vector2, Vector4> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                Blend(ref _px[y * Width + x], color(ToShape(x, y)));
    }

    /// <summary>Puts another layer of the same size over this one, its alpha scaled.</summary>
    public void Over(PixelLayer top, float opacity = 1f)
    {
        for (int i = 0; i < _px.Length; i++)
        {
            var s = top._px[i];
            s.W *= opacity;
            Blend(ref _px[i], s);
        }
    }

    /// <summary>Multiplies the alpha of every pixel (for shadows made from a shape layer).</summary>
    public void Tint(Vector3 rgb, float opacity)
    {
        for (int i = 0; i < _px.Length; i++) _px[i] = new Vector4(rgb, _px[i].W * opacity);
    }

    private static void Blend(ref Vector4 d, Vector4 s)
    {
        if (s.W <= 0f) return;
        float a = s.W + d.W * (1f - s.W);
        if (a <= 1e-6f) return;
        var rgb = (new Vector3(s.X, s.Y, s.Z) * s.W + new Vector3(d.X, d.Y, d.Z) * d.W * (1f - s.W)) / a;
        d = new Vector4(rgb, a);
    }

    private void Span(Sdf shape, float margin, out int x0, out int y0, out int x1, out int y1)
    {
        float sx = Width / (2f * Aspect), sy = Height / 2f;
        x0 = Math.Clamp((int)MathF.Floor((shape.Min.X - margin + Aspect) * sx), 0, Width);
        x1 = Math.Clamp((int)MathF.Ceiling((shape.Max.X + margin + Aspect) * sx) + 1, 0, Width);
        y0 = Math.Clamp((int)MathF.Floor((shape.Min.Y - margin + 1f) * sy), 0, Height);
        y1 = Math.Clamp((int)MathF.Ceiling((shape.Max.Y + margin + 1f) * sy) + 1, 0, Height);
    }

    public PictureImage ToImage()
    {
        var bytes = new byte[_px.Length * 4];
        for (int i = 0; i < _px.Length; i++)
        {
            var c = Vector4.Clamp(_px[i], Vector4.Zero, Vector4.One);
            bytes[i * 4] = (byte)(c.X * 255f + 0.5f);
            bytes[i * 4 + 1] = (byte)(c.Y * 255f + 0.5f);
            bytes[i * 4 + 2] = (byte)(c.Z * 255f + 0.5f);
            bytes[i * 4 + 3] = (byte)(c.W * 255f + 0.5f);
        }
        return new PictureImage(Width, Height, bytes);
    }
}
