using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// A smaller picture for the 3D world, drawn and then stretched over the screen: the pixels a software
/// renderer fills go down with the square of the scale. Made again only when the screen or the scale changes.
/// </summary>
public sealed class ScaledWorldTarget : IDisposable
{
    public const float MinScale = 0.5f;
    public const float MaxScale = 1f;

    private RenderTexture2D _target;

    /// <summary>The world's size in pixels for a screen and a scale (clamped to 0.5–1), never below one pixel.</summary>
    public static (int Width, int Height) SizeFor(int screenWidth, int screenHeight, float scale)
    {
        float s = Clamp(scale);
        return (Math.Max(1, (int)MathF.Round(screenWidth * s)), Math.Max(1, (int)MathF.Round(screenHeight * s)));
    }

    /// <summary>A scale that is not a number counts as full size.</summary>
    public static float Clamp(float scale) => float.IsNaN(scale) ? MaxScale : Math.Clamp(scale, MinScale, MaxScale);

    /// <summary>True when the world is drawn at the screen's own size: no target in between.</summary>
    public static bool IsFull(float scale) => Clamp(scale) >= 0.999f;

    /// <summary>Starts drawing into the target, made or remade for this size.</summary>
    public bool Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0) return false;
            // smooth stretching: nearest pixels would show as blocks
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends drawing into the target and lays it over the screen, in screen pixels again.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Raylib.EndTextureMode();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenWidth, screenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var tex = _target.Texture;
        // a render texture is stored bottom row first
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, source, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose() => Release();
}
