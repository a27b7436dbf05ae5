using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Game.Layout;

/// <summary>Low-poly shapes added to a generated mesh.</summary>
public static class MeshShapes
{
    /// <summary>An upright box standing on <paramref name="foot"/>, turned by <paramref name="yaw"/> radians.</summary>
    public static void Box(MeshData m, Vector3 foot, Vector3 size, float yaw, Vector4 color, BoxFaces faces = BoxFaces.All)
    {
        var ax = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var az = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        m.AddBox(foot + Vector3.UnitY * (size.Y / 2), size / 2, ax, Vector3.UnitY, az, color, faces);
    }

    /// <summary>A cone (or a frustum when <paramref name="topRadius"/> is above 0) standing on <paramref name="foot"/>.</summary>
    /// <param name="capped">A frustum's top face; leave it out where it ends inside something else.</param>
    public static void Cone(MeshData m, Vector3 foot, float radius, float height, Vector4 color, int sides = 7, float topRadius = 0f, bool capped = true)
    {
        var top = foot + Vector3.UnitY * height;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = foot + d0 * radius;
            var b1 = foot + d1 * radius;
            if (topRadius <= 0f) m.AddTriangle(b0, top, b1, color);
            else
            {
                var t0 = top + d0 * topRadius;
                var t1 = top + d1 * topRadius;
                m.AddTriangle(b0, t0, b1, color);
                m.AddTriangle(b1, t0, t1, color);
                if (capped) m.AddTriangle(t0, top, t1, color);
            }
        }
    }

    public static void Cylinder(MeshData m, Vector3 foot, float radius, float height, Vector4 color, int sides = 6, bool capped = true) =>
        Cone(m, foot, radius, height, color, sides, radius, capped);

    private static readonly Vector4 Bark = new(0.42f, 0.3f, 0.2f, 1f);

    /// <summary>
    /// A leafy tree of size <paramref name="s"/>: a trunk open at both ends (in the ground, inside the crown) and
    /// a crown of two tiers. The top tier stands on the lower one's top ring, so the two close each other with no
    /// lid between them: the crown is one shape open only underneath, whose far faces can be skipped from above.
    /// </summary>
    public static void Tree(MeshData m, Vector3 foot, float s, Vector4 color)
    {
        Cylinder(m, foot, 0.35f * s, 2.2f * s, Bark, 5, capped: false);
        Cone(m, foot + Vector3.UnitY * 1.6f * s, 2.4f * s, 2.6f * s, color, 7, 0.9f * s, capped: false);
        Cone(m, foot + Vector3.UnitY * 4.2f * s, 0.9f * s, 1.2f * s, color * new Vector4(1.08f, 1.08f, 1.08f, 1f), 7);
    }

    /// <summary>A pine of size <paramref name="s"/>: a trunk and two pointed tiers, each open underneath.</summary>
    public static void Pine(MeshData m, Vector3 foot, float s, Vector4 color)
    {
        Cylinder(m, foot, 0.3f * s, 1.6f * s, Bark, 5, capped: false);
        Cone(m, foot + Vector3.UnitY * 1.2f * s, 2.2f * s, 3.4f * s, color, 7);
        Cone(m, foot + Vector3.UnitY * 3.4f * s, 1.6f * s, 3.0f * s, color * new Vector4(1.1f, 1.1f, 1.1f, 1f), 7);
    }

    /// <summary>
    /// A boulder: an uneven six-sided base in the ground, a shoulder ring turned half a side, and a low crown
    /// off its centre. Open underneath, where it sits in the ground.
    /// </summary>
    public static void Rock(MeshData m, Vector3 foot, float size, float yaw, Vector4 color)
    {
        Span<Vector3> baseRing = stackalloc Vector3[6];
        Span<Vector3> shoulder = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = yaw + MathF.Tau * i / 6;
            float r = size * (0.95f + 0.25f * MathF.Sin(i * 2.7f + yaw * 3f));
            // a little into the ground, so it sits on a slope without a gap under its low side
            baseRing[i] = foot + new Vector3(MathF.Cos(a) * r, -0.2f * size, MathF.Sin(a) * r * 0.8f);
            float b = a + MathF.Tau / 12;
            float s = size * (0.7f + 0.2f * MathF.Cos(i * 1.9f + yaw * 5f));
            shoulder[i] = foot + new Vector3(MathF.Cos(b) * s, size * (0.45f + 0.12f * MathF.Sin(i * 3.1f + yaw)), MathF.Sin(b) * s * 0.8f);
        }
        var crown = foot + new Vector3(MathF.Cos(yaw) * size * 0.2f, size * 0.78f, MathF.Sin(yaw) * size * 0.15f);
        var side = color * new Vector4(0.88f, 0.88f, 0.88f, 1f);
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            // base and shoulder rings are turned half a side: a band of triangles pointing up and down
            m.AddTriangle(baseRing[i], shoulder[i], baseRing[j], side);
            m.AddTriangle(baseRing[j], shoulder[i], shoulder[j], side);
            m.AddTriangle(shoulder[i], crown, shoulder[j], color);
        }
    }
}
