/*
 * Box volume whose UpdateWorldShape turns the local size and offset into the world centre, unit
 * axes, half extents and bounding box that PhysicsWorld reads during a step.
 */
using System.Numerics;

namespace Railhorn.Engine.Physics;

public sealed class BoxCollider : Collider
{
    /// <summary>Full size of the box in local units (scaled by the object's scale).</summary>
    public Vector3 size = Vector3.One;

    internal override bool IsSphere => false;

    internal override void UpdateWorldShape()
    {
        var m = transform.localToWorldMatrix;
        _center = Vector3.Transform(center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length(), sy = ay.Length(), sz = az.Length();
        // A zero scale leaves no direction to normalise, so the world axis stands in instead of a
        // division by zero.
        _axisX = sx > 0 ? ax / sx : Vector3.UnitX;
        _axisY = sy > 0 ? ay / sy : Vector3.UnitY;
        _axisZ = sz > 0 ? az / sz : Vector3.UnitZ;
        // Abs keeps the halves non-negative for a negative size; the Math.Clamp calls in SphereBox
        // throw when min exceeds max.
        _half = new Vector3(MathF.Abs(size.X * sx), MathF.Abs(size.Y * sy), MathF.Abs(size.Z * sz)) * 0.5f;
        // Each world extent sums the axes' shares: halves of 1 turned 45 degrees about Z reach
        // 0.707 + 0.707 = 1.414 along X.
        var ext = new Vector3(
            MathF.Abs(_axisX.X) * _half.X + MathF.Abs(_axisY.X) * _half.Y + MathF.Abs(_axisZ.X) * _half.Z,
            MathF.Abs(_axisX.Y) * _half.X + MathF.Abs(_axisY.Y) * _half.Y + MathF.Abs(_axisZ.Y) * _half.Z,
            MathF.Abs(_axisX.Z) * _half.X + MathF.Abs(_axisY.Z) * _half.Y + MathF.Abs(_axisZ.Z) * _half.Z);
        _aabbMin = _center - ext;
        _aabbMax = _center + ext;
    }
}
