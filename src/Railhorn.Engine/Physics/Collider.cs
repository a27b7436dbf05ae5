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
