using System.Numerics;

namespace Railhorn.Desktop.Rendering.World;

/// <summary>The six planes of a camera's view, from its view × projection (row vectors), for culling spheres.</summary>
public struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // clip = v · M, so each clip coordinate is v dotted with a column of M
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c3 + c0),
            _right = Make(c3 - c0),
            _bottom = Make(c3 + c1),
            _top = Make(c3 - c1),
            // -w ≤ z: the looser of the two depth conventions, so nothing the card would draw is dropped
            _near = Make(c3 + c2),
            _far = Make(c3 - c2),
        };
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public readonly bool Sees(Vector3 center, float radius) =>
        Inside(_left, center, radius) && Inside(_right, center, radius) && Inside(_bottom, center, radius) &&
        Inside(_top, center, radius) && Inside(_near, center, radius) && Inside(_far, center, radius);

    private static bool Inside(in Plane p, Vector3 c, float r) => Plane.DotCoordinate(p, c) >= -r;
}
