using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Layout;

/// <summary>
/// Keeps a carriage a fixed distance behind its leader along the line the leader has driven, so a train
/// of several cars bends through curves and backs up with the locomotive.
/// </summary>
public class CarriageFollower : Behaviour, ICheckedValues
{
    public Transform? leader;
    /// <summary>Distance between the leader's centre and this carriage's centre, along the line.</summary>
    public float gap = 9f;

    private readonly List<Vector3> _trail = new();
    private const float SampleEvery = 0.25f;

    public void CheckValues(ValueCheck check)
    {
        check.Positive("gap", gap, 1_000f);
    }

    public override void Start()
    {
        var l = leader!;
        var back = -l.forward;
        // room for the longest the trail gets, so driving never grows it
        _trail.Capacity = Keep * 2 + 1;
        // a straight line behind the leader until it has driven far enough
        for (int i = (int)(gap / SampleEvery) + 8; i >= 1; i--) _trail.Add(l.position + back * (i * SampleEvery));
        _trail.Add(l.position);
        Place();
    }

    public override void LateUpdate()
    {
        var p = leader!.position;
        var last = _trail[^1];
        float moved = Vector3.Distance(p, last);
        if (moved >= SampleEvery) _trail.Add(p);
        else
        {
            // backing up: drop trail points the leader has gone back past
            while (_trail.Count > 2 && Vector3.Distance(p, _trail[^2]) < Vector3.Distance(_trail[^1], _trail[^2]) - 0.01f
                   && Vector3.Dot(p - _trail[^1], _trail[^2] - _trail[^1]) > 0)
                _trail.RemoveAt(_trail.Count - 1);
        }
        if (_trail.Count > Keep * 2) _trail.RemoveRange(0, _trail.Count - Keep);
        Place();
    }

    /// <summary>Trail points kept after trimming: the gap's worth twice over and some.</summary>
    private int Keep => (int)(gap / SampleEvery) * 2 + 40;

    private void Place()
    {
        var head = leader!.position;
        float remaining = gap;
        var prev = head;
        for (int i = _trail.Count - 1; i >= 0; i--)
        {
            var q = _trail[i];
            float d = Vector3.Distance(prev, q);
            if (d >= remaining && d > 0)
            {
                var pos = prev + (q - prev) * (remaining / d);
                transform.position = pos;
                var ahead = head - pos;
                if (ahead.LengthSquared() > 1e-4f) transform.rotation = MathX.LookRotation(ahead, Vector3.UnitY);
                return;
            }
            remaining -= d;
            prev = q;
        }
    }
}
