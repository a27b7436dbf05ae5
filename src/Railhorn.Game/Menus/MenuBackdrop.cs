/*
 * Generates the scenery meshes once and from then on moves only the train. Awake turns the public
 * fields into ground, track and car meshes, each on a child object, and Update advances a single
 * distance from which PlaceTrain derives the pose of each car. The fields must therefore be set
 * before Awake: a later change to trackRadius moves the train but not the rails or the valley. The
 * car builders share one convention, with the front towards +Z and wheel bottoms at height 0,
 * which PlaceTrain relies on.
 */
using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Menus;

/// <summary>
/// The living picture behind the menus: rolling hills with a few trees, a loop of track in the valley and a
/// little train going round it. Everything is generated from these few numbers, so a menu scene needs only
/// this object, a camera, a sun and a sky.
/// </summary>
public class MenuBackdrop : Behaviour, ICheckedValues
{
    public float trackRadius = 30f;
    /// <summary>World units per second along the loop.</summary>
    public float trainSpeed = 6f;
    public int carriages = 2;
    /// <summary>
    /// Number of attempts, not of trees standing: BuildGround drops those that land in front of the
    /// camera.
    /// </summary>
    public int trees = 40;
    /// <summary>
    /// Also shifts the waves in Height, so a new seed reshapes the hills as well as moving the
    /// trees.
    /// </summary>
    public int seed = 7;
    public Vector4 locomotiveColor = new(0.78f, 0.18f, 0.14f, 1f);
    public Vector4 carriageColor = new(0.16f, 0.36f, 0.62f, 1f);

    private const float GroundSize = 420f;
    private const int GroundCells = 60;
    private const float CarLength = 5.6f;

    /// <summary>
    /// Locomotive first, then the carriages in order; PlaceTrain uses the index as the number of
    /// car lengths behind.
    /// </summary>
    private readonly List<Transform> _cars = new();
    /// <summary>
    /// Arc length the locomotive has covered on the current lap, in world units; 0 is on the +X
    /// side, heading towards +Z.
    /// </summary>
    private float _distance;

    public float TrainDistance => _distance;

    /// <summary>
    /// What the backdrop can build: the loop and its trees inside the ground, a train it can draw. The seed
    /// only picks where the trees stand, so any value serves.
    /// </summary>
    public void CheckValues(ValueCheck check)
    {
        // The upper bound keeps trees on the ground: they stand less than trackRadius + 106 from
        // the centre, so 206 at most, within the half size of 210. The lower bound keeps
        // PlaceTrain from dividing by zero.
        check.Within("trackRadius", trackRadius, 5f, 100f);
        check.Within("trainSpeed", trainSpeed, 0f, 100f);
        check.Count("carriages", carriages, 0, 12);
        check.Count("trees", trees, 0, 500);
    }

    public override void Awake()
    {
        Build("Ground", BuildGround());
        Build("Track", BuildTrack());
        // Runs to carriages inclusive because index 0 is the locomotive: 2 carriages make 3 cars.
        for (int i = 0; i <= carriages; i++)
            _cars.Add(Build(i == 0 ? "Locomotive" : "Carriage" + i, i == 0 ? BuildLocomotive() : BuildCarriage()).transform);
        // Without this the cars would stay stacked at the centre of the loop until the first
        // Update.
        PlaceTrain();
    }

    public override void Update()
    {
        _distance += trainSpeed * Time.DeltaTime;
        float loop = 2 * MathF.PI * trackRadius;
        // One lap is a full turn of the angle, so subtracting it causes no visible jump and keeps
        // the float small enough to stay precise.
        if (_distance > loop) _distance -= loop;
        PlaceTrain();
    }

