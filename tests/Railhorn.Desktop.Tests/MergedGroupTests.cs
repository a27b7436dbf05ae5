using System.Numerics;
using Railhorn.Desktop.Rendering;
using Railhorn.Desktop.Rendering.World;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Tests;

public class MergedGroupTests
{
    /// <summary>A wagon: a stretched box body, a roof, a glowing lamp and a step under one parent.</summary>
    private sealed class Wagon
    {
        public readonly Runtime Runtime = new();
        public readonly GameObject Root;
        public readonly MeshRenderer Body, Roof, Lamp, Wheel;

        public Wagon()
        {
            Root = Runtime.CreateObject("Wagon");
            Root.transform.localPosition = new Vector3(100, 0, 50);
            Body = Piece("Body", PrimitiveMesh.Cube, new Vector3(0, 1, 0), new Vector3(2, 1, 6), new Vector4(0.8f, 0.2f, 0.1f, 1f));
            Roof = Piece("Roof", PrimitiveMesh.Cube, new Vector3(0, 2, 0), new Vector3(2.2f, 0.2f, 6.2f), new Vector4(0.3f, 0.3f, 0.3f, 1f));
            Lamp = Piece("Lamp", PrimitiveMesh.Cube, new Vector3(0, 1, 3), new Vector3(0.3f), Vector4.One);
            Lamp.emissive = true;
            Wheel = Piece("Wheel", PrimitiveMesh.Cube, new Vector3(1, 0.4f, 2), new Vector3(0.8f, 0.2f, 0.8f), new Vector4(0.1f, 0.1f, 0.1f, 1f));
        }

        private MeshRenderer Piece(string name, PrimitiveMesh mesh, Vector3 at, Vector3 scale, Vector4 color)
        {
            var go = Runtime.CreateObject(name, Root.transform);
            go.transform.localPosition = at;
            go.transform.localScale = scale;
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.color = color;
            return mr;
        }

        private long _frame;

        /// <summary>Frames until the groups have been still long enough to merge; what the last drew alone.</summary>
        public List<MeshRenderer> Settle(MergedGroups groups)
        {
            var alone = Frame(groups);
            for (int f = 0; f < MergedGroups.SettleFrames; f++) alone = Frame(groups);
            return alone;
        }

        /// <summary>One frame as the renderer collects it: what is drawn alone, and the groups.</summary>
        public List<MeshRenderer> Frame(MergedGroups groups)
        {
            groups.BeginFrame(++_frame);
            var alone = new List<MeshRenderer>();
            foreach (var go in Runtime.Objects)
                if (go.activeInHierarchy)
                    foreach (var c in go.Components)
                        if (c is MeshRenderer { enabled: true } mr && !groups.Take(mr)) alone.Add(mr);
            groups.Resolve();
            foreach (var g in groups.Touched)
                if (!g.Ready) alone.AddRange(g.Seen);
            return alone;
        }
    }

    private static int Triangles(MeshData? m) => m == null ? 0 : m.Indices.Count / 3;

    private static int Triangles(PrimitiveMesh kind) => PrimitiveMeshes.Build(kind).Indices.Count / 3;

    [Fact]
    public void A_rigid_group_is_one_mesh_in_its_parents_space_with_its_colours_and_normals_baked_in()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        Assert.Empty(w.Settle(groups));
        var g = Assert.Single(groups.Touched);
        Assert.True(g.Ready);
        Assert.Same(w.Root.transform, g.Parent);
        Assert.Equal(3 * Triangles(PrimitiveMesh.Cube), Triangles(g.Lit));
        Assert.Equal(Triangles(PrimitiveMesh.Cube), Triangles(g.Glow));

