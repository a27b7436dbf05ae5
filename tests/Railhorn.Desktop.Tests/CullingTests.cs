using System.Numerics;
using Railhorn.Desktop.Rendering;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Tests;

public class CullingTests
{
    // at the origin looking along +Z, 60° tall, 16:9, 0.3 to 500
    private static readonly Frustum View = Frustum.FromViewProjection(
        CameraMatrices.View(Vector3.Zero, Quaternion.Identity) * CameraMatrices.Projection(60f, 16f / 9f, 0.3f, 500f));

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, true)]      // straight ahead
    [InlineData(0f, 0f, -50f, 1f, false)]    // behind
    [InlineData(0f, 0f, -50f, 60f, true)]    // behind, but big enough to reach round the camera
    [InlineData(0f, 0f, 600f, 10f, false)]   // past the far plane
    [InlineData(0f, 0f, 505f, 10f, true)]    // straddles the far plane
    [InlineData(-200f, 0f, 50f, 5f, false)]  // far off to the left
    [InlineData(-54f, 0f, 50f, 5f, true)]    // centre just past the left edge (half width 51.3 at 50), reaching in
    [InlineData(-60f, 0f, 50f, 5f, false)]
    [InlineData(0f, 80f, 50f, 5f, false)]    // above the top edge (half height 28.9 at 50)
    public void A_sphere_is_culled_only_when_wholly_outside(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, View.Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_what_it_faces()
    {
        var rot = MathX.Euler(0, 90, 0); // looking along +X
        var f = Frustum.FromViewProjection(CameraMatrices.View(Vector3.Zero, rot) * CameraMatrices.Projection(60f, 1.5f, 0.3f, 1000f));
        Assert.True(f.Sees(new Vector3(100, 0, 0), 1f));
        Assert.False(f.Sees(new Vector3(0, 0, 100), 1f));
    }

    [Fact]
    public void Large_meshes_split_by_ground_cells_keeping_every_triangle_once()
    {
        var mesh = new MeshData();
        var rng = new Random(5);
        for (int i = 0; i < 900; i++) // scattered boxes over 1000 × 600 units: 10800 triangles
            mesh.AddBox(new Vector3((float)rng.NextDouble() * 1000, 0, (float)rng.NextDouble() * 600), new Vector3(1f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        var chunks = MeshChunker.SplitByCells(mesh);

        Assert.InRange(chunks.Count, 4, MeshChunker.MaxCellsPerSide * MeshChunker.MaxCellsPerSide);
        Assert.Equal(mesh.Indices.Count, chunks.Sum(c => c.Indices.Length));
        var triangles = chunks.SelectMany(c => Enumerable.Range(0, c.Indices.Length / 3).Select(t => Centroid(c, t))).ToList();
        Assert.Equal(triangles.Count, triangles.Distinct().Count());
        foreach (var c in chunks)
        {
            // compact cells, and the sphere holds every vertex
            Assert.True(c.Radius < 500f, $"radius {c.Radius}");
            for (int v = 0; v < c.VertexCount; v++)
                Assert.True(Vector3.Distance(c.Center, new Vector3(c.Positions[v * 3], c.Positions[v * 3 + 1], c.Positions[v * 3 + 2])) <= c.Radius + 1e-3f);
        }

        var small = new MeshData();
        small.AddBox(Vector3.Zero, new Vector3(300f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        Assert.Single(MeshChunker.SplitByCells(small));
    }

    private static Vector3 Centroid(MeshChunk c, int t)
    {
        var sum = Vector3.Zero;
        for (int k = 0; k < 3; k++)
        {
            int v = c.Indices[t * 3 + k];
            sum += new Vector3(c.Positions[v * 3], c.Positions[v * 3 + 1], c.Positions[v * 3 + 2]);
        }
        return sum / 3f;
    }
}
