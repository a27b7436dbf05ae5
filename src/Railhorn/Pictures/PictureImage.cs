namespace Railhorn.Desktop.Pictures;

/// <summary>
/// An RGBA picture, 8 bits a channel, rows top to bottom, alpha not premultiplied. It may carry its smaller
/// sizes too (<see cref="Mipmaps"/> levels, each half the one before, one after another in <see cref="Rgba"/>).
/// </summary>
public sealed class PictureImage
{
    public PictureImage(int width, int height, byte[] rgba) : this(width, height, rgba, 1) { }

    public PictureImage(int width, int height, byte[] rgba, int mipmaps)
    {
        if (mipmaps < 1 || rgba.Length != MipChain.Bytes(width, height, mipmaps)) throw new ArgumentException("pixel data does not match the size");
        Width = width; Height = height; Rgba = rgba; Mipmaps = mipmaps;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public int Mipmaps { get; }

    public byte Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3];
}
