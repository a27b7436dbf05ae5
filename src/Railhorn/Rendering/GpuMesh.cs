using Railhorn.Engine.World;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering;

/// <summary>A mesh on the graphics card, in pieces of at most 65535 vertices.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private readonly List<Mesh> _parts = new();

    public int Version { get; set; }
    /// <summary>The data it was built from, when a version number alone cannot tell a change.</summary>
    public object? Source { get; set; }
    /// <summary>Frame in which it was last drawn; unused meshes are released.</summary>
    public long LastUsed { get; set; }
    public IReadOnlyList<Mesh> Parts => _parts;

    public static GpuMesh Upload(MeshData data)
    {
        var g = new GpuMesh { Version = data.Version };
        foreach (var chunk in MeshChunker.Split(data)) g._parts.Add(UploadChunk(chunk));
        return g;
    }

    private static Mesh UploadChunk(MeshChunk c)
    {
        var m = new Mesh { VertexCount = c.VertexCount, TriangleCount = c.Indices.Length / 3 };
        // Raylib frees these with its own allocator when the mesh is unloaded
        m.Vertices = (float*)Raylib.MemAlloc((uint)(c.Positions.Length * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(c.Normals.Length * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)c.Colors.Length);
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(c.Indices.Length * sizeof(ushort)));
        c.Positions.AsSpan().CopyTo(new Span<float>(m.Vertices, c.Positions.Length));
        c.Normals.AsSpan().CopyTo(new Span<float>(m.Normals, c.Normals.Length));
        c.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, c.Colors.Length));
        c.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, c.Indices.Length));
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _parts) Raylib.UnloadMesh(m);
        _parts.Clear();
    }
}
