using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>
/// Lays rails, sleepers and a ballast bed along a route. The line is traced by driving the route the way the
/// waypoint follower steers the train (same turn rate, same reach distance, at cruising speed), so the train
/// stays on the rails instead of cutting across them at the waypoints. Built once when the scene wakes, as
/// one mesh per chunk of track under this object.
/// </summary>
public class TrackBuilder : Behaviour, ICheckedValues
{
    public Transform? waypoints;
    /// <summary>The train's starting pose; without it the line starts at the first waypoint.</summary>
    public Transform? train;
    /// <summary>The route is a loop: the line is the second lap, once the drive has settled.</summary>
    public bool closed;
    public float driveSpeed = 7f;
    public float rotationDamping = 6f;
    public float reachDistance = 7f;
    /// <summary>Straight track laid past the last waypoint of an open route (for the buffer stop).</summary>
    public float runOut = 12f;
    /// <summary>Straight track laid behind the train's start on an open route, under its carriages.</summary>
    public float runIn = 30f;
    public float sampleSpacing = 2f;
    public float gauge = 1.5f;
    public float railWidth = 0.14f;
    public float railHeight = 0.18f;
    public float sleeperSpacing = 1.1f;
    public float sleeperLength = 2.7f;
    public float sleeperWidth = 0.32f;
    public float sleeperHeight = 0.14f;
    public float ballastWidth = 4.2f;
    public float ballastDepth = 0.6f;
    public Vector4 railColor = new(0.55f, 0.56f, 0.6f, 1f);
    public Vector4 sleeperColor = new(0.42f, 0.3f, 0.2f, 1f);
    public Vector4 ballastColor = new(0.5f, 0.47f, 0.43f, 1f);

    private const float Step = 1f / 60f;
    private const int ChunkVertices = 40000;

    /// <summary>The traced centre line at rail-top height, world space.</summary>
    public List<Vector3> Path { get; } = new();

    public List<MeshData> Meshes { get; } = new();

    public override void Awake() => Build();

    public void CheckValues(ValueCheck check)
    {
        // slower than this, the drive along the line that lays the rails takes too many steps
        check.Within("driveSpeed", driveSpeed, 1f, 1_000f);
        check.Within("rotationDamping", rotationDamping, 0f, 1_000f);
        check.Positive("reachDistance", reachDistance, 1_000f);
        check.Within("runOut", runOut, 0f, 1_000f);
        check.Within("runIn", runIn, 0f, 1_000f);
        check.Within("sampleSpacing", sampleSpacing, 0.25f, 100f);
        check.Positive("gauge", gauge, 20f);
        check.Positive("railWidth", railWidth, 5f);
        check.Positive("railHeight", railHeight, 5f);
        check.Within("sleeperSpacing", sleeperSpacing, 0.25f, 10_000f);
        check.Positive("sleeperLength", sleeperLength, 50f);
        check.Positive("sleeperWidth", sleeperWidth, 10f);
        check.Positive("sleeperHeight", sleeperHeight, 10f);
        check.Within("ballastWidth", ballastWidth, 0f, 100f);
        check.Within("ballastDepth", ballastDepth, 0f, 50f);
    }

