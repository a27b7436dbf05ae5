using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// The sky: a gradient from the top of the screen to the horizon, then a short band into the fog colour, drawn
/// after the opaque world as three screen-wide strips at the far plane, so only pixels nothing else covered are
/// filled. The gradient is linear down the screen, so the colours are worked out at the strips' corners and a
/// pixel only takes its interpolated colour: a software renderer pays for every instruction per pixel.
/// </summary>
public sealed unsafe class SkyShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;   // x: -1 or 1 across the screen; y: which of the four rows
        uniform vec4 rows;        // the rows' heights in clip space, top to bottom
        uniform vec4 colors[4];   // the rows' colours
        out vec4 fragColor;
        void main()
        {
            int row = int(vertexPosition.y + 0.5);
            fragColor = colors[row];
            gl_Position = vec4(vertexPosition.x, rows[row], 1.0, 1.0);
        }
        """;

    private const string FragmentSource = ShaderSources.PassThroughFragment;

    private readonly int _rows, _colors;
    private readonly Vector4[] _rowColors = new Vector4[4];
    private Mesh _strips;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = ShaderSources.Built(Shader);
        _rows = Raylib.GetShaderLocation(Shader, "rows");
        _colors = Raylib.GetShaderLocation(Shader, "colors");

        // two corners on each of four rows: top, horizon, end of the band, bottom
        _strips = new Mesh { VertexCount = 8, TriangleCount = 6 };
        _strips.Vertices = (float*)Raylib.MemAlloc(24 * sizeof(float));
        _strips.Indices = (ushort*)Raylib.MemAlloc(18 * sizeof(ushort));
        var corners = new Span<float>(_strips.Vertices, 24);
        for (int row = 0; row < 4; row++)
        {
            corners[row * 6] = -1; corners[row * 6 + 1] = row; corners[row * 6 + 2] = 0;
            corners[row * 6 + 3] = 1; corners[row * 6 + 4] = row; corners[row * 6 + 5] = 0;
        }
        var order = new Span<ushort>(_strips.Indices, 18);
        for (int strip = 0; strip < 3; strip++)
        {
            ushort a = (ushort)(strip * 2), b = (ushort)(a + 1), c = (ushort)(a + 2), d = (ushort)(a + 3);
            order[strip * 6] = a; order[strip * 6 + 1] = c; order[strip * 6 + 2] = b;
            order[strip * 6 + 3] = b; order[strip * 6 + 4] = c; order[strip * 6 + 5] = d;
        }
        Raylib.UploadMesh(ref _strips, false);
    }

    public Shader Shader { get; }

    /// <summary>False when the shader did not build: the sky is then left the fog colour.</summary>
    public bool IsValid { get; }

    /// <summary>
    /// Fills what the world left empty; call with the depth test on. Rows are in pixels from the top of a
    /// screen <paramref name="height"/> tall; <paramref name="veil"/> is mixed over every colour.
    /// </summary>
    public void Draw(Vector3 top, Vector3 horizon, Vector3 below, float height, float horizonRow, float band, Vector4 veil)
    {
        if (!IsValid) return;
        float bandEnd = MathF.Min(horizonRow + band, height);
        var rows = new Vector4(1f, Clip(horizonRow, height), Clip(bandEnd, height), -1f);
        var v = new Vector3(veil.X, veil.Y, veil.Z);
        _rowColors[0] = new Vector4(Vector3.Lerp(top, v, veil.W), 1f);
        _rowColors[1] = new Vector4(Vector3.Lerp(horizon, v, veil.W), 1f);
        // a band cut short by the bottom of the screen ends part of the way to the fog colour
        float reached = band > 0f ? (bandEnd - horizonRow) / band : 1f;
        _rowColors[2] = new Vector4(Vector3.Lerp(Vector3.Lerp(horizon, below, reached), v, veil.W), 1f);
        _rowColors[3] = new Vector4(Vector3.Lerp(below, v, veil.W), 1f);

        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniform(_rows, &rows, (int)ShaderUniformDataType.Vec4, 1);
        fixed (Vector4* c = _rowColors) Rlgl.SetUniform(_colors, c, (int)ShaderUniformDataType.Vec4, 4);
        // the strips face the camera whichever way the rows run; no culling needed or wanted
        if (Rlgl.EnableVertexArray(_strips.VaoId)) Rlgl.DrawVertexArrayElements(0, 18, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private static float Clip(float row, float height) => 1f - 2f * Math.Clamp(row, 0f, height) / MathF.Max(height, 1f);

    public void Dispose()
    {
        Raylib.UnloadMesh(_strips);
        Raylib.UnloadShader(Shader);
    }
}
