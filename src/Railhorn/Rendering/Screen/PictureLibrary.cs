using Railhorn.Desktop.Content;
using Railhorn.Desktop.Pictures;
using Railhorn.Engine.Hosting;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// Textures by picture name: a PNG in content/pictures first, else a built-in picture. A name with neither is
/// logged once and drawn as a plain panel. The built-in pictures are painted on a worker thread from the
/// start and uploaded one a frame by <see cref="Warm"/>, so the first crash or explosion of a run shows at
/// once instead of stalling the frame that needs it (a full-screen picture takes a good part of a second to
/// paint, and its scratch memory would land on the drawing thread's tally).
/// </summary>
public sealed unsafe class PictureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(64, StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _builtIn = new(64, StringComparer.Ordinal);
    // the painted pixels are dropped once on the card; the worker may still be reading it, hence concurrent
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<PictureImage?>> _painted = new(StringComparer.Ordinal);
    private readonly string[] _paintOrder;
    private readonly string? _contentRoot;
    private readonly Log _log;
    private volatile bool _disposed;
    private int _warmed;

    public PictureLibrary(string? contentRoot, Log log)
    {
        _contentRoot = contentRoot;
        _log = log;
        _paintOrder = PicturePainter.Names.ToArray();
        foreach (var name in _paintOrder)
            _painted[name] = new Lazy<PictureImage?>(() => PicturePainter.Paint(name) is { } p ? MipChain.Add(p, greyWhenColourless: true) : null, LazyThreadSafetyMode.ExecutionAndPublication);
        var worker = new Thread(PaintAll) { IsBackground = true, Name = "picture painter", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    private void PaintAll()
    {
        // every name looked up first, off the drawing thread, so warming them later touches no file name
        foreach (var name in _paintOrder) IsBuiltIn(name);
        foreach (var name in _paintOrder)
        {
            if (_disposed) return;
            // a failure shows again, and is reported, when the picture is asked for on the drawing thread
            try { if (_painted.TryGetValue(name, out var lazy)) _ = lazy.Value; }
            catch (Exception) { }
        }
        PixelLayer.DropSpares();
    }

    /// <summary>True when the name is drawn from the built-in painter, not a file.</summary>
    public bool IsBuiltIn(string name)
    {
        // the painter looks the names up while the drawing thread may ask for one
        lock (_builtIn)
        {
            if (!_builtIn.TryGetValue(name, out var b))
                _builtIn[name] = b = AssetNames.Find(_contentRoot, "pictures", name, ".png") == null && _painted.ContainsKey(name);
            return b;
        }
    }

    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        t = Load(name);
        _textures[name] = t;
        return t;
    }

    /// <summary>Uploads the next built-in picture the worker has finished, if any; call once a frame.</summary>
    public void Warm()
    {
        while (_warmed < _paintOrder.Length)
        {
            var name = _paintOrder[_warmed];
            if (_textures.ContainsKey(name) || !IsBuiltIn(name)) { _warmed++; continue; }
            if (_painted.TryGetValue(name, out var lazy) && !lazy.IsValueCreated) return;
            _warmed++;
            Get(name);
            return;
        }
    }

    private Texture2D? Load(string name)
    {
        var file = IsBuiltIn(name) ? null : AssetNames.Find(_contentRoot, "pictures", name, ".png");
        if (file != null)
        {
            if (PictureFile.Load(file) is { } picture) return Upload(picture);
            _log.Warning($"pictures: cannot read {file}");
        }
        if (_painted.TryGetValue(name, out var lazy))
        {
            try
            {
                if (lazy.Value is { } painted)
                {
                    var tex = Upload(painted);
                    // the card has its own copy now: the pixels would only hold memory
                    _painted.TryRemove(name, out _);
                    return tex;
                }
            }
            catch (Exception e)
            {
                _log.Warning($"pictures: cannot paint '{name}': {e.Message}");
                return null;
            }
        }
        _log.Warning($"pictures: no picture named '{name}'");
        return null;
    }

    public static Texture2D Upload(PictureImage picture)
    {
        fixed (byte* data = picture.Pixels)
        {
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = picture.Mipmaps, Format = picture.Channels == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8 };
            return Finish(Raylib.LoadTextureFromImage(image));
        }
    }

    private static Texture2D Finish(Texture2D tex)
    {
        // mipmaps keep icons smooth when drawn smaller than painted
        if (tex.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
