using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Platform;
using Railhorn.Game.Scoring;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Hud;

/// <summary>
/// The slim strip under the timer that shows what comes next along the route the train will take: the next
/// stop with the distance from the front to its mark and the braking guide's readout, then the next few things on the
/// line (level crossings, animals, the junction with the route that is set, tunnels, the end). Its texts come
/// from tables built once, so steady driving allocates nothing.
/// </summary>
public class TrackStrip : Behaviour
{
    public Text? nextLabel;
    public Text? nextName;
    public Text? nextDistance;
    public GameObject? cue;
    public Text? cueText;
    public Image? cueBack;
    public Text[] laterLabels = Array.Empty<Text>();
    public Text[] laterDistances = Array.Empty<Text>();
    /// <summary>The brake warning shows this far (metres) before the brake must go on.</summary>
    public float warnMetres = 150f;

    public const string NextStopLabel = "NEXT STOP";
    public const string EndLabel = "END OF THE LINE";
    public const string BrakeText = "BRAKE";
    public const string EaseOffText = "EASE OFF";
    public const string OnMarkText = "ON THE MARK";
    public const string CoastShortText = "COASTING SHORT";
    public const string BrakeInPrefix = "Brake in ";
    public const string CreepPrefix = "Creep forward ";

    private static readonly Vector4 Amber = new(0.95f, 0.69f, 0.19f, 0.95f);
    private static readonly Vector4 Red = new(0.86f, 0.2f, 0.16f, 0.97f);
    private static readonly Vector4 Calm = new(0.2f, 0.55f, 0.33f, 0.95f);
    private static readonly Vector4 Steel = new(0.23f, 0.45f, 0.7f, 0.95f);

    private readonly List<TrackFeature> _features = new();
    private readonly TrackAhead _line = new() { Length = 1800f };
    private readonly TrackFeature?[] _shown = new TrackFeature?[4];
    private string[] _brakeIn = Array.Empty<string>();
    private string[] _creep = Array.Empty<string>();
    private GuideCue _cueKind;
    private StopMark? _cueMark;
    private float _cueCount;
    private TrainController? _train;
    private IntroEngineCarriage? _follower;
    private Trainpath2? _second;
    private StopJudge? _judge;
    private float _front;
    private TrackFeature? _counting;
    private float _counted;
    private readonly string _junctionMain = "Junction: main";
    private readonly string _junctionBranch = "Junction: branch";

    /// <summary>The texts shown this frame, for tests.</summary>
    public string CueShown => cue != null && cue.activeSelf && cueText != null ? cueText.text : "";

    public IReadOnlyList<TrackFeature> Features => _features;

    public override void Start()
    {
        _train = Engine.FindFirst<TrainController>();
        _judge = Engine.FindFirst<StopJudge>();
        if (_train != null)
        {
            _follower = _train.GetComponent<IntroEngineCarriage>();
            _second = _train.GetComponent<Trainpath2>();
            if (_train.GetComponent<BoxCollider>() is { } box)
                _front = (box.center.Z + box.size.Z * 0.5f) * _train.transform.localScale.Z;
        }
        Collect();
        _brakeIn = new string[(int)warnMetres + 2];
        for (int m = 0; m < _brakeIn.Length; m++) _brakeIn[m] = BrakeInPrefix + DistanceTexts.Of(m / StopRules.MetresPerUnit);
        _creep = new string[100];
        for (int m = 0; m < _creep.Length; m++) _creep[m] = CreepPrefix + DistanceTexts.Of(m / StopRules.MetresPerUnit);
        if (cue != null) cue.SetActive(false);
    }

    private void Collect()
    {
        _features.Clear();
        var ends = new List<Behaviour>();
        foreach (var m in Engine.FindAll<StopMark>())
        {
            // the end of the line's mark is the end of the line, shown as such
            var kind = m.IsTerminus ? TrackFeatureKind.Destination : TrackFeatureKind.Stop;
            if (m.IsTerminus) ends.Add(m.Zone()!);
            _features.Add(new TrackFeature { kind = kind, label = m.title, position = m.transform.position, mark = m, source = m.gameObject });
        }
        foreach (var d in Engine.FindAll<destinationPoint>())
            if (!ends.Contains(d))
                _features.Add(new TrackFeature { kind = TrackFeatureKind.Destination, label = DistanceTexts.Spaced(d.transform.parent?.name ?? "End"), position = d.transform.position });
        foreach (var p in Engine.FindAll<PracticeComplete>())
            if (!ends.Contains(p))
                _features.Add(new TrackFeature { kind = TrackFeatureKind.Destination, label = "Finish", position = p.transform.position });
        foreach (var a in Engine.FindAll<AnimalWalker>())
            _features.Add(new TrackFeature { kind = TrackFeatureKind.Animals, label = a is BoarController_Walk ? "Boar" : "Animals", position = a.transform.position, source = a.gameObject });
        foreach (var c in Engine.FindAll<EnterCave>())
            AddOnce(TrackFeatureKind.Tunnel, "Tunnel", c.transform.position, 40f);
        foreach (var h in Engine.FindAll<Layout.TunnelHill>())
            AddOnce(TrackFeatureKind.Tunnel, "Tunnel", h.transform.position, 40f);
        if (_second?.waypoints is { childCount: > 0 } branch)
            _features.Add(new TrackFeature { kind = TrackFeatureKind.Junction, label = _junctionMain, position = branch.GetChild(0).position });
        // where a road or a crossing line meets the line the train drives: each route and each path read once
        // (several cars share one road loop, and a transform's place is worked out on every read)
        var routes = new List<Vector3[]>(2);
        foreach (var route in new[] { _follower?.waypoints, _second?.waypoints })
            if (route != null) routes.Add(Points(route));
        var taken = new List<WaypointMover>();
        foreach (var m in Engine.FindAll<WaypointMover>())
        {
            bool train = IsTrain(m);
            if (!train && m.GetComponent<CarBlast>() == null) continue;
            // another mover on the same path would find the same crossings again
            if (taken.Exists(t => SamePath(t, m))) continue;
            taken.Add(m);
            var path = new Vector3[m.Count];
            for (int i = 0; i < path.Length; i++) path[i] = m.PointAt(i);
            foreach (var route in routes) Crossings(path, m.loop, route, train);
        }
    }

