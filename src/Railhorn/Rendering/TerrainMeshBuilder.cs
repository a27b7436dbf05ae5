/*
 * Builds the terrain mesh on the processor in three passes over the height grid. The first finds
 * the height range, the second adds a position, normal and colour per grid point, and the third
 * joins neighbouring points into triangles. Vertices go in row by row, so point (x, z) has index z
 * * res + x, and the index pass relies on that order.
 */
using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering;

/// <summary>
/// Turns a terrain's height grid into a mesh in the terrain's local space (grid point (x, z) at
/// (x·spacing, height, z·spacing)), with smooth normals and colours from its base colour by height and slope.
/// </summary>
public static class TerrainMeshBuilder
{
    private static readonly Vector3 Rock = new(0.52f, 0.49f, 0.44f);
    private static readonly Vector3 Soil = new(0.55f, 0.47f, 0.33f);

    public static MeshData Build(Terrain terrain)
    {
        var mesh = new MeshData();
        int res = terrain.resolution;
        // A grid without a single cell, or with too few heights, gives an empty mesh; surplus
        // heights are ignored.
        if (res < 2 || terrain.heights.Length < res * res) return mesh;
        float spacing = terrain.Spacing;
        var h = terrain.heights;

        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < res * res; i++) { min = Math.Min(min, h[i]); max = Math.Max(max, h[i]); }
        // The floor keeps flat ground from dividing zero by zero: height01 is then 0 everywhere.
        float span = Math.Max(max - min, 1e-3f);
        var grass = new Vector3(terrain.color.X, terrain.color.Y, terrain.color.Z);

        for (int z = 0; z < res; z++)
        {
            for (int x = 0; x < res; x++)
            {
                float y = h[z * res + x];
                // Neighbours are clamped at the border, and the divisors below shrink to match.
                // With spacing 2 and heights 1 and 3 either side, an inner point gets dx = 2 / 4 =
                // 0.5; a border point divides by 2 instead.
                float hl = h[z * res + Math.Max(x - 1, 0)], hr = h[z * res + Math.Min(x + 1, res - 1)];
                float hd = h[Math.Max(z - 1, 0) * res + x], hu = h[Math.Min(z + 1, res - 1) * res + x];
                float dx = (hr - hl) / ((Math.Min(x + 1, res - 1) - Math.Max(x - 1, 0)) * spacing);
                float dz = (hu - hd) / ((Math.Min(z + 1, res - 1) - Math.Max(z - 1, 0)) * spacing);
                var n = Vector3.Normalize(new Vector3(-dx, 1f, -dz));

                float height01 = (y - min) / span;
                // Zero on level ground, nearing 1 on a cliff. A 45 degree slope gives about 0.29,
                // hence the full 60% soil, then about 31% rock over it.
                float slope = 1f - n.Y;
                // lighter, drier grass up high; soil then rock on steep ground; a little per-vertex variation
                var c = Vector3.Lerp(grass * 0.92f, grass * 1.08f + new Vector3(0.04f, 0.03f, 0f), height01);
                c = Vector3.Lerp(c, Soil, SmoothStep(0.08f, 0.22f, slope) * 0.6f);
                // Rock is blended after soil so that it hides it completely from slope 0.45.
                c = Vector3.Lerp(c, Rock, SmoothStep(0.2f, 0.45f, slope));
                // Scales by 0.96 to 1.04, which can push a channel past 1, so the colour is
                // clamped when stored.
                c *= 0.96f + 0.08f * Hash(x, z);

                mesh.Positions.Add(new Vector3(x * spacing, y, z * spacing));
                mesh.Normals.Add(n);
                mesh.Colors.Add(new Vector4(Vector3.Clamp(c, Vector3.Zero, Vector3.One), 1f));
            }
        }
        for (int z = 0; z < res - 1; z++)
            for (int x = 0; x < res - 1; x++)
            {
                // With res 3, cell (1, 0) has a = 1, b = 2, c = 4, d = 5. The order a, c, b makes
                // (c - a) × (b - a) point up, agreeing with the normals; b, c, d keeps the same
                // facing.
                int a = z * res + x, b = a + 1, c = a + res, d = c + 1;
                mesh.Indices.Add(a); mesh.Indices.Add(c); mesh.Indices.Add(b);
                mesh.Indices.Add(b); mesh.Indices.Add(c); mesh.Indices.Add(d);
            }
        return mesh;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Depends only on the grid point, so rebuilding the mesh repeats the same variation; the low
    /// 16 bits become a value from 0 to 1 inclusive.
    /// </summary>
    private static float Hash(int x, int z)
    {
        uint s = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        s ^= s >> 13; s *= 0x5bd1e995; s ^= s >> 15;
        return (s & 0xffff) / 65535f;
    }
}
