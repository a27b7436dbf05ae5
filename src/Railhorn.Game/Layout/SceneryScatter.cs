using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>
/// Scatters low-poly scenery over the terrain from a seed, keeping clear of the routes, and builds it as one
/// mesh on its own object. <see cref="SceneryKind.Fence"/> runs posts and rails along the routes instead.
/// </summary>
public class SceneryScatter : Behaviour, ICheckedValues
{
    public Terrain? terrain;
    public RouteBuilder[] routes = Array.Empty<RouteBuilder>();
    public SceneryKind kind = SceneryKind.Trees;
    public int count = 300;
    public int seed = 7;
    /// <summary>No scenery nearer the line than this.</summary>
    public float clearance = 12f;
    /// <summary>Keep within this distance of the line (0: anywhere on the terrain).</summary>
    public float within = 0f;
    public float sizeMin = 0.8f;
    public float sizeMax = 1.4f;
    public Vector4 color = new(0.24f, 0.5f, 0.24f, 1f);
    /// <summary>Fence: distance from the line.</summary>
    public float side = 6f;
    /// <summary>Gathers the scenery round this many spots (woods and copses rather than an even spread); 0 spreads it evenly.</summary>
    public int clusters;
    /// <summary>Spots for clusters given by hand (world x and z), besides the <see cref="clusters"/> chosen from the seed.</summary>
    public Vector3[] woods = Array.Empty<Vector3>();
    /// <summary>How far a cluster reaches from its spot.</summary>
    public float clusterSpread = 30f;
    /// <summary>The share of the scenery spread evenly between the clusters.</summary>
    public float strays = 0.2f;

    public void CheckValues(ValueCheck check)
    {
        check.Count("count", count, 0, 5_000);
        check.Count("clusters", clusters, 0, 1_000);
        if (woods.Length > 1_000) check.Fail("woods", $"lists {woods.Length} woods; at most 1000");
        check.Within("clusterSpread", clusterSpread, 0f, 5_000f);
        check.Positive("sizeMin", sizeMin, 100f);
        check.Within("sizeMax", sizeMax, sizeMin > 0 ? sizeMin : 0f, 100f);
        check.Within("clearance", clearance, 0f, 5_000f);
        check.Within("within", within, 0f, RouteBuilder.MaxLength);
        check.Within("side", side, 0f, 1_000f);
        check.Within("strays", strays, 0f, 1f);
    }

    public override void Awake()
    {
        var t = terrain!;
        t.GetComponent<TerrainBuilder>()?.EnsureBuilt();
        var line = new List<Vector3>();
        var key = new LayoutKey(nameof(SceneryScatter));
        foreach (var r in routes)
        {
            var c = r.CentreLine;
            key.Add(c);
            for (int i = 0; i < c.Count; i += 4) line.Add(c[i]);
        }
        transform.position = Vector3.Zero;
        transform.rotation = Quaternion.Identity;
        // nothing grows inside a tunnel; each stands where its level puts it before the first spot is tried
        var bores = kind == SceneryKind.Fence || count <= 0 ? new List<TunnelHill>() : Engine.FindAll<TunnelHill>().ToList();
        foreach (var b in bores)
        {
            b.EnsurePlaced();
            key.Add(b.transform.localToWorldMatrix).Add(b.clearHalfWidth).Add(b.length);
        }
        key.Add((int)kind).Add(count).Add(seed).Add(clearance).Add(within).Add(sizeMin).Add(sizeMax).Add(color).Add(side)
            .Add(clusters).Add(woods).Add(clusterSpread).Add(strays).Add(bores.Count)
            .Add(t.transform.position).Add(t.size).Add(t.resolution).Add(t.heights);
        var mesh = LayoutCache.Make(Engine, key, () => Scatter(t, line, bores), LayoutCache.Copy);
        var renderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Custom;
        renderer.meshData = mesh;
        renderer.color = Vector4.One;
        mesh.Version++;
    }

    /// <summary>The scenery's mesh; reads no more than the key in <see cref="Awake"/> holds, and changes nothing in the scene.</summary>
    private MeshData Scatter(Terrain t, List<Vector3> line, List<TunnelHill> bores)
    {
        var mesh = new MeshData();
        var rng = new Random(seed);
        if (kind == SceneryKind.Fence)
        {
            BuildFence(mesh, t);
        }
        else
        {
            var origin = t.transform.position;
            Vector3 Spot()
            {
                if (within > 0 && line.Count > 0)
                {
                    var anchor = line[rng.Next(line.Count)];
                    float ang = (float)(rng.NextDouble() * MathF.Tau);
                    float rad = clearance + (float)rng.NextDouble() * (within - clearance);
                    return anchor + new Vector3(MathF.Cos(ang) * rad, 0, MathF.Sin(ang) * rad);
                }
                return origin + new Vector3((float)rng.NextDouble() * t.size, 0, (float)rng.NextDouble() * t.size);
            }
            var centres = new List<Vector3>(woods);
            for (int c = 0; c < clusters; c++) centres.Add(Spot());
            int placed = 0, tries = 0;
            while (placed < count && tries++ < count * 30)
            {
                Vector3 p;
                if (centres.Count > 0 && rng.NextDouble() >= strays)
                {
                    // denser towards the middle of a wood, thinning out at its edge
                    var centre = centres[rng.Next(centres.Count)];
                    float ang = (float)(rng.NextDouble() * MathF.Tau);
                    float rad = clusterSpread * MathF.Sqrt((float)rng.NextDouble()) * (0.6f + 0.4f * (float)rng.NextDouble());
                    p = centre + new Vector3(MathF.Cos(ang) * rad, 0, MathF.Sin(ang) * rad);
                }
                else p = Spot();
                if (Near(line, p, clearance)) continue;
                if (bores.Exists(b => b.InBore(p, 3f))) continue;
                // woods stay on the ground: not past the terrain's edge
                var local = p - origin;
                if (local.X < 0 || local.Z < 0 || local.X > t.size || local.Z > t.size) continue;
                p.Y = t.SampleHeight(p) - 0.1f;
                float s = sizeMin + (float)rng.NextDouble() * (sizeMax - sizeMin);
                float yaw = (float)(rng.NextDouble() * MathF.Tau);
                float shade = 0.85f + (float)rng.NextDouble() * 0.3f;
                var col = new Vector4(color.X * shade, color.Y * shade, color.Z * shade, 1f);
                // nobody builds a house on a bank: it would stand on a plinth like a tower
                if (kind == SceneryKind.Houses && HouseSlope(t, p, s, yaw) > 1.6f) continue;
                Add(mesh, t, p, s, yaw, col, rng);
                placed++;
            }
        }
        return mesh;
    }

