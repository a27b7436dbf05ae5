using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>
/// Turns a terrain's height grid into meshes in the terrain's local space (grid point (x, z) at
/// (x·spacing, height, z·spacing)), with smooth normals and colours from its base colour by height and slope.
/// </summary>
public static class TerrainMeshBuilder
{
    public const int PatchCells = 16;
    public const int Levels = 3;

    private static readonly Vector3 Rock = new(0.52f, 0.49f, 0.44f);
    private static readonly Vector3 Soil = new(0.55f, 0.47f, 0.33f);
    // meadow tints, multiplied into the grass: deep and cool, or pale and warm
    private static readonly Vector3 Lush = new(0.82f, 0.9f, 0.8f);
    private static readonly Vector3 Dry = new(1.14f, 1.09f, 0.82f);
    private const float MeadowSize = 90f;

    /// <summary>The whole grid as one mesh.</summary>
    public static MeshData Build(Terrain terrain)
    {
        var mesh = new MeshData();
        if (!Usable(terrain)) return mesh;
        int res = terrain.resolution;
        Vertices(terrain, mesh);
        for (int z = 0; z < res - 1; z++)
            for (int x = 0; x < res - 1; x++) Quad(mesh.Indices, z * res + x, 1, 1, res);
        return mesh;
    }

    /// <summary>
    /// The grid in square patches of <paramref name="cells"/> cells, each at <paramref name="levels"/> levels of
    /// detail. Inner patch edges carry a skirt hanging down deep enough to hide the gap between neighbours drawn
    /// at different levels; the terrain's outer edge has none.
    /// </summary>
    public static List<TerrainPatch> BuildPatches(Terrain terrain, int cells = PatchCells, int levels = Levels)
    {
        var patches = new List<TerrainPatch>();
        if (!Usable(terrain)) return patches;
        int res = terrain.resolution;
        var grid = new MeshData();
        Vertices(terrain, grid);
        var h = terrain.heights;
        cells = Math.Max(cells, 1 << (levels - 1));

        // the skirt depth: twice the largest stray of any level along any patch edge, so two neighbours at any
        // levels are always joined
        float edgeError = 0f;
        for (int z0 = 0; z0 < res - 1; z0 += cells)
            for (int x0 = 0; x0 < res - 1; x0 += cells)
            {
                int x1 = Math.Min(x0 + cells, res - 1), z1 = Math.Min(z0 + cells, res - 1);
                for (int k = 1; k < levels; k++) edgeError = MathF.Max(edgeError, EdgeError(h, res, x0, z0, x1, z1, 1 << k));
            }
        float skirt = 2f * edgeError + 0.25f;

        for (int z0 = 0; z0 < res - 1; z0 += cells)
            for (int x0 = 0; x0 < res - 1; x0 += cells)
            {
                int x1 = Math.Min(x0 + cells, res - 1), z1 = Math.Min(z0 + cells, res - 1);
                var meshes = new MeshData[levels];
                var errors = new float[levels];
                for (int k = 0; k < levels; k++)
                {
                    meshes[k] = PatchMesh(grid, res, x0, z0, x1, z1, 1 << k, skirt);
                    errors[k] = k == 0 ? 0f : SurfaceError(h, res, x0, z0, x1, z1, 1 << k);
                }
                var (center, radius) = Sphere(meshes[0].Positions);
                patches.Add(new TerrainPatch(meshes, errors, center, radius));
            }
        return patches;
    }

    private static bool Usable(Terrain t) => t.resolution >= 2 && t.heights.Length >= t.resolution * t.resolution;

    private static void Vertices(Terrain terrain, MeshData mesh)
    {
        int res = terrain.resolution;
        float spacing = terrain.Spacing;
        var h = terrain.heights;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < res * res; i++) { min = Math.Min(min, h[i]); max = Math.Max(max, h[i]); }
        float span = Math.Max(max - min, 1e-3f);
        var grass = new Vector3(terrain.color.X, terrain.color.Y, terrain.color.Z);

