/*
 * Checks how geometry becomes draw-ready data: a mesh split into chunks with 16-bit indices, a
 * height field turned into a grid of vertices, and the primitive shapes at unit size. Each test
 * builds its input in memory, calls one static builder and reads the returned vertex and index
 * lists. The tests share no state, so they can run in any order.
 */
using System.Numerics;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Tests;

public class MeshBuildingTests
{
    [Fact]
    public void A_large_mesh_splits_into_pieces_with_16_bit_indices_keeping_every_triangle()
    {
        var mesh = new MeshData();
        for (int i = 0; i < 6000; i++) // 6000 boxes × 24 vertices = 144000 vertices
            mesh.AddBox(new Vector3(i, 0, 0), new Vector3(0.4f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        var chunks = MeshChunker.Split(mesh);

        // A 16-bit index reaches at most 65536 vertices, so 144000 vertices need at least three
        // chunks (144000 / 65536 is about 2.2). Exactly three means the splitter fills chunks well
        // instead of cutting early.
        Assert.Equal(3, chunks.Count);
        Assert.Equal(mesh.Indices.Count, chunks.Sum(c => c.Indices.Length));
        foreach (var c in chunks)
        {
            Assert.InRange(c.VertexCount, 1, MeshChunker.MaxVertices);
            // Indices count from the start of their own chunk, not of the source mesh, so each
            // must stay below that chunk's vertex count.
            Assert.All(c.Indices, ix => Assert.True(ix < c.VertexCount));
            Assert.Equal(c.VertexCount * 4, c.Colors.Length);
        }
    }

    [Fact]
    public void Broken_indices_are_dropped_not_drawn()
    {
        var mesh = new MeshData();
        mesh.AddTriangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector4.One);
        // The mesh has three vertices, so index 99 points past the end; the whole second triangle
        // goes and only the first one's three indices remain.
        mesh.Indices.AddRange(new[] { 0, 1, 99 });
        var chunk = Assert.Single(MeshChunker.Split(mesh));
        Assert.Equal(3, chunk.Indices.Length);
    }

    [Fact]
    public void Terrain_mesh_follows_the_heights_with_normals_facing_uphill_away()
    {
        const int res = 9;
        var heights = new float[res * res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++) heights[z * res + x] = x * 2f; // rises along +x
        var t = new Terrain { size = 80f, resolution = res, heights = heights };
        var mesh = TerrainMeshBuilder.Build(t);

        Assert.Equal(res * res, mesh.Positions.Count);
        Assert.Equal((res - 1) * (res - 1) * 6, mesh.Indices.Count);
        // Nine points over 80 units are 10 apart, so column 2 of row 1 lies at x 20, z 10, with
        // height 2 × 2 = 4.
        Assert.Equal(new Vector3(20f, 4f, 10f), mesh.Positions[1 * res + 2]);
        var n = mesh.Normals[4 * res + 4];
        // The ground climbs 2 for each 10 along x, so the normal leans back to about (-0.2, 0.98,
        // 0).
        Assert.True(n.X < -0.1f && n.Y > 0.5f, $"normal {n}");
        Assert.Equal(1f, n.Length(), 4);
        Assert.All(mesh.Colors, c => Assert.InRange(c.X, 0f, 1f));
    }

    [Fact]
    public void A_terrain_without_enough_heights_builds_nothing()
    {
        Assert.Empty(TerrainMeshBuilder.Build(new Terrain { resolution = 129 }).Positions);
    }

    [Theory]
    [InlineData(PrimitiveMesh.Cube)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Cone)]
    [InlineData(PrimitiveMesh.Plane)]
    public void Primitives_are_unit_sized_around_the_origin(PrimitiveMesh kind)
    {
        var m = PrimitiveMeshes.Build(kind);
        Assert.NotEmpty(m.Indices);
        var min = m.Positions.Aggregate(Vector3.Min);
        var max = m.Positions.Aggregate(Vector3.Max);
        // X and Z are taken together, so a shape needs to reach half a unit on only one of them;
        // height is not measured.
        Assert.Equal(0.5f, MathF.Max(max.X, max.Z), 3);
        Assert.Equal(-0.5f, MathF.Min(min.X, min.Z), 3);
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}
