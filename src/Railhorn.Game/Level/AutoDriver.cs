using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Platform;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Level;

/// <summary>
/// Plays a level through its on-screen buttons as a player would: closes the level description, holds the
/// pedals, brakes to a stop inside stations, cargo points and the destination and waits out the stop, sounds
/// the horn at the horn prompt, waits at a level crossing and honks in the traffic window once the crossing is
/// clear, waits short of a diamond until the crossing train has gone over,
/// takes or skips the turn, and boosts when the boost button shows, braking in time for what comes next.
/// It reads the scene as a player reads the screen (where the zones, animals and cars are, the speed) and
/// presses only buttons a pointer could reach. Presses are handed to the input after the frame, so they
/// arrive with the next frame like a finger's.
/// </summary>
public class AutoDriver : Behaviour
{
    /// <summary>Take the second route when the turn button is offered.</summary>
    public bool takeTurn;
    /// <summary>Hold boost while the boost button shows.</summary>
    public bool useBoost = true;
    /// <summary>Seconds spent on the level description before OK.</summary>
    public float readingTime = 1f;

    // misbehaviours, for runs that must fail
    /// <summary>Drives on through animals and never answers the horn prompt.</summary>
    public bool ignoreAnimals;
    /// <summary>Drives over the level crossing without stopping the traffic.</summary>
    public bool ignoreTraffic;
    /// <summary>Keeps boosting to the end of the line.</summary>
    public bool ignoreBufferStop;
    /// <summary>Never moves off.</summary>
    public bool stayPut;

    /// <summary>What it is doing now, for the log and tests.</summary>
    public string state = "";

    private const float StationMargin = 5.5f;   // train front this far before a station zone's far end
    private const float DestinationDepth = 8f;  // train front this far into the destination zone
    private const float CrashMargin = 3f;
    private const float AnimalMargin = 3f;
    private const float CrossingMargin = 3.6f;
    private const float DiamondMargin = 6f;     // train front this far before the crossing line
    private const float CrossingTrainClear = 32f; // a crossing train running away this far off has cleared the diamond
    private const float CorridorHalfWidth = 4.2f; // a car's centre nearer the line than this is in the train's way
    private const float LookAhead = 260f;

    private readonly List<GameObject> _touchDown = new();
    private readonly List<GameObject> _touchUp = new();
    private readonly List<GameObject> _releaseNext = new();
    private readonly List<Vector3> _ahead = new();
    private readonly List<float> _aheadAt = new();
    private readonly List<StationPoint> _stations = new();
    private readonly List<CargoPoint> _cargoPoints = new();
    private readonly List<WaypointMover> _movers = new();
    private readonly List<destinationPoint> _destinations = new();
    private readonly List<TrainCrash> _crashes = new();
    private readonly List<AnimalWalker> _animals = new();
    private readonly List<CarBlast> _cars = new();
    private readonly List<PracticeComplete> _ends = new();

    private readonly Dictionary<GameObject, string> _labels = new();
    private readonly Dictionary<(string, string), string> _states = new();

    private GamePlayManager? _manager;
    private TrainController? _train;
    private IntroEngineCarriage? _follower;
    private Trainpath2? _second;
    private PlayHorn? _horn;
    private GameObject? _held;
    private float _front;
    private float _descriptionShown;
    private bool _turnTaken;
    private bool _boosting;
    private bool _boostDone;
    private int _hornCooldown;

    /// <summary>
    /// Puts a driver into every level scene that loads from now on (and into the running one, if it is a
    /// level), configured by <paramref name="configure"/>.
    /// </summary>
    public static void AttachTo(Runtime runtime, Action<AutoDriver>? configure = null)
    {
        void Attach()
        {
            if (runtime.FindFirst<AutoDriver>() != null) return;
            if (runtime.FindFirst<GamePlayManager>() == null || runtime.FindFirst<TrainController>() == null) return;
            var driver = runtime.CreateObject("AutoDriver").AddComponent<AutoDriver>();
            configure?.Invoke(driver);
            runtime.Log.Info("autoplay: driving " + runtime.Scenes.ActiveScene.name);
        }
        runtime.Scenes.SceneLoaded += _ => Attach();
        Attach();
    }

