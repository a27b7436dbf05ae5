using Raylib_cs;

namespace Railhorn.Desktop.Pictures;

/// <summary>
/// Raylib's font atlases are white in their grey channel with each glyph in the alpha: the alpha alone, one byte
/// a pixel instead of two, shows the same once the card reads it as white with that alpha.
/// </summary>
public static unsafe class AlphaChannel
{
    /// <summary>
    /// The alpha of the first <paramref name="rows"/> rows of a grey-and-alpha image as a one-channel image in
    /// Raylib's memory (the caller unloads both); null data when the image is of another kind.
    /// </summary>
    public static Image FromGrayAlpha(Image image, int rows)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha) return default;
        rows = Math.Clamp(rows, 1, image.Height);
        int pixels = image.Width * rows;
        var alpha = (byte*)Raylib.MemAlloc((uint)pixels);
        var grayAlpha = (byte*)image.Data;
        for (int i = 0; i < pixels; i++) alpha[i] = grayAlpha[2 * i + 1];
        return new Image { Data = alpha, Width = image.Width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }
}
