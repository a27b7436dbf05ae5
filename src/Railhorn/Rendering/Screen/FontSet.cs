using Railhorn.Engine.Hosting;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// The bundled TTF faces rasterised at a few sizes; text is drawn from the nearest size at or above the one
/// asked for, with bilinear filtering, so it stays crisp at any window size.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    internal static readonly int[] Sizes = { 18, 28, 42, 64, 96, 144 };
    internal static readonly string[] Files = { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" };

    private readonly Face[] _regular;
    private readonly Face[] _bold;

    /// <param name="baked">Faces rasterised ahead on other threads; any it lacks are loaded here.</param>
    public FontSet(string? fontsDir, Log log, Loading.FontBaker? baked = null)
    {
        var codepoints = Codepoints();
        _regular = LoadFaces(fontsDir, Files[0], codepoints, log, baked);
        _bold = LoadFaces(fontsDir, Files[1], codepoints, log, baked);
    }

    /// <summary>The face for a style ("bold" or anything else for regular) at a pixel size.</summary>
    public Face Pick(string style, float pixels)
    {
        var faces = string.Equals(style, "bold", StringComparison.OrdinalIgnoreCase) ? _bold : _regular;
        for (int i = 0; i < faces.Length; i++)
            if (faces[i].Size >= pixels * 0.92f) return faces[i];
        return faces[^1];
    }

    private static Face[] LoadFaces(string? dir, string file, int[] codepoints, Log log, Loading.FontBaker? baked)
    {
        var path = dir == null ? null : Path.Combine(dir, file);
        if (path == null || !File.Exists(path))
        {
            log.Warning($"fonts: {file} not found; using the built-in bitmap font");
            return new[] { new Face(Raylib.GetFontDefault(), owned: false) };
        }
        var faces = new Face[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            // a baked face uploads its atlas when first drawn, so sizes the first frames do not show cost them nothing
            if (baked != null && baked.TryTake(path, Sizes[i], out var b, out var upload))
            {
                faces[i] = new Face(b, owned: true, upload);
                continue;
            }
            var font = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            DropGlyphImages(font);
            font = AlphaOnlyAtlas(font);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            faces[i] = new Face(font, owned: true);
        }
        return faces;
    }

    /// <summary>
    /// Raylib keeps a copy of every glyph's pixels beside the atlas on the card, for drawing text into images,
    /// which the game never does: at six sizes of two faces that is tens of megabytes.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (int g = 0; g < font.GlyphCount; g++)
        {
            // unloading the font later frees nothing twice: freeing a null pointer is allowed
            Raylib.UnloadImage(font.Glyphs[g].Image);
            font.Glyphs[g].Image = default;
        }
    }

    /// <summary>The atlas as one alpha byte a pixel (<see cref="Pictures.AlphaChannel"/>): the large sizes' run to several megabytes each.</summary>
    private static unsafe Font AlphaOnlyAtlas(Font font)
    {
        if (!GlTextureSwizzle.Available || font.Texture.Id == 0) return font;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha)
        {
            Raylib.UnloadImage(image);
            return font;
        }
        var single = Pictures.AlphaChannel.FromGrayAlpha(image, image.Height);
        var texture = Raylib.LoadTextureFromImage(single);
        Raylib.UnloadImage(single);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return font;
        if (!GlTextureSwizzle.AlphaFromRed(texture.Id))
        {
            Raylib.UnloadTexture(texture);
            return font;
        }
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        return font;
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 0x180; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2212, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _regular) f.Dispose();
        foreach (var f in _bold) f.Dispose();
    }

    /// <summary>One rasterised size with a direct codepoint → glyph table, so drawing needs no searching.</summary>
    public sealed class Face : IDisposable
    {
        private const int Direct = 0x2800;
        private readonly int[] _index = new int[Direct];
        private readonly Dictionary<int, int> _far = new();
        private readonly bool _owned;
        private Font _font;
        private Func<Texture2D>? _upload;

        public Face(Font font, bool owned, Func<Texture2D>? upload = null)
        {
            _font = font;
            _owned = owned;
            _upload = upload;
            Array.Fill(_index, -1);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                int cp = font.Glyphs[i].Value;
                if ((uint)cp < Direct) _index[cp] = i;
                else _far[cp] = i;
            }
            Fallback = IndexOf('?');
            if (Fallback < 0) Fallback = 0;
        }

        public Font Font
        {
            get
            {
                if (_upload != null)
                {
                    _font.Texture = _upload();
                    _upload = null;
                    Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                }
                return _font;
            }
        }
        public int Fallback { get; }
        /// <summary>The size it was rasterised at; reading it uploads nothing.</summary>
        public int Size => _font.BaseSize;

        public int IndexOf(int codepoint)
        {
            if ((uint)codepoint < Direct) return _index[codepoint];
            return _far.TryGetValue(codepoint, out var i) ? i : -1;
        }

        /// <summary>Advance of a glyph in pixels at the face's own size.</summary>
        public float Advance(int glyph)
        {
            var g = _font.Glyphs[glyph];
            return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width;
        }

        public void Dispose()
        {
            // a face never drawn has no texture: its atlas is the baker's to free
            if (_owned) Raylib.UnloadFont(_font);
        }
    }
}
