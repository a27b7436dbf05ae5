/*
 * Paints the sky gradient with its own small shader and a quad that is uploaded once. The
 * constructor compiles the program, looks up its uniform locations and uploads the quad, so it
 * needs a live graphics context. Draw then sends the colours, rows and veil afresh on each call
 * and issues the quad directly through Rlgl. Dispose releases both, and Draw must not be called
 * after it.
 */
using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the top of the screen to the horizon, then a short band into the fog colour, drawn
/// as one screen quad at the far plane after the opaque world, so only pixels nothing else covered are filled.
/// </summary>
public sealed unsafe class SkyShader : IDisposable
{
    /// <summary>
    /// Corners are already in clip space, so no matrix is needed; z equal to w gives depth 1 after
    /// the divide, which puts the sky behind nearer pixels already in the depth buffer.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// gl_FragCoord counts rows from the bottom, so subtracting from the height counts from the
    /// top. With height 720, horizon 360 and band 40, row 180 is halfway from skyTop to skyHorizon,
    /// row 380 halfway to skyBelow, and from row 400 down it is all skyBelow. The max calls prevent
    /// division by zero.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyBelow;
        uniform vec3 rows; // screen height, horizon row from the top, band height (pixels)
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            float y = rows.x - gl_FragCoord.y;
            vec3 c = y < rows.y
                ? mix(skyTop, skyHorizon, y / max(rows.y, 1.0))
                : mix(skyHorizon, skyBelow, clamp((y - rows.y) / max(rows.z, 1.0), 0.0, 1.0));
            finalColor = vec4(mix(c, veil.rgb, veil.a), 1.0);
        }
        """;

    private readonly int _top, _horizon, _below, _rows, _veil;
    private Mesh _quad;

    public SkyShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _top = Raylib.GetShaderLocation(Shader, "skyTop");
        _horizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
        _below = Raylib.GetShaderLocation(Shader, "skyBelow");
        _rows = Raylib.GetShaderLocation(Shader, "rows");
        _veil = Raylib.GetShaderLocation(Shader, "veil");

        _quad = new Mesh { VertexCount = 4, TriangleCount = 2 };
        // These arrays come from Raylib's allocator because UnloadMesh frees them with it.
        _quad.Vertices = (float*)Raylib.MemAlloc(12 * sizeof(float));
        _quad.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        ReadOnlySpan<float> corners = [-1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0];
        // Both triangles run counter-clockwise on screen, so back-face culling in its usual
        // setting keeps them.
        ReadOnlySpan<ushort> order = [0, 1, 2, 0, 2, 3];
        corners.CopyTo(new Span<float>(_quad.Vertices, 12));
        order.CopyTo(new Span<ushort>(_quad.Indices, 6));
        Raylib.UploadMesh(ref _quad, false);
    }

    public Shader Shader { get; }

    /// <summary>Fills what the world left empty; call with the depth test on and the framebuffer's height.</summary>
    public void Draw(Vector3 top, Vector3 horizon, Vector3 below, float height, float horizonRow, float band, Vector4 veil)
    {
        if (Shader.Id == 0) return;
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniform(_top, &top, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_horizon, &horizon, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_below, &below, (int)ShaderUniformDataType.Vec3, 1);
        // The component order must match the shader's rows uniform.
        var rows = new Vector3(height, horizonRow, band);
        Rlgl.SetUniform(_rows, &rows, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_veil, &veil, (int)ShaderUniformDataType.Vec4, 1);
        if (Rlgl.EnableVertexArray(_quad.VaoId)) Rlgl.DrawVertexArrayElements(0, 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(Shader);
    }
}
