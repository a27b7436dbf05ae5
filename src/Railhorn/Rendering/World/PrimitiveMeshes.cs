using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>The unit primitives, centred on the origin: a 1×1×1 cube, spheres, cylinders and cones of diameter 1 and height 1, a 1×1 plane facing up.</summary>
public static class PrimitiveMeshes
{
    private static readonly Vector4 White = Vector4.One;

    public static MeshData Build(PrimitiveMesh kind) => Build(kind, 0);

    /// <summary>Round shapes at fewer segments for each step of detail (0 is full); the others have one form.</summary>
    public static MeshData Build(PrimitiveMesh kind, int detail) => kind switch
    {
        PrimitiveMesh.Cube => Cube(),
        PrimitiveMesh.Sphere => Sphere(SphereRings[detail], RoundSegments[detail]),
        PrimitiveMesh.Cylinder => Lathe(RoundSegments[detail], 0.5f, 0.5f, capTop: true),
        PrimitiveMesh.Cone => Lathe(RoundSegments[detail], 0.5f, 0f, capTop: false),
        PrimitiveMesh.Plane => Plane(),
        _ => new MeshData(),
    };

    private static readonly int[] SphereRings = { 12, 8, 5 };
    private static readonly int[] RoundSegments = { 20, 12, 8 };

    /// <summary>How many steps of detail a kind has.</summary>
    public static int Details(PrimitiveMesh kind) => kind is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? RoundSegments.Length : 1;

    /// <summary>
    /// How far (unit-shape units) a step's outline strays from the full shape's: the gap between a circle of
    /// radius 0.5 and a polygon of the step's segments, less the full shape's own.
    /// </summary>
    public static float DetailError(int detail) => Gap(RoundSegments[detail]) - Gap(RoundSegments[0]);

    private static float Gap(int segments) => 0.5f * (1f - MathF.Cos(MathF.PI / segments));

    private static MeshData Cube()
    {
        var m = new MeshData();
        m.AddBox(Vector3.Zero, new Vector3(0.5f), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, White);
        return m;
    }

    private static MeshData Plane()
    {
        var m = new MeshData();
        m.AddQuad(Vector3.Zero, new Vector3(0, 0, 0.5f), new Vector3(0.5f, 0, 0), Vector3.UnitY, White);
        return m;
    }

    private static MeshData Sphere(int rings, int segments)
    {
        var m = new MeshData();
        for (int r = 0; r <= rings; r++)
        {
            float v = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float u = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                m.Positions.Add(n * 0.5f);
                m.Normals.Add(n);
                m.Colors.Add(White);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + row;
                // wound outwards like every other solid here, so the back faces can be skipped
                m.Indices.Add(a); m.Indices.Add(a + 1); m.Indices.Add(b);
                m.Indices.Add(a + 1); m.Indices.Add(b + 1); m.Indices.Add(b);
            }
        return m;
    }

    /// <summary>A cylinder or cone along Y from -0.5 to 0.5, smooth sides and flat caps.</summary>
    private static MeshData Lathe(int segments, float bottomRadius, float topRadius, bool capTop)
    {
        var m = new MeshData();
        float slope = (bottomRadius - topRadius); // over a height of 1
        for (int s = 0; s <= segments; s++)
        {
            float u = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            m.Positions.Add(dir * bottomRadius + new Vector3(0, -0.5f, 0));
            m.Positions.Add(dir * topRadius + new Vector3(0, 0.5f, 0));
            m.Normals.Add(n); m.Normals.Add(n);
            m.Colors.Add(White); m.Colors.Add(White);
        }
        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            m.Indices.Add(a); m.Indices.Add(a + 1); m.Indices.Add(a + 2);
            m.Indices.Add(a + 2); m.Indices.Add(a + 1); m.Indices.Add(a + 3);
        }
        Cap(m, segments, bottomRadius, -0.5f, -Vector3.UnitY);
        if (capTop) Cap(m, segments, topRadius, 0.5f, Vector3.UnitY);
        return m;
    }

    private static void Cap(MeshData m, int segments, float radius, float y, Vector3 normal)
    {
        int centre = m.Positions.Count;
        m.Positions.Add(new Vector3(0, y, 0)); m.Normals.Add(normal); m.Colors.Add(White);
        for (int s = 0; s <= segments; s++)
        {
            float u = 2f * MathF.PI * s / segments;
            m.Positions.Add(new Vector3(MathF.Cos(u) * radius, y, MathF.Sin(u) * radius));
            m.Normals.Add(normal); m.Colors.Add(White);
        }
        // wound round its normal, up or down
        bool down = normal.Y < 0f;
        for (int s = 0; s < segments; s++)
        {
            m.Indices.Add(centre);
            m.Indices.Add(down ? centre + 1 + s : centre + 2 + s);
            m.Indices.Add(down ? centre + 2 + s : centre + 1 + s);
        }
    }
}
