using System.Numerics;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Tests;

public class LevelOfDetailTests
{
    /// <summary>A stretch of track as the builder makes it: a bed, and sleepers too thin to see from afar.</summary>
    private static MeshChunk Track(int sleepers = 60)
    {
        // AddBox takes half extents, so 60 sleepers spaced 1.1 apart lie on a bed running from z =
        // 0 to 66.
        var m = new MeshData();
        m.AddBox(new Vector3(0, -0.3f, sleepers * 0.55f), new Vector3(2.1f, 0.3f, sleepers * 0.55f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector4(0.5f, 0.47f, 0.43f, 1));
        for (int i = 0; i < sleepers; i++)
            m.AddBox(new Vector3(0, 0.07f, i * 1.1f + 0.55f), new Vector3(1.35f, 0.07f, 0.16f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector4(0.42f, 0.3f, 0.2f, 1));
        return MeshChunker.Split(m)[0];
    }

    [Fact]
    public void Merging_corners_drops_detail_finer_than_the_cells_and_keeps_the_rest_within_its_error()
    {
        var track = Track();
        var coarse = MeshSimplifier.Cluster(track, 0.4f, out float error)!;

        Assert.True(coarse.Indices.Length < track.Indices.Length / 2, $"{coarse.Indices.Length} of {track.Indices.Length}");
        // the sleepers went, so the error is their faces' width (0.14 high) weighed, not the corners' short move
        Assert.InRange(error, MeshSimplifier.DroppedWidthWeight * 0.14f - 0.01f, MeshSimplifier.DroppedWidthWeight * 0.33f);
        Assert.All(coarse.Indices, i => Assert.True(i < coarse.VertexCount));
        // the bed is still there, as long as before
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int v = 0; v < coarse.VertexCount; v++) { minZ = MathF.Min(minZ, coarse.Positions[v * 3 + 2]); maxZ = MathF.Max(maxZ, coarse.Positions[v * 3 + 2]); }
        Assert.InRange(maxZ - minZ, 66f - 2 * error, 66f);
        // merged forms are drawn from both sides
        Assert.Equal(float.PositiveInfinity, coarse.CullAbove);
    }

    [Fact]
    public void A_thin_plate_keeps_both_sides_and_the_shade_of_its_faces()
    {
        var m = new MeshData();
        m.AddBox(Vector3.Zero, new Vector3(2f, 0.02f, 2f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        var coarse = MeshSimplifier.Cluster(MeshChunker.Split(m)[0], 0.4f, out _)!;
        var normals = Enumerable.Range(0, coarse.VertexCount)
            .Select(v => new Vector3(coarse.Normals[v * 3], coarse.Normals[v * 3 + 1], coarse.Normals[v * 3 + 2])).ToList();
        // the top still faces up and the bottom down: no corner took the mean of faces turned apart
        Assert.Contains(normals, n => n.Y > 0.99f);
        Assert.Contains(normals, n => n.Y < -0.99f);
        Assert.All(normals, n => Assert.True(MathF.Abs(n.Y) > 0.99f || MathF.Abs(n.Y) < 0.01f, n.ToString()));
    }

    [Fact]
    public void Forms_get_coarser_by_steps_worth_having_and_small_pieces_get_none()
    {
        var (forms, errors) = MeshSimplifier.Forms(Track());
        Assert.NotEmpty(forms);
        for (int k = 1; k < forms.Count; k++)
        {
            Assert.True(forms[k].Indices.Length <= forms[k - 1].Indices.Length * MeshSimplifier.MaxShare);
            Assert.True(errors[k] >= errors[k - 1]);
        }
        // Three sleepers and the bed make only 48 triangles, too few to be worth a coarser form.
        Assert.Empty(MeshSimplifier.Forms(Track(sleepers: 3)).forms);
    }

    [Fact]
    public void The_coarsest_form_within_the_pixel_budget_is_picked()
    {
        // The parts stay empty because the choice rests on the errors. At distance 300 they cover
        // about 0.22, 0.87 and 3.5 pixels, so form 1 is the coarsest within 1 pixel. Scale 3
        // triples them to 0.65 and 2.6, leaving form 0, and -1 means full detail.
        var set = new LodSet(new GpuPart[3], new[] { 0.1f, 0.4f, 1.6f });
        // 0.1 world units at 100 units is 0.65 px on a screen of 650 px per unit at distance 1
        Assert.Equal(-1, set.Pick(1f, 50f, 650f, 1f));
        Assert.Equal(0, set.Pick(1f, 100f, 650f, 1f));
        Assert.Equal(1, set.Pick(1f, 300f, 650f, 1f));
        Assert.Equal(2, set.Pick(1f, 2000f, 650f, 1f));
        // a bigger object strays further
        Assert.Equal(0, set.Pick(3f, 300f, 650f, 1f));
    }

    [Theory]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    public void Round_primitives_have_coarser_steps_of_the_same_size(PrimitiveMesh kind)
    {
        Assert.Equal(0f, PrimitiveMeshes.DetailError(0));
        int previous = int.MaxValue;
        for (int d = 0; d < PrimitiveMeshes.Details(kind); d++)
        {
            var m = PrimitiveMeshes.Build(kind, d);
            Assert.True(m.Indices.Count < previous);
            previous = m.Indices.Count;
            var max = m.Positions.Aggregate(Vector3.Max);
            Assert.Equal(0.5f, max.Y, 3);
            // A coarse ring need not have a corner exactly on the X or Z axis, so its reach may
            // fall a little short of 0.5 but must not exceed it.
            Assert.InRange(MathF.Max(max.X, max.Z), 0.45f, 0.5001f);
            if (d > 0) Assert.True(PrimitiveMeshes.DetailError(d) > PrimitiveMeshes.DetailError(d - 1));
            Assert.All(MeshChunker.CullHeights(m), h => Assert.Equal(float.NegativeInfinity, h));
        }
    }
}
