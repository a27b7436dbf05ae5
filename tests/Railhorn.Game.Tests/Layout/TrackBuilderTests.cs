/*
 * Lays track from waypoints in headless scenes and checks the result as geometry: where the path
 * runs, how the mesh's faces join, which way they wind and how far they reach sideways. Most tests
 * take the S-bend scene from Level; the ring test builds a scene of its own, and the lap test
 * calls TrackBuilder.Trace with no scene. Two helpers do the measuring: DistanceToLine compares
 * points with the path, and Shapes sorts a mesh into connected pieces and reports whether they are
 * closed.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;
using Railhorn.Game.Layout;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Layout;

public class TrackBuilderTests
{
    // an S-bend: right, then left, then straight
    private static readonly Vector3[] Bends =
    {
        new(0, 0, 40), new(10, 0, 70), new(35, 0, 95), new(65, 0, 110), new(95, 0, 130),
        new(110, 0, 160), new(112, 0, 200), new(112, 0, 240),
    };

    /// <summary>
    /// Takes the shortest distance over the line's segments, heights included, so callers that want
    /// only the sideways distance level the points first. A line of fewer than two points has no
    /// segment and gives float.MaxValue.
    /// </summary>
    internal static float DistanceToLine(IReadOnlyList<Vector3> line, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var ab = line[i + 1] - a;
            // The clamp keeps the nearest point on the segment: from (0,0,0) to (0,0,10), the
            // point (3,0,14) gives 140/100, cut to 1, and so a distance of 5 to the end. A segment
            // of no length would divide by zero, so its start point is used.
            float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    private static PlayFixture Level() => PlayFixture.Start(s =>
    {
        s.Speed = 7f;
        s.Route = Bends;
        s.Extra = rt =>
        {
            var track = rt.CreateObject("Track").AddComponent<TrackBuilder>();
            track.waypoints = rt.Find("Route")!.transform;
            track.train = rt.Find("Train")!.transform;
        };
    });

    [Fact]
    public void The_train_driven_by_its_follower_stays_on_the_laid_rails()
    {
        var f = Level();
        var line = f.Host.Get<TrackBuilder>("Track").Path;
        Assert.True(line.Count > 50);
        f.Host.HoldButton("btnUP");
        float worst = 0f;
        // The cap of 2400 frames stops a stalled train from hanging the test.
        for (int i = 0; i < 60 * 40 && f.Follower.WPindexPointer < Bends.Length - 1; i++)
        {
            f.Host.Frames(1);
            worst = MathF.Max(worst, DistanceToLine(line, f.TrainTransform.position));
        }
        // A train that never moved would keep a small distance too, so arrival at the last
        // waypoint is checked first.
        Assert.Equal(Bends.Length - 1, f.Follower.WPindexPointer);
        Assert.True(worst < 0.5f, $"train left the rails by {worst}");
    }

    [Fact]
    public void The_rails_are_one_mesh_per_chunk_small_enough_to_draw()
    {
        var f = Level();
        var track = f.Host.Get<TrackBuilder>("Track");
        var renderers = f.Runtime.FindAll<MeshRenderer>().Where(r => r.mesh == PrimitiveMesh.Custom).ToList();
        Assert.NotEmpty(renderers);
        // Holds only while nothing else in the scene draws a custom mesh.
        Assert.Equal(track.Meshes.Count, renderers.Count);
        Assert.All(track.Meshes, m => Assert.InRange(m.Positions.Count, 24, 65_000));
        Assert.All(track.Meshes, m => Assert.Equal(m.Positions.Count, m.Normals.Count));
        // the line runs on past the last waypoint for the buffer stop, and back behind the train for its coaches
        Assert.True(Vector3.Distance(track.Path[^1], Bends[^1]) > 5f);
        Assert.True(Vector3.Distance(track.Path[0], new Vector3(0, 0, -track.runIn)) < 1e-3f, $"starts at {track.Path[0]}");
    }

    [Fact]
    public void Bed_and_rails_are_unbroken_closed_bands_round_the_bends_each_sleeper_a_box_of_its_own()
    {
        var f = Level();
        var track = f.Host.Get<TrackBuilder>("Track");
        // Shapes looks at one mesh only; a line cut into chunks would show its bands cut as well.
        var mesh = Assert.Single(track.Meshes);
        var shapes = Shapes(mesh, out bool closed);
        Assert.True(closed, "an edge is not shared by two faces, and not round an underside: the bands leave a gap or an overlap");
        // one shape for the bed, one per rail, the rest sleepers of a box each (10 triangles: no underside); boxes
        // laid piece by piece along the line would make each piece a shape of its own
        var bands = shapes.Where(s => s != 10).ToList();
        Assert.Equal(3, bands.Count);
        // the bed keeps its width through the S-bend: every corner stays on its band's side of the line
        float half = track.ballastWidth / 2;
        // Bed corners are picked by colour, so rails and sleepers must differ from ballastColor.
        // Setting Y to the path's own height leaves the sideways distance alone, which needs a
        // level path. For a half width of 2 the range is 1.95 to 2.04.
        Assert.All(mesh.Positions.Where((_, i) => mesh.Colors[i] == track.ballastColor), p =>
            Assert.InRange(DistanceToLine(track.Path, p with { Y = track.Path[0].Y }), half - 0.05f, half * 1.02f));
    }

    [Fact]
    public void A_closed_route_lays_its_bands_as_rings()
    {
        // Sixteen points of radius 30 round (0,0,30), from the origin through (30,0,30) at i = 4.
        // The first is not repeated at the end; closing the ring is left to the builder.
        var circle = Enumerable.Range(0, 16)
            .Select(i => new Vector3(30 * MathF.Sin(i * MathF.Tau / 16), 0, 30 - 30 * MathF.Cos(i * MathF.Tau / 16)))
            .ToArray();
        var host = new Engine.Hosting.HeadlessHost(new CodeSceneSource().Add("ring", rt =>
        {
            var route = rt.CreateObject("Loop");
            for (int i = 0; i < circle.Length; i++) rt.CreateObject("WP" + i, route.transform).transform.position = circle[i];
            var track = rt.CreateObject("Road").AddComponent<TrackBuilder>();
            track.waypoints = route.transform;
            track.closed = true;
            // The lap is only about 188 long, so this spacing leaves next to no sleepers among the
            // shapes.
            track.sleeperSpacing = 1000f;
        })).Load("ring");
        host.Frames(1);
        var road = host.Get<TrackBuilder>("Road");
        var shapes = Shapes(Assert.Single(road.Meshes), out bool closed);
        // Ends left open at the seam would have edges above the underside with one face, and
        // capped ends meeting there would have edges with four; both make this false.
        Assert.True(closed);
        Assert.Equal(3, shapes.Count(s => s != 10));
    }

    /// <summary>
    /// Triangle counts of the mesh's shapes (triangles joined through shared edges, corners welded).
    /// <paramref name="closed"/>: every edge is shared by two faces, but for those round a shape's underside (on
    /// level track, at its lowest corners), which is left open where it lies on the bed or in the ground.
    /// </summary>
    private static List<int> Shapes(MeshData mesh, out bool closed)
    {
        var ids = new Dictionary<(int, int, int), int>();
        var heights = new List<float>();
        int Id(Vector3 p)
        {
            // Corners weld when they round to the same thousandth, so faces with separate vertices
            // at one place still count as joined.
            var key = ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000));
            // ids.Count is read before the entry goes in, so each id is also the index of its
            // height in the list.
            if (!ids.TryGetValue(key, out var id)) { ids[key] = id = ids.Count; heights.Add(p.Y); }
            return id;
        }
        int triangles = mesh.Indices.Count / 3;
        var parent = Enumerable.Range(0, triangles).ToArray();
        // Follows parents to the triangle that stands for the whole shape, shortening the chain on
        // the way.
        int Root(int t) { while (parent[t] != t) t = parent[t] = parent[parent[t]]; return t; }
        var edges = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++)
            {
                int a = Id(mesh.Positions[mesh.Indices[t * 3 + k]]), b = Id(mesh.Positions[mesh.Indices[t * 3 + (k + 1) % 3]]);
                // The smaller id goes first, so neighbours that walk the edge in opposite
                // directions, 3 to 7 and 7 to 3, meet under one key.
                var key = (Math.Min(a, b), Math.Max(a, b));
                if (!edges.TryGetValue(key, out var list)) edges[key] = list = new List<int>();
                list.Add(t);
            }
        foreach (var l in edges.Values)
            for (int k = 1; k < l.Count; k++) parent[Root(l[k])] = Root(l[0]);
        // Must follow the joining above, since the heights are kept by each shape's final root.
        var lowest = new Dictionary<int, float>();
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++)
            {
                float y = mesh.Positions[mesh.Indices[t * 3 + k]].Y;
                int r = Root(t);
                lowest[r] = lowest.TryGetValue(r, out var low) ? MathF.Min(low, y) : y;
            }
        // Three or more faces on an edge fail as an overlap. A sleeper passes: its five sides make
        // 10 triangles, and its four single-faced edges lie at its lowest height.
        closed = edges.All(e => e.Value.Count == 2 || e.Value.Count == 1 &&
            MathF.Abs(heights[e.Key.Item1] - lowest[Root(e.Value[0])]) < 1e-3f &&
            MathF.Abs(heights[e.Key.Item2] - lowest[Root(e.Value[0])]) < 1e-3f);
        return Enumerable.Range(0, triangles).GroupBy(Root).Select(g => g.Count()).ToList();
    }

    [Fact]
    public void A_loop_is_traced_as_one_closed_settled_lap()
    {
        var circle = Enumerable.Range(0, 16)
            .Select(i => new Vector3(60 * MathF.Sin(i * MathF.Tau / 16), 0, 60 - 60 * MathF.Cos(i * MathF.Tau / 16)))
            .ToArray();
        // The start is the circle's first point, facing +X along its tangent there.
        var lap = TrackBuilder.Trace(circle, Vector3.Zero, MathX.LookRotation(Vector3.UnitX), loop: true, 7f, 6f, 7f, 2f);
        Assert.Equal(lap[0], lap[^1]);
        float length = 0f;
        for (int i = 1; i < lap.Count; i++) length += Vector3.Distance(lap[i - 1], lap[i]);
        // The full circle is about 377, so the range is roughly 339 to 385; a second lap would
        // fall far outside.
        Assert.InRange(length, 0.9f * MathF.Tau * 60, 1.02f * MathF.Tau * 60);
    }

    [Fact]
    public void Nothing_of_the_track_sticks_out_past_its_bed_and_every_face_winds_the_way_it_faces()
    {
        var f = Level();
        var track = f.Host.Get<TrackBuilder>("Track");
        // in the track's own space, as the mesh is
        Matrix4x4.Invert(track.transform.localToWorldMatrix, out var toLocal);
        var line = track.Path.Select(p => Vector3.Transform(p, toLocal)).ToList();
        float widest = 0f;
        foreach (var m in track.Meshes)
        {
            for (int t = 0; t + 2 < m.Indices.Count; t += 3)
            {
                Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // A collapsed triangle has no direction, and its zero product would fail the check
                // below.
                if (n.LengthSquared() < 1e-10f) continue;
                // faces turned away from the camera are skipped, so a face wound against its normal would vanish
                Assert.True(Vector3.Dot(n, m.Normals[m.Indices[t]]) > 0f, $"triangle {t / 3} winds against its normal");
            }
            foreach (var v in m.Positions)
            {
                var flat = new Vector3(v.X, 0, v.Z);
                widest = MathF.Max(widest, DistanceToLine(line.Select(p => new Vector3(p.X, 0, p.Z)).ToList(), flat));
            }
        }
        // The lower bound proves the bed reaches its full half width; the upper leaves 2% for
        // corners on bends.
        Assert.InRange(widest, track.ballastWidth * 0.5f - 0.01f, track.ballastWidth * 0.5f * 1.02f);
    }
}
