using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Hud;
using Railhorn.Game.Platform;

namespace Railhorn.Game.Autoplay;

// The line ahead: the route the train follows laid out from its nose, and where things lie along it.
public partial class AutoDriver
{
    private readonly TrackAhead _line = new() { Length = 260f };

    private IReadOnlyList<Vector3> _ahead => _line.Points;
    private IReadOnlyList<float> _aheadAt => _line.At;

    /// <summary>The train, then the waypoints still to come on the route it follows.</summary>
    private void BuildAhead() => _line.Build(_train!.transform, _follower, _second);

    private bool Locate(Vector3 p, float tolerance, out float along) => _line.Locate(p, tolerance, out along);

    private Vector3 PointAhead(float along) => _line.PointAt(along);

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