    private void Add(MeshData m, Terrain ground, Vector3 p, float s, float yaw, Vector4 col, Random rng)
    {
        switch (kind)
        {
            case SceneryKind.Trees:
                MeshShapes.Tree(m, p, s, col);
                break;
            case SceneryKind.Pines:
                MeshShapes.Pine(m, p, s, col);
                break;
            case SceneryKind.Rocks:
                MeshShapes.Rock(m, p, 1.4f * s, yaw, col);
                break;
            case SceneryKind.Bushes:
                MeshShapes.Cone(m, p, 1.1f * s, 1.0f * s, col, 6, 0.7f * s);
                break;
            case SceneryKind.Houses:
            {
                var size = new Vector3(6f, 4f, 5f) * s;
                // on a slope the house stands on a stone plinth reaching below its lowest corner, so no side floats
                float low = p.Y, high = p.Y;
                foreach (var corner in HouseCorners(p, s, yaw))
                {
                    float y = ground.SampleHeight(corner);
                    low = MathF.Min(low, y);
                    high = MathF.Max(high, y);
                }
                var floor = p with { Y = high + 0.3f };
                var plinth = new Vector3(size.X + 0.3f, floor.Y - low + 0.4f, size.Z + 0.3f);
                MeshShapes.Box(m, p with { Y = low - 0.4f }, plinth, yaw, new Vector4(0.55f, 0.53f, 0.5f, 1f), BoxFaces.NoBottom);
                // the walls stand on the plinth under the roof: their top and bottom are covered
                MeshShapes.Box(m, floor, size, yaw, new Vector4(0.93f, 0.88f, 0.78f, 1f), BoxFaces.NoBottom & ~BoxFaces.Top);
                MeshShapes.Box(m, floor + Vector3.UnitY * size.Y, new Vector3(size.X * 1.1f, 1.6f * s, size.Z * 1.1f), yaw, col);
                break;
            }
        }
    }

    private static Vector3[] HouseCorners(Vector3 p, float s, float yaw)
    {
        var ax = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw)) * (3f * s);
        var az = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (2.5f * s);
        return new[] { p + ax + az, p + ax - az, p - ax + az, p - ax - az };
    }

    /// <summary>How much higher the ground is under a house's highest corner than under its lowest.</summary>
    private static float HouseSlope(Terrain ground, Vector3 p, float s, float yaw)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var corner in HouseCorners(p, s, yaw))
        {
            float y = ground.SampleHeight(corner);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        return high - low;
    }

    private void BuildFence(MeshData m, Terrain t)
    {
        var post = color;
        foreach (var r in routes)
        {
            var c = r.CentreLine;
            for (int i = 0; i + 8 < c.Count; i += 8)
            {
                var dir = Vector3.Normalize(c[i + 8] - c[i]);
                var rightDir = new Vector3(dir.Z, 0, -dir.X);
                for (int side2 = 0; side2 < 2; side2++)
                {
                    float sgn = side2 == 0 ? -1f : 1f;
                    var p = c[i] + rightDir * side * sgn;
                    p.Y = t.SampleHeight(p);
                    MeshShapes.Box(m, p, new Vector3(0.15f, 1.1f, 0.15f), MathF.Atan2(dir.X, dir.Z), post, BoxFaces.NoBottom);
                    var q = c[i + 8] + rightDir * side * sgn;
                    q.Y = t.SampleHeight(q);
                    var mid = (p + q) / 2 + Vector3.UnitY * 0.8f;
                    float len = Vector3.Distance(p, q);
                    var ax = Vector3.Normalize(q - p);
                    var ay = Vector3.UnitY;
                    var az = Vector3.Normalize(Vector3.Cross(ax, ay));
                    m.AddBox(mid, new Vector3(len / 2, 0.05f, 0.05f), ax, Vector3.Normalize(Vector3.Cross(az, ax)), az, post);
                }
            }
        }
    }

    private static bool Near(List<Vector3> line, Vector3 p, float d)
    {
        float d2 = d * d;
        foreach (var q in line)
        {
            float dx = q.X - p.X, dz = q.Z - p.Z;
            if (dx * dx + dz * dz < d2) return true;
        }
        return false;
    }
}
