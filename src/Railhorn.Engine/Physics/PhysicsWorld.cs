/*
 * Finds overlapping collider pairs and turns changes between steps into trigger and collision
 * callbacks. Step first refreshes the world shape of each live collider, then puts pairs through
 * the body rule, the bounding boxes and the exact shape test. Overlapping pairs are kept as keys
 * in two sets that swap roles each step: a key new to the current set raises an enter, one missing
 * from it an exit. Register must run before a collider takes part, because it gives the id the
 * keys are built from.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Physics;

/// <summary>
/// Overlap tests between colliders, once per frame while game time advances. Trigger entry and exit and
/// collision entry go to every behaviour on the collider's object and, when different, on its body's object.
/// Colliders that are hidden, disabled or destroyed simply stop overlapping: no exit is reported for them.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private readonly List<Collider> _colliders = new();
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    /// <summary>
    /// Keeps the colliders behind each key from enter to exit, since a key alone cannot lead back
    /// to them.
    /// </summary>
    private readonly Dictionary<long, (Collider, Collider)> _pairs = new();
    private readonly List<long> _exits = new();
    private int _nextId = 1;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c)
    {
        c._id = _nextId++;
        _colliders.Add(c);
    }

    internal void RegisterBody(Body b)
    {
        // A new body may be a nearer ancestor than the cached one, or the first where null was
        // cached, so each collider looks it up again on its next read.
        foreach (var c in _colliders) c.InvalidateBody();
    }

    internal void RemoveDestroyed() => _colliders.RemoveAll(static c => c.IsDestroyed);

    /// <summary>Frame step 4.</summary>
    internal void Step()
    {
        // The count is fixed here, so a collider registered by a callback during this step waits
        // for the next one, when its shape has been computed.
        int n = _colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            c._live = c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy;
            if (c._live) c.UpdateWorldShape();
        }

        (_previous, _current) = (_current, _previous);
        // After the swap this set still holds the keys of two steps ago; reusing both sets spares
        // an allocation per step.
        _current.Clear();

        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (!a._live) continue;
            var bodyA = a.attachedBody;
            for (int j = i + 1; j < n; j++)
            {
                var b = _colliders[j];
                if (!b._live) continue;
                var bodyB = b.attachedBody;
                if (bodyA == null && bodyB == null) continue;
                // Parts of one body move together and are not tested against each other.
                if (bodyA != null && bodyA == bodyB) continue;
                // Cheap rejection before the exact test. The comparisons are strict, so boxes that
                // just touch go on to Overlaps.
                if (a._aabbMax.X < b._aabbMin.X || b._aabbMax.X < a._aabbMin.X ||
                    a._aabbMax.Y < b._aabbMin.Y || b._aabbMax.Y < a._aabbMin.Y ||
                    a._aabbMax.Z < b._aabbMin.Z || b._aabbMax.Z < a._aabbMin.Z) continue;
                if (!Overlaps(a, b)) continue;
                long key = Key(a, b);
                _current.Add(key);
                // Only a pair absent from the last step enters; a lasting overlap stays silent.
                if (!_previous.Contains(key))
                {
                    _pairs[key] = (a, b);
                    Enter(a, b);
                }
            }
        }

        // Ended pairs are gathered first, so exit callbacks run outside the enumeration of the
        // set.
        foreach (var key in _previous)
            if (!_current.Contains(key)) _exits.Add(key);
        for (int k = 0; k < _exits.Count; k++)
        {
            var key = _exits[k];
            // The pair is forgotten even when Exit reports nothing, so a collider that was hidden
            // enters afresh when it overlaps again.
            if (_pairs.Remove(key, out var pair)) Exit(pair.Item1, pair.Item2);
        }
        _exits.Clear();
    }

    /// <summary>
    /// The smaller id goes in the high half, so both argument orders give one key: ids 3 and 7 give
    /// 3 * 2^32 + 7 = 12884901895.
    /// </summary>
    private static long Key(Collider a, Collider b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    private void Enter(Collider a, Collider b)
    {
        // One trigger is enough to make the contact a trigger contact, and both sides hear of it.
        if (a.isTrigger || b.isTrigger)
        {
            SendTrigger(a, b, enter: true);
            SendTrigger(b, a, enter: true);
        }
        else
        {
            SendCollision(a, b);
            SendCollision(b, a);
        }
    }

    private void Exit(Collider a, Collider b)
    {
        // Solid pairs have no exit callback.
        if (!(a.isTrigger || b.isTrigger)) return;
        // a collider that is gone or hidden reports nothing; a destroyed one may have left the list, so its _live is stale
        if (!a._live || !b._live || a.IsDestroyed || b.IsDestroyed) return;
        SendTrigger(a, b, enter: false);
        SendTrigger(b, a, enter: false);
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        Deliver(self.gameObject, other, enter ? 0 : 1, null);
        var body = self.attachedBody;
        // The body's object is told as well, unless the collider sits on that same object, which
        // would hear it twice.
        if (body != null && body.gameObject != self.gameObject) Deliver(body.gameObject, other, enter ? 0 : 1, null);
    }

    private void SendCollision(Collider self, Collider other)
    {
        var col = other._asContact ??= new Collision(other);
        Deliver(self.gameObject, other, 2, col);
        var body = self.attachedBody;
        if (body != null && body.gameObject != self.gameObject) Deliver(body.gameObject, other, 2, col);
    }

    /// <summary>
    /// Kind 0 is trigger entry, 1 trigger exit and 2 collision entry; col is non-null only for 2.
    /// </summary>
    private void Deliver(GameObject target, Collider other, int kind, Collision? col)
    {
        if (!target.activeInHierarchy) return;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Behaviours that have not had Awake are passed over, but enabled is not checked, so a
            // disabled one still gets the callback.
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b._awoken) continue;
            try
            {
                switch (kind)
                {
                    case 0: b.OnTriggerEnter(other); break;
                    case 1: b.OnTriggerExit(other); break;
                    default: b.OnCollisionEnter(col!); break;
                }
            }
            catch (Exception e)
            {
                // The catch sits inside the loop, so one throwing behaviour does not end delivery
                // to the rest.
                _runtime.ReportFault(b, kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerExit" : "OnCollisionEnter", e);
            }
        }
    }

    // ---------------------------------------------------------------- shape tests

    internal static bool Overlaps(Collider a, Collider b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            float r = a._half.X + b._half.X;
            // Squared values avoid a root, and touching counts: radii 1 and 2 at distance 3 give 9
            // <= 9.
            return Vector3.DistanceSquared(a._center, b._center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(Collider s, Collider box)
    {
        var d = s._center - box._center;
        // Clamping the offset along each box axis gives the box point nearest the sphere's centre.
        // With half 1, radius 1.5 and the centre 3 away along X, x becomes 1, and 4 > 2.25 means
        // no overlap. A centre inside the box is its own nearest point, at distance 0.
        float x = Math.Clamp(Vector3.Dot(d, box._axisX), -box._half.X, box._half.X);
        float y = Math.Clamp(Vector3.Dot(d, box._axisY), -box._half.Y, box._half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box._axisZ), -box._half.Z, box._half.Z);
        var closest = box._center + box._axisX * x + box._axisY * y + box._axisZ * z;
        float r = s._half.X;
        return Vector3.DistanceSquared(closest, s._center) <= r * r;
    }

    // separating-axis test of two oriented boxes
    private static bool BoxBox(Collider a, Collider b)
    {
        Span<Vector3> ua = stackalloc Vector3[3] { a._axisX, a._axisY, a._axisZ };
        Span<Vector3> ub = stackalloc Vector3[3] { b._axisX, b._axisY, b._axisZ };
        Span<float> ea = stackalloc float[3] { a._half.X, a._half.Y, a._half.Z };
        Span<float> eb = stackalloc float[3] { b._half.X, b._half.Y, b._half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        // Near-parallel edges give a cross product close to zero; this padding keeps rounding from
        // passing for a gap there.
        const float eps = 1e-6f;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Entry i * 3 + j is the cosine between axis i of a and axis j of b, which
                // expresses b's axes in a's frame.
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b._center - a._center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2]) };
        float ra, rb;
        // Face axes of a: one gap proves separation. Aligned boxes with halves of 0.5 and centres
        // 1.2 apart along X give 1.2 > about 1.0.
        for (int i = 0; i < 3; i++)
        {
            ra = ea[i];
            rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        // Face axes of b, with the centre offset projected onto them through column j.
        for (int j = 0; j < 3; j++)
        {
            ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            rb = eb[j];
            if (MathF.Abs(t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j]) > ra + rb) return false;
        }
        // Nine cross products of an edge of a with an edge of b catch edge-to-edge gaps that no
        // face axis shows.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }
}