    public override void OnEnable() => Engine.FrameEnded += HandOver;

    public override void OnDisable() => Engine.FrameEnded -= HandOver;

    public override void OnDestroy() => Engine.FrameEnded -= HandOver;

    // presses made during the frame reach the input once the frame is over, as a finger's would
    private void HandOver()
    {
        for (int i = 0; i < _touchUp.Count; i++) Engine.Input.Touch(_touchUp[i], down: false);
        for (int i = 0; i < _touchDown.Count; i++) Engine.Input.Touch(_touchDown[i], down: true);
        _touchUp.Clear();
        _touchDown.Clear();
    }

    public override void Update()
    {
        for (int i = 0; i < _releaseNext.Count; i++) _touchUp.Add(_releaseNext[i]);
        _releaseNext.Clear();
        if (_hornCooldown > 0) _hornCooldown--;

        if (!Find()) return;
        var m = _manager!;
        if (m.isLevelComplete || m.isLevelFailed || Time.TimeScale != 1f)
        {
            Pedal(null);
            Report(m.isLevelComplete ? "done" : m.isLevelFailed ? "failed" : "waiting");
            return;
        }
        if (m.levelDescriptionPanel != null && m.levelDescriptionPanel.activeInHierarchy)
        {
            _descriptionShown += Time.DeltaTime;
            if (_descriptionShown >= readingTime && FindButton(m.levelDescriptionPanel, nameof(GamePlayManager.levelDescriptionOK)) is { } ok)
                Tap(ok);
            Report("reading the description");
            return;
        }
        var tc = _train!;
        if (tc.btnUP == null || !Reachable(tc.btnUP))
        {
            Report("waiting for the controls");
            return;
        }
        if (stayPut)
        {
            Pedal(null);
            Report("standing");
            return;
        }

        BuildAhead();
        TakeTurn();
        SoundHornForAnimals();

        float v = tc.speed;
        float dt = Time.DeltaTime > 0f ? Time.DeltaTime : 1f / 60f;
        float stop = NextStop(out var why);
        if (Boost(stop, BrakeDistance(v, dt))) return;

        if (v > 0.03f && stop < BrakeDistance(v, dt) + 0.3f)
        {
            Pedal(tc.btnDown);
            Report("braking for", why);
        }
        else if (stop > BrakeDistance(v + 0.4f, dt) + 1.2f)
        {
            Pedal(tc.btnUP);
            Report(why.Length > 0 ? "driving toward" : "driving", why);
        }
        else
        {
            Pedal(null);
            Report(why.Length > 0 ? "stopped for" : "rolling", why);
        }
    }

    /// <summary>How far the train runs while braking from <paramref name="v"/>: the brake takes 0.04 a frame, the press lands a frame late.</summary>
    private static float BrakeDistance(float v, float dt) => v > 0f ? v * v / (2f * 0.04f) * dt + v * dt * 3f : 0f;

    // ---------------------------------------------------------------- the scene

    private bool Find()
    {
        if (_manager == null || _manager.IsDestroyed) _manager = Engine.FindFirst<GamePlayManager>();
        if (_train == null || _train.IsDestroyed)
        {
            _train = Engine.FindFirst<TrainController>();
            if (_train != null)
            {
                _follower = _train.GetComponent<IntroEngineCarriage>();
                _second = _train.GetComponent<Trainpath2>();
                // where the train's nose is: the front of its solid collider
                _front = 0f;
                if (_train.GetComponent<BoxCollider>() is { } box)
                    _front = (box.center.Z + box.size.Z * 0.5f) * _train.transform.localScale.Z;
            }
        }
        if (_horn == null || _horn.IsDestroyed) _horn = Engine.FindFirst<PlayHorn>();
        return _manager != null && _train != null;
    }

    private static GameObject? FindButton(GameObject root, string method)
    {
        if (root.GetComponent<Button>() is { } b)
        {
            var bindings = b.onClick.Bindings;
            for (int i = 0; i < bindings.Count; i++)
                if (bindings[i].Method == method) return root;
        }
        for (int i = 0; i < root.transform.childCount; i++)
            if (FindButton(root.transform.GetChild(i).gameObject, method) is { } found) return found;
        return null;
    }

