using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>Vertex arrays of one drawable piece, small enough for 16-bit indices, with a sphere around it.</summary>
public sealed class MeshChunk
{
    public MeshChunk(float[] positions, float[] normals, byte[] colors, ushort[] indices)
    {
        Positions = positions; Normals = normals; Colors = colors; Indices = indices;
        (Center, Radius) = Bounds(positions);
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    /// <summary>RGBA, 8 bits each.</summary>
    public byte[] Colors { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length / 3;
    /// <summary>A sphere holding every vertex, in the mesh's own space.</summary>
    public Vector3 Center { get; }
    public float Radius { get; }
    /// <summary>
    /// Faces turned away from a camera higher than this (in the mesh's space) may be skipped: minus infinity
    /// for closed shapes, plus infinity when some triangle must always show both sides.
    /// </summary>
    public float CullAbove { get; init; } = float.PositiveInfinity;

    /// <summary>The sphere around the box of the points: not the tightest, but cheap and never too small.</summary>
    private static (Vector3, float) Bounds(float[] p)
    {
        if (p.Length < 3) return (Vector3.Zero, 0f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            var v = new Vector3(p[i], p[i + 1], p[i + 2]);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var c = (min + max) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i + 2 < p.Length; i += 3) r2 = MathF.Max(r2, Vector3.DistanceSquared(c, new Vector3(p[i], p[i + 1], p[i + 2])));
        return (c, MathF.Sqrt(r2));
    }
}
