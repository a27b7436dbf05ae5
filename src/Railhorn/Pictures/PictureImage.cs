namespace Railhorn.Desktop.Pictures;

/// <summary>An RGBA picture, 8 bits a channel, rows top to bottom, alpha not premultiplied.</summary>
public sealed class PictureImage
{
    public PictureImage(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Width = width; Height = height; Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];
}
