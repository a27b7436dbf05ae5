using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// The world shader: one directional sun with ambient light, up to four point lights, exponential distance
/// fog and a per-object colour; emissive objects skip the lighting. Everything is worked out per vertex (the
/// low-poly look has flat faces anyway), so a pixel costs one interpolated colour. A software renderer runs
/// the vertex stage on one thread and evaluates every branch, so each combination is its own program: lit
/// pieces out of every lamp's reach skip the lamp loop, pieces out of a tunnel's reach skip its dark, and pieces that are only moved (terrain, scenery,
/// rails) skip turning their normals.
/// </summary>
public sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 objectColor;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;       // colour x intensity x how far above the horizon the sun is
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform vec4 pointPosition[4]; // xyz, range
        uniform vec4 pointColor[4];    // rgb x intensity
        uniform int pointCount;
        uniform vec4 veil;             // laid over the finished colour, as a dialog's dimmed backdrop would be
        uniform mat4 boreFromWorld;    // the tunnel bore nearest the camera: +z along it from the portal
        uniform vec4 bore;             // half width, height, length, daylight left deep inside
        uniform float boreFade;        // how far in from a portal the daylight fades
        out vec4 fragColor;
        void main()
        {
        #if defined(TURNED) || defined(EMISSIVE)
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
        #else
            // only moved: the model matrix is a shift, so skip its multiply
            vec3 position = vertexPosition + matModel[3].xyz;
        #endif
            vec4 base = vertexColor * objectColor;
            vec3 toEye = viewPosition - position;
            float dist = length(toEye);
            float shade = 1.0;
        #ifdef EMISSIVE
            vec3 color = base.rgb;
        #else
        #ifdef TURNED
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
        #else
            vec3 n = vertexNormal;
        #endif
            // two-sided: a face seen from behind is lit as its front
            if (dot(n, toEye) < 0.0) n = -n;
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = ambientColor * mix(0.55, 1.0, sky);
            light += sunColor * max(dot(n, -sunDirection), 0.0);
        #ifdef BORE
            // inside the bore the sun and the sky reach only a little way past the portals
            vec3 b = vec3(boreFromWorld * vec4(position, 1.0));
            float inBore = step(abs(b.x), bore.x) * step(b.y, bore.y) * step(0.0, b.z) * step(b.z, bore.z);
            shade = mix(1.0, bore.w, inBore * clamp(min(b.z, bore.z - b.z) / boreFade, 0.0, 1.0));
            light *= shade;
        #endif
        #ifdef LAMPS
            for (int i = 0; i < 4; i++) {
                if (i >= pointCount) break;
                vec3 d = pointPosition[i].xyz - position;
                float len = max(length(d), 0.001);
                float fall = clamp(1.0 - len / max(pointPosition[i].w, 0.001), 0.0, 1.0);
                light += pointColor[i].rgb * fall * fall * (0.35 + 0.65 * max(dot(n, d / len), 0.0));
            }
        #endif
            vec3 color = base.rgb * light;
            // a soft shoulder instead of a hard clip where sun and ambient add up past white
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
        #endif
            float fog = clamp(exp(-fogDensity * dist), 0.0, 1.0);
            fragColor = vec4(mix(mix(fogColor * shade, color, fog), veil.rgb, veil.a), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = ShaderSources.PassThroughFragment;

    private readonly int _mvp, _model, _normal, _objectColor, _sunDirection, _sunColor, _ambient, _fogColor, _fogDensity,
        _viewPosition, _pointPosition, _pointColor, _pointCount, _veil,
        _boreFromWorld, _bore, _boreFade;
    private readonly bool _turned;
    private Vector4 _lastColor;
    private long _frameSet = -1;

    /// <param name="emissive">Full colour without lighting (lamps, windows, effects).</param>
    /// <param name="lamps">Adds the point lights.</param>
    /// <param name="turned">The model matrix turns or scales, so normals go through it.</param>
    /// <param name="bore">Adds the dark of the tunnel bore nearest the camera.</param>
    public LitShader(bool emissive, bool lamps, bool turned, bool bore)
    {
        _turned = turned && !emissive;
        var defines = "#version 330\n" + (emissive ? "#define EMISSIVE\n" : "") + (lamps && !emissive ? "#define LAMPS\n" : "") + (_turned ? "#define TURNED\n" : "")
            + (bore && !emissive ? "#define BORE\n" : "");
        Shader = Raylib.LoadShaderFromMemory(defines + VertexSource, FragmentSource);
        IsValid = ShaderSources.Built(Shader);
        _mvp = Raylib.GetShaderLocation(Shader, "mvp");
        _model = Raylib.GetShaderLocation(Shader, "matModel");
        _normal = Raylib.GetShaderLocation(Shader, "matNormal");
        _objectColor = Raylib.GetShaderLocation(Shader, "objectColor");
        _sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _pointPosition = Raylib.GetShaderLocation(Shader, "pointPosition");
        _pointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _pointCount = Raylib.GetShaderLocation(Shader, "pointCount");
        _veil = Raylib.GetShaderLocation(Shader, "veil");
        _boreFromWorld = Raylib.GetShaderLocation(Shader, "boreFromWorld");
        _bore = Raylib.GetShaderLocation(Shader, "bore");
        _boreFade = Raylib.GetShaderLocation(Shader, "boreFade");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Makes this the current program and gives it this frame's light and fog, once a frame.</summary>
    public void Begin(WorldLighting lighting)
    {
        Rlgl.EnableShader(Shader.Id);
        _lastColor = new Vector4(-1f);
        if (_frameSet == lighting.Frame) return;
        _frameSet = lighting.Frame;
        Set(_sunDirection, lighting.SunDirection);
        Set(_sunColor, lighting.SunColor);
        Set(_ambient, lighting.Ambient);
        Set(_fogColor, lighting.FogColor);
        float density = lighting.FogDensity;
        Rlgl.SetUniform(_fogDensity, &density, (int)ShaderUniformDataType.Float, 1);
        Set(_viewPosition, lighting.ViewPosition);
        var veil = lighting.Veil;
        Rlgl.SetUniform(_veil, &veil, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(_boreFromWorld, CameraMatrices.ToRaylib(lighting.BoreFromWorld));
        var bore = lighting.Bore;
        Rlgl.SetUniform(_bore, &bore, (int)ShaderUniformDataType.Vec4, 1);
        float fade = lighting.BoreFade;
        Rlgl.SetUniform(_boreFade, &fade, (int)ShaderUniformDataType.Float, 1);
        if (_pointCount < 0) return;
        int count = Math.Clamp(lighting.PointCount, 0, MaxPointLights);
        fixed (Vector4* p = lighting.PointPositions) Rlgl.SetUniform(_pointPosition, p, (int)ShaderUniformDataType.Vec4, MaxPointLights);
        fixed (Vector4* c = lighting.PointColors) Rlgl.SetUniform(_pointColor, c, (int)ShaderUniformDataType.Vec4, MaxPointLights);
        Rlgl.SetUniform(_pointCount, &count, (int)ShaderUniformDataType.Int, 1);
    }

    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Draws one piece with a model matrix (row vectors, as System.Numerics builds them).</summary>
    public void Draw(in GpuPart part, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 color) =>
        DrawRange(part.Vao, 0, part.IndexCount, model, viewProjection, color);

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> of a vertex array.</summary>
    public void DrawRange(uint vao, int first, int count, in Matrix4x4 model, in Matrix4x4 viewProjection, Vector4 color)
    {
        if (color != _lastColor)
        {
            _lastColor = color;
            Rlgl.SetUniform(_objectColor, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
        Rlgl.SetUniformMatrix(_mvp, CameraMatrices.ToRaylib(model * viewProjection));
        Rlgl.SetUniformMatrix(_model, CameraMatrices.ToRaylib(model));
        if (_turned)
        {
            // normals go by the inverse transpose; in the card's column form that is the plain inverse
            if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(_normal, inverse);
        }
        if (!Rlgl.EnableVertexArray(vao)) return;
        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    private static void Set(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
