using System.Numerics;

namespace Railhorn.Engine.World;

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
    /// <param name="faces">Which faces to add: leave out one that is never seen (an underside in the ground).</param>
    public void AddBox(Vector3 c, Vector3 half, Vector3 ax, Vector3 ay, Vector3 az, Vector4 color, BoxFaces faces = BoxFaces.All)
    {
        var x = ax * half.X; var y = ay * half.Y; var z = az * half.Z;
        if ((faces & BoxFaces.PlusX) != 0) AddQuad(c + x, y, z, ax, color);
        if ((faces & BoxFaces.MinusX) != 0) AddQuad(c - x, z, y, -ax, color);
        if ((faces & BoxFaces.Top) != 0) AddQuad(c + y, z, x, ay, color);
        if ((faces & BoxFaces.Bottom) != 0) AddQuad(c - y, x, z, -ay, color);
        if ((faces & BoxFaces.PlusZ) != 0) AddQuad(c + z, x, y, az, color);
        if ((faces & BoxFaces.MinusZ) != 0) AddQuad(c - z, y, x, -az, color);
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

/// <summary>The faces of a box by its own axes: ±X, top and bottom along its Y axis, ±Z.</summary>
[Flags]
public enum BoxFaces
{
    PlusX = 1, MinusX = 2, Top = 4, Bottom = 8, PlusZ = 16, MinusZ = 32,
    All = PlusX | MinusX | Top | Bottom | PlusZ | MinusZ,
    /// <summary>Standing in or on something: the underside never shows.</summary>
    NoBottom = All & ~Bottom,
}
