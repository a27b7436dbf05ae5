using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Track;

namespace Railhorn.Game.Camera;

/// <summary>
/// Sits beside a train follow camera (after it on the same object) and, near a cargo yard, keeps the
/// locomotive and the wagon being loaded in sight: when a piece of the yard stands between the camera and
/// either of them, the camera rises and, if that is not enough, closes in, easing there and back. Away
/// from the yards it leaves the follow camera alone.
/// </summary>
public class YardClearView : Behaviour
{
    public Transform? target;
    /// <summary>Yards farther than this from the train are not looked at.</summary>
    public float nearYard = 70f;
    /// <summary>The point of the locomotive to keep in sight, in the train's space.</summary>
    public Vector3 locomotivePoint = new(0f, 2.2f, 0f);
    /// <summary>Where the loaded wagon is looked for when the yard names none on this train, in the train's space.</summary>
    public Vector3 wagonPoint = new(0f, 2.2f, -11.6f);
    /// <summary>How quickly the camera eases to a clear spot and back, per second.</summary>
    public float sharpness = 2.5f;
    /// <summary>The narrowest window shape the view must still hold the train in (width over height).</summary>
    public float aspect = 1.6f;

    /// <summary>How near the camera a piece of the yard may stand before it fills the foreground.</summary>
    public float clearance = 5f;
    /// <summary>Below this speed the train counts as stopping at the yard, and the view turns to it.</summary>
    public float stoppingSpeed = 2.5f;

    // places tried in turn, cheapest first: (rise, share of the distance closed; below 0 it backs off)
    private static readonly Vector2[] Spots =
    {
        new(0f, 0f), new(3f, 0f), new(6f, 0f), new(0f, -0.3f), new(3f, -0.3f), new(6f, 0.2f), new(9f, 0f),
        new(0f, -0.6f), new(6f, -0.5f), new(9f, 0.25f), new(3f, -0.6f), new(12f, 0f), new(12f, 0.3f),
        new(9f, -0.6f), new(0f, -1f), new(4f, -1f), new(16f, 0.2f), new(16f, 0.4f), new(8f, -1f),
        new(20f, 0.3f), new(20f, 0.5f),
    };

    private readonly List<YardScenery> _yards = new();
    private Engine.World.Camera? _camera;
    private Train.TrainController? _train;
    private Vector3 _followPosition;
    private Vector3 _shift;
    private Vector3 _aimPoint;
    private float _aim;
    private int _spot;
    private bool _applied;
    private long _lastFrame = -2;

    /// <summary>The spot in use (0 where the follow camera's own place is clear).</summary>
    public int Spot => _spot;

    public override void Start()
    {
        _camera = GetComponent<Engine.World.Camera>();
        _train = target?.gameObject.GetComponent<Train.TrainController>();
        var points = new List<CargoPoint>();
        Engine.FindAll(points);
        foreach (var p in points) _yards.Add(new YardScenery(p));
    }

    // hand the follow camera back its own place, so its easing runs on undisturbed
    public override void Update()
    {
        if (_applied) transform.position = _followPosition;
        _applied = false;
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        bool snap = Time.FrameCount != _lastFrame + 1;
        _lastFrame = Time.FrameCount;
        _followPosition = transform.position;
        var followLook = transform.position + transform.forward * Vector3.Distance(transform.position, target.position);

        // rolling through, the view is the driver's; it turns to the yard as the train comes to a stop
        var yard = _train == null || _train.speed < stoppingSpeed ? NearestYard() : null;
        Vector3 loco = target.TransformPoint(locomotivePoint), wagon = Wagon(yard);
        var aim = (loco + wagon) * 0.5f;
        _aimPoint = aim;
        Vector3 wantShift = Vector3.Zero;
        float wantAim = 0f;
        if (yard != null)
        {
            if (!Clear(yard, _spot, loco, wagon, _spot == 0 ? followLook : aim))
            {
                _spot = 0;
                while (_spot < Spots.Length && !Clear(yard, _spot, loco, wagon, _spot == 0 ? followLook : aim)) _spot++;
                // nowhere clear: better the follow camera's own view than a wild one
                if (_spot == Spots.Length) _spot = 0;
            }
            if (_spot > 0)
            {
                wantShift = Place(_spot) - _followPosition;
                wantAim = 1f;
            }
        }
        else _spot = 0;

        float k = snap ? 1f : 1f - MathF.Exp(-sharpness * Time.UnscaledDeltaTime);
        _shift = Vector3.Lerp(_shift, wantShift, k);
        _aim += (wantAim - _aim) * k;
        if (_shift.LengthSquared() < 1e-6f && _aim < 1e-3f) return;

        var at = _followPosition + _shift;
        transform.position = at;
        transform.rotation = MathX.LookRotation(Vector3.Lerp(followLook, aim, _aim) - at);
        _applied = true;
    }

    // the follow camera's place for spot 0; the others keep its bearing but stand off the middle of the
    // locomotive and the loaded wagon, which may be a long way down the train
    private Vector3 Place(int spot)
    {
        if (spot == 0) return _followPosition;
        var s = Spots[spot];
        var from = _followPosition - target!.position;
        var flat = new Vector3(from.X, 0f, from.Z) * (1f - s.Y);
        return new Vector3(_aimPoint.X, target.position.Y, _aimPoint.Z) + flat + Vector3.UnitY * (from.Y + s.X);
    }

    private bool Clear(YardScenery yard, int spot, Vector3 loco, Vector3 wagon, Vector3 aim)
    {
        var eye = Place(spot);
        return yard.Crowding(eye, clearance) == null && !yard.Blocks(eye, loco) && !yard.Blocks(eye, wagon) && InView(eye, aim, loco) && InView(eye, aim, wagon);
    }

    /// <summary>Whether a point lies inside the view from eye towards aim, with a little margin.</summary>
    public bool InView(Vector3 eye, Vector3 aim, Vector3 point)
    {
        float fov = (_camera?.fieldOfView ?? 60f) * MathF.PI / 180f * 0.9f;
        var rot = MathX.LookRotation(aim - eye);
        var local = Vector3.Transform(point - eye, Quaternion.Inverse(rot));
        if (local.Z <= 0.5f) return false;
        float tanV = MathF.Tan(fov * 0.5f);
        return MathF.Abs(local.Y) <= local.Z * tanV && MathF.Abs(local.X) <= local.Z * tanV * aspect;
    }

    private YardScenery? NearestYard()
    {
        YardScenery? best = null;
        float bestDistance = nearYard * nearYard;
        foreach (var y in _yards)
        {
            if (y.Root.gameObject.IsDestroyed || !y.Root.gameObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(y.Root.position, target!.position);
            if (d < bestDistance) { bestDistance = d; best = y; }
        }
        return best;
    }

    // the wagon the yard loads, when it is one of this train's
    private Vector3 Wagon(YardScenery? yard)
    {
        var load = yard?.Point.trainTrailer2?.transform;
        for (var t = load; t != null; t = t.parent)
            if (t == target) return load!.position;
        return target!.TransformPoint(wagonPoint);
    }
}
