using Railhorn.Desktop.Rendering.Screen;
using Raylib_cs;

namespace Railhorn.Desktop.Loading;

/// <summary>
/// Rasterises the TTF faces on worker threads (glyphs and their atlas, all on the processor) while the window
/// is still opening, so the drawing thread only uploads each atlas, when it is first drawn. Each face and size
/// is taken once; dispose it after the fonts, to free atlases never drawn.
/// </summary>
public sealed unsafe class FontBaker : IDisposable
{
    // what the one-call loader pads glyphs with, so baked faces measure exactly as loaded ones do
    private const int Padding = 4;

    private readonly struct Baked
    {
        public Baked(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count) { Glyphs = glyphs; Recs = recs; Atlas = atlas; Count = count; }
        public readonly GlyphInfo* Glyphs;
        public readonly Rectangle* Recs;
        public readonly Image Atlas;
        public readonly int Count;
    }

    private readonly Dictionary<(string Path, int Size), Task<Baked>> _jobs = new();
    // atlases handed out and not uploaded yet
    private readonly List<Image> _atlases = new();

    private FontBaker() { }

    /// <summary>Starts rasterising every file at every size; a file that cannot be read is left to the usual loader.</summary>
    public static FontBaker Start(IEnumerable<string> paths, IReadOnlyList<int> sizes, int[] codepoints)
    {
        var baker = new FontBaker();
        foreach (var path in paths)
        {
            var bytes = Task.Run(() => File.Exists(path) ? File.ReadAllBytes(path) : null);
            foreach (var size in sizes)
                baker._jobs[(path, size)] = bytes.ContinueWith(t => Bake(t.Result, size, codepoints), TaskScheduler.Default);
        }
        return baker;
    }

    private static Baked Bake(byte[]? file, int size, int[] codepoints)
    {
        if (file == null) return default;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // the glyphs' own pixels are in the atlas now, and text is never drawn into images
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // the atlas is sized by a guess that leaves about half of it empty: keep only the rows in use
        float used = 0;
        for (int i = 0; i < codepoints.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height);
        int rows = Math.Min(atlas.Height, (int)MathF.Ceiling(used) + Padding);
        if (GlTextureSwizzle.Available && Pictures.AlphaChannel.FromGrayAlpha(atlas, rows) is { Data: not null } alpha)
        {
            Raylib.UnloadImage(atlas);
            atlas = alpha;
        }
        else if (rows > 0 && rows < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, rows));
        return new Baked(glyphs, recs, atlas, codepoints.Length);
    }

    /// <summary>
    /// The face rasterised from <paramref name="path"/> at <paramref name="size"/> (waiting for it if need be),
    /// without its texture: <paramref name="upload"/> uploads the atlas, once, on the drawing thread. False when
    /// it was not baked or baking failed.
    /// </summary>
    public bool TryTake(string path, int size, out Font font, out Func<Texture2D> upload)
    {
        font = default;
        upload = null!;
        if (!_jobs.Remove((path, size), out var job)) return false;
        Baked baked;
        try { baked = job.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (baked.Glyphs == null) return false;
        font = new Font { BaseSize = size, GlyphCount = baked.Count, GlyphPadding = Padding, Glyphs = baked.Glyphs, Recs = baked.Recs };
        var atlas = baked.Atlas;
        _atlases.Add(atlas);
        upload = () =>
        {
            var texture = Raylib.LoadTextureFromImage(atlas);
            if (atlas.Format == PixelFormat.UncompressedGrayscale) GlTextureSwizzle.AlphaFromRed(texture.Id);
            _atlases.Remove(atlas);
            Raylib.UnloadImage(atlas);
            return texture;
        };
        return true;
    }

    /// <summary>Frees whatever was baked and never taken.</summary>
    public void Dispose()
    {
        foreach (var job in _jobs.Values)
        {
            if (!job.IsCompletedSuccessfully) continue;
            var b = job.Result;
            if (b.Glyphs == null) continue;
            Raylib.UnloadImage(b.Atlas);
            Raylib.UnloadFontData(b.Glyphs, b.Count);
            Raylib.MemFree(b.Recs);
        }
        _jobs.Clear();
        foreach (var atlas in _atlases) Raylib.UnloadImage(atlas);
        _atlases.Clear();
    }
}
