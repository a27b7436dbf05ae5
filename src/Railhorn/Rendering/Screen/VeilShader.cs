using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// Raylib's own 2D drawing with a colour mixed over every pixel drawn, for the UI that lies under a veil: the
/// veil's panel is then not drawn, and the picture is the same as drawing it over them.
/// </summary>
public sealed unsafe class VeilShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(c.rgb, veil.rgb, veil.a), c.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _veil;

    public VeilShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _veil = Raylib.GetShaderLocation(_shader, "veil");
    }

    public bool IsValid => _shader.Id != 0;

    /// <summary>What Raylib draws from now until <see cref="End"/> has the veil mixed in.</summary>
    public void Begin(Vector4 veil)
    {
        // the batch's program is only bound when it next draws: set the value on this one directly
        Raylib.SetShaderValue(_shader, _veil, veil, ShaderUniformDataType.Vec4);
        Raylib.BeginShaderMode(_shader);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
