/*
 * Checks the square patches that TerrainMeshBuilder cuts a terrain into, each with several levels
 * of detail. Coarser levels must cover the same ground with fewer triangles, LevelFor must choose
 * a level whose error stays small on screen, and skirts hanging from the patch edges must close
 * the gaps between neighbours. Hills supplies the bumpy ground, while GroundArea and EdgeHeight
 * measure the finished meshes from their vertices alone.
 */
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Tests;

public class TerrainPatchTests
{
    /// <summary>
    /// Long waves of height 6 carry a ripple of 0.8 that repeats about every three samples along x,
    /// so leaving samples out loses height and coarse levels have a real error. Samples are stored
    /// row by row along z.
    /// </summary>
    private static Terrain Hills(int res = 49, float size = 240f)
    {
        var h = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                h[z * res + x] = 6f * MathF.Sin(x * 0.37f) * MathF.Cos(z * 0.23f) + 0.8f * MathF.Sin(x * 1.9f + z * 2.3f);
        return new Terrain { size = size, resolution = res, heights = h };
    }

    [Fact]
    public void Every_level_covers_its_patch_and_coarser_levels_have_fewer_triangles_and_larger_errors()
    {
        var t = Hills();
        var patches = TerrainMeshBuilder.BuildPatches(t, cells: 16, levels: 3);
        Assert.Equal(9, patches.Count); // 48 cells a side in patches of 16
        float cell = t.Spacing * 16;
        foreach (var p in patches)
        {
            // The finest level has no error. The next must have some on this ground, and the third
            // may equal it but not fall below.
            Assert.Equal(0f, p.Errors[0]);
            Assert.True(p.Errors[1] > 0f && p.Errors[2] >= p.Errors[1], string.Join(", ", p.Errors));
            for (int k = 0; k < 3; k++)
            {
                // the ground (skirts aside, which stand upright) spans the patch exactly
                Assert.Equal(cell * cell, GroundArea(p.Levels[k]), 1);
                if (k > 0) Assert.True(p.Levels[k].Indices.Count < p.Levels[k - 1].Indices.Count);
            }
        }
    }

    [Fact]
    public void Flat_ground_is_drawn_coarse_at_any_distance_and_bumpy_ground_only_far_away()
    {
        var flat = new Terrain { size = 160f, resolution = 33, heights = new float[33 * 33] };
        var p = TerrainMeshBuilder.BuildPatches(flat)[0];
        // Flat ground loses nothing when coarsened, so even at distance 1 the last level is
        // accepted.
        Assert.Equal(TerrainMeshBuilder.Levels - 1, p.LevelFor(1f, 600f, 1f));

        var bumpy = TerrainMeshBuilder.BuildPatches(Hills())[4];
        Assert.Equal(0, bumpy.LevelFor(5f, 600f, 1f));
        // Error * 600 / distance must stay within 1, so at 100,000 an error of about 166 would
        // pass, far more than these hills' whole height.
        Assert.Equal(TerrainMeshBuilder.Levels - 1, bumpy.LevelFor(100_000f, 600f, 1f));
        int previous = 0;
        foreach (var d in new[] { 10f, 100f, 1000f, 10_000f })
        {
            int level = bumpy.LevelFor(d, 600f, 1f);
            Assert.True(level >= previous, $"level {level} at {d}");
            // the error a level is taken with stays under a pixel
            Assert.True(bumpy.Errors[level] * 600f / d <= 1f + 1e-4f);
            previous = level;
        }
    }

    [Fact]
    public void Neighbours_at_different_levels_leave_no_gap_between_them()
    {
        var t = Hills();
        var patches = TerrainMeshBuilder.BuildPatches(t, cells: 16, levels: 3);
        float edgeX = 16 * t.Spacing; // between patch 0 (x 0..16) and patch 1 (x 16..32) of the first row
        // All nine pairs are tried, including the finest level beside the coarsest.
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++)
            {
                var left = patches[0].Levels[a];
                var right = patches[1].Levels[b];
                // Half-cell steps also test points between vertices, where a coarse edge runs
                // straight past the bends of a finer one.
                for (float z = 0; z <= 16 * t.Spacing; z += t.Spacing * 0.5f)
                {
                    float hl = EdgeHeight(left, edgeX, z, out float skirtL);
                    float hr = EdgeHeight(right, edgeX, z, out float skirtR);
                    // the higher edge's skirt reaches down to the lower one
                    if (hl > hr) Assert.True(hl - skirtL <= hr + 1e-3f, $"levels {a}/{b} at z {z}: {hl} over {hr}, skirt {skirtL}");
                    else Assert.True(hr - skirtR <= hl + 1e-3f, $"levels {a}/{b} at z {z}: {hr} over {hl}, skirt {skirtR}");
                }
            }
        // the terrain's own rim has no skirt
        Assert.DoesNotContain(patches[0].Levels[0].Positions, v => v.X < 1e-3f && v.Y < t.heights.Min() - 1e-3f);
    }

    private static float GroundArea(MeshData m)
    {
        float area = 0f;
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
            // Half the cross product of two sides seen from above; upright skirt triangles give
            // zero, and Abs makes the winding irrelevant.
            area += MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z)) / 2f;
        }
        return area;
    }

    /// <summary>The surface height along the line x = edge at z, from the edge's top vertices, and the skirt's depth there.</summary>
    private static float EdgeHeight(MeshData m, float edge, float z, out float skirt)
    {
        // Vertices sharing a z on the edge form one group: the highest is the surface, the lowest
        // the skirt's foot. Without a skirt the depth is 0.
        var column = m.Positions.Where(v => MathF.Abs(v.X - edge) < 1e-3f).GroupBy(v => MathF.Round(v.Z, 3))
            .Select(g => (z: g.Key, top: g.Max(v => v.Y), depth: g.Max(v => v.Y) - g.Min(v => v.Y))).OrderBy(v => v.z).ToList();
        for (int i = 0; i + 1 < column.Count; i++)
        {
            // The slack keeps a z summed up in float steps from slipping past the edge's last
            // vertex.
            if (z < column[i].z - 1e-3f || z > column[i + 1].z + 1e-3f) continue;
            float f = (z - column[i].z) / (column[i + 1].z - column[i].z);
            // The shallower end is taken so that the skirt is not credited with more reach than it
            // has. Tops of 2 and 4 with f = 0.25 give a height of 2.5.
            skirt = MathF.Min(column[i].depth, column[i + 1].depth);
            return column[i].top + f * (column[i + 1].top - column[i].top);
        }
        throw new InvalidOperationException($"no edge at z {z}");
    }
}
