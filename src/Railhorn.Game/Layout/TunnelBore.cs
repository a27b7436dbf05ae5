using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>
/// The inside of a tunnel: rough rock walls rising into a low arch, and a floor, as one flat-shaded mesh along
/// +Z from the portal at 0 to <see cref="length"/>. Light is worked out at the corners of faces, so the bore is
/// cut into short rings: the daylight fading in from the portals and the lamps' pools fall along it.
/// </summary>
public class TunnelBore : Behaviour
{
    public float length = 80f;
    public float halfWidth = 8f;
    /// <summary>Height of the walls, where the arch begins.</summary>
    public float wallHeight = 13f;
    /// <summary>Height of the arch's crown.</summary>
    public float crown = 15f;
    /// <summary>Height of the floor's top, above the ground cut away under it.</summary>
    public float floor = -0.45f;
    /// <summary>Length of one ring.</summary>
    public float ring = 4f;
    /// <summary>Most a wall corner strays in or out, for rough rock.</summary>
    public float roughness = 0.35f;
    public int seed = 3;
    public Vector4 rockColor = new(0.42f, 0.39f, 0.35f, 1f);
    public Vector4 floorColor = new(0.3f, 0.28f, 0.25f, 1f);

    public MeshData Mesh { get; } = new();

    public override void Awake() => Build();

    public void Build()
    {
        Mesh.Clear();
        var profile = Profile();
        int rings = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(ring, 0.5f)));
        var rng = new Random(seed);
        var grid = new Vector3[rings + 1, profile.Length];
        for (int j = 0; j <= rings; j++)
        {
            float z = length * j / rings;
            for (int i = 0; i < profile.Length; i++)
            {
                var p = profile[i];
                // the floor's edge and the portal rings stay true, so the bore meets its floor and its portals
                bool locked = i == 0 || i == profile.Length - 1 || j == 0 || j == rings;
                float push = locked ? 0f : (float)(rng.NextDouble() - 0.5) * 2f * roughness;
                var outward = Vector3.Normalize(new Vector3(p.X, (p.Y - wallHeight * 0.5f) * 0.3f, 0f));
                grid[j, i] = new Vector3(p.X, p.Y, z) + outward * push;
            }
        }
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i + 1 < profile.Length; i++)
            {
                var color = Tone(rockColor, 0.86f + 0.22f * (float)rng.NextDouble());
                var a = grid[j, i]; var b = grid[j, i + 1]; var c = grid[j + 1, i]; var d = grid[j + 1, i + 1];
                Inward(a, b, d, color);
                Inward(a, d, c, color);
            }
            // the floor, in two strips either side of the line, so its corners are never far from a lamp's pool
            float z0 = length * j / rings, z1 = length * (j + 1) / rings;
            var floorTone = Tone(floorColor, 0.94f + 0.12f * (float)rng.NextDouble());
            for (int s = -1; s <= 0; s++)
            {
                float x0 = halfWidth * s, x1 = halfWidth * (s + 1);
                var p00 = new Vector3(x0, floor, z0); var p10 = new Vector3(x1, floor, z0);
                var p01 = new Vector3(x0, floor, z1); var p11 = new Vector3(x1, floor, z1);
                Mesh.AddTriangle(p00, p01, p11, floorTone);
                Mesh.AddTriangle(p00, p11, p10, floorTone);
            }
        }
        var renderer = gameObject.GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = PrimitiveMesh.Custom;
        renderer.meshData = Mesh;
        renderer.color = Vector4.One;
        Mesh.Version++;
    }

    /// <summary>The cross-section from the left floor edge up the wall, over the arch and down the right wall.</summary>
    private Vector2[] Profile()
    {
        float w = halfWidth, h = wallHeight, rise = crown - wallHeight;
        return new[]
        {
            new Vector2(-w, floor), new Vector2(-w, h * 0.35f), new Vector2(-w, h * 0.7f), new Vector2(-w, h),
            new Vector2(-w * 0.6f, h + rise * 0.75f), new Vector2(0f, crown), new Vector2(w * 0.6f, h + rise * 0.75f),
            new Vector2(w, h), new Vector2(w, h * 0.7f), new Vector2(w, h * 0.35f), new Vector2(w, floor),
        };
    }

    /// <summary>A face wound to look into the bore.</summary>
    private void Inward(Vector3 a, Vector3 b, Vector3 c, Vector4 color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-8f) return;
        var centre = (a + b + c) / 3f;
        var toAxis = new Vector3(-centre.X, wallHeight * 0.5f - centre.Y, 0f);
        if (Vector3.Dot(n, toAxis) < 0f) (b, c) = (c, b);
        Mesh.AddTriangle(a, b, c, color);
    }

    private static Vector4 Tone(Vector4 c, float s) => new(c.X * s, c.Y * s, c.Z * s, 1f);
}
