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
    private const int ChunkVertices = 40000;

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
        var local = Path.Select(p => Vector3.Transform(p, toLocal)).ToList();
        var mesh = new MeshData();
        Meshes.Add(mesh);
        float sleeperStep = MathF.Max(sleeperSpacing, 0.2f);
        float nextSleeper = sleeperStep * 0.5f;
        for (int i = 0; i + 1 < local.Count; i++)
        {
            if (mesh.Positions.Count > ChunkVertices) { mesh = new MeshData(); Meshes.Add(mesh); }
            var a = local[i];
            var b = local[i + 1];
            var along = b - a;
            float len = along.Length();
            if (len < 1e-4f) continue;
            var fwd = along / len;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
            if (float.IsNaN(right.X)) continue;
            var up = Vector3.Cross(fwd, right);
            var mid = (a + b) * 0.5f;
            // a little overlap hides the seams on curves
            float half = len * 0.5f + 0.04f;

            var bedCentre = mid - up * (railHeight + sleeperHeight * 0.5f + ballastDepth * 0.5f);
            mesh.AddBox(bedCentre, new Vector3(ballastWidth * 0.5f, ballastDepth * 0.5f, half), right, up, fwd, ballastColor);
            foreach (float side in new[] { -1f, 1f })
            {
                var railCentre = mid + right * (side * gauge * 0.5f) - up * (railHeight * 0.5f);
                mesh.AddBox(railCentre, new Vector3(railWidth * 0.5f, railHeight * 0.5f, half), right, up, fwd, railColor);
            }

            float d = nextSleeper;
            for (; d < len; d += sleeperStep)
            {
                var at = a + fwd * d - up * (railHeight + sleeperHeight * 0.5f);
                mesh.AddBox(at, new Vector3(sleeperLength * 0.5f, sleeperHeight * 0.5f, sleeperWidth * 0.5f), right, up, fwd, sleeperColor);
            }
            nextSleeper = d - len;
        }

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
