/*
 * Compiles the GLSL program that lights and fogs the world's meshes and feeds it uniforms at three
 * rates. The constructor loads the program and looks up its uniform locations, so it needs an open
 * window with a graphics context. After that SetFrame supplies the sun, fog and eye,
 * SetPointLights the lamps, and SetObject the values of one object. Uniforms stay in the program
 * until they are set again, so whatever a draw doesn't refresh carries over from the one before.
 */
using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// The world shader: one directional sun with ambient light, up to four point lights, exponential distance
/// fog, a per-object colour and an emissive switch that skips lighting.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The fragment source repeats this number as a literal in its two array sizes and its loop
    /// bound, so they must change together.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The attribute and matrix names are those raylib looks up by default when loading a shader;
    /// renaming one here breaks that link. The normal is transformed with w = 0, which leaves
    /// translation out of it.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ambient light runs from 55% on faces turned down to 100% on faces turned up. A lamp fades
    /// with the square of its remaining range: at distance 5 of range 10 it gives 0.25, and a face
    /// edge-on to it still gets 35% of that. Above 0.8 a channel is compressed towards 1, so 1.0
    /// comes out near 0.93. Emissive surfaces skip all this but are still fogged.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 objectColor;
        uniform int emissive;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;       // colour x intensity x how far above the horizon the sun is
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform vec4 pointPosition[4]; // xyz, range
        uniform vec4 pointColor[4];    // rgb x intensity
        uniform int pointCount;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor * objectColor;
            vec3 toEye = viewPosition - fragPosition;
            float dist = length(toEye);
            vec3 color;
            if (emissive == 1) {
                color = base.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                // two-sided: a face seen from behind is lit as its front
                if (dot(n, toEye) < 0.0) n = -n;
                float sky = 0.5 + 0.5 * n.y;
                vec3 light = ambientColor * mix(0.55, 1.0, sky);
                light += sunColor * max(dot(n, -sunDirection), 0.0);
                for (int i = 0; i < 4; i++) {
                    if (i >= pointCount) break;
                    vec3 d = pointPosition[i].xyz - fragPosition;
                    float len = max(length(d), 0.001);
                    float fall = clamp(1.0 - len / max(pointPosition[i].w, 0.001), 0.0, 1.0);
                    light += pointColor[i].rgb * fall * fall * (0.35 + 0.65 * max(dot(n, d / len), 0.0));
                }
                color = base.rgb * light;
                // a soft shoulder instead of a hard clip where sun and ambient add up past white
                vec3 over = max(color - 0.8, 0.0);
                color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            }
            float fog = clamp(exp(-fogDensity * dist), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, color, fog), base.a);
        }
        """;

    private readonly int _objectColor, _emissive, _sunDirection, _sunColor, _ambient, _fogColor, _fogDensity,
        _viewPosition, _pointPosition, _pointColor, _pointCount;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Material = Raylib.LoadMaterialDefault();
        // Material is a struct holding its own copy of the shader handle, so the default one has
        // to be replaced here.
        Material.Shader = Shader;
        _objectColor = Raylib.GetShaderLocation(Shader, "objectColor");
        _emissive = Raylib.GetShaderLocation(Shader, "emissive");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
    }

    public Shader Shader { get; }
    /// <summary>
    /// Being a field, it can be changed in place; a property would hand out a copy of the struct.
    /// </summary>
    public Material Material;

    public bool IsValid => Shader.Id != 0;

    /// <summary>
    /// The shader does not normalise sunDirection, so its length scales the sunlight and it should
    /// be a unit vector. viewPosition drives both the fog distance and the flip of faces seen from
    /// behind. With a fogDensity of 0.01, a point 100 units away keeps about 37% of its own colour.
    /// </summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, float fogDensity, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogDensity, fogDensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Both arrays need at least four entries whatever the count, because all four are uploaded;
    /// the shader ignores those from count on.
    /// </summary>
    public void SetPointLights(Vector4[] positionsAndRanges, Vector4[] colors, int count)
    {
        count = Math.Clamp(count, 0, MaxPointLights);
        // Pinning keeps the garbage collector from moving the array while raylib reads through the
        // pointer.
        fixed (Vector4* p = positionsAndRanges) Raylib.SetShaderValueV(Shader, _pointPosition, p, ShaderUniformDataType.Vec4, MaxPointLights);
        fixed (Vector4* c = colors) Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec4, MaxPointLights);
        Raylib.SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The colour multiplies the vertex colour, and its alpha carries through to the output.
    /// </summary>
    public void SetObject(Vector4 color, bool emissive)
    {
        Raylib.SetShaderValue(Shader, _objectColor, color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emissive, emissive ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
