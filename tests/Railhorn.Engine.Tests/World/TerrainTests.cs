/*
 * Checks terrain height sampling on a small grid whose heights equal their index, so an expected
 * value can be worked out from the position. The terrain's own y of 5 is added to each result.
 */
using System.Numerics;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Tests.World;

public class TerrainTests
{
    /// <summary>A 3×3 grid 20 units wide (10 between points), raised 5, heights by row of z.</summary>
    private static Terrain Terrain()
    {
        var t = new Runtime().CreateObject("ground").AddComponent<Terrain>();
        t.transform.localPosition = new Vector3(0, 5, 0);
        t.size = 20;
        t.resolution = 3;
        t.heights = new float[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 };
        return t;
    }

    /// <summary>
    /// The index is row × 3 + column. (5, 5) averages 0, 1, 3 and 4 to 2, plus 5 is 7. (99, 10)
    /// clamps to the right edge of the middle row: 5 + 5 = 10. The query's own y of 100 has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(10, 0, 6)]
    [InlineData(20, 20, 13)]
    [InlineData(5, 0, 5.5f)]      // between points
    [InlineData(5, 5, 7)]
    [InlineData(15, 20, 12.5f)]   // on the far edges
    [InlineData(-50, -50, 5)]     // outside: the nearest edge
    [InlineData(99, 10, 10)]
    [InlineData(30, 30, 13)]
    public void Heights_are_interpolated_and_clamped_to_the_grid(float x, float z, float expected) =>
        Assert.Equal(expected, Terrain().SampleHeight(new Vector3(x, 100, z)), 1e-4f);

    [Fact]
    public void A_terrain_without_heights_is_flat_at_its_own_height()
    {
        var t = Terrain();
        // Size and resolution stay set, so the sampler has to cope with an empty array rather than
        // index into it.
        t.heights = Array.Empty<float>();
        Assert.Equal(5f, t.SampleHeight(new Vector3(3, 0, 3)));
    }
}
