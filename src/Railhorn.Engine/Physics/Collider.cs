using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Physics;

/// <summary>
/// A volume that takes part in overlap tests. A trigger reports entry and exit; two solid colliders report
/// collision entry. A pair is tested only when at least one side belongs to a <see cref="Body"/>
/// (on its own object or an ancestor).
/// </summary>
public abstract class Collider : Component
{
    internal int _id;
    internal Body? _body;
    internal bool _bodyResolved;
    // world-space shape of the current physics step
    internal Vector3 _center;
    internal Vector3 _axisX, _axisY, _axisZ;
    internal Vector3 _half;
    internal Vector3 _aabbMin, _aabbMax;
    internal bool _live;
    // what others are told when they collide with this one; it only names this collider, so one serves every contact
    internal Collision? _asContact;

    public bool isTrigger;
    public bool enabled = true;
    /// <summary>Offset of the volume's centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The body this collider moves with, if any.</summary>
    public Body? attachedBody
    {
        get
        {
            if (!_bodyResolved)
            {
                _bodyResolved = true;
                for (var t = transform; t != null; t = t.parent)
                    if (t.gameObject.GetComponent<Body>() is { } b) { _body = b; break; }
            }
            return _body;
        }
    }

    internal void InvalidateBody() { _bodyResolved = false; _body = null; }

    internal abstract void UpdateWorldShape();
    internal abstract bool IsSphere { get; }
}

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
        _axisX = sx > 0 ? ax / sx : Vector3.UnitX;
        _axisY = sy > 0 ? ay / sy : Vector3.UnitY;
        _axisZ = sz > 0 ? az / sz : Vector3.UnitZ;
        _half = new Vector3(MathF.Abs(size.X * sx), MathF.Abs(size.Y * sy), MathF.Abs(size.Z * sz)) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(_axisX.X) * _half.X + MathF.Abs(_axisY.X) * _half.Y + MathF.Abs(_axisZ.X) * _half.Z,
            MathF.Abs(_axisX.Y) * _half.X + MathF.Abs(_axisY.Y) * _half.Y + MathF.Abs(_axisZ.Y) * _half.Z,
            MathF.Abs(_axisX.Z) * _half.X + MathF.Abs(_axisY.Z) * _half.Y + MathF.Abs(_axisZ.Z) * _half.Z);
        _aabbMin = _center - ext;
        _aabbMax = _center + ext;
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override bool IsSphere => true;

    internal override void UpdateWorldShape()
    {
        var m = transform.localToWorldMatrix;
        _center = Vector3.Transform(center, m);
        var s = transform.lossyScaleMax();
        float r = radius * s;
        _half = new Vector3(r);
        _aabbMin = _center - _half;
        _aabbMax = _center + _half;
    }
}

/// <summary>Marks an object (and the colliders below it) as moving: only pairs with a body are tested.</summary>
public sealed class Body : Component
{
    /// <summary>Moved by the game, not by forces. Every body here is kinematic; kept for scene clarity.</summary>
    public bool isKinematic = true;
}

/// <summary>A contact with a solid collider.</summary>
public sealed class Collision
{
    public Collision(Collider other) { collider = other; }
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

internal static class TransformScale
{
    public static float lossyScaleMax(this Transform t)
    {
        var m = t.localToWorldMatrix;
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(sx, MathF.Max(sy, sz));
    }
}
