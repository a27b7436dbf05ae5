using System.Numerics;
using Railhorn.Desktop.Pictures;
using Raylib_cs;
using Railhorn.Desktop.Rendering.World;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// The built-in vignette drawn as a grid of vertices carrying its darkness, uploaded once: the same picture as
/// the stretched texture, but the clear middle is not drawn at all and no pixel samples a texture.
/// </summary>
public sealed unsafe class VignetteLayer : IDisposable
{
    public const int Columns = 40, Rows = 24;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform vec4 rect;   // x, y, width, height in pixels
        uniform vec2 screen; // width, height in pixels
        uniform vec4 tint;
        uniform vec4 veil;
        out vec4 fragColor;
        void main()
        {
            vec2 p = rect.xy + vertexPosition.xy * rect.zw;
            gl_Position = vec4(p.x / screen.x * 2.0 - 1.0, 1.0 - p.y / screen.y * 2.0, 0.0, 1.0);
            fragColor = vec4(mix(tint.rgb * vertexColor.rgb, veil.rgb, veil.a), tint.a * vertexColor.a);
        }
        """;

    private const string FragmentSource = ShaderSources.PassThroughFragment;

    private readonly Shader _shader;
    private readonly int _rect, _screen, _tint, _veil;
    private Mesh _mesh;

    public VignetteLayer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _rect = Raylib.GetShaderLocation(_shader, "rect");
        _screen = Raylib.GetShaderLocation(_shader, "screen");
        _tint = Raylib.GetShaderLocation(_shader, "tint");
        _veil = Raylib.GetShaderLocation(_shader, "veil");
        var (positions, colors, indices) = Build();
        _mesh = new Mesh { VertexCount = positions.Length / 3, TriangleCount = indices.Length / 3 };
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)colors.Length);
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        positions.AsSpan().CopyTo(new Span<float>(_mesh.Vertices, positions.Length));
        colors.AsSpan().CopyTo(new Span<byte>(_mesh.Colors, colors.Length));
        indices.AsSpan().CopyTo(new Span<ushort>(_mesh.Indices, indices.Length));
        Raylib.UploadMesh(ref _mesh, false);
    }

    public bool IsValid => ShaderSources.Built(_shader);

    /// <summary>
    /// The grid over the unit square: positions (x, y, 0), RGBA bytes and triangles, leaving out the cells that lie
    /// wholly inside the clear middle.
    /// </summary>
    public static (float[] positions, byte[] colors, ushort[] indices) Build()
    {
        var positions = new List<float>();
        var colors = new List<byte>();
        for (int y = 0; y <= Rows; y++)
            for (int x = 0; x <= Columns; x++)
            {
                float u = x / (float)Columns, v = y / (float)Rows;
                positions.Add(u); positions.Add(v); positions.Add(0f);
                // the painted picture is square: shape coordinates run -1..1 both ways across it
                float a = PicturePainter.VignetteAlpha(new Vector2(u * 2f - 1f, v * 2f - 1f));
                colors.Add(0); colors.Add(0); colors.Add(0); colors.Add(MeshChunker.ToByte(a));
            }
        var indices = new List<ushort>();
        for (int y = 0; y < Rows; y++)
            for (int x = 0; x < Columns; x++)
            {
                int a = y * (Columns + 1) + x, b = a + 1, c = a + Columns + 1, d = c + 1;
                if (Inside(x, y) && Inside(x + 1, y) && Inside(x, y + 1) && Inside(x + 1, y + 1)) continue;
                indices.Add((ushort)a); indices.Add((ushort)c); indices.Add((ushort)b);
                indices.Add((ushort)b); indices.Add((ushort)c); indices.Add((ushort)d);
            }
        return (positions.ToArray(), colors.ToArray(), indices.ToArray());
    }

    private static bool Inside(int x, int y) =>
        new Vector2(x / (float)Columns * 2f - 1f, y / (float)Rows * 2f - 1f).Length() <= PicturePainter.VignetteClear;

    /// <summary>
    /// Draws over a rectangle (pixels) of a screen, tinted, with a veil mixed in; ends the 2D batch first so the
    /// order holds, and puts back the shader the batch had.
    /// </summary>
    public void Draw(Rectangle r, Color tint, int screenWidth, int screenHeight, Vector4 veil)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Id);
        var rect = new Vector4(r.X, r.Y, r.Width, r.Height);
        var screen = new Vector2(screenWidth, screenHeight);
        var t = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        Rlgl.SetUniform(_rect, &rect, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_screen, &screen, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.SetUniform(_tint, &t, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_veil, &veil, (int)ShaderUniformDataType.Vec4, 1);
        if (Rlgl.EnableVertexArray(_mesh.VaoId)) Rlgl.DrawVertexArrayElements(0, _mesh.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        Raylib.UnloadShader(_shader);
    }
}
