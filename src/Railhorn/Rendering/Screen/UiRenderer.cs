using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Raylib_cs;
using Image = Railhorn.Engine.UI.Image;
using Sprite = Railhorn.Engine.World.Sprite;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>Draws the UI canvases: images (tinted by their button's state) and texts, back to front.</summary>
public sealed class UiRenderer : IUiVisitor
{
    private readonly PictureLibrary _pictures;
    private readonly TextDrawer _text;
    private readonly VignetteLayer _vignette;
    private readonly UiBatch _batch;
    private readonly UiBatchDrawer _drawer;

    public UiRenderer(PictureLibrary pictures, TextDrawer text, VignetteLayer vignette, UiBatch batch, UiBatchDrawer drawer)
    {
        _pictures = pictures;
        _text = text;
        _vignette = vignette;
        _batch = batch;
        _drawer = drawer;
    }

    /// <summary>The render size in pixels, for layers drawn outside the 2D batch.</summary>
    public int ScreenWidth { get; set; } = 1;
    public int ScreenHeight { get; set; } = 1;

    private GameObject? _veil;
    private Vector4 _veilColor;
    private bool _underVeil;

    /// <summary>
    /// Draws the UI under a full-screen plain panel (see <see cref="UiVeilFinder"/>): what comes before the panel
    /// has its colour mixed in, the panel itself is left out, what follows is drawn as usual.
    /// </summary>
    public void Draw(Runtime runtime, GameObject? veil, Vector4 veilColor)
    {
        _veil = veil;
        _veilColor = veilColor;
        _underVeil = _veil != null;
        _batch.Veiled = _underVeil;
        runtime.Ui.TraverseLayer(this, overGui: false);
        Flush();
        _underVeil = false;
        _batch.Veiled = false;
        _veil = null;
    }

    /// <summary>Draws the canvases that go above the GUI commands; the veil is under them, so nothing mixes here.</summary>
    public void DrawOverGui(Runtime runtime)
    {
        _veilColor = Vector4.Zero;
        runtime.Ui.TraverseLayer(this, overGui: true);
        Flush();
    }

    private void Flush() => _drawer.Draw(_batch, ScreenWidth, ScreenHeight, _veilColor);

    public void Visit(GameObject element, in UiRect rect, float scale)
    {
        bool isVeil = element == _veil;
        if (isVeil)
        {
            _underVeil = false;
            _batch.Veiled = false;
        }
        // nothing under an opaque veil shows
        else if (_underVeil && _veilColor.W >= 1f) return;
        var comps = element.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when !img.IsDestroyed:
                    // the veil is already in the colours of everything under it
                    if (!isVeil) DrawImage(element, img, rect, scale);
                    break;
                case Text txt when !txt.IsDestroyed:
                    _text.Draw(txt.text, rect, txt.fontSize * scale, txt.alignment, txt.font, Draw2D.ToColor(txt.color), txt.shadow);
                    break;
            }
        }
        if (element == element.Runtime.Ui.Focus.Focused) DrawFocusRing(rect, scale);
    }

    /// <summary>The menus' focus: a bright rounded frame just outside the button.</summary>
    private void DrawFocusRing(in UiRect rect, float scale)
    {
        float t = MathF.Max(3f, 6f * scale), pad = t + 2f * scale;
        var ring = new Color(255, 209, 64, 255);
        var r = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        // a band outward from the frame, its inner corners rounded by 30 % of the shorter side's half
        UiShapes.Ring(_batch, r, 0.3f * MathF.Min(r.Width, r.Height) / 2f, t, ring);
    }

    /// <summary>An image's colour and picture as drawn now: tinted, and swapped while pressed, by its button.</summary>
    public static Vector4 Tint(GameObject element, Image img, out Sprite? sprite)
    {
        var tint = img.color;
        sprite = img.sprite;
        var button = element.GetComponent<Button>();
        if (button != null && !button.IsDestroyed)
        {
            var state = button.State;
            tint *= state switch
            {
                ButtonState.Highlighted => button.highlightedColor,
                ButtonState.Pressed => button.pressedColor,
                ButtonState.Disabled => button.disabledColor,
                _ => button.normalColor,
            };
            if (state == ButtonState.Pressed && button.pressedSprite != null) sprite = button.pressedSprite;
        }
        return tint;
    }

    /// <summary>True when an image is drawn as a plain panel (no picture), whose corners round by radius pixels.</summary>
    public static bool IsPlain([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] string? spriteName) =>
        spriteName == null || spriteName == "white" || spriteName == "rounded";

    private void DrawImage(GameObject element, Image img, in UiRect rect, float scale)
    {
        var tint = Tint(element, img, out var sprite);
        var color = Draw2D.ToColor(tint);
        if (color.A == 0 && img.outlineWidth <= 0f) return;

        float fill = Math.Clamp(img.fillAmount, 0f, 1f);
        var r = Draw2D.ToRect(rect);
        float radius = img.cornerRadius * scale;
        var name = sprite?.Name;

        if (IsPlain(name))
        {
            // plain panels are drawn as shapes, so corners stay round at any size
            if (name == "rounded" && radius <= 0f) radius = MathF.Min(r.Width, r.Height) * 0.175f;
            var filled = new Rectangle(r.X, r.Y, r.Width * fill, r.Height);
            if (fill >= 1f || radius <= 0f) UiShapes.Panel(_batch, filled, radius, color);
            // cut where a scissor of whole pixels would have cut
            else UiShapes.Panel(_batch, r, radius, (int)r.X + MathF.Ceiling(r.Width * fill), color);
        }
        else if (name == "vignette" && fill >= 1f && _vignette.IsValid && _pictures.IsBuiltIn(name))
        {
            var dst = r;
            if (img.preserveAspect && r.Height > 0)
            {
                // the painted vignette is square
                if (r.Width > r.Height) dst = new Rectangle(r.X + (r.Width - r.Height) / 2, r.Y, r.Height, r.Height);
                else dst = new Rectangle(r.X, r.Y + (r.Height - r.Width) / 2, r.Width, r.Width);
            }
            if (dst.Width > 0 && dst.Height > 0)
            {
                // drawn outside the batch: what was given before it goes first
                Flush();
                _vignette.Draw(dst, color, ScreenWidth, ScreenHeight, _underVeil ? _veilColor : Vector4.Zero);
            }
        }
        else
        {
            var tex = _pictures.Get(name);
            if (tex is { } t)
            {
                var dst = r;
                if (img.preserveAspect && t.Height > 0 && r.Height > 0)
                {
                    float aspect = t.Width / (float)t.Height;
                    if (r.Width / r.Height > aspect) { float w = r.Height * aspect; dst = new Rectangle(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
                    else { float h = r.Width / aspect; dst = new Rectangle(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
                }
                dst.Width *= fill;
                if (dst.Width > 0 && dst.Height > 0 && color.A > 0)
                {
                    _batch.Open(t.Id);
                    _batch.Quad(dst.X, dst.Y, dst.X + dst.Width, dst.Y + dst.Height, 0f, 0f, fill, 1f, UiBatch.Pack(color));
                    _batch.Close();
                }
            }
            else UiShapes.Panel(_batch, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), radius, color);
        }

        if (img.outlineWidth > 0f)
            UiShapes.Outline(_batch, r, radius, MathF.Max(1f, img.outlineWidth * scale), Draw2D.ToColor(img.outlineColor));
    }
}
