using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Platform;

namespace Railhorn.Game.Autoplay;

// The line ahead: the route the train follows laid out from its nose, and where things lie along it.
public partial class AutoDriver
{
    private const float LookAhead = 260f;

    private readonly List<Vector3> _ahead = new();
    private readonly List<float> _aheadAt = new();

    /// <summary>The train, then the waypoints still to come on the route it follows.</summary>
    private void BuildAhead()
    {
        _ahead.Clear();
        _aheadAt.Clear();
        var pos = _train!.transform.position;
        _ahead.Add(pos);
        _aheadAt.Add(0f);
        Transform? route = null;
        int next = 0;
        if (_second != null && _second.enabled && _second.waypoints != null) { route = _second.waypoints; next = _second.WPindexPointer; }
        else if (_follower != null && _follower.enabled && _follower.waypoints != null) { route = _follower.waypoints; next = _follower.WPindexPointer; }
        if (route == null || route.childCount == 0)
        {
            Add(pos + Flat(_train.transform.forward) * LookAhead);
            return;
        }
        int n = route.childCount;
        bool loop = n > 3 && Vector3.Distance(route.GetChild(0).position, route.GetChild(n - 1).position) < 40f;
        for (int i = next; i < n && _aheadAt[^1] < LookAhead; i++) Add(route.GetChild(i).position);
        if (loop)
            for (int i = 0; i < next && _aheadAt[^1] < LookAhead; i++) Add(route.GetChild(i).position);
        else if (_ahead.Count >= 2)
            Add(_ahead[^1] + Flat(_ahead[^1] - _ahead[^2]) * 30f);
    }

    private void Add(Vector3 p)
    {
        var last = _ahead[^1];
        float d = Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(p.X, p.Z));
        if (d < 0.01f) return;
        _ahead.Add(p);
        _aheadAt.Add(_aheadAt[^1] + d);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>
    /// Where a point lies along the line ahead, measured from the train: the first stretch that passes
    /// within <paramref name="tolerance"/> of it. The first stretch reaches back behind the train.
    /// </summary>
    private bool Locate(Vector3 p, float tolerance, out float along)
    {
        along = 0f;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < _ahead.Count; i++)
        {
            var a = new Vector2(_ahead[i].X, _ahead[i].Z);
            var b = new Vector2(_ahead[i + 1].X, _ahead[i + 1].Z);
            var ab = b - a;
            float len = ab.Length();
            if (len < 1e-4f) continue;
            float t = Vector2.Dot(q - a, ab) / len;
            float min = i == 0 ? -40f : 0f;
            t = Math.Clamp(t, min, len);
            var closest = a + ab / len * t;
            if (Vector2.Distance(closest, q) > tolerance) continue;
            along = _aheadAt[i] + t;
            return true;
        }
        return false;
    }

    /// <summary>The point of the line ahead at a distance along it.</summary>
    private Vector3 PointAhead(float along)
    {
        for (int i = 0; i + 1 < _ahead.Count; i++)
        {
            if (_aheadAt[i + 1] < along) continue;
            float span = _aheadAt[i + 1] - _aheadAt[i];
            return Vector3.Lerp(_ahead[i], _ahead[i + 1], span > 0f ? (along - _aheadAt[i]) / span : 0f);
        }
        return _ahead[^1];
    }

    /// <summary>The nearest point ahead where a car's road (or a crossing line) crosses the line on the level.</summary>
    private bool Crossing(WaypointMover mover, out float along)
    {
        along = float.MaxValue;
        int n = mover.Count;
        for (int i = 0; i < n; i++)
        {
            if (!mover.loop && i == n - 1) break;
            var a = mover.PointAt(i);
            var b = mover.PointAt((i + 1) % n);
            for (int k = 0; k + 1 < _ahead.Count; k++)
            {
                if (_aheadAt[k] > 120f) break;
                // a road bridge over the line is no crossing
                if (MathF.Min(a.Y, b.Y) > MathF.Max(_ahead[k].Y, _ahead[k + 1].Y) + 3f) continue;
                if (Intersect(a, b, _ahead[k], _ahead[k + 1], out float u))
                    along = MathF.Min(along, _aheadAt[k] + u * (_aheadAt[k + 1] - _aheadAt[k]));
            }
        }
        return along < float.MaxValue;
    }

    private static bool Intersect(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float u)
    {
        u = 0f;
        var r = new Vector2(b.X - a.X, b.Z - a.Z);
        var s = new Vector2(d.X - c.X, d.Z - c.Z);
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-6f) return false;
        var ca = new Vector2(c.X - a.X, c.Z - a.Z);
        float t = (ca.X * s.Y - ca.Y * s.X) / den;
        u = (ca.X * r.Y - ca.Y * r.X) / den;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }
}
