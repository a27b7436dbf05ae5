using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// A short notice at the bottom of the window naming the file a screenshot (F12) went to. Drawn after the
/// frame's captures, so it is never in a picture itself.
/// </summary>
public sealed class ScreenshotToast : IDisposable
{
    public const float Seconds = 3f;
    private const float FadeSeconds = 0.4f;
    private const int FontPixels = 28;

    private readonly string? _fontPath;
    private Font? _font;
    private string _text = "";
    private float _left;

    public ScreenshotToast(string? contentRoot) =>
        _fontPath = contentRoot == null ? null : Path.Combine(contentRoot, "fonts", "DejaVuSans.ttf");

    /// <summary>The text shown, empty when none is.</summary>
    public string Text => _left > 0f ? _text : "";

    public void Show(string path)
    {
        _text = "Screenshot saved: " + path;
        _left = Seconds;
    }

    /// <summary>Counts down and draws in render pixels; call between the captures and the end of drawing.</summary>
    public void Draw(float dt, int width, int height)
    {
        if (_left <= 0f) return;
        _left -= dt;
        float alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        var font = _font ??= LoadFont();
        float size = FontPixels * Math.Clamp(height / 720f, 0.75f, 2f);
        var extent = Raylib.MeasureTextEx(font, _text, size, 0f);
        float pad = size * 0.6f;
        float boxW = Math.Min(extent.X + pad * 2f, width - 20f), boxH = extent.Y + pad;
        var box = new Rectangle((width - boxW) / 2f, height - boxH - height * 0.12f, boxW, boxH);
        Raylib.DrawRectangleRounded(box, 0.35f, 8, new Color(20, 26, 36, (int)(225 * alpha)));
        Raylib.DrawTextEx(font, _text, new Vector2(box.X + pad, box.Y + pad / 2f), size, 0f, new Color(240, 244, 250, (int)(255 * alpha)));
    }

    private Font LoadFont()
    {
        if (_fontPath != null && File.Exists(_fontPath))
        {
            var f = Raylib.LoadFontEx(_fontPath, FontPixels * 2, null, 0);
            if (f.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return f;
            }
        }
        return Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        if (_font is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _font = null;
    }
}
