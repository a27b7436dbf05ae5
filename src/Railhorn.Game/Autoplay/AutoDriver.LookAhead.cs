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
                if (TrackAhead.Intersect(a, b, _ahead[k], _ahead[k + 1], out float u))
                    along = MathF.Min(along, _aheadAt[k] + u * (_aheadAt[k + 1] - _aheadAt[k]));
            }
        }
        return along < float.MaxValue;
    }

}