    /// <summary>Shown, and what a pointer at its centre would press.</summary>
    private bool Reachable(GameObject button)
    {
        if (!button.activeInHierarchy) return false;
        if (Engine.Ui.RectOf(button) is not { } rect) return false;
        for (var t = Engine.Ui.HitTest(rect.Center)?.transform; t != null; t = t.parent)
            if (t.gameObject == button) return true;
        return false;
    }

    // ---------------------------------------------------------------- presses

    private void Pedal(GameObject? want)
    {
        if (want == _held) return;
        if (_held != null) _touchUp.Add(_held);
        if (want != null) _touchDown.Add(want);
        _held = want;
    }

    private void Tap(GameObject button)
    {
        if (_releaseNext.Contains(button) || _touchDown.Contains(button) || !Reachable(button)) return;
        _touchDown.Add(button);
        _releaseNext.Add(button);
    }

    private void TakeTurn()
    {
        var turn = _follower?.turnbtn;
        if (!takeTurn || _turnTaken || turn == null || !Reachable(turn)) return;
        Tap(turn);
        _turnTaken = true;
        Log.Info("autoplay: taking the branch");
    }

    private void SoundHornForAnimals()
    {
        if (ignoreAnimals || _horn == null || _horn.ishorn || _hornCooldown > 0) return;
        var prompt = goatcollider.Instance.Hornimg;
        if (prompt == null || !prompt.activeInHierarchy) return;
        Tap(_horn.gameObject);
        _hornCooldown = 20;
        Log.Info("autoplay: horn for the animals");
    }

    /// <summary>Holds boost while its button shows and there is room to brake from the speed it gives.</summary>
    private bool Boost(float stop, float brakeDistance)
    {
        var tc = _train!;
        var boost = tc.btnboost;
        if (!useBoost || _boostDone || boost == null || tc.check) return false;
        if (!_boosting)
        {
            if (!Reachable(boost)) return false;
            _boosting = true;
            Log.Info("autoplay: boost");
        }
        if (ignoreBufferStop || stop > brakeDistance + 25f)
        {
            Pedal(boost);
            Report("boosting");
            return true;
        }
        _boostDone = true;
        return false;
    }

    // ---------------------------------------------------------------- the line ahead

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

    /// <summary>The distance the train's front may still go before it must stand, and what for.</summary>
    private float NextStop(out string why)
    {
        float best = float.MaxValue;
        why = "";

        _stations.Clear();
        Engine.FindAll(_stations);
        foreach (var s in _stations)
            if (s.gameObject.activeInHierarchy && Zone(s.gameObject, out float near, out float far))
                Consider(far - StationMargin, Label("the station ", s.gameObject), ref best, ref why, near);

        _cargoPoints.Clear();
        Engine.FindAll(_cargoPoints);
        foreach (var c in _cargoPoints)
            if (c.gameObject.activeInHierarchy && Zone(c.gameObject, out float near, out float far))
                Consider(far - StationMargin, Label("the cargo point ", c.gameObject), ref best, ref why, near);

        _destinations.Clear();
        Engine.FindAll(_destinations);
        foreach (var d in _destinations)
            if (d.gameObject.activeInHierarchy && Zone(d.gameObject, out float near, out float far))
                Consider(MathF.Min(near + DestinationDepth, far - 1f), "the destination", ref best, ref why, near);

        _ends.Clear();
        Engine.FindAll(_ends);
        foreach (var e in _ends)
            if (e.gameObject.activeInHierarchy && Zone(e.gameObject, out float near, out float far))
                Consider(MathF.Min(near + DestinationDepth, far - 1f), "the end of practice", ref best, ref why, near);

        _crashes.Clear();
        Engine.FindAll(_crashes);
        foreach (var c in _crashes)
            if (c.gameObject.activeInHierarchy && Zone(c.gameObject, out float near, out _))
                Consider(near - CrashMargin, "the buffer stop", ref best, ref why, near);

        if (!ignoreAnimals)
        {
            _animals.Clear();
        Engine.FindAll(_animals);
            foreach (var a in _animals)
                if (a.gameObject.activeInHierarchy && Locate(a.transform.position, 2.8f, out float at) && at > -5f)
                    Consider(at - AnimalMargin, "animals", ref best, ref why, at);
        }

        if (!ignoreTraffic) Traffic(ref best, ref why);
        CrossingTrains(ref best, ref why);
        return best;
    }

