using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Platform;
using Railhorn.Game.Train;

namespace Railhorn.Game.Hud;

/// <summary>
/// On a horn prompt (the animals' or the crossing's): how long is left to answer it, in a text of its own.
/// The time runs out where a blast would come too late for the hazard to clear before the train's front
/// reaches it, reckoned as if accelerate were held from the speed the train is doing; from then on the
/// text says so. At a crossing the time also runs out with the traffic window. Once the horn has answered
/// the prompt the text goes blank.
/// </summary>
public class PromptTimer : Behaviour, ICheckedValues
{
    /// <summary>The crossing's prompt (the road cars); otherwise the animals'.</summary>
    public bool traffic;
    public Text? label;
    /// <summary>The horn button: it knows the road cars and whether the animals were sent off.</summary>
    public PlayHorn? horn;
    /// <summary>Shown once a blast would come too late.</summary>
    public string tooLate = "Brake!";
    /// <summary>Seconds kept in hand beyond what the hazard needs.</summary>
    public float margin = 0.3f;
    /// <summary>How far an animal's body reaches from its centre, along the line and across it.</summary>
    public float animalReach = 1.3f;
    /// <summary>How far a road car's body reaches along the line from where its road crosses it.</summary>
    public float carReach = 1.6f;
    /// <summary>Longest walk off the line that is followed ahead, in seconds.</summary>
    public float walkLimit = 8f;

    /// <summary>Seconds left to answer (0 when too late); infinite while nothing is there to answer.</summary>
    public float SecondsLeft { get; private set; } = float.PositiveInfinity;
    /// <summary>A blast now would come too late for the hazard to clear.</summary>
    public bool TooLate { get; private set; }

    // accelerate's per-frame step and where it stops adding
    private const float AccelerateStep = 0.02f;
    private const float AccelerateTop = 7.02f;
    // the follower moves on within this distance of its waypoint
    private const float WaypointReach = 7f;

    // built once per prompt, so a frame's text is a lookup
    private string[]? _texts;
    private readonly TrackAhead _line = new() { Length = 300f };
    private readonly WaypointMover?[] _cars = new WaypointMover?[6];
    private readonly AnimalWalker?[] _walkers = new AnimalWalker?[4];
    // a standing animal's walk off the line, worked out once for where it stands
    private readonly float[] _walkTime = new float[4];
    private readonly Vector3[] _walkFrom = new Vector3[4];
    private IntroEngineCarriage? _follower;
    private Trainpath2? _second;
    private TrainController? _train;
    private float _front, _halfWidth;

    public void CheckValues(ValueCheck check)
    {
        check.Within("margin", margin, 0f, 10f);
        check.Within("animalReach", animalReach, 0f, 20f);
        check.Within("carReach", carReach, 0f, 20f);
        check.Within("walkLimit", walkLimit, 0.5f, 60f);
        if (tooLate.Length > 40) check.Fail("tooLate", $"is {tooLate.Length} characters; at most 40");
    }

    public override void OnEnable() => Refresh();

