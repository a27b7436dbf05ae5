using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>
/// Fills the terrain on its object with rolling hills from a seed and flattens it under the routes, so the
/// track sits on an embankment or in a cutting. The terrain square is fitted around the routes with a margin.
/// </summary>
public class TerrainBuilder : Behaviour, ICheckedValues
{
    public RouteBuilder[] routes = Array.Empty<RouteBuilder>();
    public int seed = 1;
    public float hillHeight = 14f;
    public float hillScale = 140f;
    /// <summary>Half width of the flat bed under the track.</summary>
    public float flatHalfWidth = 4.5f;
    /// <summary>Distance over which the bed blends into the hills.</summary>
    public float blend = 30f;
    public float margin = 160f;
    /// <summary>Target grid spacing in units.</summary>
    public float cell = 5f;
    /// <summary>Height of the ground below the rails.</summary>
    public float bedDepth = 0.35f;
    /// <summary>Extra height far from the line, rising toward the edges (mountains around the valley).</summary>
    public float rim = 30f;

    private bool _built;

    public void CheckValues(ValueCheck check)
    {
        if (!check.HasComponent<Terrain>()) check.Fail("", "needs a Terrain on the same object to shape");
        check.Within("cell", cell, 0.5f, 500f);
        // the rim rises over the margin: none at all would divide by it
        check.Within("margin", margin, 1f, 5_000f);
        check.Within("hillHeight", hillHeight, -1_000f, 1_000f);
        check.Within("hillScale", hillScale, 1f, 1_000_000f);
        check.Within("flatHalfWidth", flatHalfWidth, 0f, 1_000f);
        check.Within("blend", blend, 0f, 2_000f);
        check.Within("bedDepth", bedDepth, -100f, 100f);
        check.Within("rim", rim, -1_000f, 1_000f);
    }

    public override void Awake() => EnsureBuilt();

    public void EnsureBuilt()
    {
        if (_built) return;
        _built = true;
        var terrain = gameObject.GetComponent<Terrain>()!;
        var samples = new List<Vector3>();
        foreach (var r in routes)
        {
            r.EnsureBuilt();
            var line = r.CentreLine;
            for (int i = 0; i < line.Count; i += 4) samples.Add(line[i]);
        }
        if (samples.Count == 0) samples.Add(transform.position);

        float minX = samples.Min(p => p.X) - margin, maxX = samples.Max(p => p.X) + margin;
        float minZ = samples.Min(p => p.Z) - margin, maxZ = samples.Max(p => p.Z) + margin;
        float size = MathF.Max(maxX - minX, maxZ - minZ);
        int res = Math.Clamp((int)(size / cell) + 1, 16, 257);
        float baseY = samples.Average(p => p.Y);
        terrain.size = size;
        terrain.resolution = res;
        transform.position = new Vector3((minX + maxX - size) / 2, 0, (minZ + maxZ - size) / 2);
        float spacing = size / (res - 1);
        var origin = transform.position;
        var key = new LayoutKey(nameof(TerrainBuilder)).Add(samples).Add(res).Add(spacing).Add(origin).Add(baseY).Add(seed)
            .Add(hillHeight).Add(hillScale).Add(flatHalfWidth).Add(blend).Add(margin).Add(bedDepth).Add(rim);
        terrain.heights = LayoutCache.Make(Engine, key, () => Heights(samples, res, spacing, origin, baseY), h => (float[])h.Clone());
        terrain.version++;
    }

    /// <summary>The grid's heights: hills from the seed, brought down to a bed along the line. Reads no more than the key holds.</summary>
    private float[] Heights(List<Vector3> samples, int res, float spacing, Vector3 origin, float baseY)
    {
        var heights = new float[res * res];

        // bucket the line samples so each grid point looks only near itself
        float bucket = blend + flatHalfWidth + 8f;
        var grid = new Dictionary<(int, int), List<Vector3>>();
        foreach (var p in samples)
        {
            var key = ((int)MathF.Floor(p.X / bucket), (int)MathF.Floor(p.Z / bucket));
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<Vector3>();
            list.Add(p);
        }

        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                float wx = origin.X + x * spacing, wz = origin.Z + z * spacing;
                float natural = baseY + Noise(wx / hillScale, wz / hillScale) * hillHeight;
                // nearest line point
                float best = float.MaxValue, lineY = baseY;
                int bx = (int)MathF.Floor(wx / bucket), bz = (int)MathF.Floor(wz / bucket);
                for (int i = -1; i <= 1; i++)
                    for (int j = -1; j <= 1; j++)
                        if (grid.TryGetValue((bx + i, bz + j), out var list))
                            foreach (var p in list)
                            {
                                float d = (p.X - wx) * (p.X - wx) + (p.Z - wz) * (p.Z - wz);
                                if (d < best) { best = d; lineY = p.Y; }
                            }
                float dist = best == float.MaxValue ? float.MaxValue : MathF.Sqrt(best);
                float edge = MathF.Min(MathF.Min(x, res - 1 - x), MathF.Min(z, res - 1 - z)) * spacing;
                float rimRise = rim * Smooth(1f - Math.Clamp(edge / (margin * 0.8f), 0f, 1f));
                natural += rimRise;
                float h;
                if (dist <= flatHalfWidth) h = lineY - bedDepth;
                else if (dist < flatHalfWidth + blend)
                {
                    float t = Smooth((dist - flatHalfWidth) / blend);
                    h = (lineY - bedDepth) * (1 - t) + natural * t;
                }
                else h = natural;
                heights[z * res + x] = h - origin.Y;
            }
        return heights;
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    // two octaves of value noise: gentle hills, no features sharper than the track can bear
    private float Noise(float x, float z) => 0.7f * Value(x, z) + 0.3f * Value(x * 2.3f + 17.1f, z * 2.3f - 5.3f);

    private float Value(float x, float z)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float u = Smooth(x - xi), v = Smooth(z - zi);
        float a = Hash(xi, zi), b = Hash(xi + 1, zi), c = Hash(xi, zi + 1), d = Hash(xi + 1, zi + 1);
        return (a * (1 - u) + b * u) * (1 - v) + (c * (1 - u) + d * u) * v;
    }

    private float Hash(int x, int z)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + z * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
