using System.Numerics;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// The opaque primitives drawn on their own (pieces that move or change, which stay out of the merged groups)
/// gathered each frame into one buffer per program and face culling, already placed in the world: a few
/// dozen shapes of a handful of faces each cost one draw instead of one each. Corners are placed and their
/// normals turned here, as the turned program would on the card, and the piece's colour is folded into
/// theirs. The buffers are made once; a frame allocates nothing.
/// </summary>
public sealed unsafe class LoosePieces : IDisposable
{
    /// <summary>Corners per buffer; a piece that no longer fits is drawn on its own.</summary>
    public const int MaxVertices = 8192;
    public const int MaxIndices = MaxVertices * 3;
    /// <summary>By program index times two plus culling, as the renderer keys its draws.</summary>
    public const int Keys = 18;

    private struct Entry
    {
        public MeshChunk Shape;
        public Matrix4x4 Model;
        public Vector4 Color;
        public int Key;
    }

    private sealed class Bucket
    {
        public Mesh Mesh;
        public bool Loaded;
        public readonly float[] Positions = new float[MaxVertices * 3];
        public readonly float[] Normals = new float[MaxVertices * 3];
        public readonly byte[] Colors = new byte[MaxVertices * 4];
        public readonly ushort[] Indices = new ushort[MaxIndices];
        public int Vertices, Written;
        public float Nearest;
    }

    private Entry[] _entries = new Entry[256];
    private float[] _distances = new float[256];
    private int[] _order = new int[256];
    private int _count;
    // made on a key's first use: most keys never see a loose piece
    private readonly Bucket?[] _buckets = new Bucket?[Keys];

    public void Clear()
    {
        _count = 0;
        foreach (var b in _buckets)
            if (b != null) { b.Vertices = 0; b.Written = 0; b.Nearest = float.MaxValue; }
    }

    /// <summary>True when this frame's buffer of the program and culling still has room for so many corners and indices.</summary>
    public bool Fits(int program, bool cull, int vertices, int indices)
    {
        var b = _buckets[program * 2 + (cull ? 1 : 0)];
        return b == null ? vertices <= MaxVertices && indices <= MaxIndices
            : b.Vertices + vertices <= MaxVertices && b.Written + indices <= MaxIndices;
    }

