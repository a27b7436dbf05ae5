using System.Numerics;
using Railhorn.Engine.World;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// One uploaded piece of a mesh with the sphere around it, in the mesh's own space, and the height above which
/// a camera may skip its faces turned away (see <see cref="MeshChunk.CullAbove"/>).
/// </summary>
public readonly record struct GpuPart(Mesh Mesh, Vector3 Center, float Radius, float CullAbove)
{
    public uint Vao => Mesh.VaoId;
    public int IndexCount => Mesh.TriangleCount * 3;
}

/// <summary>A mesh on the graphics card, in pieces of at most 65535 vertices (large ones cut by ground cells).</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private readonly List<GpuPart> _parts = new();

    public int Version { get; set; }
    /// <summary>The data it was built from, when a version number alone cannot tell a change.</summary>
    public object? Source { get; set; }
    /// <summary>Frame in which it was last drawn; unused meshes are released.</summary>
    public long LastUsed { get; set; }
    public IReadOnlyList<GpuPart> Parts => _parts;

    /// <summary>Uploads a mesh; <paramref name="byCells"/> cuts a large one so that pieces out of view can be skipped.</summary>
    public static GpuMesh Upload(MeshData data, bool byCells = true)
    {
        var g = new GpuMesh { Version = data.Version };
        var chunks = byCells ? MeshChunker.SplitByCells(data) : MeshChunker.Split(data);
        foreach (var chunk in chunks) g._parts.Add(new GpuPart(UploadChunk(chunk), chunk.Center, chunk.Radius, chunk.CullAbove));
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
        foreach (var p in _parts) Raylib.UnloadMesh(p.Mesh);
        _parts.Clear();
    }
}
