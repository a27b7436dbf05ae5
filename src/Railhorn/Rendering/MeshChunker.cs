using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// Splits a mesh into pieces of at most <see cref="MaxVertices"/> vertices, keeping every triangle whole; a
/// large mesh can first be cut into ground cells, so the pieces out of view are skipped whole.
/// </summary>
public static class MeshChunker
{
    public const int MaxVertices = 65535;

    /// <summary>Below this many triangles a mesh stays in one piece: another draw costs more than it saves.</summary>
    public const int MinTrianglesToPartition = 2048;
    /// <summary>About this many triangles in a ground cell.</summary>
    public const int TrianglesPerCell = 1500;
    /// <summary>No finer cells than this (world units): scenery far apart needs no small cells.</summary>
    public const float MinCellSize = 48f;
    public const int MaxCellsPerSide = 12;

    public static List<MeshChunk> Split(MeshData mesh, int maxVertices = MaxVertices)
    {
        int triangles = mesh.Indices.Count / 3;
        var all = new List<int>(triangles);
        for (int t = 0; t < triangles; t++) all.Add(t);
        var chunks = new List<MeshChunk>();
        Split(mesh, all, maxVertices, chunks);
        return chunks;
    }

    /// <summary>
    /// Cuts a mesh by the ground cell (x, z) each triangle's centre falls in, then splits each cell into pieces.
    /// A small mesh stays whole. The pieces together hold every valid triangle exactly once.
    /// </summary>
    public static List<MeshChunk> SplitByCells(MeshData mesh, int maxVertices = MaxVertices)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        int triangles = idx.Count / 3;
        if (triangles < MinTrianglesToPartition || pos.Count == 0) return Split(mesh, maxVertices);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < pos.Count; i++)
        {
            var q = new Vector2(pos[i].X, pos[i].Z);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        var extent = max - min;
        // square cells sized for the triangle budget over the mesh's ground area, within bounds
        int wanted = Math.Max(1, (triangles + TrianglesPerCell - 1) / TrianglesPerCell);
        float area = MathF.Max(extent.X * extent.Y, 1f);
        float cell = MathF.Max(MathF.Sqrt(area / wanted), MinCellSize);
        int nx = Math.Clamp((int)MathF.Ceiling(extent.X / cell), 1, MaxCellsPerSide);
        int nz = Math.Clamp((int)MathF.Ceiling(extent.Y / cell), 1, MaxCellsPerSide);
        if (nx * nz == 1) return Split(mesh, maxVertices);

        var cells = new List<int>[nx * nz];
        for (int t = 0; t < triangles; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], d = idx[t * 3 + 2];
            if ((uint)a >= pos.Count || (uint)b >= pos.Count || (uint)d >= pos.Count) continue;
            var c = (pos[a] + pos[b] + pos[d]) / 3f;
            int cx = Math.Clamp((int)((c.X - min.X) / MathF.Max(extent.X, 1e-3f) * nx), 0, nx - 1);
            int cz = Math.Clamp((int)((c.Z - min.Y) / MathF.Max(extent.Y, 1e-3f) * nz), 0, nz - 1);
            (cells[cz * nx + cx] ??= new List<int>()).Add(t);
        }
        var chunks = new List<MeshChunk>();
        foreach (var list in cells)
            if (list != null) Split(mesh, list, maxVertices, chunks);
        return chunks;
    }

    private static void Split(MeshData mesh, List<int> triangles, int maxVertices, List<MeshChunk> chunks)
    {
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        var remap = new Dictionary<int, ushort>();
        var p = new List<float>(); var n = new List<float>(); var c = new List<byte>(); var ix = new List<ushort>();

        void Flush()
        {
            if (ix.Count == 0) return;
            chunks.Add(new MeshChunk(p.ToArray(), n.ToArray(), c.ToArray(), ix.ToArray()));
            remap.Clear(); p.Clear(); n.Clear(); c.Clear(); ix.Clear();
        }

        foreach (int t in triangles)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], d = idx[t * 3 + 2];
            if ((uint)a >= pos.Count || (uint)b >= pos.Count || (uint)d >= pos.Count) continue; // a broken index draws nothing
            if (remap.Count + 3 > maxVertices) Flush();
            Add(a); Add(b); Add(d);
        }
        Flush();

        void Add(int v)
        {
            if (!remap.TryGetValue(v, out var k))
            {
                k = (ushort)remap.Count;
                remap[v] = k;
                var q = pos[v];
                p.Add(q.X); p.Add(q.Y); p.Add(q.Z);
                var m = v < nor.Count ? nor[v] : Vector3.UnitY;
                n.Add(m.X); n.Add(m.Y); n.Add(m.Z);
                var o = v < col.Count ? col[v] : Vector4.One;
                c.Add(ToByte(o.X)); c.Add(ToByte(o.Y)); c.Add(ToByte(o.Z)); c.Add(ToByte(o.W));
            }
            ix.Add(k);
        }
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
