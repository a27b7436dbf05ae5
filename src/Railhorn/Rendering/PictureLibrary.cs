using Railhorn.Desktop.Content;
using Railhorn.Desktop.Pictures;
using Railhorn.Engine.Hosting;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// Textures by picture name: a PNG in content/pictures first, else a built-in picture painted once.
/// A name with neither is logged once and drawn as a plain panel.
/// </summary>
public sealed unsafe class PictureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly string? _contentRoot;
    private readonly Log _log;

    public PictureLibrary(string? contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    /// <summary>True when the name is drawn from the built-in painter, not a file.</summary>
    public bool IsBuiltIn(string name)
    {
        if (!_builtIn.TryGetValue(name, out var b))
            _builtIn[name] = b = AssetNames.Find(_contentRoot, "pictures", name, ".png") == null && PicturePainter.Names.Contains(name);
        return b;
    }

    private readonly Dictionary<string, bool> _builtIn = new(StringComparer.Ordinal);

    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        t = Load(name);
        _textures[name] = t;
        return t;
    }

    private Texture2D? Load(string name)
    {
        var file = AssetNames.Find(_contentRoot, "pictures", name, ".png");
        if (file != null)
        {
            var tex = Raylib.LoadTexture(file);
            if (tex.Id != 0) return Finish(tex);
            _log.Warning($"pictures: cannot read {file}");
        }
        var painted = PicturePainter.Paint(name);
        if (painted != null) return Upload(painted);
        _log.Warning($"pictures: no picture named '{name}'");
        return null;
    }

    public static Texture2D Upload(PictureImage picture)
    {
        fixed (byte* data = picture.Rgba)
        {
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Finish(Raylib.LoadTextureFromImage(image));
        }
    }

    private static Texture2D Finish(Texture2D tex)
    {
        // mipmaps keep icons smooth when drawn smaller than painted
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
