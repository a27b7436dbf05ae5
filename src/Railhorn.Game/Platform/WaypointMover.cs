using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;

namespace Railhorn.Game.Platform;

/// <summary>
/// Moves its object along its own list of waypoints at a set speed in game time, facing the direction of
/// travel: the children of <see cref="path"/> in order, or else <see cref="points"/> (world positions).
/// At the end it starts again from the first point when <see cref="loop"/> is set, else it stays there.
/// <see cref="Stop"/> halts it for good.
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

    public int Count => path != null ? path.childCount : points.Length;

    public Vector3 PointAt(int i) => path != null ? path.GetChild(i).position : points[i];

    public void Stop() => stopped = true;

    public void CheckValues(ValueCheck check)
    {
        check.Count("index", index, 0, 100_000);
        check.Within("speed", speed, 0f, 1_000f);
        check.Within("turnSpeed", turnSpeed, 0f, 100_000f);
        if (points.Length > 100_000) check.Fail("points", $"lists {points.Length} points; at most 100000");
    }

    public override void Update()
    {
        if (stopped || finished || Count == 0) return;
        float step = speed * Time.DeltaTime;
        if (step <= 0f) return;
        // a start index past the end of a path given by reference is only known now: start from the first
        if ((uint)index >= (uint)Count) index = 0;
        // several close points may be passed in one frame
        for (int guard = 0; guard < Count && step > 0f; guard++)
        {
            var target = PointAt(index);
            var pos = transform.position;
            var to = target - pos;
            float dist = to.Length();
            if (dist > step)
            {
                transform.position = pos + to / dist * step;
                Face(to);
                return;
            }
            transform.position = target;
            if (dist > 1e-5f) Face(to);
            step -= dist;
            if (index + 1 < Count) index++;
            else if (loop) index = 0;
            else { finished = true; return; }
        }
    }

    private void Face(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var look = MathX.LookRotation(flat, Vector3.UnitY);
        transform.rotation = turnSpeed <= 0f ? look : MathX.RotateTowards(transform.rotation, look, turnSpeed * Time.DeltaTime);
    }
}
