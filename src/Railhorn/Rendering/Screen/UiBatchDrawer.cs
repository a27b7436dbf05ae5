using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.Screen;

/// <summary>
/// Draws a planned <see cref="UiBatch"/>: its vertices go to the card in one upload and each of its calls is one
/// draw, with the same shading as Raylib's own 2D drawing (texture times vertex colour) and, for the calls under
/// a veil, the veil's colour mixed in. Where the shader cannot be built the calls go through Raylib's own batch,
/// without the veil (<see cref="CanVeil"/> is then false, and the caller draws the veil as a panel).
/// </summary>
public sealed unsafe class UiBatchDrawer : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec2 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexTangent; // a rounded shape: half width, half height, radius, band
        uniform vec2 screen; // width, height in pixels
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexTangent;
            gl_Position = vec4(vertexPosition.x / screen.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screen.y * 2.0, 0.0, 1.0);
        }
        """;

    // every pixel of the software renderer runs these: only calls under a veil pay for its mix, and plain
    // shapes sample no texture at all
    private const string VeiledSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(c.rgb, veil.rgb, veil.a), c.a);
        }
        """;

    private const string TexturedSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    // a pixel is kept when its centre lies inside the rounded box (and, for a band, within it of the edge)
    private const string ShapeSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragShape;
        uniform vec4 veil;
        out vec4 finalColor;
        void main()
        {
            vec2 q = abs(fragTexCoord) - fragShape.xy + fragShape.z;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - fragShape.z;
            // the quad's own edges settle the straight sides: a centre exactly on one is not cut by rounding
            if (d > 0.001 || (fragShape.w > 0.0 && d <= -fragShape.w)) discard;
            finalColor = VEIL;
        }
        """;

    private readonly struct Program
    {
        public readonly Shader Shader;
        public readonly int Screen, Veil;

        public Program(string fragment, bool veiled = false)
        {
            Shader = Raylib.LoadShaderFromMemory(VertexSource,
                fragment.Replace("VEIL", veiled ? "vec4(mix(fragColor.rgb, veil.rgb, veil.a), fragColor.a)" : "fragColor"));
            Screen = Raylib.GetShaderLocation(Shader, "screen");
            Veil = Raylib.GetShaderLocation(Shader, "veil");
        }

        public bool Valid => ShaderSources.Built(Shader);
    }

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlLines = 0x0001, GlTriangles = 0x0004, GlSamples = 0x80A9;
    // Raylib draws vertex arrays as triangles only; the thin outlines are lines
    private static readonly delegate* unmanaged<int, int, int, void> s_drawArrays = GlFunctions.Find<int, int, int>("glDrawArrays");
    // an upload never rewrites a buffer the renderer may still be reading in the same frame
    private const int Buffers = 3;

    private readonly Program _veiled, _textured, _shape, _veiledShape;
    private readonly bool _valid;
    private readonly uint[] _vao = new uint[Buffers], _vbo = new uint[Buffers];
    private readonly int[] _capacity = new int[Buffers];
    private int _next;

    public UiBatchDrawer()
    {
        _veiled = new Program(VeiledSource);
        _textured = new Program(TexturedSource);
        _shape = new Program(ShapeSource);
        _veiledShape = new Program(ShapeSource, veiled: true);
        _valid = _veiled.Valid && _textured.Valid && _shape.Valid && _veiledShape.Valid && s_drawArrays != null;
        White = Rlgl.GetTextureIdDefault();
        var getIntegers = (delegate* unmanaged<int, int*, void>)GlFunctions.Address("glGetIntegerv");
        int samples = 0;
        if (getIntegers != null) getIntegers(GlSamples, &samples);
        Multisampled = samples > 1;
    }

    /// <summary>
    /// True when the screen smooths edges by multisampling: shapes cut per pixel would then lose the smoothing
    /// their triangles get, so they are drawn as triangles.
    /// </summary>
    public bool Multisampled { get; }

    /// <summary>Raylib's white texture: calls on it are plain shapes, drawn without sampling it.</summary>
    public uint White { get; }

    public bool CanVeil => _valid;

    /// <summary>Draw calls and triangles sent since the counters were last read.</summary>
    public (int calls, int triangles) TakeCounts()
    {
        var counts = (_calls, _triangles);
        _calls = _triangles = 0;
        return counts;
    }

    private int _calls, _triangles;

    /// <summary>Plans the batch and draws it over a screen of that size in pixels, with that veil for its veiled calls.</summary>
    public void Draw(UiBatch batch, int screenWidth, int screenHeight, Vector4 veil)
    {
        if (batch.IsEmpty) return;
        batch.Plan();
        var calls = batch.Calls;
        if (calls.Count == 0) return;
        // whatever Raylib still holds was given first
        Rlgl.DrawRenderBatchActive();
        _calls += calls.Count;
        for (int i = 0; i < calls.Count; i++) if (!calls[i].Lines) _triangles += calls[i].Count / 3;
        if (!_valid) { DrawThroughRaylib(batch); return; }

        int slot = _next;
        _next = (_next + 1) % Buffers;
        var vertices = batch.Planned;
        Reserve(slot, vertices.Length);
        fixed (UiBatch.Vertex* data = vertices)
            Rlgl.UpdateVertexBuffer(_vbo[slot], data, vertices.Length * UiBatch.Vertex.Stride, 0);

        var screen = new Vector2(screenWidth, screenHeight);
        uint current = 0;
        Rlgl.EnableVertexArray(_vao[slot]);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            bool shape = call.Texture == White;
            ref readonly var program = ref shape ? ref (call.Veiled ? ref _veiledShape : ref _shape) : ref (call.Veiled ? ref _veiled : ref _textured);
            if (program.Shader.Id != current)
            {
                current = program.Shader.Id;
                Rlgl.EnableShader(current);
                Rlgl.SetUniform(program.Screen, &screen, (int)ShaderUniformDataType.Vec2, 1);
                var v = call.Veiled ? veil : Vector4.Zero;
                if (program.Veil >= 0) Rlgl.SetUniform(program.Veil, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
            if (!shape) Rlgl.EnableTexture(call.Texture);
            s_drawArrays(call.Lines ? GlLines : GlTriangles, call.Start, call.Count);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void Reserve(int slot, int vertices)
    {
        if (_capacity[slot] >= vertices && _vao[slot] != 0) return;
        if (_vao[slot] != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo[slot]);
            Rlgl.UnloadVertexArray(_vao[slot]);
        }
        int capacity = Math.Max(8192, _capacity[slot]);
        while (capacity < vertices) capacity *= 2;
        _capacity[slot] = capacity;
        _vao[slot] = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao[slot]);
        _vbo[slot] = Rlgl.LoadVertexBuffer(null, capacity * UiBatch.Vertex.Stride, true);
        Attribute("vertexPosition", 2, GlFloat, false, 0);
        Attribute("vertexTexCoord", 2, GlFloat, false, 8);
        Attribute("vertexColor", 4, GlUnsignedByte, true, 16);
        Attribute("vertexTangent", 4, GlFloat, false, 20);
        Rlgl.DisableVertexArray();
    }

    private void Attribute(string name, int size, int type, bool normalized, int offset)
    {
        // Raylib binds the same attribute locations in every program it links
        int location = Raylib.GetShaderLocationAttrib(_shape.Shader, name);
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, UiBatch.Vertex.Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private static void DrawThroughRaylib(UiBatch batch)
    {
        var vertices = batch.Planned;
        var calls = batch.Calls;
        for (int c = 0; c < calls.Count; c++)
        {
            var call = calls[c];
            Rlgl.SetTexture(call.Texture);
            Rlgl.Begin(call.Lines ? DrawMode.Lines : DrawMode.Triangles);
            for (int i = call.Start; i < call.Start + call.Count; i++)
            {
                var v = vertices[i];
                Rlgl.Color4ub((byte)v.Color, (byte)(v.Color >> 8), (byte)(v.Color >> 16), (byte)(v.Color >> 24));
                Rlgl.TexCoord2f(v.U, v.V);
                Rlgl.Vertex2f(v.X, v.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        for (int i = 0; i < Buffers; i++)
        {
            if (_vao[i] == 0) continue;
            Rlgl.UnloadVertexBuffer(_vbo[i]);
            Rlgl.UnloadVertexArray(_vao[i]);
        }
        foreach (var p in new[] { _veiled, _textured, _shape, _veiledShape })
            if (p.Valid) Raylib.UnloadShader(p.Shader);
    }
}
