using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>
/// A faceted rocky hill that a straight tunnel runs through, built as one flat-shaded mesh on its object.
/// The bore runs along +Z from the entrance portal at 0 to the exit portal at <see cref="length"/>, centred on
/// the track; a cutting leads into each portal and a rock face stands over it, with the bore's opening left
/// clear. The hill never comes lower than <see cref="cover"/> over the bore, so nothing closes the way.
/// </summary>
public class TunnelHill : Behaviour, ICheckedValues
{
    public float length = 80f;
    /// <summary>Half the width of the opening in the rock faces over the portals.</summary>
    public float boreHalfWidth = 8f;
    public float boreHeight = 14f;
    /// <summary>Half the width of the cutting that leads into each portal.</summary>
    public float cutHalfWidth = 12.5f;
    /// <summary>Least height of the hill over the bore and beside it, out to the cutting's sides.</summary>
    public float cover = 19f;
    public float halfWidth = 46f;
    /// <summary>How far the hill reaches on past each portal.</summary>
    public float apron = 26f;
    public float height = 32f;
    /// <summary>Shifts the crest sideways (+ is right of the line), so the hill is not symmetric.</summary>
    public float crestOffset = -6f;
    public float roughness = 2.6f;
    /// <summary>Most the rock faces over the portals lean back at their top.</summary>
    public float faceLean = 3f;
    public int cellsAcross = 16;
    public int cellsAlong = 13;
    public int seed = 5;
    public Vector4 rockColor = new(0.47f, 0.44f, 0.4f, 1f);
    public Vector4 grassColor = new(0.38f, 0.5f, 0.27f, 1f);
    /// <summary>Half the width of ground cleared under the bore, its walls included.</summary>
    public float clearHalfWidth = 10f;
    /// <summary>The ground under the bore comes down to this height, below the tunnel's own floor.</summary>
    public float groundBelow = -0.6f;

    /// <summary>Below the ground at its foot, so it meets hills and slopes without a gap.</summary>
    private const float Foot = -2.5f;

    public MeshData Mesh { get; } = new();

    public override void Awake()
    {
        Build();
        CutGround();
    }

    /// <summary>Brings the terrain down along the bore, once the tunnel stands where its level puts it.</summary>
    public void CutGround()
    {
        EnsurePlaced();
        if (Engine.World.ActiveTerrain is not { } terrain) return;
        terrain.GetComponent<TerrainBuilder>()?.EnsureBuilt();
        BoreCut.Apply(terrain, transform.localToWorldMatrix, clearHalfWidth, length, groundBelow);
    }

    public void CheckValues(ValueCheck check)
    {
        check.Positive("length", length, 5_000f);
        check.Positive("boreHalfWidth", boreHalfWidth, 100f);
        check.Positive("boreHeight", boreHeight, 500f);
        // the rock faces are laid on these lines, from the bore out: each must lie outside the last
        if (!(cutHalfWidth > boreHalfWidth)) check.Fail("cutHalfWidth", $"must be wider than boreHalfWidth ({boreHalfWidth:0.###}), found {cutHalfWidth:0.###}");
        if (!(halfWidth > cutHalfWidth && halfWidth <= 5_000f)) check.Fail("halfWidth", $"must be wider than cutHalfWidth ({cutHalfWidth:0.###}) and at most 5000, found {halfWidth:0.###}");
        check.Within("cover", cover, 0f, 1_000f);
        check.Within("apron", apron, 0f, 2_000f);
        check.Positive("height", height, 2_000f);
        check.Within("roughness", roughness, 0f, 100f);
        check.Within("faceLean", faceLean, 0f, 100f);
        check.Count("cellsAcross", cellsAcross, 4, 256);
        check.Count("cellsAlong", cellsAlong, 4, 256);
    }

