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
        uniform vec2 screen; // width, height in pixels
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.x / screen.x * 2.0 - 1.0, 1.0 - vertexPosition.y / screen.y * 2.0, 0.0, 1.0);
        }
        """;

    private const string FragmentSource = """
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

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlLines = 0x0001, GlTriangles = 0x0004;
    // Raylib draws vertex arrays as triangles only; the thin outlines are lines
    private static readonly delegate* unmanaged<int, int, int, void> s_drawArrays = GlFunctions.Find<int, int, int>("glDrawArrays");
    // an upload never rewrites a buffer the renderer may still be reading in the same frame
    private const int Buffers = 3;

    private readonly Shader _shader;
    private readonly bool _valid;
    private readonly int _screen, _veil;
    private readonly uint[] _vao = new uint[Buffers], _vbo = new uint[Buffers];
    private readonly int[] _capacity = new int[Buffers];
    private int _next;

    public UiBatchDrawer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // Raylib hands back its default shader when ours does not build
        _valid = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() && s_drawArrays != null;
        _screen = Raylib.GetShaderLocation(_shader, "screen");
        _veil = Raylib.GetShaderLocation(_shader, "veil");
        White = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Raylib's white texture, the one plain shapes are drawn with.</summary>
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

        Rlgl.EnableShader(_shader.Id);
        var screen = new Vector2(screenWidth, screenHeight);
        Rlgl.SetUniform(_screen, &screen, (int)ShaderUniformDataType.Vec2, 1);
        var none = Vector4.Zero;
        bool veiled = false;
        Rlgl.SetUniform(_veil, &none, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(_vao[slot]);
        Rlgl.ActiveTextureSlot(0);
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Veiled != veiled)
            {
                veiled = call.Veiled;
                var v = veiled ? veil : Vector4.Zero;
                Rlgl.SetUniform(_veil, &v, (int)ShaderUniformDataType.Vec4, 1);
            }
            Rlgl.EnableTexture(call.Texture);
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
        Rlgl.DisableVertexArray();
    }

    private void Attribute(string name, int size, int type, bool normalized, int offset)
    {
        int location = Raylib.GetShaderLocationAttrib(_shader, name);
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
        if (_valid) Raylib.UnloadShader(_shader);
    }
}
