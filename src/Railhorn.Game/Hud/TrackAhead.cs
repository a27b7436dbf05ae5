using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Train;

namespace Railhorn.Game.Hud;

/// <summary>
/// The line ahead of the train: its position, then the waypoints still to come on the route it follows
/// (the second route once the turn is taken), with the distance along the line to each. Rebuilt each frame
/// into lists it keeps, so it allocates nothing once warm.
/// </summary>
public sealed class TrackAhead
{
    private readonly List<Vector3> _points = new();
    private readonly List<float> _at = new();

    /// <summary>How far ahead the line is laid out.</summary>
    public float Length { get; set; } = 260f;

    public IReadOnlyList<Vector3> Points => _points;
    /// <summary>The distance along the line from the train to each point.</summary>
    public IReadOnlyList<float> At => _at;

    /// <summary>Lays out the line from the train along the follower that steers it.</summary>
    public void Build(Transform train, IntroEngineCarriage? follower, Trainpath2? second)
    {
        _points.Clear();
        _at.Clear();
        var pos = train.position;
        _points.Add(pos);
        _at.Add(0f);
        Transform? route = null;
        int next = 0;
        if (second != null && second.enabled && second.waypoints != null) { route = second.waypoints; next = second.WPindexPointer; }
        else if (follower != null && follower.enabled && follower.waypoints != null) { route = follower.waypoints; next = follower.WPindexPointer; }
        if (route == null || route.childCount == 0)
        {
            Add(pos + Flat(train.forward) * Length);
            return;
        }
        int n = route.childCount;
        bool loop = n > 3 && Vector3.Distance(route.GetChild(0).position, route.GetChild(n - 1).position) < 40f;
        for (int i = next; i < n && _at[^1] < Length; i++) Add(route.GetChild(i).position);
        if (loop)
            for (int i = 0; i < next && _at[^1] < Length; i++) Add(route.GetChild(i).position);
        else if (_points.Count >= 2)
            Add(_points[^1] + Flat(_points[^1] - _points[^2]) * 30f);
    }

    private void Add(Vector3 p)
    {
        var last = _points[^1];
        float d = Vector2.Distance(new Vector2(last.X, last.Z), new Vector2(p.X, p.Z));
        if (d < 0.01f) return;
        _points.Add(p);
        _at.Add(_at[^1] + d);
    }

    public static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    /// <summary>
    /// Where a point lies along the line, measured from the train: the first stretch that passes within
    /// <paramref name="tolerance"/> of it. The first stretch reaches back behind the train.
    /// </summary>
    public bool Locate(Vector3 p, float tolerance, out float along)
    {
        along = 0f;
        var q = new Vector2(p.X, p.Z);
        for (int i = 0; i + 1 < _points.Count; i++)
        {
            var a = new Vector2(_points[i].X, _points[i].Z);
            float len = _at[i + 1] - _at[i];
            float min = i == 0 ? -40f : 0f;
            // a stretch whose far reach cannot come within the tolerance is passed over cheaply
            float reach = len - min + tolerance;
            if (Vector2.DistanceSquared(q, a) > reach * reach) continue;
            var b = new Vector2(_points[i + 1].X, _points[i + 1].Z);
            var ab = b - a;
            if (len < 1e-4f) continue;
            float t = Vector2.Dot(q - a, ab) / len;
            t = Math.Clamp(t, min, len);
            var closest = a + ab / len * t;
            if (Vector2.Distance(closest, q) > tolerance) continue;
            along = _at[i] + t;
            return true;
        }
        return false;
    }

    /// <summary>The point of the line at a distance along it.</summary>
    public Vector3 PointAt(float along)
    {
        for (int i = 0; i + 1 < _points.Count; i++)
        {
            if (_at[i + 1] < along) continue;
            float span = _at[i + 1] - _at[i];
            return Vector3.Lerp(_points[i], _points[i + 1], span > 0f ? (along - _at[i]) / span : 0f);
        }
        return _points[^1];
    }

    /// <summary>Where two stretches cross seen from above: <paramref name="u"/> is the fraction along c–d.</summary>
    public static bool Intersect(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float u)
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
