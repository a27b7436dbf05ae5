using Railhorn.Engine.World;
using Raylib_cs;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>A mesh on the graphics card, in pieces of at most 65535 vertices (large ones cut by ground cells).</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private readonly List<GpuPart> _parts = new();
    private LodSet?[] _lods = Array.Empty<LodSet?>();

    /// <summary>
    /// A primitive's shape on the processor too, full then each coarser form, so it can be drawn with others in
    /// one buffer (see <see cref="LoosePieces"/>); null for other meshes.
    /// </summary>
    public MeshChunk[]? Shapes { get; set; }

    /// <summary>Coarser forms by piece, where there are any.</summary>
    public LodSet? LodsOf(int part) => part < _lods.Length ? _lods[part] : null;

    public void SetLods(int part, LodSet lods)
    {
        if (_lods.Length < _parts.Count) Array.Resize(ref _lods, _parts.Count);
        _lods[part] = lods;
    }

    /// <summary>
    /// The mesh as cells with their coarser forms, once built; drawn in place of the pieces, which are released
    /// then so the card does not hold the mesh twice.
    /// </summary>
    public CellBatch? Batch { get; private set; }

    public void SetBatch(CellBatch batch)
    {
        Batch?.Dispose();
        Batch = batch;
        foreach (var p in _parts) Raylib.UnloadMesh(p.Mesh);
        _parts.Clear();
    }

    public int Version { get; set; }
    /// <summary>The data it was built from, when a version number alone cannot tell a change.</summary>
    public object? Source { get; set; }
    /// <summary>Frame in which it was last drawn; unused meshes are released.</summary>
    public long LastUsed { get; set; }
    public IReadOnlyList<GpuPart> Parts => _parts;

    /// <summary>Uploads a mesh; <paramref name="byCells"/> cuts a large one so that pieces out of view can be skipped.</summary>
    public static GpuMesh Upload(MeshData data, bool byCells = true) => Upload(data, byCells, out _);

    /// <summary>As <see cref="Upload(MeshData, bool)"/>, handing back the pieces as they were uploaded.</summary>
    public static GpuMesh Upload(MeshData data, bool byCells, out List<MeshChunk> chunks)
    {
        chunks = Chunks(data, byCells);
        return Upload(data.Version, chunks);
    }

    /// <summary>The pieces an upload is made of; pure work on the processor, so it may run on any thread.</summary>
    public static List<MeshChunk> Chunks(MeshData data, bool byCells) => byCells ? MeshChunker.SplitByCells(data) : MeshChunker.Split(data);

    /// <summary>Uploads pieces made ahead by <see cref="Chunks"/> from a mesh at <paramref name="version"/>.</summary>
    public static GpuMesh Upload(int version, List<MeshChunk> chunks)
    {
        var g = new GpuMesh { Version = version };
        foreach (var chunk in chunks) g._parts.Add(UploadPart(chunk));
        // room for every piece's coarser forms now, so adding them later allocates nothing
        g._lods = new LodSet?[g._parts.Count];
        return g;
    }

    /// <summary>Set once the mesh is released: coarser forms finished later are thrown away.</summary>
    public bool Released { get; private set; }

    public static GpuPart UploadPart(MeshChunk chunk) => new(UploadChunk(chunk), chunk.Center, chunk.Radius, chunk.CullAbove);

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
        // the card keeps its own copy: drawing goes by the vertex array, so the arrays here only hold memory
        // (Raylib's unload frees what is left, and freeing nothing is allowed)
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib.MemFree(m.Indices); m.Indices = null;
        return m;
    }

    public void Dispose()
    {
        Released = true;
        foreach (var p in _parts) Raylib.UnloadMesh(p.Mesh);
        foreach (var set in _lods)
            if (set != null) foreach (var p in set.Parts) Raylib.UnloadMesh(p.Mesh);
        _parts.Clear();
        Batch?.Dispose();
        Batch = null;
        _lods = Array.Empty<LodSet?>();
    }
}
