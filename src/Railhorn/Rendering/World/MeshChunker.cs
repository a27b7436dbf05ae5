using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// Splits a mesh into pieces of at most <see cref="MaxVertices"/> vertices, keeping every triangle whole; a
/// large mesh can first be cut into ground cells, so the pieces out of view are skipped whole. Triangles of
/// closed, outward-facing parts (boxes, rails, primitives) go into pieces of their own that may skip faces
/// turned away from the camera: from outside a closed shape those are always hidden behind its front. So do
/// shapes closed but for a flat hole underneath (a tree's crown, a trunk in the ground) while the camera is
/// above the hole: only from below could it look in through it.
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
    /// <summary>Corners closer than this are one corner when telling whether a shape is closed.</summary>
    public const float WeldDistance = 1e-3f;

    public static List<MeshChunk> Split(MeshData mesh, int maxVertices = MaxVertices)
    {
        int triangles = mesh.Indices.Count / 3;
        var cells = new List<int>[] { new(triangles) };
        for (int t = 0; t < triangles; t++) cells[0].Add(t);
        return Build(mesh, cells, maxVertices);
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
        return Build(mesh, cells, maxVertices);
    }

    /// <summary>Each cell's triangles as pieces: closed, open underneath and open apart.</summary>
    private static List<MeshChunk> Build(MeshData mesh, List<int>?[] cells, int maxVertices)
    {
        var cullAbove = CullHeights(mesh);
        var chunks = new List<MeshChunk>();
        var shut = new List<int>();
        var under = new List<int>();
        var open = new List<int>();
        foreach (var list in cells)
        {
            if (list == null) continue;
            shut.Clear(); under.Clear(); open.Clear();
            foreach (int t in list)
                (cullAbove[t] == float.NegativeInfinity ? shut : cullAbove[t] == float.PositiveInfinity ? open : under).Add(t);
            Split(mesh, shut, maxVertices, cullAbove, chunks);
            Split(mesh, under, maxVertices, cullAbove, chunks);
            Split(mesh, open, maxVertices, cullAbove, chunks);
        }
        return chunks;
    }

    /// <summary>
    /// For each triangle, the height above which a camera may skip it when it faces away:
    /// <see cref="float.NegativeInfinity"/> for a closed shape whose faces wind outwards the way its normals
    /// point (each edge crossed once in each direction by its triangles, corners welded within
    /// <see cref="WeldDistance"/>, every winding agreeing with the vertex normals); the height of the hole for
    /// such a shape open only in one flat, level hole at its bottom; <see cref="float.PositiveInfinity"/> for
    /// anything else, which is always drawn from both sides. Either way the shape must enclose a positive
    /// volume, so its faces wind round its outside: a flat sheet or a room seen from within stays two-sided.
    /// </summary>
    public static float[] CullHeights(MeshData mesh)
    {
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var idx = mesh.Indices;
        int triangles = idx.Count / 3;
        var result = new float[triangles];
        Array.Fill(result, float.PositiveInfinity);
        if (triangles == 0) return result;

        var weld = new int[pos.Count];
        // sized up front: growing these tables was most of a level's loading garbage
        var corners = new Dictionary<(long, long, long), int>(pos.Count);
        var corner = new List<Vector3>(pos.Count);
        for (int i = 0; i < pos.Count; i++)
        {
            var p = pos[i] / WeldDistance;
            var key = ((long)MathF.Round(p.X), (long)MathF.Round(p.Y), (long)MathF.Round(p.Z));
            if (!corners.TryGetValue(key, out var id))
            {
                corners[key] = id = corners.Count;
                corner.Add(pos[i]);
            }
            weld[i] = id;
        }

        // triangles joined through shared edges make one shape
        var parent = new int[triangles];
        for (int t = 0; t < triangles; t++) parent[t] = t;
        int Root(int t) { while (parent[t] != t) t = parent[t] = parent[parent[t]]; return t; }

        // a closed shape has one undirected edge per one and a half triangles, three directed ones per triangle
        var edgeOwner = new Dictionary<(int, int), int>(triangles * 3 / 2 + 1);
        var directed = new Dictionary<(int, int), int>(triangles * 3);
        var agrees = new bool[triangles];
        var valid = new bool[triangles];
        var degenerate = new bool[triangles];
        for (int t = 0; t < triangles; t++)
        {
            int ia = idx[t * 3], ib = idx[t * 3 + 1], ic = idx[t * 3 + 2];
            if ((uint)ia >= pos.Count || (uint)ib >= pos.Count || (uint)ic >= pos.Count) continue;
            int a = weld[ia], b = weld[ib], c = weld[ic];
            // no area, no edges: shows from neither side, so it may go with the closed ones
            if (a == b || b == c || a == c) { degenerate[t] = true; continue; }
            valid[t] = true;
            var face = Vector3.Cross(pos[ib] - pos[ia], pos[ic] - pos[ia]);
            var normal = Normal(nor, ia) + Normal(nor, ib) + Normal(nor, ic);
            agrees[t] = Vector3.Dot(face, normal) > 0f;
            Edge(a, b, t); Edge(b, c, t); Edge(c, a, t);
        }

        // a shape is closed when each directed edge is matched by the same number going back; an edge used once
        // and never back is a hole's rim, which may all lie on one level at the shape's bottom
        var broken = new HashSet<int>();
        var rimHeight = new Dictionary<int, float>();
        foreach (var ((u, v), n) in directed)
        {
            directed.TryGetValue((v, u), out int back);
            if (back == n) continue;
            int shape = Root(edgeOwner[(Math.Min(u, v), Math.Max(u, v))]);
            if (n != 1 || back != 0) { broken.Add(shape); continue; }
            float y = corner[u].Y;
            if (MathF.Abs(corner[v].Y - y) > WeldDistance) { broken.Add(shape); continue; }
            if (!rimHeight.TryGetValue(shape, out var rim)) rimHeight[shape] = y;
            else if (MathF.Abs(rim - y) > WeldDistance) broken.Add(shape);
        }
        for (int t = 0; t < triangles; t++)
            if (valid[t] && !agrees[t]) broken.Add(Root(t));
        // the rim must be the bottom: every corner of the shape at or above it
        for (int t = 0; t < triangles; t++)
        {
            if (!valid[t]) continue;
            int shape = Root(t);
            if (!rimHeight.TryGetValue(shape, out var rim) || broken.Contains(shape)) continue;
            for (int k = 0; k < 3; k++)
                if (pos[idx[t * 3 + k]].Y < rim - WeldDistance) { broken.Add(shape); break; }
        }
        // and the faces must wind outwards, not round the inside of a room: the volume they enclose (with the
        // hole closed by a lid on its level, which adds nothing seen from a point on that level) is positive
        var volume = new Dictionary<int, double>();
        for (int t = 0; t < triangles; t++)
        {
            if (!valid[t]) continue;
            int shape = Root(t);
            if (broken.Contains(shape)) continue;
            var o = new Vector3(0f, rimHeight.TryGetValue(shape, out var rim) ? rim : 0f, 0f);
            var pa = pos[idx[t * 3]] - o; var pb = pos[idx[t * 3 + 1]] - o; var pc = pos[idx[t * 3 + 2]] - o;
            volume[shape] = volume.GetValueOrDefault(shape) + Vector3.Dot(pa, Vector3.Cross(pb, pc)) / 6.0;
        }
        foreach (var (shape, v) in volume)
            if (v <= 1e-7) broken.Add(shape);
        for (int t = 0; t < triangles; t++)
        {
            if (degenerate[t]) { result[t] = float.NegativeInfinity; continue; }
            if (!valid[t]) continue;
            int shape = Root(t);
            if (broken.Contains(shape)) continue;
            result[t] = rimHeight.TryGetValue(shape, out var rim) ? rim + WeldDistance : float.NegativeInfinity;
        }
        return result;

        void Edge(int u, int v, int t)
        {
            directed[(u, v)] = directed.TryGetValue((u, v), out var n) ? n + 1 : 1;
            var key = (Math.Min(u, v), Math.Max(u, v));
            if (edgeOwner.TryGetValue(key, out var other))
            {
                int ra = Root(other), rb = Root(t);
                if (ra != rb) parent[ra] = rb;
            }
            else edgeOwner[key] = t;
        }
    }

    private static Vector3 Normal(List<Vector3> normals, int v) => v < normals.Count ? normals[v] : Vector3.Zero;

    private static void Split(MeshData mesh, List<int> triangles, int maxVertices, float[] cullAbove, List<MeshChunk> chunks)
    {
        float above = float.NegativeInfinity;
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        int most = Math.Min(triangles.Count * 3, maxVertices);
        var remap = new Dictionary<int, ushort>(most);
        var p = new List<float>(most * 3); var n = new List<float>(most * 3); var c = new List<byte>(most * 4);
        var ix = new List<ushort>(triangles.Count * 3);

        void Flush()
        {
            if (ix.Count == 0) return;
            chunks.Add(new MeshChunk(p.ToArray(), n.ToArray(), c.ToArray(), ix.ToArray()) { CullAbove = above });
            remap.Clear(); p.Clear(); n.Clear(); c.Clear(); ix.Clear();
            above = float.NegativeInfinity;
        }

        foreach (int t in triangles)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], d = idx[t * 3 + 2];
            if ((uint)a >= pos.Count || (uint)b >= pos.Count || (uint)d >= pos.Count) continue; // a broken index draws nothing
            if (remap.Count + 3 > maxVertices) Flush();
            above = MathF.Max(above, cullAbove[t]);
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
