using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Game.Hud;
using Railhorn.Game.Train;

namespace Railhorn.Game.Platform;

/// <summary>
/// Moves its object along its own list of waypoints at a set speed in game time, facing the direction of
/// travel: the children of <see cref="path"/> in order, or else <see cref="points"/> (world positions).
/// At the end it starts again from the first point when <see cref="loop"/> is set, else it stays there.
/// <see cref="Stop"/> halts it for good, but never on a rail line: a car on the line, or too near to stop
/// short of it, drives on until it is clear and halts there (<see cref="clearing"/> meanwhile).
/// </summary>
public class WaypointMover : Behaviour, IPathMover, ICheckedValues
{
    public Transform? path;
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>World units per second.</summary>
    public float speed = 8f;
    /// <summary>Degrees per second the object turns toward its heading; 0 turns at once.</summary>
    public float turnSpeed = 180f;
    public bool loop = true;
    public int index;
    public bool stopped;
    /// <summary>Set once a path without looping has reached its last point.</summary>
    public bool finished;
    /// <summary>
    /// How far from a rail line's centre, square to it, the object's centre must stand: half the train's width,
    /// half the car's length and a margin.
    /// </summary>
    public float clearance = 4.6f;
    /// <summary>Told to stop while on a rail line: still driving, to halt once clear of it.</summary>
    public bool clearing;

    // where the path crosses the train's routes, learnt once: distance along the path, and how far either
    // side of it the car is in the train's way
    private readonly List<float> _crossAt = new();
    private readonly List<float> _crossSpan = new();
    private readonly List<Vector3> _crossPoint = new();
    private float _length;
    private bool _learnt;
    private float _clearLeft;

    public int Count => path != null ? path.childCount : points.Length;

    public Vector3 PointAt(int i) => path != null ? path.GetChild(i).position : points[i];