        for (int z = 0; z < res; z++)
        {
            for (int x = 0; x < res; x++)
            {
                float y = h[z * res + x];
                float hl = h[z * res + Math.Max(x - 1, 0)], hr = h[z * res + Math.Min(x + 1, res - 1)];
                float hd = h[Math.Max(z - 1, 0) * res + x], hu = h[Math.Min(z + 1, res - 1) * res + x];
                float dx = (hr - hl) / ((Math.Min(x + 1, res - 1) - Math.Max(x - 1, 0)) * spacing);
                float dz = (hu - hd) / ((Math.Min(z + 1, res - 1) - Math.Max(z - 1, 0)) * spacing);
                var n = Vector3.Normalize(new Vector3(-dx, 1f, -dz));

                float height01 = (y - min) / span;
                float slope = 1f - n.Y;
                // lighter, drier grass up high; soil then rock on steep ground; a little per-vertex variation
                var c = Vector3.Lerp(grass * 0.92f, grass * 1.08f + new Vector3(0.04f, 0.03f, 0f), height01);
                c = Vector3.Lerp(c, Soil, SmoothStep(0.08f, 0.22f, slope) * 0.6f);
                c = Vector3.Lerp(c, Rock, SmoothStep(0.2f, 0.45f, slope));
                // broad meadows of drier and lusher grass, so a wide slope is not one flat colour
                float meadow = Patches(x * spacing, z * spacing, MeadowSize) * 0.7f + Patches(x * spacing, z * spacing, MeadowSize * 0.33f) * 0.3f;
                float grassy = 1f - SmoothStep(0.1f, 0.3f, slope);
                c = Vector3.Lerp(c, Vector3.Lerp(c * Lush, c * Dry, meadow), grassy);
                c *= 0.96f + 0.08f * Hash(x, z);

                mesh.Positions.Add(new Vector3(x * spacing, y, z * spacing));
                mesh.Normals.Add(n);
                mesh.Colors.Add(new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), 1f));
            }
        }
    }

    /// <summary>Two triangles over the cell from grid index a, split along the same diagonal at every level.</summary>
    private static void Quad(List<int> indices, int a, int sx, int sz, int res)
    {
        int b = a + sx, c = a + sz * res, d = c + sx;
        indices.Add(a); indices.Add(c); indices.Add(b);
        indices.Add(b); indices.Add(c); indices.Add(d);
    }

    /// <summary>Grid columns from x0 to x1 every step, always including x1.</summary>
    private static int Next(int x, int step, int end) => Math.Min(x + step, end);

    private static MeshData PatchMesh(MeshData grid, int res, int x0, int z0, int x1, int z1, int step, float skirt)
    {
        var m = new MeshData();
        var map = new Dictionary<int, int>();
        int V(int x, int z)
        {
            int g = z * res + x;
            if (!map.TryGetValue(g, out var i))
            {
                i = m.Positions.Count;
                map[g] = i;
                m.Positions.Add(grid.Positions[g]); m.Normals.Add(grid.Normals[g]); m.Colors.Add(grid.Colors[g]);
            }
            return i;
        }
        for (int z = z0; z < z1; z = Next(z, step, z1))
            for (int x = x0; x < x1; x = Next(x, step, x1))
            {
                int xn = Next(x, step, x1), zn = Next(z, step, z1);
                int a = V(x, z), b = V(xn, z), c = V(x, zn), d = V(xn, zn);
                m.Indices.Add(a); m.Indices.Add(c); m.Indices.Add(b);
                m.Indices.Add(b); m.Indices.Add(c); m.Indices.Add(d);
            }
        // skirts on the edges shared with another patch
        if (z0 > 0) Skirt(m, V, x0, z0, x1, z0, step, skirt);
        if (z1 < res - 1) Skirt(m, V, x0, z1, x1, z1, step, skirt);
        if (x0 > 0) Skirt(m, V, x0, z0, x0, z1, step, skirt);
        if (x1 < res - 1) Skirt(m, V, x1, z0, x1, z1, step, skirt);
        return m;
    }

    private static void Skirt(MeshData m, Func<int, int, int> vertex, int xa, int za, int xb, int zb, int step, float depth)
    {
        bool alongX = za == zb;
        int end = alongX ? xb : zb;
        for (int s = alongX ? xa : za; s < end; s = Next(s, step, end))
        {
            int e = Next(s, step, end);
            int top0 = alongX ? vertex(s, za) : vertex(xa, s);
            int top1 = alongX ? vertex(e, za) : vertex(xa, e);
            int bottom0 = Drop(m, top0, depth), bottom1 = Drop(m, top1, depth);
            // both windings: whichever side a gap is seen from, the skirt shows when turned-away faces are skipped
            m.Indices.Add(top0); m.Indices.Add(bottom0); m.Indices.Add(top1);
            m.Indices.Add(top1); m.Indices.Add(bottom0); m.Indices.Add(bottom1);
            m.Indices.Add(top0); m.Indices.Add(top1); m.Indices.Add(bottom0);
            m.Indices.Add(top1); m.Indices.Add(bottom1); m.Indices.Add(bottom0);
        }
    }

    /// <summary>A copy of a vertex lowered by depth, lit and coloured like the ground above it.</summary>
    private static int Drop(MeshData m, int v, float depth)
    {
        int i = m.Positions.Count;
        m.Positions.Add(m.Positions[v] - new Vector3(0, depth, 0));
        m.Normals.Add(m.Normals[v]);
        m.Colors.Add(m.Colors[v]);
        return i;
    }

    /// <summary>Largest |full grid − coarse surface| over a patch's grid points, the coarse one split as <see cref="Quad"/>.</summary>
    private static float SurfaceError(float[] h, int res, int x0, int z0, int x1, int z1, int step)
    {
        float worst = 0f;
        for (int z = z0; z < z1; z = Next(z, step, z1))
            for (int x = x0; x < x1; x = Next(x, step, x1))
            {
                int xn = Next(x, step, x1), zn = Next(z, step, z1);
                float ha = h[z * res + x], hb = h[z * res + xn], hc = h[zn * res + x], hd = h[zn * res + xn];
                for (int zz = z; zz <= zn; zz++)
                    for (int xx = x; xx <= xn; xx++)
                    {
                        float u = (xx - x) / (float)(xn - x), v = (zz - z) / (float)(zn - z);
                        float coarse = u + v <= 1f
                            ? ha + u * (hb - ha) + v * (hc - ha)
                            : hd + (1f - u) * (hc - hd) + (1f - v) * (hb - hd);
                        worst = MathF.Max(worst, MathF.Abs(h[zz * res + xx] - coarse));
                    }
            }
        return worst;
    }

    /// <summary>Largest stray of a level along the patch's four edges, where neighbours meet.</summary>
    private static float EdgeError(float[] h, int res, int x0, int z0, int x1, int z1, int step)
    {
        float worst = 0f;
        void Line(int xa, int za, bool alongX, int end)
        {
            for (int s = alongX ? xa : za; s < end; s = Next(s, step, end))
            {
                int e = Next(s, step, end);
                float hs = alongX ? h[za * res + s] : h[s * res + xa];
                float he = alongX ? h[za * res + e] : h[e * res + xa];
                for (int t = s; t <= e; t++)
                {
                    float f = (t - s) / (float)(e - s);
                    float fine = alongX ? h[za * res + t] : h[t * res + xa];
                    worst = MathF.Max(worst, MathF.Abs(fine - (hs + f * (he - hs))));
                }
            }
        }
        Line(x0, z0, true, x1); Line(x0, z1, true, x1);
        Line(x0, z0, false, z1); Line(x1, z0, false, z1);
        return worst;
    }

    private static (Vector3, float) Sphere(List<Vector3> points)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var c = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var p in points) r2 = MathF.Max(r2, Vector3.DistanceSquared(c, p));
        return (c, MathF.Sqrt(r2));
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise, 0..1, over cells of <paramref name="size"/> world units.</summary>
    private static float Patches(float wx, float wz, float size)
    {
        float fx = wx / size, fz = wz / size;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = SmoothStep(0f, 1f, fx - x0), tz = SmoothStep(0f, 1f, fz - z0);
        float a = Hash(x0 + 7919, z0), b = Hash(x0 + 7920, z0), c = Hash(x0 + 7919, z0 + 1), d = Hash(x0 + 7920, z0 + 1);
        return a + (b - a) * tx + (c - a) * tz + (a - b - c + d) * tx * tz;
    }

    private static float Hash(int x, int z)
    {
        uint s = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        s ^= s >> 13; s *= 0x5bd1e995; s ^= s >> 15;
        return (s & 0xffff) / 65535f;
    }
}
