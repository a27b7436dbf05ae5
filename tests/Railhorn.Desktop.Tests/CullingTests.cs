/*
 * Checks two things the world renderer relies on to skip work: the frustum test that drops spheres
 * out of view, and the mesh chunker that cuts large meshes into compact pieces and decides which
 * triangles may be drawn one-sided. The first class compares Frustum.Sees with spheres placed by
 * hand, then splits a random mesh and looks for lost or repeated triangles. The second builds
 * closed, open and inside-out shapes and reads one cull height per triangle from
 * MeshChunker.CullHeights. Everything is computed in memory, with no window or graphics card.
 */
using System.Numerics;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;
using Railhorn.Game.Layout;

namespace Railhorn.Desktop.Tests;

public class CullingTests
{
    // at the origin looking along +Z, 60° tall, 16:9, 0.3 to 500
    private static readonly Frustum View = Frustum.FromViewProjection(
        CameraMatrices.View(Vector3.Zero, Quaternion.Identity) * CameraMatrices.Projection(60f, 16f / 9f, 0.3f, 500f));

    /// <summary>
    /// Distance to the slanted side plane counts, not the sideways offset. At depth 50 the left
    /// edge is at -51.3 and leans about 46°, so a centre at -54 is about 1.9 outside, within its
    /// radius of 5, while one at -60 is about 6.1 outside and is culled.
    /// </summary>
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
        // This point is level with the camera and only 0.3 behind the near plane, which a radius
        // of 1 still crosses, so it is a side plane that has to reject it.
        Assert.False(f.Sees(new Vector3(0, 0, 100), 1f));
    }

    [Fact]
    public void Large_meshes_split_by_ground_cells_keeping_every_triangle_once()
    {
        var mesh = new MeshData();
        // The fixed seed gives the same boxes on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (int i = 0; i < 900; i++) // scattered boxes over 1000 × 600 units: 10800 triangles
            mesh.AddBox(new Vector3((float)rng.NextDouble() * 1000, 0, (float)rng.NextDouble() * 600), new Vector3(1f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        var chunks = MeshChunker.SplitByCells(mesh);

        Assert.InRange(chunks.Count, 4, MeshChunker.MaxCellsPerSide * MeshChunker.MaxCellsPerSide);
        Assert.Equal(mesh.Indices.Count, chunks.Sum(c => c.Indices.Length));
        // Equal index totals would not notice one triangle lost and another doubled, so the
        // centres must differ too. That works because the boxes lie at random places and no two
        // triangles of the mesh share a centre.
        var triangles = chunks.SelectMany(c => Enumerable.Range(0, c.Indices.Length / 3).Select(t => Centroid(c, t))).ToList();
        Assert.Equal(triangles.Count, triangles.Distinct().Count());
        foreach (var c in chunks)
        {
            // compact cells, and the sphere holds every vertex
            Assert.True(c.Radius < 500f, $"radius {c.Radius}");
            // The slack of 0.001 allows for rounding in the centre and radius. A vertex further
            // out would let a visible chunk be culled.
            for (int v = 0; v < c.VertexCount; v++)
                Assert.True(Vector3.Distance(c.Center, new Vector3(c.Positions[v * 3], c.Positions[v * 3 + 1], c.Positions[v * 3 + 2])) <= c.Radius + 1e-3f);
        }

        // Size alone does not cause a split: one box has only 12 triangles, so it comes back as a
        // single chunk although it is hundreds of units wide.
        var small = new MeshData();
        small.AddBox(Vector3.Zero, new Vector3(300f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        Assert.Single(MeshChunker.SplitByCells(small));
    }

    private static Vector3 Centroid(MeshChunk c, int t)
    {
        var sum = Vector3.Zero;
        for (int k = 0; k < 3; k++)
        {
            // Indices count within the chunk, and each vertex takes three floats in a row:
            // triangle 2 reads indices 6, 7 and 8, and vertex 5 starts at float 15.
            int v = c.Indices[t * 3 + k];
            sum += new Vector3(c.Positions[v * 3], c.Positions[v * 3 + 1], c.Positions[v * 3 + 2]);
        }
        return sum / 3f;
    }
}

/// <summary>
/// A cull height is the camera height above which a triangle's far side cannot be seen, so back
/// faces may be skipped from there up. Negative infinity means from anywhere, positive infinity
/// means the triangle is always drawn two-sided.
/// </summary>
public class ClosedShapeTests
{
    private static MeshData Box(Vector3 at)
    {
        var m = new MeshData();
        m.AddBox(at, new Vector3(0.5f, 0.07f, 1.3f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        return m;
    }

    /// <summary>A cone's sides from a ring at height y, as the scenery builds crowns: no base.</summary>
    private static void Crown(MeshData m, float y, bool upsideDown = false)
    {
        for (int i = 0; i < 7; i++)
        {
            // The last side ends at a full turn, where the computed sine is not exactly 0, so its
            // corner differs from the first one by a rounding error that edge matching has to
            // bridge.
            float a0 = MathF.Tau * i / 7, a1 = MathF.Tau * (i + 1) / 7;
            var b0 = new Vector3(MathF.Cos(a0), y, MathF.Sin(a0));
            var b1 = new Vector3(MathF.Cos(a1), y, MathF.Sin(a1));
            var tip = new Vector3(0, y + (upsideDown ? -2 : 2), 0);
            // With the tip below the ring the corner order is reversed, so that the sides still
            // face outwards.
            if (upsideDown) m.AddTriangle(b1, tip, b0, Vector4.One);
            else m.AddTriangle(b0, tip, b1, Vector4.One);
        }
    }

    [Fact]
    public void Closed_shapes_skip_their_far_faces_from_anywhere_a_plane_never()
    {
        Assert.All(MeshChunker.CullHeights(Box(new Vector3(3.3f, 0.1f, -7.7f))), h => Assert.Equal(float.NegativeInfinity, h));
        foreach (var kind in new[] { PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Cone })
            Assert.All(MeshChunker.CullHeights(PrimitiveMeshes.Build(kind)), h => Assert.Equal(float.NegativeInfinity, h));
        // A plane has no inside to hide its back, so both of its sides can be seen.
        Assert.All(MeshChunker.CullHeights(PrimitiveMeshes.Build(PrimitiveMesh.Plane)), h => Assert.Equal(float.PositiveInfinity, h));
    }

    [Fact]
    public void A_shape_open_only_underneath_skips_its_far_faces_from_above_its_hole()
    {
        var crown = new MeshData();
        Crown(crown, 1.6f);
        // The only open edges are the ring at 1.6. From above that height the hole faces away and
        // the inside stays hidden.
        Assert.All(MeshChunker.CullHeights(crown), h => Assert.Equal(1.6f, h, 2));

        // open at the top instead: looked into from above, so always two-sided
        var cup = new MeshData();
        Crown(cup, 1.6f, upsideDown: true);
        Assert.All(MeshChunker.CullHeights(cup), h => Assert.Equal(float.PositiveInfinity, h));
    }

    [Fact]
    public void Scattered_trees_skip_the_far_faces_of_their_crowns_from_above_and_keep_their_open_trunks_two_sided()
    {
        var foot = new Vector3(4f, 2f, -3f);
        const float s = 1.3f;
        // the trunk's triangles, then the lowest ring of each shape of the crown: the leafy tree's two tiers
        // close each other into one shape, a pine's pointed tiers are a shape each
        foreach (var (build, trunk, rims) in new (Action<MeshData>, int, float[])[]
                 {
                     (m => MeshShapes.Tree(m, foot, s, Vector4.One), 10, new[] { 1.6f }),
                     (m => MeshShapes.Pine(m, foot, s, Vector4.One), 10, new[] { 1.2f, 3.4f }),
                 })
        {
            // Heights follow the order in which triangles were added, so the trunk's 10 come first
            // and the rest belong to the crown.
            var tree = new MeshData();
            build(tree);
            var heights = MeshChunker.CullHeights(tree);
            Assert.All(heights.Take(trunk), h => Assert.Equal(float.PositiveInfinity, h));
            var crown = heights.Skip(trunk).Select(h => MathF.Round(h, 2)).Distinct().Order();
            // Ring heights scale with the tree and then rise with its foot: the leafy crown gives
            // 2 + 1.6 × 1.3 = 4.08, the pine 3.56 and 6.42.
            Assert.Equal(rims.Select(r => MathF.Round(foot.Y + r * s, 2)), crown);
        }
    }

    [Fact]
    public void A_room_made_to_be_seen_from_inside_stays_two_sided()
    {
        var room = Box(Vector3.Zero);
        // Swapping two corners of each triangle turns its face round, and the normals are negated
        // to agree. The shape is still closed, but it faces inwards, so being closed must not be
        // enough to cull it.
        for (int i = 0; i < room.Indices.Count; i += 3) (room.Indices[i + 1], room.Indices[i + 2]) = (room.Indices[i + 2], room.Indices[i + 1]);
        for (int i = 0; i < room.Normals.Count; i++) room.Normals[i] = -room.Normals[i];
        Assert.All(MeshChunker.CullHeights(room), h => Assert.Equal(float.PositiveInfinity, h));
    }

    [Fact]
    public void A_box_wound_against_its_normals_stays_two_sided_and_does_not_spoil_its_neighbour()
    {
        var m = Box(Vector3.Zero);
        int first = m.Indices.Count;
        var inside = Box(new Vector3(5, 0, 0));
        // Taken before the second box's vertices are appended, since its indices must be shifted
        // by the number of vertices already there.
        int offset = m.Positions.Count;
        m.Positions.AddRange(inside.Positions); m.Normals.AddRange(inside.Normals); m.Colors.AddRange(inside.Colors);
        for (int i = 0; i < inside.Indices.Count; i += 3)
        {
            // The last two corners are swapped but the normals stay as they were, so winding and
            // normals disagree for this box only.
            m.Indices.Add(inside.Indices[i] + offset); m.Indices.Add(inside.Indices[i + 2] + offset); m.Indices.Add(inside.Indices[i + 1] + offset);
        }
        var heights = MeshChunker.CullHeights(m);
        Assert.All(heights.Take(first / 3), h => Assert.Equal(float.NegativeInfinity, h));
        Assert.All(heights.Skip(first / 3), h => Assert.Equal(float.PositiveInfinity, h));

        // and the pieces keep them apart
        var chunks = MeshChunker.Split(m);
        // The boxes are small and close together, so it is their different cull heights that put
        // them in separate chunks.
        Assert.Equal(2, chunks.Count);
        Assert.Single(chunks, c => c.CullAbove == float.NegativeInfinity);
    }
}