    private GameObject Build(string name, MeshData mesh)
    {
        var go = Engine.CreateObject(name, transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Custom;
        r.meshData = mesh;
        return go;
    }

    private void PlaceTrain()
    {
        for (int i = 0; i < _cars.Count; i++)
        {
            // cars follow the locomotive round the loop, each one length behind
            float angle = (_distance - i * (CarLength + 0.6f)) / trackRadius;
            var p = new Vector3(trackRadius * MathF.Cos(angle), 0.35f, trackRadius * MathF.Sin(angle));
            var tangent = new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle));
            // Local to the backdrop, as the track mesh is. The lift of 0.35 sets the wheel bottoms
            // just inside the rail tops, which reach 0.37.
            _cars[i].localPosition = p;
            _cars[i].localRotation = MathX.LookRotation(tangent);
        }
    }

    // ground height: flat in the valley around the loop, hills rising beyond it
    private float Height(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // 0 up to 12 units outside the loop, 1 from 72 units outside; with radius 30 the slope
        // runs from 42 to 102. The next line smooths both ends, so no crease shows where the
        // valley meets the hills.
        float rise = Math.Clamp((r - trackRadius - 12f) / 60f, 0f, 1f);
        rise = rise * rise * (3 - 2 * rise);
        float hills = 10f + 7f * MathF.Sin(x * 0.031f + seed) * MathF.Cos(z * 0.027f - seed * 0.5f)
                      + 4f * MathF.Sin(x * 0.07f + z * 0.05f + seed * 1.3f);
        // The waves can take hills down to -1, hence the floor at 0.
        return rise * MathF.Max(0f, hills) - 0.05f;
    }

    private MeshData BuildGround()
    {
        var mesh = new MeshData();
        float cell = GroundSize / GroundCells, half = GroundSize / 2;
        var low = new Vector4(0.42f, 0.64f, 0.3f, 1f);
        var high = new Vector4(0.3f, 0.5f, 0.26f, 1f);
        for (int iz = 0; iz < GroundCells; iz++)
        for (int ix = 0; ix < GroundCells; ix++)
        {
            float x0 = -half + ix * cell, z0 = -half + iz * cell, x1 = x0 + cell, z1 = z0 + cell;
            var a = new Vector3(x0, Height(x0, z0), z0);
            var b = new Vector3(x1, Height(x1, z0), z0);
            var c = new Vector3(x1, Height(x1, z1), z1);
            var d = new Vector3(x0, Height(x0, z1), z1);
            // Blends by the mean height of two opposite corners, reaching the high colour at 15:
            // corners at 6 and 6 give 0.4.
            var color = Vector4.Lerp(low, high, Math.Clamp((a.Y + c.Y) / 30f, 0f, 1f));
            // Both triangles are wound so that their normals point up; keep the corner order.
            mesh.AddTriangle(a, d, c, color);
            mesh.AddTriangle(a, c, b, color);
        }
        // One generator serves all trees in a fixed order of draws, so adding or moving a draw
        // rearranges every tree after it.
        var rng = new Random(seed);
        var trunk = new Vector4(0.42f, 0.3f, 0.2f, 1f);
        for (int i = 0; i < trees; i++)
        {
            float angle = (float)(rng.NextDouble() * Math.Tau);
            float r = trackRadius + 16f + (float)rng.NextDouble() * 90f;
            float x = r * MathF.Cos(angle), z = r * MathF.Sin(angle);
            // keep the near side open so the camera looks over the loop, not into a tree
            if (z < -trackRadius && MathF.Abs(x) < trackRadius * 1.6f) continue;
            float size = 2.5f + (float)rng.NextDouble() * 2.5f;
            var foot = new Vector3(x, Height(x, z), z);
            // Trunk and leaves overlap to hide the joint: at size 4 the trunk reaches 2.4 above
            // the foot and the cone spans 1.8 to 7.8.
            mesh.AddBox(foot + new Vector3(0, size * 0.3f, 0), new Vector3(0.3f, size * 0.3f, 0.3f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, trunk);
            var leaves = new Vector4(0.16f + 0.08f * (float)rng.NextDouble(), 0.42f + 0.12f * (float)rng.NextDouble(), 0.2f, 1f);
            AddCone(mesh, foot + new Vector3(0, size * 0.45f, 0), size * 0.55f, size * 1.5f, leaves);
        }
        return mesh;
    }

    /// <summary>
    /// Builds the sides only; the underside stays open.
    /// </summary>
    private static void AddCone(MeshData mesh, Vector3 baseCentre, float radius, float height, Vector4 color)
    {
        const int sides = 7;
        var top = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = baseCentre + new Vector3(radius * MathF.Cos(a0), 0, radius * MathF.Sin(a0));
            var p1 = baseCentre + new Vector3(radius * MathF.Cos(a1), 0, radius * MathF.Sin(a1));
            mesh.AddTriangle(p0, top, p1, color);
        }
    }

    private MeshData BuildTrack()
    {
        var mesh = new MeshData();
        var ballast = new Vector4(0.55f, 0.5f, 0.45f, 1f);
        var sleeper = new Vector4(0.4f, 0.28f, 0.18f, 1f);
        var rail = new Vector4(0.62f, 0.64f, 0.68f, 1f);
        float loop = MathF.Tau * trackRadius;
        // Rounded down, then step stretches the spacing so the ring closes evenly: radius 30 gives
        // 171 sleepers about 1.102 apart.
        int sleepers = (int)(loop / 1.1f);
        for (int i = 0; i < sleepers; i++)
        {
            float angle = i * MathF.Tau / sleepers;
            var radial = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var tangent = new Vector3(-radial.Z, 0, radial.X);
            var centre = radial * trackRadius;
            float step = loop / sleepers;
            // A half length of 0.52 steps makes neighbouring straight pieces overlap by 4%,
            // covering the gaps a bend would open; the rails do the same.
            mesh.AddBox(centre + new Vector3(0, 0.05f, 0), new Vector3(1.6f, 0.08f, step * 0.52f), radial, Vector3.UnitY, tangent, ballast);
            mesh.AddBox(centre + new Vector3(0, 0.17f, 0), new Vector3(1.15f, 0.06f, 0.18f), radial, Vector3.UnitY, tangent, sleeper);
            foreach (var side in new[] { -0.72f, 0.72f })
                mesh.AddBox(centre + radial * side + new Vector3(0, 0.3f, 0), new Vector3(0.06f, 0.07f, step * 0.52f), radial, Vector3.UnitY, tangent, rail);
        }
        return mesh;
    }

    private MeshData BuildLocomotive()
    {
        var mesh = new MeshData();
        var dark = new Vector4(0.15f, 0.15f, 0.17f, 1f);
        var gold = new Vector4(0.9f, 0.72f, 0.3f, 1f);
        AddChassis(mesh, dark);
        Box(mesh, new Vector3(0, 1.3f, 0.7f), new Vector3(0.75f, 0.7f, 1.9f), locomotiveColor);     // boiler
        Box(mesh, new Vector3(0, 1.75f, -1.7f), new Vector3(0.9f, 1.15f, 0.9f), locomotiveColor);   // cab
        Box(mesh, new Vector3(0, 2.95f, -1.7f), new Vector3(1.0f, 0.1f, 1.05f), dark);             // cab roof
        Box(mesh, new Vector3(0, 2.35f, 1.9f), new Vector3(0.25f, 0.45f, 0.25f), dark);            // chimney
        // Straddles the boiler's front face at 2.6, so the lamp shows instead of being buried.
        Box(mesh, new Vector3(0, 1.3f, 2.62f), new Vector3(0.3f, 0.3f, 0.04f), gold);              // lamp
        return mesh;
    }

    private MeshData BuildCarriage()
    {
        var mesh = new MeshData();
        var dark = new Vector4(0.15f, 0.15f, 0.17f, 1f);
        var window = new Vector4(0.85f, 0.92f, 0.98f, 1f);
        AddChassis(mesh, dark);
        Box(mesh, new Vector3(0, 1.55f, 0), new Vector3(0.95f, 0.95f, 2.6f), carriageColor);
        Box(mesh, new Vector3(0, 2.6f, 0), new Vector3(1.02f, 0.1f, 2.7f), new Vector4(0.85f, 0.85f, 0.82f, 1f));
        // Five windows a side, standing 0.03 proud of the body wall at 0.95 so the two surfaces
        // don't coincide.
        for (int i = -2; i <= 2; i++)
            foreach (var side in new[] { -0.96f, 0.96f })
                Box(mesh, new Vector3(side, 1.8f, i * 1.0f), new Vector3(0.02f, 0.3f, 0.35f), window);
        return mesh;
    }

    private static void AddChassis(MeshData mesh, Vector4 dark)
    {
        Box(mesh, new Vector3(0, 0.55f, 0), new Vector3(0.95f, 0.2f, CarLength / 2), dark);
        // Steps from -1 to 1, giving a wheel block near each corner.
        for (int i = -1; i <= 1; i += 2)
            foreach (var side in new[] { -0.8f, 0.8f })
                Box(mesh, new Vector3(side, 0.35f, i * 1.8f), new Vector3(0.1f, 0.35f, 0.35f), dark);
    }

    private static void Box(MeshData mesh, Vector3 centre, Vector3 half, Vector4 color) =>
        mesh.AddBox(centre, half, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, color);
}