    public void Build()
    {
        Path.Clear();
        Meshes.Clear();
        // routes and placed trains settle their poses first, whatever order the scene wakes in
        waypoints?.gameObject.GetComponent<RouteBuilder>()?.EnsureBuilt();
        train?.gameObject.GetComponent<PlaceOnRoute>()?.EnsurePlaced();
        var points = new List<Vector3>();
        for (int i = 0; i < (waypoints?.childCount ?? 0); i++) points.Add(waypoints!.GetChild(i).position);
        if (points.Count < 2) return;
        var start = train?.position ?? points[0];
        var heading = train?.rotation ?? MathX.LookRotation(points[1] - points[0]);
        // the mesh is in this object's space
        Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal);
        var key = new LayoutKey(nameof(TrackBuilder)).Add(points).Add(start).Add(heading).Add(closed).Add(driveSpeed)
            .Add(rotationDamping).Add(reachDistance).Add(sampleSpacing).Add(runOut).Add(runIn).Add(toLocal).Add(gauge)
            .Add(railWidth).Add(railHeight).Add(sleeperSpacing).Add(sleeperLength).Add(sleeperWidth).Add(sleeperHeight)
            .Add(ballastWidth).Add(ballastDepth).Add(railColor).Add(sleeperColor).Add(ballastColor);
        var (path, meshes) = LayoutCache.Make(Engine, key, () => Lay(points, start, heading, toLocal), Copy);
        Path.AddRange(path);
        Meshes.AddRange(meshes);
        Place();
    }

    /// <summary>The line and its meshes; reads no more than the key in <see cref="Build"/> holds, and changes nothing in the scene.</summary>
    private (List<Vector3>, List<MeshData>) Lay(List<Vector3> points, Vector3 start, Quaternion heading, Matrix4x4 toLocal)
    {
        // spacings from the scene file must not stall the build
        float spacing = MathF.Max(sampleSpacing, 0.25f);
        var path = Trace(points, start, heading, closed, driveSpeed, rotationDamping, reachDistance, spacing);
        if (!closed && path.Count >= 2 && runOut > 0f)
        {
            var dir = Vector3.Normalize(path[^1] - path[^2]);
            for (float d = spacing; d <= runOut + 1e-3f; d += spacing) path.Add(path[^1] + dir * spacing);
        }
        if (!closed && path.Count >= 2 && runIn > 0f)
        {
            var back = -Vector3.Transform(Vector3.UnitZ, heading);
            var behind = new List<Vector3>();
            for (float d = runIn; d >= spacing - 1e-3f; d -= spacing) behind.Add(path[0] + back * d);
            path.InsertRange(0, behind);
        }
        return (path, BuildMeshes(path, toLocal));
    }

    private static (List<Vector3>, List<MeshData>) Copy((List<Vector3> Path, List<MeshData> Meshes) laid) =>
        (new List<Vector3>(laid.Path), laid.Meshes.ConvertAll(LayoutCache.Copy));

    /// <summary>
    /// Drives a route at a constant speed with the follower's steering, from a pose, and returns points about
    /// <paramref name="spacing"/> apart: to just past the last waypoint, or for a loop one settled lap.
    /// </summary>
    public static List<Vector3> Trace(IReadOnlyList<Vector3> points, Vector3 start, Quaternion heading, bool loop,
        float speed, float damping, float reach, float spacing)
    {
        var result = new List<Vector3>();
        if (points.Count == 0 || speed <= 0f) return result;
        float length = Vector3.Distance(start, points[0]);
        for (int i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
        if (loop) length += Vector3.Distance(points[^1], points[0]);
        long maxSteps = (long)((loop ? 3 : 2) * length / (speed * Step)) + 10_000;

        var pos = start;
        var rot = heading;
        int index = 0, wraps = 0;
        bool recording = !loop;
        if (recording) result.Add(pos);
        for (long n = 0; n < maxSteps; n++)
        {
            pos += Vector3.Transform(Vector3.UnitZ, rot) * speed * Step;
            var target = points[index];
            rot = MathX.Slerp(rot, MathX.LookRotation(target - pos, Vector3.UnitY), damping * Step);
            if (Vector3.Distance(pos, target) < reach)
            {
                index++;
                if (index >= points.Count)
                {
                    index = 0;
                    wraps++;
                    if (!loop) { result.Add(pos); break; }
                    if (wraps == 1) { recording = true; result.Add(pos); continue; }
                    result.Add(result[0]);
                    break;
                }
            }
            if (recording && Vector3.Distance(result[^1], pos) >= spacing) result.Add(pos);
        }
        return result;
    }

    private List<MeshData> BuildMeshes(List<Vector3> path, Matrix4x4 toLocal)
    {
        var meshes = new List<MeshData>();
        var local = path.Select(p => Vector3.Transform(p, toLocal)).ToList();
        // a loop's last point is its first again: the bands close on themselves instead
        bool ring = closed && local.Count > 3 && Vector3.Distance(local[0], local[^1]) < 1e-3f;
        if (ring) local.RemoveAt(local.Count - 1);
        Frames(local, ring, out var rights, out var ups, out var widen);

        float bedTop = -(railHeight + sleeperHeight * 0.5f);
        float sleeperStep = MathF.Max(sleeperSpacing, 0.2f);
        float nextSleeper = sleeperStep * 0.5f;
        int segments = ring ? local.Count : local.Count - 1;
        int from = 0;
        // each segment's bands take at most 36 corners: three solids of three faces
        const int BandCorners = 36;
        var mesh = new MeshData();
        meshes.Add(mesh);
        for (int i = 0; i < segments; i++)
        {
            if (mesh.Positions.Count + (i - from) * BandCorners > ChunkVertices)
            {
                Bands(mesh, local, rights, ups, widen, from, i, ring: false, bedTop);
                mesh = new MeshData();
                meshes.Add(mesh);
                from = i;
            }
            var a = local[i];
            var b = local[(i + 1) % local.Count];
            var along = b - a;
            float len = along.Length();
            if (len < 1e-4f) continue;
            var fwd = along / len;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
            if (float.IsNaN(right.X)) continue;
            var up = Vector3.Cross(fwd, right);
            float d = nextSleeper;
            for (; d < len; d += sleeperStep)
            {
                var at = a + fwd * d - up * (railHeight + sleeperHeight * 0.5f);
                // half sunk in the bed: the underside never shows
                mesh.AddBox(at, new Vector3(sleeperLength * 0.5f, sleeperHeight * 0.5f, sleeperWidth * 0.5f), right, up, fwd, sleeperColor, BoxFaces.NoBottom);
            }
            nextSleeper = d - len;
        }
        Bands(mesh, local, rights, ups, widen, from, segments, ring && from == 0, bedTop);
        return meshes;
    }

    // one renderer for each piece: this object's own for the first, children for the rest
    private void Place()
    {
        for (int i = 0; i < Meshes.Count; i++)
        {
            var piece = gameObject.GetComponent<MeshRenderer>() is { } own && i == 0 ? own : null;
            if (piece == null)
            {
                var child = Engine.CreateObject("Rails" + i, transform);
                piece = child.AddComponent<MeshRenderer>();
            }
            piece.mesh = PrimitiveMesh.Custom;
            piece.color = Vector4.One;
            piece.meshData = Meshes[i];
            Meshes[i].Version++;
        }
    }

    /// <summary>
    /// The ballast bed and the two rails as unbroken bands from section <paramref name="from"/> to
    /// <paramref name="to"/>: each a closed solid whose sections are mitred at the line's points, so curves show
    /// neither notches nor overlaps.
    /// </summary>
    private void Bands(MeshData m, List<Vector3> line, Vector3[] rights, Vector3[] ups, float[] widen, int from, int to, bool ring, float bedTop)
    {
        if (to <= from) return;
        Band(m, line, rights, ups, widen, from, to, ring, 0f, ballastWidth * 0.5f, bedTop, bedTop - ballastDepth, ballastColor);
        foreach (float side in new[] { -1f, 1f })
            Band(m, line, rights, ups, widen, from, to, ring, side * gauge * 0.5f, railWidth * 0.5f, 0f, -railHeight, railColor);
    }

    private static void Band(MeshData m, List<Vector3> line, Vector3[] rights, Vector3[] ups, float[] widen, int from, int to, bool ring,
        float shift, float half, float top, float bottom, Vector4 color)
    {
        int n = line.Count;
        Span<Vector3> s0 = stackalloc Vector3[4];
        Span<Vector3> s1 = stackalloc Vector3[4];
        void Section(int k, Span<Vector3> s)
        {
            k %= n;
            var c = line[k] + rights[k] * (shift * widen[k]);
            var r = rights[k] * (half * widen[k]);
            // corners anticlockwise seen from ahead: top left, top right, bottom right, bottom left
            s[0] = c - r + ups[k] * top;
            s[1] = c + r + ups[k] * top;
            s[2] = c + r + ups[k] * bottom;
            s[3] = c - r + ups[k] * bottom;
        }
        Section(from, s0);
        if (!ring) Cap(m, s0, forward: false, color);
        for (int k = from; k < to; k++)
        {
            Section(k + 1, s1);
            for (int e = 0; e < 4; e++)
            {
                // the underside (corners 2 to 3) lies on the sleepers or in the ground, seen from nowhere
                if (e == 2) continue;
                int f = (e + 1) % 4;
                Face(m, s0[e], s0[f], s1[f], s1[e], color);
            }
            s1.CopyTo(s0);
        }
        if (!ring) Cap(m, s0, forward: true, color);
    }

    /// <summary>A flat face on four corners, wound so its normal is (b - a) x (d - a).</summary>
    private static void Face(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
    {
        var normal = Vector3.Cross(d - a, b - a);
        if (normal.LengthSquared() < 1e-12f) return;
        normal = Vector3.Normalize(normal);
        int i = m.Positions.Count;
        m.Positions.Add(a); m.Positions.Add(d); m.Positions.Add(c); m.Positions.Add(b);
        for (int k = 0; k < 4; k++) { m.Normals.Add(normal); m.Colors.Add(color); }
        m.Indices.Add(i); m.Indices.Add(i + 1); m.Indices.Add(i + 2);
        m.Indices.Add(i); m.Indices.Add(i + 2); m.Indices.Add(i + 3);
    }

    private static void Cap(MeshData m, ReadOnlySpan<Vector3> s, bool forward, Vector4 color)
    {
        if (forward) Face(m, s[0], s[1], s[2], s[3], color);
        else Face(m, s[3], s[2], s[1], s[0], color);
    }

    /// <summary>At each point of the line: the sideways and up axes of the bisecting section, and how much
    /// wider that section is than a square one, so the bands keep their width round the bends.</summary>
    private static void Frames(List<Vector3> line, bool ring, out Vector3[] rights, out Vector3[] ups, out float[] widen)
    {
        int n = line.Count;
        rights = new Vector3[n];
        ups = new Vector3[n];
        widen = new float[n];
        Vector3 Dir(int a, int b)
        {
            var d = line[b] - line[a];
            return d.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(d);
        }
        for (int k = 0; k < n; k++)
        {
            var back = k > 0 ? Dir(k - 1, k) : ring ? Dir(n - 1, 0) : Vector3.Zero;
            var ahead = k + 1 < n ? Dir(k, k + 1) : ring ? Dir(n - 1, 0) : Vector3.Zero;
            var fwd = back + ahead;
            if (fwd.LengthSquared() < 1e-8f) fwd = ahead.LengthSquared() > 0f ? ahead : back.LengthSquared() > 0f ? back : Vector3.UnitZ;
            fwd = Vector3.Normalize(fwd);
            var right = Vector3.Cross(Vector3.UnitY, fwd);
            right = right.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(right);
            rights[k] = right;
            ups[k] = Vector3.Cross(fwd, right);
            // a mitre across a bend is longer than the band is wide (no more than twice, at a hairpin)
            var next = ahead.LengthSquared() > 0f ? ahead : back;
            widen[k] = 1f / Math.Clamp(Vector3.Dot(fwd, next), 0.5f, 1f);
        }
    }
}