    public void Build()
    {
        Mesh.Clear();
        var xs = AcrossLines();
        var zs = AlongLines();
        var grid = new Vector3[xs.Count, zs.Count];
        var rng = new Random(seed);
        for (int j = 0; j < zs.Count; j++)
            for (int i = 0; i < xs.Count; i++)
            {
                float x = xs[i], z = zs[j];
                // interior corners wander a little within their cell, so the facets are uneven; corners on the
                // cutting's sides and on the portal rows stay on their lines, where the rock faces meet them
                bool lockX = i == 0 || i == xs.Count - 1 || IsCutLine(x);
                bool lockZ = j == 0 || j == zs.Count - 1 || z == 0f || z == length;
                if (!lockX) x += (float)(rng.NextDouble() - 0.5) * 0.45f * (xs[i + 1] - xs[i - 1]) * 0.5f;
                if (!lockZ) z += (float)(rng.NextDouble() - 0.5) * 0.45f * (zs[j + 1] - zs[j - 1]) * 0.5f;
                // over the portals the rock face leans back by a varying amount: a face of facets, not a wall
                else if (MathF.Abs(x) <= cutHalfWidth + 1e-4f && (z == 0f || z == length))
                    z += (z == 0f ? 1f : -1f) * (0.6f + (float)rng.NextDouble() * faceLean);
                grid[i, j] = new Vector3(x, HeightAt(x, z, rng), z);
            }

        for (int j = 0; j + 1 < zs.Count; j++)
            for (int i = 0; i + 1 < xs.Count; i++)
            {
                float mx = (xs[i] + xs[i + 1]) * 0.5f, mz = (zs[j] + zs[j + 1]) * 0.5f;
                // the cuttings in front of the portals stay open
                if (MathF.Abs(mx) < cutHalfWidth && (mz < 0f || mz > length)) continue;
                var a = grid[i, j]; var b = grid[i + 1, j]; var c = grid[i, j + 1]; var d = grid[i + 1, j + 1];
                // diagonals either way: no regular pattern in the facets
                if (rng.Next(2) == 0) { Face(a, c, b); Face(b, c, d); }
                else { Face(a, c, d); Face(a, d, b); }
            }

        int i0 = xs.IndexOf(-cutHalfWidth), i1 = xs.IndexOf(cutHalfWidth);
        int jIn = zs.IndexOf(0f), jOut = zs.IndexOf(length);
        // the cuttings' sides: rock walls from below the ground up to the hill's surface
        for (int j = 0; j + 1 < zs.Count; j++)
        {
            float mz = (zs[j] + zs[j + 1]) * 0.5f;
            if (mz > 0f && mz < length) continue;
            Wall(grid[i0, j], grid[i0, j + 1], inward: Vector3.UnitX);
            Wall(grid[i1, j + 1], grid[i1, j], inward: -Vector3.UnitX);
        }
        // the rock faces over the portals, with the opening left clear
        for (int i = i0; i < i1; i++)
        {
            Headwall(grid[i, jIn], grid[i + 1, jIn], facing: -1f);
            Headwall(grid[i + 1, jOut], grid[i, jOut], facing: 1f);
        }

        var renderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Custom;
        renderer.meshData = Mesh;
        renderer.color = Vector4.One;
        Mesh.Version++;
    }

