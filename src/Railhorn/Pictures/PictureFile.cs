using Raylib_cs;

namespace Railhorn.Desktop.Pictures;

/// <summary>A PNG from the content folder as a picture with its smaller sizes made here, as painted ones are.</summary>
public static unsafe class PictureFile
{
    /// <summary>The picture in the file with its mipmaps, or null when it cannot be read.</summary>
    public static PictureImage? Load(string path)
    {
        var image = Raylib.LoadImage(path);
        if (image.Data == null) return null;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return MipChain.Add(new PictureImage(image.Width, image.Height, rgba));
        }
        finally { Raylib.UnloadImage(image); }
    }
}