    /// <summary>Halts for good: at once when short of every rail line, else once past the line it is on.</summary>
    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        LearnCrossings();
        _clearLeft = ToClear();
        clearing = _clearLeft > 0f;
    }

    /// <summary>The places where the path crosses a route of the train: how many, where, and how far the way is shut either side.</summary>
    public int CrossingCount { get { LearnCrossings(); return _crossAt.Count; } }
    public Vector3 CrossingPoint(int i) => _crossPoint[i];
    /// <summary>Path distance either side of the crossing in which the object is in the train's way.</summary>
    public float CrossingSpan(int i) => _crossSpan[i];

    /// <summary>Finds, once, where the path meets the train's routes (the follower's and the second route's).</summary>
    public void LearnCrossings()
    {
        if (_learnt) return;
        int n = Count;
        var follower = IntroEngineCarriage.Instance;
        // asked before the level's follower has started: ask again later rather than learn nothing for good
        if (!follower.IsAttached) return;
        _learnt = true;
        if (n < 2) return;
        var second = follower.GetComponent<Trainpath2>();
        float along = 0f;
        int segments = loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = PointAt(i);
            var b = PointAt((i + 1) % n);
            float len = Vector3.Distance(a, b);
            AddCrossings(a, b, along, len, follower.waypoints);
            if (second != null) AddCrossings(a, b, along, len, second.waypoints);
            along += len;
        }
        _length = along;
    }

    private void AddCrossings(Vector3 a, Vector3 b, float along, float len, Transform? route)
    {
        if (route == null || len < 1e-4f) return;
        for (int k = 0; k + 1 < route.childCount; k++)
        {
            var c = route.GetChild(k).position;
            var d = route.GetChild(k + 1).position;
            // a road bridge over the line is no crossing
            if (MathF.Min(a.Y, b.Y) > MathF.Max(c.Y, d.Y) + 3f) continue;
            if (!TrackAhead.Intersect(c, d, a, b, out float u)) continue;
            float at = along + u * len;
            // the same crossing met on the second route, where it shares the first's track
            bool known = false;
            for (int j = 0; j < _crossAt.Count; j++) known |= MathF.Abs(_crossAt[j] - at) < 0.5f;
            if (known) continue;
            var road = TrackAhead.Flat(b - a);
            var rail = TrackAhead.Flat(d - c);
            // across the line at an angle the car must go further along its road to be clear
            float sine = MathF.Abs(road.X * rail.Z - road.Z * rail.X);
            _crossAt.Add(at);
            _crossSpan.Add(clearance / MathF.Max(sine, 0.25f));
            _crossPoint.Add(Vector3.Lerp(a, b, u));
        }
    }

    /// <summary>How far the object must still go to be clear of every line it is on or about to be on; 0 when clear.</summary>
    private float ToClear()
    {
        if (_crossAt.Count == 0 || finished || Count < 2) return 0f;
        float s = PathPosition();
        float go = 0f;
        // clearing one crossing may bring the car into the way of the next
        for (int pass = 0; pass < _crossAt.Count; pass++)
        {
            bool moved = false;
            for (int j = 0; j < _crossAt.Count; j++)
            {
                float d = _crossAt[j] - (s + go);
                if (loop && _length > 0f) d -= MathF.Floor(d / _length + 0.5f) * _length;
                float span = _crossSpan[j];
                if (d > -span && d < span)
                {
                    go += d + span;
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return go;
    }

    /// <summary>The object's distance along its path, from its position between the last point and the next.</summary>
    private float PathPosition()
    {
        int n = Count;
        int next = (uint)index < (uint)n ? index : 0;
        int prev = next > 0 ? next - 1 : loop ? n - 1 : 0;
        float along = 0f;
        for (int i = 0; i < prev; i++) along += Vector3.Distance(PointAt(i), PointAt(i + 1));
        if (prev == next) return along;
        var a = PointAt(prev);
        var seg = PointAt(next) - a;
        float len = seg.Length();
        float t = len > 1e-4f ? Math.Clamp(Vector3.Dot(transform.position - a, seg) / len, 0f, len) : 0f;
        return along + t;
    }

    public void CheckValues(ValueCheck check)
    {
        check.Count("index", index, 0, 100_000);
        check.Within("speed", speed, 0f, 1_000f);
        check.Within("turnSpeed", turnSpeed, 0f, 100_000f);
        check.Within("clearance", clearance, 0f, 50f);
        if (points.Length > 100_000) check.Fail("points", $"lists {points.Length} points; at most 100000");
    }

    public override void Update()
    {
        if ((stopped && !clearing) || finished || Count == 0) return;
        float step = speed * Time.DeltaTime;
        if (step <= 0f) return;
        if (clearing)
        {
            if (step >= _clearLeft)
            {
                step = _clearLeft;
                clearing = false;
            }
            _clearLeft -= step;
        }
        // a start index past the end of a path given by reference is only known now: start from the first
        if ((uint)index >= (uint)Count) index = 0;
        var pos = transform.position;
        if (!Advance(ref pos, ref index, step, turn: true)) finished = true;
        transform.position = pos;
    }

    /// <summary>
    /// Where the object would be <paramref name="step"/> further along its path from <paramref name="pos"/>,
    /// heading for <paramref name="index"/>, without moving it: false once a path without looping has ended.
    /// </summary>
    public bool Ahead(ref Vector3 pos, ref int index, float step) => Advance(ref pos, ref index, step, turn: false);

    // several close points may be passed in one step; with turn, the object faces each stretch it runs along
    private bool Advance(ref Vector3 pos, ref int index, float step, bool turn)
    {
        for (int guard = 0; guard < Count && step > 0f; guard++)
        {
            var target = PointAt(index);
            var to = target - pos;
            float dist = to.Length();
            if (dist > step)
            {
                pos += to / dist * step;
                if (turn) Face(to);
                return true;
            }
            pos = target;
            if (turn && dist > 1e-5f) Face(to);
            step -= dist;
            if (index + 1 < Count) index++;
            else if (loop) index = 0;
            else return false;
        }
        return true;
    }

    private void Face(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var look = MathX.LookRotation(flat, Vector3.UnitY);
        transform.rotation = turnSpeed <= 0f ? look : MathX.RotateTowards(transform.rotation, look, turnSpeed * Time.DeltaTime);
    }
}
