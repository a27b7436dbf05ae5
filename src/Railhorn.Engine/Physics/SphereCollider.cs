/*
 * Sphere volume that scales its radius by the object's largest axis scale, so it stays round under
 * uneven scaling; PhysicsWorld reads the radius from _half.X.
 */
using System.Numerics;

namespace Railhorn.Engine.Physics;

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
