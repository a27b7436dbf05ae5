using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Image = Railhorn.Engine.UI.Image;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// Finds the last plain panel in the UI's drawing order that covers the whole screen (the dimmed backdrop of a
/// dialog). Everything drawn before it (the world and the UI under the dialog) can mix the panel's colour into
/// its own instead: the same picture, without blending a full-screen layer, which on a software renderer
/// costs as much as the sky.
/// </summary>
public sealed class UiVeilFinder : IUiVisitor
{
    private int _width, _height;

    /// <summary>The element found, or null.</summary>
    public GameObject? Element { get; private set; }
    /// <summary>Its colour (straight alpha); transparent when none was found.</summary>
    public Vector4 Color { get; private set; }

    public void Find(Runtime runtime)
    {
        Element = null;
        Color = Vector4.Zero;
        _width = runtime.ScreenWidth;
        _height = runtime.ScreenHeight;
        // a canvas over the GUI is drawn after the GUI commands, which cannot mix a veil in
        runtime.Ui.TraverseLayer(this, overGui: false);
    }

    public void Visit(GameObject element, in UiRect rect, float scale)
    {
        var comps = element.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when !img.IsDestroyed:
                {
                    var tint = UiRenderer.Tint(element, img, out var sprite);
                    bool outline = img.outlineWidth > 0f;
                    if (Draw2D.ToColor(tint).A == 0 && !outline) break; // draws nothing: look further
                    var name = sprite?.Name;
                    bool square = name != "rounded" && img.cornerRadius * scale <= 0.5f;
                    bool covers = rect.X <= 0f && rect.Y <= 0f && rect.X + rect.Width >= _width && rect.Y + rect.Height >= _height;
                    if ((name == null || name == "white") && square && !outline && img.fillAmount >= 1f && covers)
                    {
                        Element = element;
                        Color = Vector4.Clamp(tint, Vector4.Zero, Vector4.One);
                    }
                    return;
                }
                // a text drawn before the element's own image would be under the veil: leave such an element be
                case Text txt when !txt.IsDestroyed && !string.IsNullOrEmpty(txt.text) && txt.color.W > 0f:
                    return;
            }
        }
    }
}