    private static bool IsTrain(WaypointMover m) => m.gameObject.tag == "CrossingTrain";

    private static bool SamePath(WaypointMover a, WaypointMover b) =>
        a.loop == b.loop && IsTrain(a) == IsTrain(b) &&
        (a.path != null || b.path != null ? ReferenceEquals(a.path, b.path) : ReferenceEquals(a.points, b.points));

    private static Vector3[] Points(Transform route)
    {
        var points = new Vector3[route.childCount];
        for (int i = 0; i < points.Length; i++) points[i] = route.GetChild(i).position;
        return points;
    }

    private void Crossings(Vector3[] path, bool loop, Vector3[] route, bool train)
    {
        int n = path.Length;
        for (int i = 0; i + 1 < n || (loop && i < n && n > 2); i++)
        {
            var a = path[i];
            var b = path[(i + 1) % n];
            for (int k = 0; k + 1 < route.Length; k++)
            {
                var c = route[k];
                var d = route[k + 1];
                // a road bridge over the line is no crossing
                if (MathF.Min(a.Y, b.Y) > MathF.Max(c.Y, d.Y) + 3f) continue;
                // stretches a millimetre or more apart on the ground cannot cross
                const float apart = 1e-3f;
                if (MathF.Max(a.X, b.X) + apart < MathF.Min(c.X, d.X) || MathF.Max(c.X, d.X) + apart < MathF.Min(a.X, b.X) ||
                    MathF.Max(a.Z, b.Z) + apart < MathF.Min(c.Z, d.Z) || MathF.Max(c.Z, d.Z) + apart < MathF.Min(a.Z, b.Z)) continue;
                if (TrackAhead.Intersect(a, b, c, d, out float u))
                    AddOnce(train ? TrackFeatureKind.Diamond : TrackFeatureKind.Crossing, train ? "Crossing line" : "Crossing", Vector3.Lerp(c, d, u), 20f);
            }
            if (i + 1 >= n) break;
        }
    }

    private void AddOnce(TrackFeatureKind kind, string label, Vector3 at, float apart)
    {
        foreach (var f in _features)
            if (f.kind == kind && Vector3.DistanceSquared(f.position, at) < apart * apart) return;
        _features.Add(new TrackFeature { kind = kind, label = label, position = at });
    }


    public override void LateUpdate()
    {
        if (_train == null || _train.IsDestroyed) return;
        _line.Build(_train.transform, _follower, _second);
        bool turned = _second != null && _second.enabled;
        for (int i = 0; i < _features.Count; i++)
        {
            var f = _features[i];
            f.along = -1f;
            if (f.source != null && (f.source.IsDestroyed || !f.source.activeInHierarchy)) continue;
            if (f.mark != null && f.mark.grade != StopGrade.Pending && !f.mark.IsTerminus) continue;
            // the stop being judged stays, past its mark too, until the train has rested at it or passed it
            if (f.mark != null && _judge?.Next == f.mark && _judge.Remaining < 25f)
            {
                f.along = _judge.Remaining;
                continue;
            }
            if (f.kind == TrackFeatureKind.Junction) f.label = turned ? _junctionBranch : _junctionMain;
            var at = f.source != null && f.kind == TrackFeatureKind.Animals ? f.source.transform.position : f.position;
            float tolerance = f.kind switch { TrackFeatureKind.Animals => 4f, TrackFeatureKind.Tunnel => 12f, TrackFeatureKind.Junction => 9f, _ => 6f };
            if (!_line.Locate(at, tolerance, out float along)) continue;
            along -= _front;
            // the end stays in sight, at 0, while the train runs into it
            if (f.kind == TrackFeatureKind.Destination && along > -30f) along = MathF.Max(along, 0f);
            if (along > -1f) f.along = along;
        }

        // the next stop, or the end of the line when no stop is left ahead
        TrackFeature? next = Judged() ?? Nearest(TrackFeatureKind.Stop, null) ?? Nearest(TrackFeatureKind.Destination, null);
        _shown[0] = next;
        for (int s = 1; s < _shown.Length; s++) _shown[s] = NearestOther(s);

        if (next == null)
        {
            Set(nextLabel, "");
            Set(nextName, "");
            Set(nextDistance, "");
        }
        else
        {
            Set(nextLabel, next.kind == TrackFeatureKind.Stop ? NextStopLabel : EndLabel);
            Set(nextName, next.label);
            // near the mark its own straight line is exact; further out, the line through the waypoints
            float remaining = next.mark != null && _judge?.Next == next.mark && _judge.Remaining < 25f ? _judge.Remaining : next.along;
            // the two measures differ a little on a curve: a readout for one target only ever counts down
            if (next == _counting && remaining > _counted) remaining = _counted;
            _counting = next;
            _counted = remaining;
            Set(nextDistance, remaining < -0.5f / StopRules.MetresPerUnit ? DistanceTexts.Past(-remaining) : DistanceTexts.Of(remaining));
        }
        ShowCue(next, next == null ? 0f : _counted);
        for (int s = 0; s < laterLabels.Length; s++)
        {
            var f = s + 1 < _shown.Length ? _shown[s + 1] : null;
            Set(laterLabels[s], f?.label ?? "");
            if (s < laterDistances.Length) Set(laterDistances[s], f != null ? DistanceTexts.Of(f.along) : "");
        }
    }