    /// <summary>True when a point (world space) lies within <paramref name="margin"/> of the ground cleared under the bore.</summary>
    public bool InBore(Vector3 world, float margin)
    {
        EnsurePlaced();
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal)) return false;
        var p = Vector3.Transform(world, toLocal);
        return MathF.Abs(p.X) < clearHalfWidth + margin && p.Z > -margin && p.Z < length + margin;
    }

    internal void EnsurePlaced()
    {
        for (var t = transform; t != null; t = t.parent) t.gameObject.GetComponent<PlaceOnRoute>()?.EnsurePlaced();
    }

    /// <summary>The hill's surface height at a point of its own space, before the rock faces cut it.</summary>
    private float HeightAt(float x, float z, Random rng)
    {
        float u = (x - crestOffset) / halfWidth;
        float v = (z - length * 0.5f) / (length * 0.5f + apron);
        float across = MathF.Max(0f, 1f - u * u), along = MathF.Max(0f, 1f - v * v);
        float shape = MathF.Pow(across, 0.9f) * MathF.Pow(along, 0.6f);
        float h = Foot + (height - Foot) * shape;
        // rough only where the hill stands up, so its foot meets the ground cleanly
        h += (float)(rng.NextDouble() - 0.5) * 2f * roughness * MathF.Min(1f, shape * 3f);
        bool overBore = MathF.Abs(x) <= cutHalfWidth + 0.01f && z >= -0.01f && z <= length + 0.01f;
        if (overBore) h = MathF.Max(h, cover + (float)rng.NextDouble() * roughness);
        return h;
    }

    private bool IsCutLine(float x) => MathF.Abs(MathF.Abs(x) - cutHalfWidth) < 1e-4f || MathF.Abs(MathF.Abs(x) - boreHalfWidth) < 1e-4f;

    private List<float> AcrossLines()
    {
        var lines = new List<float>();
        int outer = Math.Max(2, (cellsAcross - 4) / 2);
        for (int k = 0; k < outer; k++) lines.Add(-halfWidth + (halfWidth - cutHalfWidth) * k / outer);
        lines.AddRange(new[] { -cutHalfWidth, -boreHalfWidth, 0f, boreHalfWidth, cutHalfWidth });
        for (int k = outer - 1; k >= 0; k--) lines.Add(halfWidth - (halfWidth - cutHalfWidth) * k / outer);
        return lines;
    }

    private List<float> AlongLines()
    {
        var lines = new List<float>();
        int ends = Math.Max(2, cellsAlong / 4), middle = Math.Max(2, cellsAlong - 2 * ends);
        for (int k = 0; k < ends; k++) lines.Add(-apron + apron * k / ends);
        for (int k = 0; k < middle; k++) lines.Add(length * k / middle);
        for (int k = 0; k <= ends; k++) lines.Add(length + apron * k / ends);
        return lines;
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c)
    {
        // wound so the face looks up and out
        var n = Vector3.Cross(b - a, c - a);
        if (n.Y < 0f) (b, c) = (c, b);
        n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Mesh.AddTriangle(a, b, c, Shade(n, (a.Y + b.Y + c.Y) / 3f, a + b + c));
    }

    private Vector4 Shade(Vector3 normal, float y, Vector3 key)
    {
        // grass holds on the gentle slopes low down, bare rock on the steep ones and on the crest
        float grass = Smooth(0.72f, 0.86f, normal.Y) * (1f - Smooth(height * 0.7f, height * 0.95f, y));
        var c = Vector4.Lerp(rockColor, grassColor, grass);
        float jitter = 0.9f + 0.2f * Hash(key);
        return new Vector4(c.X * jitter, c.Y * jitter, c.Z * jitter, 1f);
    }

    /// <summary>A vertical rock face between two corners on a cutting side, from below the ground up.</summary>
    private void Wall(Vector3 top0, Vector3 top1, Vector3 inward)
    {
        if (top0.Y <= Foot && top1.Y <= Foot) return;
        var b0 = top0 with { Y = Foot };
        var b1 = top1 with { Y = Foot };
        AddFacing(b0, b1, top1, inward, Tone(0.86f, b0 + top1));
        AddFacing(b0, top1, top0, inward, Tone(0.86f, b1 + top0));
    }

    /// <summary>The rock face over a portal between two corners of the portal row; the opening stays clear.</summary>
    private void Headwall(Vector3 top0, Vector3 top1, float facing)
    {
        float mid = (top0.X + top1.X) * 0.5f;
        float bottom = MathF.Abs(mid) < boreHalfWidth ? boreHeight : Foot;
        // the foot of the face stands on the portal's line, its top leans back into the hill
        float at = facing < 0f ? 0f : length;
        var b0 = new Vector3(top0.X, bottom, at);
        var b1 = new Vector3(top1.X, bottom, at);
        var outward = new Vector3(0f, 0f, facing);
        AddFacing(b0, b1, top1, outward, Tone(0.92f, b0 + top1));
        AddFacing(b0, top1, top0, outward, Tone(0.92f, b1 + top0));
    }

    private Vector4 Tone(float shade, Vector3 key)
    {
        float s = shade * (0.88f + 0.24f * Hash(key));
        return new Vector4(rockColor.X * s, rockColor.Y * s, rockColor.Z * s, 1f);
    }

    private void AddFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Vector4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-8f) return;
        if (Vector3.Dot(n, facing) < 0f) (b, c) = (c, b);
        Mesh.AddTriangle(a, b, c, color);
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private float Hash(Vector3 p)
    {
        unchecked
        {
            uint h = (uint)((int)(p.X * 13.1f) * 73856093 ^ (int)(p.Z * 7.7f) * 19349663 ^ seed * 83492791);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
