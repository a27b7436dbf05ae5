namespace Railhorn.Desktop.Pictures;

/// <summary>
/// A picture's smaller sizes, each the 2×2 average of the one before, down to one pixel. Made on the painter's
/// worker, so the card gets them with the picture and never has to make them itself (on a software renderer
/// the first mipmap it makes costs a good part of a frame).
/// </summary>
public static class MipChain
{
    /// <summary>
    /// The picture with every level below it added; a picture that has them already is returned as it is.
    /// <paramref name="greyWhenColourless"/> keeps a picture whose every pixel is grey as grey and alpha, half
    /// the bytes on the card for the same look.
    /// </summary>
    public static PictureImage Add(PictureImage picture, bool greyWhenColourless = false)
    {
        if (picture.Mipmaps > 1) return picture;
        int levels = Levels(picture.Width, picture.Height);
        int channels = greyWhenColourless && picture.Channels == 4 && IsGrey(picture.Pixels) ? 2 : picture.Channels;
        var data = new byte[Bytes(picture.Width, picture.Height, levels) / 4 * channels];
        if (channels == picture.Channels) Array.Copy(picture.Pixels, data, picture.Pixels.Length);
        else
            for (int i = 0, n = picture.Width * picture.Height; i < n; i++)
            {
                data[2 * i] = picture.Pixels[4 * i];
                data[2 * i + 1] = picture.Pixels[4 * i + 3];
            }
        int from = 0, w = picture.Width, h = picture.Height;
        for (int level = 1; level < levels; level++)
        {
            int to = from + w * h * channels;
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(x * 2, w - 1), x1 = Math.Min(x * 2 + 1, w - 1);
                    int a = from + (y0 * w + x0) * channels, b = from + (y0 * w + x1) * channels;
                    int c = from + (y1 * w + x0) * channels, d = from + (y1 * w + x1) * channels;
                    int o = to + (y * nw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            from = to;
            w = nw; h = nh;
        }
        return new PictureImage(picture.Width, picture.Height, data, levels, channels);
    }

    private static bool IsGrey(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i] != rgba[i + 1] || rgba[i] != rgba[i + 2]) return false;
        return true;
    }

    /// <summary>How many levels a full chain of this size has (256×256: 9).</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int s = Math.Max(width, height); s > 1; s /= 2) levels++;
        return levels;
    }

    /// <summary>The bytes of the first <paramref name="levels"/> levels together, at four channels.</summary>
    public static int Bytes(int width, int height, int levels)
    {
        int total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }
}
