using System.Numerics;

namespace Railhorn.Game.Replay;

/// <summary>
/// Reads a run's pose samples: where its train was at a moment of the level, and when it had come as far
/// along the line as a given distance. Samples are in time order and their distances never fall.
/// </summary>
public sealed class GhostTrack
{
    private readonly PoseSample[] _poses;
    private int _cursor;

    public GhostTrack(PoseSample[] poses) { _poses = poses; }

    public float Duration => _poses.Length == 0 ? 0f : _poses[^1].Time;

    /// <summary>The pose at level time <paramref name="t"/>, between samples; the last one after the run's end.</summary>
    public (Vector3 position, Quaternion rotation) At(float t)
    {
        if (_poses.Length == 0) return (Vector3.Zero, Quaternion.Identity);
        // time runs forward in a level: the cursor walks on from where it was
        if (_cursor >= _poses.Length || _poses[_cursor].Time > t) _cursor = 0;
        while (_cursor + 1 < _poses.Length && _poses[_cursor + 1].Time <= t) _cursor++;
        var a = _poses[_cursor];
        if (_cursor + 1 >= _poses.Length || t <= a.Time) return (a.Position, a.Rotation);
        var b = _poses[_cursor + 1];
        float f = (t - a.Time) / MathF.Max(b.Time - a.Time, 1e-6f);
        return (Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f));
    }

    /// <summary>The level time at which the run had come <paramref name="distance"/> along the line, or null past its end.</summary>
    public float? TimeAt(float distance)
    {
        if (_poses.Length == 0 || distance > _poses[^1].Distance) return null;
        int lo = 0, hi = _poses.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_poses[mid].Distance < distance) lo = mid + 1;
            else hi = mid;
        }
        if (lo == 0) return _poses[0].Time;
        var a = _poses[lo - 1];
        var b = _poses[lo];
        float f = (distance - a.Distance) / MathF.Max(b.Distance - a.Distance, 1e-6f);
        return a.Time + (b.Time - a.Time) * f;
    }
}
