using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.World;

public enum PrimitiveMesh { None, Cube, Sphere, Cylinder, Cone, Plane, Custom }

/// <summary>Triangles built by a generator (rails, terrain, scenery), drawn as one mesh. Bump <see cref="Version"/> after a change.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector4> Colors { get; } = new();
    public List<int> Indices { get; } = new();
    public int Version { get; set; }

    public void Clear() { Positions.Clear(); Normals.Clear(); Colors.Clear(); Indices.Clear(); Version++; }

    /// <summary>Adds a box given by its centre, half extents and unit axes, with flat normals and outward winding.</summary>
    public void AddBox(Vector3 c, Vector3 half, Vector3 ax, Vector3 ay, Vector3 az, Vector4 color)
    {
        var x = ax * half.X; var y = ay * half.Y; var z = az * half.Z;
        AddQuad(c + x, y, z, ax, color);   // +X
        AddQuad(c - x, z, y, -ax, color);  // -X
        AddQuad(c + y, z, x, ay, color);   // +Y
        AddQuad(c - y, x, z, -ay, color);  // -Y
        AddQuad(c + z, x, y, az, color);   // +Z
        AddQuad(c - z, y, x, -az, color);  // -Z
    }

    /// <summary>A quad around <paramref name="center"/> spanned by ±u and ±v; the normal is u × v.</summary>
    public void AddQuad(Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Vector4 color)
    {
        int b = Positions.Count;
        Positions.Add(center - u - v);
        Positions.Add(center + u - v);
        Positions.Add(center + u + v);
        Positions.Add(center - u + v);
        for (int k = 0; k < 4; k++) { Normals.Add(normal); Colors.Add(color); }
        Indices.Add(b); Indices.Add(b + 1); Indices.Add(b + 2);
        Indices.Add(b); Indices.Add(b + 2); Indices.Add(b + 3);
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector4 color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Positions.Count;
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        for (int k = 0; k < 3; k++) { Normals.Add(normal); Colors.Add(color); }
        Indices.Add(i); Indices.Add(i + 1); Indices.Add(i + 2);
    }
}

/// <summary>Draws a primitive (unit size, scaled by the transform) or a generated mesh.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh mesh = PrimitiveMesh.Cube;
    public Vector4 color = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Glows at full colour without lighting (lamps, windows, effects).</summary>
    public bool emissive;
    public bool enabled = true;
    /// <summary>For <see cref="PrimitiveMesh.Custom"/>: vertices in the object's local space.</summary>
    public MeshData? meshData;
}

public enum LightType { Directional, Point }

/// <summary>The sun (directional, shining along its forward axis) or a lamp (point, with a range).</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Vector4 color = new(1f, 0.97f, 0.9f, 1f);
    public float intensity = 1f;
    public float range = 20f;
    public bool enabled = true;
}

/// <summary>A view into the world. The enabled camera on an active object with the highest depth is drawn.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 1500f;
    public int depth;
    public bool enabled = true;
}

/// <summary>Sky, fog and ambient light of a scene.</summary>
public sealed class Environment : Component
{
    public Vector4 skyTop = new(0.33f, 0.58f, 0.9f, 1f);
    public Vector4 skyHorizon = new(0.82f, 0.9f, 0.97f, 1f);
    public Vector4 fogColor = new(0.8f, 0.87f, 0.94f, 1f);
    public float fogDensity = 0.0025f;
    public Vector4 ambient = new(0.38f, 0.42f, 0.5f, 1f);
}

/// <summary>
/// Ground as a grid of heights over a square area. <see cref="SampleHeight"/> gives the world height at a
/// point, interpolated between the grid points; outside the grid the nearest edge value applies.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>World size along X and Z.</summary>
    public float size = 1000f;
    /// <summary>Grid points per side.</summary>
    public int resolution = 129;
    public float[] heights = Array.Empty<float>();
    public Vector4 color = new(0.42f, 0.62f, 0.3f, 1f);
    public bool enabled = true;
    /// <summary>Bumped when the heights change, so the renderer rebuilds.</summary>
    public int version;

    public float Spacing => size / Math.Max(1, resolution - 1);

    public float SampleHeight(Vector3 world)
    {
        if (heights.Length < resolution * resolution || resolution < 2) return transform.position.Y;
        var local = world - transform.position;
        float fx = Math.Clamp(local.X / Spacing, 0, resolution - 1);
        float fz = Math.Clamp(local.Z / Spacing, 0, resolution - 1);
        // the last cell takes its far edge with a fraction of 1, so the edge reads exactly its own height
        int x = Math.Min((int)fx, resolution - 2), z = Math.Min((int)fz, resolution - 2);
        float u = fx - x, v = fz - z;
        float h00 = heights[z * resolution + x], h10 = heights[z * resolution + x + 1];
        float h01 = heights[(z + 1) * resolution + x], h11 = heights[(z + 1) * resolution + x + 1];
        float h = (h00 * (1 - u) + h10 * u) * (1 - v) + (h01 * (1 - u) + h11 * u) * v;
        return transform.position.Y + h;
    }
}

/// <summary>Finds the scene's active camera, sun and terrain.</summary>
public sealed class WorldQueries
{
    private readonly Runtime _runtime;
    internal WorldQueries(Runtime runtime) { _runtime = runtime; }

    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var o in _runtime.ObjectList)
            {
                if (!o.activeInHierarchy) continue;
                var c = o.GetComponent<Camera>();
                if (c == null || !c.enabled) continue;
                if (best == null || c.depth >= best.depth) best = c;
            }
            return best;
        }
    }

    public Light? Sun
    {
        get
        {
            foreach (var o in _runtime.ObjectList)
                if (o.activeInHierarchy && o.GetComponent<Light>() is { enabled: true, type: LightType.Directional } l) return l;
            return null;
        }
    }

    public Environment? Environment
    {
        get
        {
            foreach (var o in _runtime.ObjectList)
                if (o.activeInHierarchy && o.GetComponent<Environment>() is { } e) return e;
            return null;
        }
    }

    /// <summary>The first enabled terrain on an active object.</summary>
    public Terrain? ActiveTerrain
    {
        get
        {
            foreach (var o in _runtime.ObjectList)
                if (o.activeInHierarchy && o.GetComponent<Terrain>() is { enabled: true } t) return t;
            return null;
        }
    }
}