    /// <summary>Takes a piece for this frame's buffer of its program and culling; false when that one is full.</summary>
    public bool Add(MeshChunk shape, in Matrix4x4 model, Vector4 color, int program, bool cull, float distance)
    {
        if (!Fits(program, cull, shape.VertexCount, shape.Indices.Length)) return false;
        int key = program * 2 + (cull ? 1 : 0);
        var b = _buckets[key] ??= new Bucket { Nearest = float.MaxValue };
        b.Vertices += shape.VertexCount;
        b.Written += shape.Indices.Length;
        b.Nearest = MathF.Min(b.Nearest, distance);
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2); Array.Resize(ref _distances, _count * 2); Array.Resize(ref _order, _count * 2);
        }
        _entries[_count] = new Entry { Shape = shape, Model = model, Color = color, Key = key };
        _distances[_count] = distance;
        _order[_count] = _count;
        _count++;
        return true;
    }

    /// <summary>A buffer's draw for this frame: its vertex array, index count, corners and nearest piece.</summary>
    public readonly record struct Draw(uint Vao, int Count, int Vertices, int Program, bool Cull, float Nearest);

    /// <summary>Writes every taken piece, near to far, into its buffer and sends the buffers to the card.</summary>
    public int Finish(Span<Draw> draws)
    {
        Gather();
        int n = 0;
        for (int k = 0; k < Keys; k++)
        {
            var b = _buckets[k];
            if (b == null || b.Written == 0 || !Send(b)) continue;
            draws[n++] = new Draw(b.Mesh.VaoId, b.Written, b.Vertices, k >> 1, (k & 1) != 0, b.Nearest);
        }
        return n;
    }

    /// <summary>What <see cref="Gather"/> wrote for one program and culling: corners, normals, colours, indices.</summary>
    public (ReadOnlyMemory<float> positions, ReadOnlyMemory<float> normals, ReadOnlyMemory<byte> colors, ReadOnlyMemory<ushort> indices) Placed(int program, bool cull)
    {
        var b = _buckets[program * 2 + (cull ? 1 : 0)];
        if (b == null) return default;
        return (b.Positions.AsMemory(0, b.Vertices * 3), b.Normals.AsMemory(0, b.Vertices * 3), b.Colors.AsMemory(0, b.Vertices * 4), b.Indices.AsMemory(0, b.Written));
    }

    /// <summary>Writes every taken piece, near to far, into its buffer on the processor.</summary>
    public void Gather()
    {
        Array.Sort(_distances, _order, 0, _count);
        foreach (var b in _buckets)
            if (b != null) { b.Vertices = 0; b.Written = 0; }
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[_order[i]];
            Write(_buckets[e.Key]!, e.Shape, e.Model, e.Color);
            e.Shape = null!; // keeps no shape alive between frames
        }
        _count = 0;
    }

    private static void Write(Bucket b, MeshChunk shape, in Matrix4x4 model, Vector4 color)
    {
        // normals go by the inverse transpose, as on the card
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int first = b.Vertices;
        var p = shape.Positions; var nr = shape.Normals; var c = shape.Colors;
        for (int v = 0; v < shape.VertexCount; v++)
        {
            int o = (first + v) * 3;
            var q = Vector3.Transform(new Vector3(p[v * 3], p[v * 3 + 1], p[v * 3 + 2]), model);
            b.Positions[o] = q.X; b.Positions[o + 1] = q.Y; b.Positions[o + 2] = q.Z;
            var m = Vector3.TransformNormal(new Vector3(nr[v * 3], nr[v * 3 + 1], nr[v * 3 + 2]), normalMatrix);
            m = m.LengthSquared() > 1e-20f ? Vector3.Normalize(m) : Vector3.UnitY;
            b.Normals[o] = m.X; b.Normals[o + 1] = m.Y; b.Normals[o + 2] = m.Z;
            int co = (first + v) * 4;
            b.Colors[co] = MeshChunker.ToByte(c[v * 4] / 255f * color.X);
            b.Colors[co + 1] = MeshChunker.ToByte(c[v * 4 + 1] / 255f * color.Y);
            b.Colors[co + 2] = MeshChunker.ToByte(c[v * 4 + 2] / 255f * color.Z);
            b.Colors[co + 3] = MeshChunker.ToByte(c[v * 4 + 3] / 255f * color.W);
        }
        var idx = shape.Indices;
        for (int i = 0; i < idx.Length; i++) b.Indices[b.Written + i] = (ushort)(first + idx[i]);
        b.Vertices += shape.VertexCount;
        b.Written += idx.Length;
    }

    private static bool Send(Bucket b)
    {
        if (!b.Loaded)
        {
            b.Loaded = true;
            var m = new Mesh { VertexCount = MaxVertices, TriangleCount = MaxIndices / 3 };
            // Raylib frees these with its own allocator when the mesh is unloaded
            m.Vertices = (float*)Raylib.MemAlloc((uint)(MaxVertices * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(MaxVertices * 3 * sizeof(float)));
            m.Colors = (byte*)Raylib.MemAlloc((uint)(MaxVertices * 4));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(MaxIndices * sizeof(ushort)));
            Raylib.UploadMesh(ref m, true);
            Raylib.MemFree(m.Vertices); m.Vertices = null;
            Raylib.MemFree(m.Normals); m.Normals = null;
            Raylib.MemFree(m.Colors); m.Colors = null;
            Raylib.MemFree(m.Indices); m.Indices = null;
            b.Mesh = m;
        }
        var mesh = b.Mesh;
        if (mesh.VaoId == 0 || !Rlgl.EnableVertexArray(mesh.VaoId)) return false;
        fixed (float* p = b.Positions) Rlgl.UpdateVertexBuffer(mesh.VboId[Mesh.VboIdIndexVertices], p, b.Vertices * 3 * sizeof(float), 0);
        fixed (float* n = b.Normals) Rlgl.UpdateVertexBuffer(mesh.VboId[Mesh.VboIdIndexNormals], n, b.Vertices * 3 * sizeof(float), 0);
        fixed (byte* c = b.Colors) Rlgl.UpdateVertexBuffer(mesh.VboId[Mesh.VboIdIndexColors], c, b.Vertices * 4, 0);
        fixed (ushort* i = b.Indices) Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], i, b.Written * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
        return true;
    }

    public void Dispose()
    {
        foreach (var b in _buckets)
            if (b != null && b.Loaded && b.Mesh.VaoId != 0) Raylib.UnloadMesh(b.Mesh);
    }
}