    public override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (label == null || horn == null) return;
        if (!Find() || Answered())
        {
            SecondsLeft = float.PositiveInfinity;
            TooLate = false;
            label.text = "";
            return;
        }
        _line.Build(_follower!.transform, _follower, _second);
        float dt = MathF.Max(Time.DeltaTime, 1f / 240f);
        float left = traffic ? TrafficLeft(dt) : AnimalsLeft(dt);
        // the press is read in the next frame
        left -= margin + dt;
        TooLate = left <= 0f;
        if (traffic && !TooLate) left = MathF.Min(left, WindowLeft(dt));
        SecondsLeft = MathF.Max(left, 0f);
        label.text = TooLate ? tooLate : float.IsPositiveInfinity(left) ? "" : Text(left);
    }

    private bool Find()
    {
        var follower = Registered.Peek(IntroEngineCarriage.instance);
        if (follower == null || !follower.IsAttached) return false;
        if (follower != _follower)
        {
            _follower = follower;
            _second = follower.GetComponent<Trainpath2>();
            _train = follower.GetComponent<TrainController>();
            _front = 0f;
            _halfWidth = 1.4f;
            if (follower.GetComponent<BoxCollider>() is { } box)
            {
                var scale = follower.transform.localScale;
                _front = (box.center.Z + box.size.Z * 0.5f) * scale.Z;
                _halfWidth = box.size.X * 0.5f * scale.X;
            }
            _cars[0] = Mover(horn!.car1); _cars[1] = Mover(horn.car2); _cars[2] = Mover(horn.car3);
            _cars[3] = Mover(horn.car4); _cars[4] = Mover(horn.car5); _cars[5] = Mover(horn.car6);
        }
        _walkers[0] = Live(goat.instance);
        _walkers[1] = Live(BoarController_Walk.instance);
        _walkers[2] = Live(goat3.instance);
        _walkers[3] = Live(Goat4.instance);
        return _train != null;
    }

    private static WaypointMover? Mover(GameObject? car) => car == null ? null : car.GetComponent<WaypointMover>();

    private static AnimalWalker? Live(AnimalWalker? w) => w != null && !w.IsDestroyed && w.IsAttached && w.gameObject.activeInHierarchy ? w : null;

    private bool Answered()
    {
        if (!traffic) return horn!.ishorn;
        for (int i = 0; i < _cars.Length; i++)
            if (_cars[i] is { stopped: true }) return true;
        return false;
    }

    /// <summary>Before the front reaches a crossing, the slowest car that might be on it must have driven clear.</summary>
    private float TrafficLeft(float dt)
    {
        float left = float.PositiveInfinity;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (car == null || car.speed <= 0f || !car.gameObject.activeInHierarchy) continue;
            int n = car.CrossingCount;
            for (int k = 0; k < n; k++)
            {
                if (!_line.Locate(car.CrossingPoint(k), 1f, out float at)) continue;
                float gap = at - carReach - _front;
                if (at < _front - 2f * car.clearance) continue;
                float clearTime = 2f * car.CrossingSpan(k) / car.speed;
                left = MathF.Min(left, Arrival(gap, dt) - clearTime);
            }
        }
        return left;
    }

    /// <summary>Time until the follower moves past the waypoint that closes the traffic window.</summary>
    private float WindowLeft(float dt)
    {
        var route = _follower!.waypoints;
        int next = _follower.WPindexPointer;
        if (route == null || (uint)next >= (uint)route.childCount) return float.PositiveInfinity;
        float gap = Vector3.Distance(_follower.transform.position, route.GetChild(next).position) - WaypointReach;
        return Arrival(gap, dt);
    }

    /// <summary>Before the front reaches an animal on the line, its walk must have taken it off the train's way.</summary>
    private float AnimalsLeft(float dt)
    {
        float left = float.PositiveInfinity;
        float clear = _halfWidth + animalReach;
        for (int i = 0; i < _walkers.Length; i++)
        {
            var w = _walkers[i];
            if (w == null) continue;
            var p = w.transform.position;
            if (!_line.Locate(p, clear, out float at) || at < -_front) continue;
            float gap = at - animalReach - _front;
            if (Vector3.DistanceSquared(p, _walkFrom[i]) > 1e-4f || _walkTime[i] == 0f)
            {
                _walkFrom[i] = p;
                _walkTime[i] = WalkOff(w, at, clear, dt);
            }
            left = MathF.Min(left, Arrival(gap, dt) - _walkTime[i]);
        }
        return left;
    }

    /// <summary>
    /// Seconds a released walker takes to get further than <paramref name="clear"/> from the line's centre,
    /// stepped as it walks (turning part of the way each frame, then stepping along its facing); infinite when
    /// it would stop on the line or not get off within the limit.
    /// </summary>
    private float WalkOff(AnimalWalker w, float at, float clear, float dt)
    {
        var target = w.starttarget;
        if (target == null) return float.PositiveInfinity;
        var centre = _line.PointAt(at);
        var along = TrackAhead.Flat(_line.PointAt(at + 1f) - _line.PointAt(at - 1f));
        var pos = w.transform.position;
        var rot = w.transform.rotation;
        var goal = target.position;
        float t = 0f;
        while (t < walkLimit)
        {
            if (Across(pos, centre, along) > clear) return MathF.Max(t, dt);
            var to = goal - pos;
            if (new Vector3(to.X, 0f, to.Z).Length() < AnimalWalker.ArrivalDistance) return float.PositiveInfinity;
            to.Y = 0f;
            rot = MathX.Slerp(rot, MathX.LookRotation(to, Vector3.UnitY), w.rotationSpeed * dt);
            pos += Vector3.Transform(Vector3.UnitZ, rot) * (w.moveSpeed * dt);
            t += dt;
        }
        return float.PositiveInfinity;
    }

    private static float Across(Vector3 p, Vector3 centre, Vector3 along)
    {
        var d = p - centre;
        d.Y = 0f;
        return (d - along * Vector3.Dot(d, along)).Length();
    }

    /// <summary>Seconds for the train to go a distance with accelerate held from its speed now.</summary>
    private float Arrival(float gap, float dt)
    {
        if (gap <= 0f) return 0f;
        float v = MathF.Max(_train!.speed, 0f);
        float top = MathF.Max(v, AccelerateTop);
        float a = AccelerateStep / dt;
        float rise = (top - v) / a;
        float rising = (v + top) * 0.5f * rise;
        if (gap >= rising) return rise + (gap - rising) / top;
        return (-v + MathF.Sqrt(v * v + 2f * a * gap)) / a;
    }

    /// <summary>"3.2 s": tenths below ten seconds, whole seconds above, from a table built once.</summary>
    private string Text(float seconds)
    {
        var texts = _texts ??= Build();
        int tenths = (int)MathF.Ceiling(seconds * 10f);
        if (tenths < 100) return texts[Math.Max(tenths, 1)];
        int whole = (int)MathF.Ceiling(seconds);
        return texts[Math.Min(90 + whole, texts.Length - 1)];
    }

    private static string[] Build()
    {
        // 1..99 tenths, then 10..99 whole seconds at 100..189
        var t = new string[190];
        t[0] = "0.1 s";
        for (int i = 1; i < 100; i++) t[i] = (i / 10).ToString() + "." + (i % 10).ToString() + " s";
        for (int s = 10; s < 100; s++) t[90 + s] = s.ToString() + " s";
        return t;
    }
}
