/*
 * Appends simple solids to a mesh the caller owns, keeping no state between calls. Each shape is
 * placed by its foot point and grows upward along world Y. Box hands over to the mesh's own box
 * routine, Cylinder is a Cone with equal radii, and Cone and Rock emit their triangles one by one.
 */
using System.Numerics;
using Railhorn.Engine.World;

namespace Railhorn.Game.Track;

/// <summary>Low-poly shapes added to a generated mesh.</summary>
public static class MeshShapes
{
    /// <summary>An upright box standing on <paramref name="foot"/>, turned by <paramref name="yaw"/> radians.</summary>
    public static void Box(MeshData m, Vector3 foot, Vector3 size, float yaw, Vector4 color)
    {
        var ax = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        var az = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        // AddBox takes a centre and half extents, so the foot is raised by half the height.
        m.AddBox(foot + Vector3.UnitY * (size.Y / 2), size / 2, ax, Vector3.UnitY, az, color);
    }

    /// <summary>A cone (or a frustum when <paramref name="topRadius"/> is above 0) standing on <paramref name="foot"/>.</summary>
    public static void Cone(MeshData m, Vector3 foot, float radius, float height, Vector4 color, int sides = 7, float topRadius = 0f)
    {
        var top = foot + Vector3.UnitY * height;
        // No triangles close the underside, so the base is open. A pointed cone costs one triangle
        // per side and a frustum three, which makes the default cylinder 18.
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
                m.AddTriangle(t0, top, t1, color);
            }
        }
    }

    public static void Cylinder(MeshData m, Vector3 foot, float radius, float height, Vector4 color, int sides = 6) =>
        Cone(m, foot, radius, height, color, sides, radius);

    /// <summary>A rough rock: a squashed eight-sided lump.</summary>
    public static void Rock(MeshData m, Vector3 foot, float size, float yaw, Vector4 color)
    {
        var c = foot + Vector3.UnitY * (size * 0.35f);
        Span<Vector3> ring = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = yaw + MathF.Tau * i / 6;
            // The radius varies between 0.55 and 1.05 of size, using only the corner index and
            // yaw, so equal arguments give the same rock.
            float r = size * (0.8f + 0.25f * MathF.Sin(i * 2.7f + yaw));
            ring[i] = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        var top = c + Vector3.UnitY * size * 0.55f;
        var bottom = foot;
        for (int i = 0; i < 6; i++)
        {
            var a = ring[i];
            // The remainder joins corner 5 back to corner 0 and closes the ring.
            var b = ring[(i + 1) % 6];
            m.AddTriangle(a, top, b, color);
            // The corners are taken in reverse because the apex is now below; this keeps the lower
            // faces turned outward like the upper ones. Their colour is darkened to 85% with alpha
            // unchanged.
            m.AddTriangle(b, bottom, a, color * new Vector4(0.85f, 0.85f, 0.85f, 1f));
        }
    }
}
