/*
 * Checks how LoosePieces gathers small meshes into shared buffers, already placed in the world.
 * Pieces go in through Add, Gather puts them together, and Placed gives back the buffer for one
 * pair of program number and flag. The second test covers the limit on a buffer's corners and the
 * reset by Clear.
 */
using System.Numerics;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Tests;

public class LoosePiecesTests
{
    private static MeshChunk Box()
    {
        var m = new MeshData();
        m.AddBox(Vector3.Zero, new Vector3(0.5f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector4(1f, 0.5f, 1f, 1f));
        return MeshChunker.Split(m)[0];
    }

    /// <summary>
    /// Reads corner v from a flat array of three floats per corner: v = 2 takes elements 6, 7 and
    /// 8.
    /// </summary>
    private static Vector3 At(ReadOnlySpan<float> a, int v) => new(a[v * 3], a[v * 3 + 1], a[v * 3 + 2]);

    [Fact]
    public void Pieces_are_placed_in_the_world_near_to_far_with_their_colour_and_normals_square_to_their_faces()
    {
        var box = Box();
        var loose = new LoosePieces();
        loose.Clear();
        // a turned, unevenly scaled piece far off and a plain one near, into one buffer; another program apart
        var far = Matrix4x4.CreateScale(3f, 1f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(40f, 2f, 0f);
        var near = Matrix4x4.CreateTranslation(0f, 0f, 5f);
        // The far piece is added first on purpose: finding the near one at the front below proves
        // that the order comes from the distance, not from the order of adding.
        Assert.True(loose.Add(box, far, new Vector4(0.5f, 1f, 1f, 1f), 0, true, 40f));
        Assert.True(loose.Add(box, near, Vector4.One, 0, true, 5f));
        Assert.True(loose.Add(box, near, Vector4.One, 8, true, 5f));
        loose.Gather();

        var (positions, normals, colors, indices) = loose.Placed(0, true);
        int n = box.VertexCount;
        Assert.Equal(2 * n * 3, positions.Length);
        Assert.Equal(2 * box.Indices.Length, indices.Length);
        Assert.Equal(n * 3, loose.Placed(8, true).positions.Length);
        for (int v = 0; v < n; v++)
        {
            var source = At(box.Positions, v);
            Assert.True(Vector3.Distance(Vector3.Transform(source, near), At(positions.Span, v)) < 1e-4f); // nearest first
            Assert.True(Vector3.Distance(Vector3.Transform(source, far), At(positions.Span, n + v)) < 1e-4f);
            // the piece's colour folded into the corner's: red halved on the far one, green as it was
            Assert.Equal(box.Colors[v * 4], colors.Span[v * 4]);
            // Stored colours are bytes, so the expected value is scaled to 0..1, halved and turned
            // back by the same ToByte, which keeps the rounding alike.
            Assert.Equal(MeshChunker.ToByte(box.Colors[v * 4] / 255f * 0.5f), colors.Span[(n + v) * 4]);
            Assert.Equal(box.Colors[v * 4 + 1], colors.Span[(n + v) * 4 + 1]);
        }
        // the second piece's indices point at its own corners, and every normal stands square to its face
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices.Span[t], b = indices.Span[t + 1], c = indices.Span[t + 2];
            // Triangles past the first box's index count belong to the second piece, whose corners
            // start at n; indices copied without that offset would point back into the first
            // piece.
            Assert.Equal(t >= box.Indices.Length, a >= n);
            var pa = At(positions.Span, a);
            var face = Vector3.Normalize(Vector3.Cross(At(positions.Span, b) - pa, At(positions.Span, c) - pa));
            foreach (int v in new[] { a, b, c })
            {
                var normal = At(normals.Span, v);
                // The far piece is scaled by 3, 1 and 0.5, so a normal merely carried through its
                // matrix would come out with the wrong length.
                Assert.InRange(normal.Length(), 0.999f, 1.001f);
                // The absolute value accepts either winding; only the line of the normal is
                // tested, not which side it points to.
                Assert.InRange(MathF.Abs(Vector3.Dot(normal, face)), 0.999f, 1.001f);
            }
        }
    }

    [Fact]
    public void A_full_buffer_turns_pieces_away_so_they_are_drawn_on_their_own()
    {
        var box = Box();
        var loose = new LoosePieces();
        loose.Clear();
        // Division rounds down, so after this many boxes the room left is less than one box's
        // corners.
        int fits = LoosePieces.MaxVertices / box.VertexCount;
        for (int i = 0; i < fits; i++) Assert.True(loose.Add(box, Matrix4x4.Identity, Vector4.One, 2, false, i));
        Assert.False(loose.Fits(2, false, box.VertexCount, box.Indices.Length));
        // The flag is part of what picks a buffer: with the same program number, the other flag's
        // buffer still has room.
        Assert.True(loose.Fits(2, true, box.VertexCount, box.Indices.Length));
        Assert.False(loose.Add(box, Matrix4x4.Identity, Vector4.One, 2, false, 0f));
        Assert.True(loose.Add(box, Matrix4x4.Identity, Vector4.One, 2, true, 0f));
        // a new frame starts empty
        loose.Clear();
        Assert.True(loose.Add(box, Matrix4x4.Identity, Vector4.One, 2, false, 0f));
    }
}
