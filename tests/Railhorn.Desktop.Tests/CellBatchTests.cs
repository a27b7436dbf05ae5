using System.Numerics;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Tests;

public class CellBatchTests
{
    /// <summary>A wood as the scatter makes it: little trees in a row far longer than a cell.</summary>
    private static List<MeshChunk> Wood(int trees = 40, float spacing = 6f)
    {
        var m = new MeshData();
        for (int i = 0; i < trees; i++)
        {
            var p = new Vector3(i * spacing, 0f, (i % 3) * 5f);
            m.AddBox(p + new Vector3(0, 1f, 0), new Vector3(0.3f, 1f, 0.3f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector4(0.4f, 0.3f, 0.2f, 1));
            m.AddBox(p + new Vector3(0, 3f, 0), new Vector3(1.5f, 1.2f, 1.5f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector4(0.2f, 0.5f, 0.2f, 1));
        }
        return MeshChunker.Split(m);
    }

    private static IEnumerable<(float, float, float)> Triangles(MeshChunk c)
    {
        for (int t = 0; t < c.Indices.Length; t += 3)
        {
            var sum = Vector3.Zero;
            for (int k = 0; k < 3; k++) sum += new Vector3(c.Positions[c.Indices[t + k] * 3], c.Positions[c.Indices[t + k] * 3 + 1], c.Positions[c.Indices[t + k] * 3 + 2]);
            yield return (MathF.Round(sum.X, 3), MathF.Round(sum.Y, 3), MathF.Round(sum.Z, 3));
        }
    }

    [Fact]
    public void Cutting_into_cells_keeps_every_triangle_once_and_each_part_within_its_cell()
    {
        var chunk = Wood()[0];
        var parts = CellBatchBuilder.Cut(chunk, 32f);

        Assert.True(parts.Count >= 7, $"{parts.Count} parts");
        Assert.Equal(Triangles(chunk).OrderBy(t => t), parts.SelectMany(Triangles).OrderBy(t => t));
        Assert.All(parts, p =>
        {
            Assert.Equal(chunk.CullAbove, p.CullAbove);
            Assert.All(p.Indices, i => Assert.True(i < p.VertexCount));
            // a cell's triangles have their centres in one 32-unit square, so the part spans little more
            Assert.True(p.Radius < 32f * 0.75f + 3f, $"radius {p.Radius}");
        });
        // a piece that fits in a cell stays as it is
        var small = Wood(trees: 2)[0];
        Assert.Same(small, Assert.Single(CellBatchBuilder.Cut(small, 32f)));
    }

    [Fact]
    public void A_batch_holds_each_cell_at_full_detail_then_coarser_then_gone_within_its_buffers()
    {
        var chunks = Wood(trees: 400, spacing: 3f);
        var data = CellBatchBuilder.FromChunks(chunks);

        Assert.True(data.Cells.Length > 10);
        int full = 0;
        foreach (var cell in data.Cells)
        {
            var buffer = data.Buffers[cell.Buffer];
            var forms = data.Forms.AsSpan(cell.FirstForm, cell.FormCount).ToArray();
            full += forms[0].Count;
            Assert.Equal(0f, forms[0].Error);
            // coarser forms stray further and hold fewer triangles; the last holds none
            for (int k = 1; k < forms.Length; k++)
            {
                Assert.True(forms[k].Error > forms[k - 1].Error);
                Assert.True(forms[k].Count < forms[k - 1].Count);
            }
            Assert.Equal(0, forms[^1].Count);
            foreach (var f in forms)
                for (int i = f.Start; i < f.Start + f.Count; i++) Assert.True(buffer.Indices[i] < buffer.VertexCount);
        }
        // every triangle of the mesh is in some cell's full form, once
        Assert.Equal(chunks.Sum(c => c.Indices.Length), full);
        Assert.All(data.Buffers, b => Assert.InRange(b.VertexCount, 1, MeshChunker.MaxVertices));
        // a frame that draws every cell at full detail fits in each buffer's list
        for (int b = 0; b < data.Buffers.Count; b++)
            Assert.True(data.Buffers[b].Capacity >= data.Cells.Where(c => c.Buffer == b).Sum(c => data.Forms[c.FirstForm].Count));
    }

    [Theory]
    // error of each form 0, 0.1, 0.4 and gone at 4; 650 px per unit at distance 1, 1.5 px allowed
    [InlineData(10f, 1f, 0)]
    [InlineData(50f, 1f, 1)]
    [InlineData(200f, 1f, 2)]
    [InlineData(2000f, 1f, 3)]
    // twice the size strays twice as far
    [InlineData(200f, 2f, 1)]
    public void The_coarsest_form_within_the_pixels_allowed_is_picked(float distance, float scale, int expected)
    {
        var forms = new[] { new BatchForm(0, 30, 10, 0f, 0f), new BatchForm(0, 12, 6, 0.1f, 0f), new BatchForm(0, 6, 4, 0.4f, 0f), new BatchForm(0, 0, 0, 4f, 0f) };
        var cell = new BatchCell(0, Vector3.Zero, 1f, 0, forms.Length);
        Assert.Equal(expected, CellBatchData.Pick(forms, cell, scale, distance, 650f, 1.5f));
    }
}

public class IndexResendTests
{
    [Theory]
    // held, wanted, the range written, the stretch to send (or none)
    [InlineData("1 2 3 4 5", "1 2 3 4 5", 0, 5, -1, -1)]
    [InlineData("1 2 3 4 5", "1 2 9 4 5", 0, 5, 2, 3)]
    [InlineData("1 2 3 4 5", "9 2 3 4 8", 0, 5, 0, 5)]
    [InlineData("1 2 3 4 5", "1 2 3 4 9", 0, 5, 4, 5)]
    // a second use of the same mesh in a frame compares only its own stretch
    [InlineData("9 9 3 4 5", "1 2 3 4 5", 2, 5, -1, -1)]
    [InlineData("1 2 3 4 5", "1 2 3 7 5", 2, 4, 3, 4)]
    [InlineData("1 2 3", "1 2 3", 1, 1, -1, -1)]
    public void Only_the_stretch_that_differs_from_what_the_card_holds_is_sent(string held, string wanted, int from, int to, int first, int end)
    {
        static ushort[] List(string s) => s.Split(' ').Select(ushort.Parse).ToArray();
        bool changed = CellBatch.Buffer.Changed(List(wanted), List(held), from, to, out int a, out int b);
        Assert.Equal(first >= 0, changed);
        if (changed) Assert.Equal((first, end), (a, b));
    }
}