    private void ShowCue(TrackFeature? next, float remaining)
    {
        if (cue == null) return;
        var j = _judge;
        var kind = j != null && next?.mark != null && j.Next == next.mark ? j.Cue : GuideCue.None;
        // the countdown to the brake, on the distance the strip shows; while coasting or braking it only counts down
        float count = remaining - (j?.LateRun ?? 0f);
        if (kind == GuideCue.BrakeIn)
        {
            if (count * StopRules.MetresPerUnit > warnMetres) kind = GuideCue.None;
            else if (_cueKind == GuideCue.BrakeIn && _cueMark == next!.mark && count > _cueCount && j!.Held != Pedal.Accelerate) count = _cueCount;
        }
        _cueKind = kind;
        _cueMark = next?.mark;
        _cueCount = count;
        if (kind == GuideCue.None)
        {
            if (cue.activeSelf) cue.SetActive(false);
            return;
        }
        if (!cue.activeSelf) cue.SetActive(true);
        var (text, colour) = kind switch
        {
            GuideCue.Brake => (BrakeText, Red),
            GuideCue.EaseOff => (EaseOffText, Amber),
            GuideCue.OnMark => (OnMarkText, Calm),
            GuideCue.CoastShort => (CoastShortText, Amber),
            GuideCue.Short => (Creep(j!.Remaining), Steel),
            _ => (BrakeIn(count), Amber),
        };
        Set(cueText, text);
        if (cueBack != null) cueBack.color = colour;
    }

    /// <summary>The stop the judge is watching, while it is near: shown even once the front has run past its mark.</summary>
    private TrackFeature? Judged()
    {
        for (int i = 0; i < _features.Count; i++)
        {
            var f = _features[i];
            if (f.mark != null && f.mark == _judge?.Next && f.mark.grade == StopGrade.Pending && f.along < 0f && f.along > -StopRules.PassedAfter) return f;
        }
        return null;
    }

    private string Creep(float units) => _creep[Math.Clamp((int)MathF.Ceiling(units * StopRules.MetresPerUnit), 0, _creep.Length - 1)];

    /// <summary>"Brake in 40 m", from a table by whole metres built at the start.</summary>
    private string BrakeIn(float units)
    {
        int m = Math.Clamp((int)MathF.Ceiling(units * StopRules.MetresPerUnit), 0, _brakeIn.Length - 1);
        return _brakeIn[m];
    }

    private TrackFeature? Nearest(TrackFeatureKind kind, TrackFeature? not)
    {
        TrackFeature? best = null;
        for (int i = 0; i < _features.Count; i++)
        {
            var f = _features[i];
            if (f.kind != kind || f == not || f.along <= -1f) continue;
            if (best == null || f.along < best.along) best = f;
        }
        return best;
    }

    // the nearest feature ahead not shown in an earlier slot
    private TrackFeature? NearestOther(int slot)
    {
        TrackFeature? best = null;
        for (int i = 0; i < _features.Count; i++)
        {
            var f = _features[i];
            if (f.along < 0f) continue;
            // one entry for a herd, one for the crossings of a road that winds over the line
            bool taken = false;
            for (int s = 0; s < slot; s++)
                taken |= _shown[s] == f || _shown[s] is { } o && o.kind == f.kind && MathF.Abs(o.along - f.along) < 40f;
            if (taken) continue;
            if (best == null || f.along < best.along) best = f;
        }
        return best;
    }

    private static void Set(Text? t, string s)
    {
        if (t != null && !ReferenceEquals(t.text, s)) t.text = s;
    }
}
