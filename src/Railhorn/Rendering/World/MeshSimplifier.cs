using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// Coarser forms of a piece for far away, by clustering: the corners within one cube of a grid become one
/// corner at their mean (normal and colour averaged too), and triangles left without area go. Detail finer
/// than a cube disappears; the rest keeps its shape to within the largest distance a corner moved. That, or the
/// width of the faces that went, is the error the renderer weighs against pixels on screen.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>Grid cubes tried, world units; a size is kept only when it drops enough triangles.</summary>
    public static readonly float[] CellSizes = { 0.4f, 0.8f, 1.6f, 3.2f };
    /// <summary>A coarser form must have at most this share of the triangles of the last one kept.</summary>
    public const float MaxShare = 0.7f;
    /// <summary>Pieces smaller than this are not worth simplifying.</summary>
    public const int MinTriangles = 200;

    /// <summary>The forms worth keeping, coarsest last, with their errors; empty when none is.</summary>
    public static (List<MeshChunk> forms, List<float> errors) Forms(MeshChunk chunk) => Forms(chunk, MinTriangles);

    /// <summary>As <see cref="Forms(MeshChunk)"/>, for pieces of at least <paramref name="minTriangles"/>.</summary>
    public static (List<MeshChunk> forms, List<float> errors) Forms(MeshChunk chunk, int minTriangles)
    {
        var forms = new List<MeshChunk>();
        var errors = new List<float>();
        int last = chunk.Indices.Length / 3;
        if (last < minTriangles) return (forms, errors);
        foreach (var size in CellSizes)
        {
            var coarse = Cluster(chunk, size, out float error);
            int triangles = coarse?.Indices.Length / 3 ?? 0;
            if (triangles > last * MaxShare) continue;
            if (coarse == null) break; // nothing left at this size: the piece is gone from here on
            forms.Add(coarse);
            errors.Add(error);
            last = triangles;
        }
        return (forms, errors);
    }

    /// <summary>How many times its width a dropped face counts in a form's error.</summary>
    public const float DroppedWidthWeight = 4f;

    /// <summary>A triangle's width: its height over its longest side.</summary>
    private static float Width(float[] p, int a, int b, int c)
    {
        var pa = new Vector3(p[a * 3], p[a * 3 + 1], p[a * 3 + 2]);
        var pb = new Vector3(p[b * 3], p[b * 3 + 1], p[b * 3 + 2]);
        var pc = new Vector3(p[c * 3], p[c * 3 + 1], p[c * 3 + 2]);
        float longest = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(pa, pb), MathF.Max(Vector3.DistanceSquared(pb, pc), Vector3.DistanceSquared(pc, pa))));
        return longest > 1e-6f ? Vector3.Cross(pb - pa, pc - pa).Length() / longest : 0f;
    }

    /// <summary>
    /// Which of 26 directions a normal is nearest (each axis below, about level with or above): corners only
    /// merge with corners facing about the same way, so a thin plate keeps its two sides and a face keeps its
    /// shade instead of taking the mean of faces turned elsewhere.
    /// </summary>
    public static int Facing(Vector3 n)
    {
        const float t = 0.38f; // about 22 degrees off the plane square to an axis
        static int Axis(float c) => c > t ? 2 : c < -t ? 0 : 1;
        return Axis(n.X) * 9 + Axis(n.Y) * 3 + Axis(n.Z);
    }

    /// <summary>
    /// The piece with its corners merged in cubes of <paramref name="cell"/>; null when no triangle is left.
    /// Drawn from both sides: merging can turn a face over. <paramref name="error"/> is the largest distance a
    /// corner moved, or the size of the piece when nothing is left.
    /// </summary>
    public static MeshChunk? Cluster(MeshChunk chunk, float cell, out float error)
    {
        var p = chunk.Positions;
        var n = chunk.Normals;
        var c = chunk.Colors;
        int vertices = chunk.VertexCount;
        // sized for the worst case up front: growing them was much of a level's loading garbage
        var ids = new Dictionary<(int, int, int, int), int>(vertices);
        var cluster = new int[vertices];
        var sumP = new List<Vector3>(vertices); var sumN = new List<Vector3>(vertices); var sumC = new List<Vector4>(vertices); var count = new List<int>(vertices);
        for (int v = 0; v < vertices; v++)
        {
            var q = new Vector3(p[v * 3], p[v * 3 + 1], p[v * 3 + 2]);
            var key = ((int)MathF.Floor(q.X / cell), (int)MathF.Floor(q.Y / cell), (int)MathF.Floor(q.Z / cell),
                Facing(new Vector3(n[v * 3], n[v * 3 + 1], n[v * 3 + 2])));
            if (!ids.TryGetValue(key, out var id))
            {
                ids[key] = id = sumP.Count;
                sumP.Add(Vector3.Zero); sumN.Add(Vector3.Zero); sumC.Add(Vector4.Zero); count.Add(0);
            }
            cluster[v] = id;
            sumP[id] += q;
            sumN[id] += new Vector3(n[v * 3], n[v * 3 + 1], n[v * 3 + 2]);
            sumC[id] += new Vector4(c[v * 4], c[v * 4 + 1], c[v * 4 + 2], c[v * 4 + 3]);
            count[id]++;
        }

        error = 0f;
        for (int v = 0; v < vertices; v++)
        {
            int id = cluster[v];
            var q = new Vector3(p[v * 3], p[v * 3 + 1], p[v * 3 + 2]);
            error = MathF.Max(error, Vector3.Distance(q, sumP[id] / count[id]));
        }

        // triangles that still span three corners, each once whichever way it winds
        var idx = chunk.Indices;
        var kept = new List<int>(idx.Length);
        var seen = new HashSet<(int, int, int)>(idx.Length / 3);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = cluster[idx[t]], b = cluster[idx[t + 1]], d = cluster[idx[t + 2]];
            if (a == b || b == d || a == d)
            {
                // a face that goes takes its width with it: a thin rail still shows as a broken line of pixels
                // until it is a fraction of a pixel across
                error = MathF.Max(error, DroppedWidthWeight * Width(p, idx[t], idx[t + 1], idx[t + 2]));
                continue;
            }
            int lo = Math.Min(a, Math.Min(b, d)), hi = Math.Max(a, Math.Max(b, d)), mid = a + b + d - lo - hi;
            if (!seen.Add((lo, mid, hi))) continue;
            kept.Add(a); kept.Add(b); kept.Add(d);
        }
        if (kept.Count == 0)
        {
            error = chunk.Radius * 2f;
            return null;
        }

        // only the corners still used, renumbered
        int used = Math.Min(sumP.Count, kept.Count);
        var remap = new Dictionary<int, ushort>(used);
        var positions = new List<float>(used * 3); var normals = new List<float>(used * 3); var colors = new List<byte>(used * 4);
        var indices = new ushort[kept.Count];
        for (int i = 0; i < kept.Count; i++)
        {
            int id = kept[i];
            if (!remap.TryGetValue(id, out var k))
            {
                k = (ushort)remap.Count;
                remap[id] = k;
                var q = sumP[id] / count[id];
                var m = sumN[id];
                m = m.LengthSquared() > 1e-12f ? Vector3.Normalize(m) : Vector3.UnitY;
                var o = sumC[id] / count[id];
                positions.Add(q.X); positions.Add(q.Y); positions.Add(q.Z);
                normals.Add(m.X); normals.Add(m.Y); normals.Add(m.Z);
                colors.Add((byte)MathF.Round(o.X)); colors.Add((byte)MathF.Round(o.Y)); colors.Add((byte)MathF.Round(o.Z)); colors.Add((byte)MathF.Round(o.W));
            }
            indices[i] = k;
        }
        return new MeshChunk(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices);
    }
}
