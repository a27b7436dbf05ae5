using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Track;

/// <summary>
/// Lays rails, sleepers and a ballast bed along a route. The line is traced by driving the route the way the
/// waypoint follower steers the train (same turn rate, same reach distance, at cruising speed), so the train
/// stays on the rails instead of cutting across them at the waypoints. Built once when the scene wakes, as
/// one mesh per chunk of track under this object.
/// </summary>
public class TrackBuilder : Behaviour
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

    /// <summary>The traced centre line at rail-top height, world space.</summary>
    public List<Vector3> Path { get; } = new();

    public List<MeshData> Meshes { get; } = new();

    public override void Awake() => Build();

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
        // spacings from the scene file must not stall the build
        float spacing = MathF.Max(sampleSpacing, 0.25f);
        Path.AddRange(Trace(points, start, heading, closed, driveSpeed, rotationDamping, reachDistance, spacing));
        if (!closed && Path.Count >= 2 && runOut > 0f)
        {
            var dir = Vector3.Normalize(Path[^1] - Path[^2]);
            for (float d = spacing; d <= runOut + 1e-3f; d += spacing) Path.Add(Path[^1] + dir * spacing);
        }
        if (!closed && Path.Count >= 2 && runIn > 0f)
        {
            var back = -Vector3.Transform(Vector3.UnitZ, heading);
            var behind = new List<Vector3>();
            for (float d = runIn; d >= spacing - 1e-3f; d -= spacing) behind.Add(Path[0] + back * d);
            Path.InsertRange(0, behind);
        }
        BuildMeshes();
    }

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

    private void BuildMeshes()
    {
        // the mesh is in this object's space
        Matrix4x4.Invert(transform.localToWorldMatrix, out var toLocal);
        var local = new List<Vector3>(Path.Count);
        foreach (var p in Path)
        {
            var q = Vector3.Transform(p, toLocal);
            if (local.Count == 0 || Vector3.DistanceSquared(local[^1], q) > 1e-8f) local.Add(q);
        }
        if (local.Count < 2) return;
        var frames = Frames(local, closed && Vector3.Distance(local[0], local[^1]) < 1e-3f);

        // rails, bed and sleepers as continuous strips: no hidden end faces between pieces, and curves without
        // the saw teeth that boxes laid end to end leave on their outer edge
        int first = 0;
        float nextSleeper = MathF.Max(sleeperSpacing, 0.2f) * 0.5f;
        while (first < local.Count - 1)
        {
            var mesh = new MeshData();
            Meshes.Add(mesh);
            int last = Math.Min(local.Count - 1, first + SamplesPerChunk);
            AddStrips(mesh, local, frames, first, last);
            nextSleeper = AddSleepers(mesh, local, first, last, nextSleeper);
            first = last;
        }
        AttachRenderers();
    }

    private const int SamplesPerChunk = 1500;

    /// <summary>At each sample: forward, right (stretched on bends so the strips keep their width) and up.</summary>
    private static (Vector3 Fwd, Vector3 Right, Vector3 Up)[] Frames(List<Vector3> line, bool loop)
    {
        int n = line.Count;
        var frames = new (Vector3, Vector3, Vector3)[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 back = i > 0 ? line[i] - line[i - 1] : loop ? line[^1] - line[^2] : Vector3.Zero;
            Vector3 ahead = i + 1 < n ? line[i + 1] - line[i] : loop ? line[1] - line[0] : Vector3.Zero;
            var b = back == Vector3.Zero ? ahead : Vector3.Normalize(back);
            var a = ahead == Vector3.Zero ? b : Vector3.Normalize(ahead);
            b = back == Vector3.Zero ? a : b;
            var fwd = a + b;
            fwd = fwd.LengthSquared() < 1e-8f ? a : Vector3.Normalize(fwd);
            var flat = Vector3.Cross(Vector3.UnitY, fwd);
            if (flat.LengthSquared() < 1e-8f) flat = Vector3.UnitX;
            var right = Vector3.Normalize(flat);
            var segRight = Vector3.Cross(Vector3.UnitY, a);
            float miter = segRight.LengthSquared() < 1e-8f ? 1f : Vector3.Dot(right, Vector3.Normalize(segRight));
            var up = Vector3.Normalize(Vector3.Cross(fwd, right));
            frames[i] = (fwd, right / Math.Clamp(miter, 0.5f, 1f), up);
        }
        return frames;
    }

    private void AddStrips(MeshData mesh, List<Vector3> line, (Vector3 Fwd, Vector3 Right, Vector3 Up)[] frames, int from, int to)
    {
        // the bed: a flat top with sloping sides, its top just under the sleepers
        float top = -(railHeight + sleeperHeight * 0.5f);
        float bottom = top - ballastDepth;
        float outer = ballastWidth * 0.5f;
        float inner = MathF.Max(outer - ballastDepth * 0.6f, outer * 0.5f);
        Face(mesh, line, frames, from, to, new(-inner, top), new(inner, top), ballastColor);
        Face(mesh, line, frames, from, to, new(inner, top), new(outer, bottom), ballastColor);
        Face(mesh, line, frames, from, to, new(-outer, bottom), new(-inner, top), ballastColor);
        foreach (float side in new[] { -1f, 1f })
        {
            float c = side * gauge * 0.5f, w = railWidth * 0.5f;
            Face(mesh, line, frames, from, to, new(c - w, 0f), new(c + w, 0f), railColor);
            // painted lines on a road are only their top
            if (railHeight <= 0.05f) continue;
            Face(mesh, line, frames, from, to, new(c + w, 0f), new(c + w, -railHeight), railColor);
            Face(mesh, line, frames, from, to, new(c - w, -railHeight), new(c - w, 0f), railColor);
        }
        bool ends = !closed;
        if (ends && from == 0) Caps(mesh, line[0], frames[0], -1f, top, bottom, inner, outer);
        if (ends && to == line.Count - 1) Caps(mesh, line[to], frames[to], 1f, top, bottom, inner, outer);
    }

    /// <summary>
    /// One face of the cross-section swept along the line, from edge <paramref name="p"/> to <paramref name="q"/>
    /// (right and up of the centre line): seen from outside, p to q runs clockwise round the section.
    /// </summary>
    private static void Face(MeshData mesh, List<Vector3> line, (Vector3 Fwd, Vector3 Right, Vector3 Up)[] frames,
        int from, int to, Vector2 p, Vector2 q, Vector4 color)
    {
        var edge = q - p;
        // the edge turned a quarter: outward, for edges that run clockwise round the section
        var n2 = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        int b = mesh.Positions.Count;
        for (int i = from; i <= to; i++)
        {
            var (_, right, up) = frames[i];
            var o = line[i];
            mesh.Positions.Add(o + right * p.X + up * p.Y);
            mesh.Positions.Add(o + right * q.X + up * q.Y);
            var normal = Vector3.Normalize(Vector3.Normalize(right) * n2.X + up * n2.Y);
            mesh.Normals.Add(normal); mesh.Normals.Add(normal);
            mesh.Colors.Add(color); mesh.Colors.Add(color);
        }
        for (int i = 0; i < to - from; i++)
        {
            int a0 = b + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            // wound so that the face's normal comes out of its front
            mesh.Indices.Add(a0); mesh.Indices.Add(b0); mesh.Indices.Add(b1);
            mesh.Indices.Add(a0); mesh.Indices.Add(b1); mesh.Indices.Add(a1);
        }
    }

    /// <summary>The bed's and the rails' ends where an open line stops.</summary>
    private void Caps(MeshData mesh, Vector3 o, (Vector3 Fwd, Vector3 Right, Vector3 Up) f, float way, float top, float bottom, float inner, float outer)
    {
        var normal = f.Fwd * way;
        Vector3 At(float x, float y) => o + f.Right * x + f.Up * y;
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
        {
            int k = mesh.Positions.Count;
            mesh.Positions.Add(a); mesh.Positions.Add(b); mesh.Positions.Add(c); mesh.Positions.Add(d);
            for (int j = 0; j < 4; j++) { mesh.Normals.Add(normal); mesh.Colors.Add(color); }
            bool front = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) >= 0f;
            if (front) { mesh.Indices.Add(k); mesh.Indices.Add(k + 1); mesh.Indices.Add(k + 2); mesh.Indices.Add(k); mesh.Indices.Add(k + 2); mesh.Indices.Add(k + 3); }
            else { mesh.Indices.Add(k); mesh.Indices.Add(k + 2); mesh.Indices.Add(k + 1); mesh.Indices.Add(k); mesh.Indices.Add(k + 3); mesh.Indices.Add(k + 2); }
        }
        Quad(At(-outer, bottom), At(outer, bottom), At(inner, top), At(-inner, top), ballastColor);
        if (railHeight <= 0.05f) return;
        foreach (float side in new[] { -1f, 1f })
        {
            float c = side * gauge * 0.5f, w = railWidth * 0.5f;
            Quad(At(c - w, -railHeight), At(c + w, -railHeight), At(c + w, 0f), At(c - w, 0f), railColor);
        }
    }

    /// <summary>Sleepers across the segments of one chunk; returns where along the next segment the next one goes.</summary>
    private float AddSleepers(MeshData mesh, List<Vector3> line, int from, int to, float next)
    {
        float step = MathF.Max(sleeperSpacing, 0.2f);
        for (int i = from; i < to; i++)
        {
            var a = line[i];
            var along = line[i + 1] - a;
            float len = along.Length();
            var fwd = along / len;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
            if (float.IsNaN(right.X)) { next = MathF.Max(next - len, 0f); continue; }
            var up = Vector3.Cross(fwd, right);
            float d = next;
            for (; d < len; d += step)
            {
                var at = a + fwd * d - up * (railHeight + sleeperHeight * 0.5f);
                AddOpenBox(mesh, at, new Vector3(sleeperLength * 0.5f, sleeperHeight * 0.5f, sleeperWidth * 0.5f), right, up, fwd, sleeperColor);
            }
            next = d - len;
        }
        return next;
    }

    /// <summary>A box without its underside, which lies in the bed and never shows.</summary>
    private static void AddOpenBox(MeshData mesh, Vector3 c, Vector3 half, Vector3 ax, Vector3 ay, Vector3 az, Vector4 color)
    {
        var x = ax * half.X; var y = ay * half.Y; var z = az * half.Z;
        mesh.AddQuad(c + x, y, z, ax, color);
        mesh.AddQuad(c - x, z, y, -ax, color);
        mesh.AddQuad(c + y, z, x, ay, color);
        mesh.AddQuad(c + z, x, y, az, color);
        mesh.AddQuad(c - z, y, x, -az, color);
    }

    /// <summary>One renderer per chunk: this object's own for the first, children for the rest.</summary>
    private void AttachRenderers()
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
}
