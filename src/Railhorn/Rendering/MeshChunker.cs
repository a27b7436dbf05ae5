using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering;

/// <summary>Splits a mesh into pieces of at most <see cref="MaxVertices"/> vertices, keeping every triangle whole.</summary>
public static class MeshChunker
{
    public const int MaxVertices = 65535;

    public static List<MeshChunk> Split(MeshData mesh, int maxVertices = MaxVertices)
    {
        var chunks = new List<MeshChunk>();
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        int triangles = idx.Count / 3;
        var remap = new Dictionary<int, ushort>();
        var p = new List<float>(); var n = new List<float>(); var c = new List<byte>(); var ix = new List<ushort>();

        void Flush()
        {
            if (ix.Count == 0) return;
            chunks.Add(new MeshChunk(p.ToArray(), n.ToArray(), c.ToArray(), ix.ToArray()));
            remap.Clear(); p.Clear(); n.Clear(); c.Clear(); ix.Clear();
        }

        for (int t = 0; t < triangles; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], d = idx[t * 3 + 2];
            if ((uint)a >= pos.Count || (uint)b >= pos.Count || (uint)d >= pos.Count) continue; // a broken index draws nothing
            if (remap.Count + 3 > maxVertices) Flush();
            Add(a); Add(b); Add(d);
        }
        Flush();
        return chunks;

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