        // the body's box spans its stretched size round its place, in the parent's space (not the world's)
        var lit = g.Lit!;
        var body = Enumerable.Range(0, 24).Select(i => lit.Positions[i]).ToList();
        Assert.Equal(-1f, body.Min(p => p.X), 4);
        Assert.Equal(3f, body.Max(p => p.Z), 4);
        Assert.Equal(0.5f, body.Min(p => p.Y), 4);
        Assert.Equal(new Vector4(0.8f, 0.2f, 0.1f, 1f), lit.Colors[0]);
        // a stretched box's normals stay square to its faces and of unit length
        for (int i = 0; i < lit.Normals.Count; i++) Assert.Equal(1f, lit.Normals[i].Length(), 3);
        var top = Enumerable.Range(0, 24).Where(i => lit.Normals[i].Y > 0.99f).ToList();
        Assert.NotEmpty(top);
        Assert.All(top, i => Assert.Equal(1.5f, lit.Positions[i].Y, 4));
    }

    [Fact]
    public void A_merge_of_closed_shapes_still_skips_its_far_faces()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Settle(groups);
        var chunks = MeshChunker.Split(groups.Touched[0].Lit!);
        // boxes: closed, so faces turned away are culled as they were piece by piece
        Assert.All(chunks, c => Assert.Equal(float.NegativeInfinity, c.CullAbove));
    }

    [Fact]
    public void A_small_merge_goes_with_the_loose_pieces_at_the_detail_its_own_batch_would_have()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Settle(groups);
        var lit = groups.Touched[0].Lit!;
        var shape = ShapeForms.From(lit);
        Assert.NotNull(shape);
        var batch = CellBatchBuilder.FromChunks(MeshChunker.Split(lit));
        Assert.Equal(batch.Cells.Length, shape.Cells.Length);
        Assert.Equal(lit.Indices.Count, shape.Indices);
        for (int i = 0; i < batch.Cells.Length; i++)
        {
            var cell = batch.Cells[i];
            Assert.Equal(cell.Radius, shape.Cells[i].Radius);
            // near to far, at full size and at ten times: the same form, or both leave the cell out
            foreach (float scale in new[] { 1f, 10f })
                foreach (float distance in new[] { 1f, 20f, 100f, 400f, 1500f, 6000f, 30000f })
                {
                    int b = CellBatchData.Pick(batch.Forms, cell, scale, distance, 650f, 1.5f);
                    int s = shape.Pick(shape.Cells[i], scale, distance, 650f, 1.5f);
                    var form = batch.Forms[cell.FirstForm + b];
                    if (form.Count == 0) Assert.Equal(-1, s);
                    else Assert.Equal(form.Count, shape.Shapes[s]!.Indices.Length);
                }
        }

        // too many corners to place each frame, or spread over too many cells to judge as one piece
        var large = new MeshData();
        for (int i = 0; i * 24 <= ShapeForms.MaxVertices; i++)
            large.AddBox(new Vector3(i, 0, 0), new Vector3(0.4f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        Assert.Null(ShapeForms.From(large));
        var spread = new MeshData();
        for (int i = 0; i <= ShapeForms.MaxCells; i++)
            spread.AddBox(new Vector3(i * 100f, 0, 0), new Vector3(1f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector4.One);
        Assert.Null(ShapeForms.From(spread));
    }

    [Fact]
    public void The_parent_may_move_and_turn_without_a_new_merge()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Settle(groups);
        for (int f = 2; f < 20; f++)
        {
            w.Root.transform.localPosition += new Vector3(1, 0, 0);
            w.Root.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, f * 0.1f);
            Assert.Empty(w.Frame(groups));
        }
        Assert.Equal(1, groups.Touched[0].Merges);
    }

    [Fact]
    public void A_piece_that_changes_leaves_the_merge_for_good_and_is_drawn_alone()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Settle(groups);
        int before = Triangles(groups.Touched[0].Lit);
        var alone = new List<MeshRenderer>();
        for (int f = 1; f <= 40; f++)
        {
            // the wheel turns every frame: it is never drawn from the merge, which is made once more without it
            w.Wheel.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, f * 0.2f);
            alone = w.Frame(groups);
            Assert.Contains(w.Wheel, alone);
        }
        Assert.Equal(new[] { w.Wheel }, alone);
        var g = groups.Touched[0];
        Assert.True(g.Ready && groups.IsLoose(w.Wheel));
        Assert.Equal(2, g.Merges);
        Assert.Equal(before - Triangles(PrimitiveMesh.Cube), Triangles(g.Lit));

        // a colour change counts as a change too
        w.Roof.color = new Vector4(0.9f, 0.9f, 0.9f, 1f);
        Assert.Contains(w.Roof, w.Frame(groups));
        Assert.Equal(new[] { w.Roof, w.Wheel }.OrderBy(r => r.gameObject.name), w.Settle(groups).OrderBy(r => r.gameObject.name));
    }

    [Fact]
    public void A_piece_still_being_placed_in_its_first_frames_stays_in_the_merge()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Frame(groups);
        // its script puts the lamp in place on the next frames, as a prefab's set-up would
        w.Lamp.transform.localPosition = new Vector3(0, 1.2f, 3);
        w.Frame(groups);
        Assert.Empty(w.Settle(groups));
        Assert.False(groups.IsLoose(w.Lamp));
        Assert.Equal(1, groups.Touched[0].Merges);
        Assert.Equal(1.2f, groups.Touched[0].Glow!.Positions.Average(p => p.Y), 3);
    }

    [Fact]
    public void A_hidden_piece_disappears_from_the_merge_and_shows_alone_when_back()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Settle(groups);
        w.Lamp.gameObject.SetActive(false);
        // hidden: not drawn at all; the rest goes piece by piece until merged again without it
        Assert.DoesNotContain(w.Lamp, w.Frame(groups));
        Assert.Empty(w.Settle(groups));
        Assert.Null(groups.Touched[0].Glow);
        w.Lamp.gameObject.SetActive(true);
        Assert.Equal(new[] { w.Lamp }, w.Frame(groups));
        // switched off, likewise
        w.Body.enabled = false;
        Assert.DoesNotContain(w.Body, w.Frame(groups));
        Assert.Equal(new[] { w.Lamp }, w.Settle(groups));
        Assert.True(groups.Touched[0].Ready);
        Assert.Equal(2 * Triangles(PrimitiveMesh.Cube), Triangles(groups.Touched[0].Lit));
    }

    [Fact]
    public void The_whole_group_hidden_keeps_its_merge_for_its_return()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Settle(groups);
        w.Root.SetActive(false);
        Assert.Empty(w.Frame(groups));
        Assert.Empty(groups.Touched);
        w.Root.SetActive(true);
        Assert.Empty(w.Frame(groups));
        Assert.Equal(1, groups.Touched[0].Merges);
        Assert.NotNull(groups.Touched[0].Glow);
    }

    [Fact]
    public void Pieces_a_merge_would_draw_wrongly_stay_alone()
    {
        var w = new Wagon();
        w.Body.color = new Vector4(1f, 1f, 1f, 0.5f);             // see-through: drawn far to near
        w.Roof.color = new Vector4(2f, 1f, 1f, 1f);               // brighter than a vertex colour holds
        w.Wheel.transform.localScale = new Vector3(-1f, 1f, 1f);  // mirrored: faces inside out
        var loner = w.Runtime.CreateObject("Loner").AddComponent<MeshRenderer>(); // no parent
        var ball = w.Runtime.CreateObject("Ball", w.Root.transform).AddComponent<MeshRenderer>(); // round: its own far steps
        ball.mesh = PrimitiveMesh.Sphere;
        var custom = w.Runtime.CreateObject("Track", w.Root.transform).AddComponent<MeshRenderer>();
        custom.mesh = PrimitiveMesh.Custom;
        custom.meshData = new MeshData();
        var groups = new MergedGroups();
        var alone = w.Settle(groups);
        Assert.Equal(new[] { w.Body, w.Roof, w.Wheel, loner, ball, custom, w.Lamp }.Select(r => r.gameObject.name).OrderBy(n => n),
            alone.Select(r => r.gameObject.name).OrderBy(n => n));
    }

    [Fact]
    public void A_group_that_keeps_changing_is_drawn_piece_by_piece()
    {
        var w = new Wagon();
        var groups = new MergedGroups();
        w.Settle(groups);
        int pieces = 4;
        // a new piece every frame: the group is never still long enough to merge
        for (int f = 0; f < 20; f++)
        {
            w.Runtime.CreateObject("Spark" + f, w.Root.transform).AddComponent<MeshRenderer>();
            Assert.Equal(++pieces, w.Frame(groups).Count);
        }
        // a new piece each time the merge has settled: after a few merges the group is given up for good
        for (int round = 0; round < MergedGroups.MaxMerges + 2; round++)
        {
            w.Runtime.CreateObject("Part" + round, w.Root.transform).AddComponent<MeshRenderer>();
            w.Settle(groups);
            pieces++;
        }
        Assert.Equal(pieces, w.Frame(groups).Count);
        Assert.Empty(groups.Touched);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var w = new Wagon();
        w.Wheel.transform.localRotation = Quaternion.Identity;
        var groups = new MergedGroups();
        w.Settle(groups);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var objects = w.Runtime.Objects;
        for (int f = 100; f < 300; f++)
        {
            // as the renderer walks them, by index: an enumerator would be the test's own allocation
            groups.BeginFrame(f);
            for (int i = 0; i < objects.Count; i++)
                for (int c = 0; c < objects[i].Components.Count; c++)
                    if (objects[i].Components[c] is MeshRenderer mr) groups.Take(mr);
            groups.Resolve();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1920, 1080, 0.75f, 1440, 810)]
    [InlineData(1280, 720, 0.2f, 640, 360)]   // below the floor: half size
    [InlineData(1280, 720, 3f, 1280, 720)]    // above the ceiling: full size
    [InlineData(1, 1, 0.5f, 1, 1)]            // never below a pixel
    public void The_scaled_world_is_the_screen_times_the_scale_within_half_to_full(int w, int h, float scale, int ew, int eh)
    {
        Assert.Equal((ew, eh), ScaledWorldTarget.SizeFor(w, h, scale));
        Assert.Equal(scale >= 1f, ScaledWorldTarget.IsFull(scale));
        Assert.True(ScaledWorldTarget.IsFull(float.NaN));
    }
}
