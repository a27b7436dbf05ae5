namespace Railhorn.Desktop.Pictures;

/// <summary>
/// A picture, 8 bits a channel, rows top to bottom, alpha not premultiplied: RGBA, or grey and alpha when
/// <see cref="Channels"/> is 2 (a picture without colour, which the card reads as grey, grey, grey, alpha). It
/// may carry its smaller sizes too (<see cref="Mipmaps"/> levels, each half the one before, one after another
/// in <see cref="Pixels"/>).
/// </summary>
public sealed class PictureImage
{
    public PictureImage(int width, int height, byte[] rgba) : this(width, height, rgba, 1) { }

    public PictureImage(int width, int height, byte[] pixels, int mipmaps, int channels = 4)
    {
        if (channels is not (2 or 4) || mipmaps < 1 || pixels.Length != MipChain.Bytes(width, height, mipmaps) / 4 * channels)
            throw new ArgumentException("pixel data does not match the size");
        Width = width; Height = height; Pixels = pixels; Mipmaps = mipmaps; Channels = channels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Mipmaps { get; }
    public int Channels { get; }

    public byte Alpha(int x, int y) => Pixels[(y * Width + x + 1) * Channels - 1];
}