    /// <summary>
    /// A train on a crossing line closes the diamond: stand short of it until that train has gone over and is
    /// running away. A diamond the front has already passed is no reason to stop; the way on is then clear.
    /// </summary>
    private void CrossingTrains(ref float best, ref string why)
    {
        _movers.Clear();
        Engine.FindAll(_movers);
        foreach (var m in _movers)
        {
            if (!m.gameObject.activeInHierarchy || m.gameObject.tag != "CrossingTrain" || m.Count < 2) continue;
            // once the nose is over the crossing line the only way out is on
            if (!Crossing(m, out float cross) || cross < _front) continue;
            var diamond = PointAhead(cross);
            var at = m.transform.position;
            // running away when the diamond is behind it on its way to its next point (that point may lie
            // on the far side of the diamond)
            bool away = Vector3.Dot(m.PointAt(m.index) - at, diamond - at) <= 0f;
            if (away && Vector3.Distance(at, diamond) > CrossingTrainClear) continue;
            Consider(cross - DiamondMargin, "the crossing train", ref best, ref why, cross);
        }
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

    private void Consider(float frontStop, string what, ref float best, ref string why, float start)
    {
        // a zone already behind the train's front is not a reason to stop
        if (start < -60f) return;
        float d = frontStop - _front;
        if (d < best)
        {
            best = d;
            why = what;
        }
    }

    /// <summary>A trigger zone's near and far ends along the line ahead, taken along the zone's own length.</summary>
    private bool Zone(GameObject zone, out float near, out float far)
    {
        near = far = 0f;
        var box = zone.GetComponent<BoxCollider>();
        if (box == null) return false;
        var centre = zone.transform.TransformPoint(box.center);
        var scaleZ = Vector3.TransformNormal(Vector3.UnitZ * box.size.Z, zone.transform.localToWorldMatrix).Length();
        if (!Locate(centre, 6f, out float at)) return false;
        near = at - scaleZ * 0.5f;
        far = at + scaleZ * 0.5f;
        return far > -2f;
    }

    /// <summary>
    /// Moving road traffic closes the crossing: stop before it, and in the traffic window honk once no car is
    /// in the train's way. A stopped car standing on the line keeps it closed.
    /// </summary>
    private void Traffic(ref float best, ref string why)
    {
        _cars.Clear();
        Engine.FindAll(_cars);
        bool moving = false, inTheWay = false;
        foreach (var car in _cars)
        {
            if (!car.gameObject.activeInHierarchy || car.GetComponent<WaypointMover>() is not { } mover) continue;
            var p = car.transform.position;
            bool near = Locate(p, CorridorHalfWidth, out float at) && at > -12f && at < 80f;
            if (near) inTheWay = true;
            if (mover.stopped)
            {
                if (near) Consider(at - CrossingMargin, "a car on the line", ref best, ref why, at);
                continue;
            }
            moving = true;
            if (Crossing(mover, out float cross)) Consider(cross - CrossingMargin, "the level crossing", ref best, ref why, cross);
        }
        if (!moving || _horn == null || _hornCooldown > 0) return;
        var sign = _follower?.stopTraffic;
        if (sign == null || !sign.activeInHierarchy || inTheWay) return;
        Tap(_horn.gameObject);
        _hornCooldown = 20;
        Log.Info("autoplay: horn for the traffic");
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

    /// <summary>Names a zone once, so a steady frame builds no strings.</summary>
    private string Label(string kind, GameObject zone)
    {
        if (!_labels.TryGetValue(zone, out var label)) _labels[zone] = label = kind + (zone.transform.parent?.name ?? zone.name);
        return label;
    }

    private void Report(string what, string about = "")
    {
        if (!_states.TryGetValue((what, about), out var text)) _states[(what, about)] = text = about.Length > 0 ? what + " " + about : what;
        state = text;
    }
}
