using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Game.Platform;
using Railhorn.Game.Scoring;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Hud;

/// <summary>
/// The signal at a diamond, as a banner: where a crossing train's line crosses ours, it looks ahead at when
/// that train will be on the diamond and when ours would be if the driver powers on from now (to the end of the
/// wagons that a crossing train must not meet), and says "stop" while the two meet and "clear" once the way is
/// free. It only reads the trains; the blast zone keeps its own rule.
/// </summary>
public class CrossingTrainWarning : Behaviour, ICheckedValues
{
    public GameObject? banner;
    public Text? text;
    public Image? back;
    /// <summary>How far before the diamond (world units) the banner starts to speak.</summary>
    public float lookAhead = 45f;

    public const string StopText = "Crossing train: stop before the diamond";
    public const string ClearText = "Diamond clear: go";

    private static readonly Vector4 Danger = new(0.86f, 0.2f, 0.16f, 0.95f);
    private static readonly Vector4 Clear = new(0.2f, 0.55f, 0.33f, 0.95f);
    // seconds of the crossing train's run looked at, and the step it is taken in
    private const float Horizon = 30f, Step = 0.05f;
    // room either side of the diamond that counts as on it
    private const float Margin = 3f;

    private readonly List<WaypointMover> _trains = new();
    private readonly List<(WaypointMover Mover, Vector3 At, float Front, float Back)> _diamonds = new();
    private bool _looked;
    private readonly TrackAhead _line = new() { Length = 200f };
    private TrainController? _train;
    private IntroEngineCarriage? _follower;
    private Trainpath2? _second;
    private float _front, _rear;

    /// <summary>What the banner says now ("" while hidden), for tests.</summary>
    public string Shown => banner != null && banner.activeSelf && text != null ? text.text : "";

    public void CheckValues(ValueCheck check) => check.Within(nameof(lookAhead), lookAhead, 5f, 500f);

    public override void Start()
    {
        if (banner != null) banner.SetActive(false);
        _train = Engine.FindFirst<TrainController>();
        if (_train == null) return;
        _follower = _train.GetComponent<IntroEngineCarriage>();
        _second = _train.GetComponent<Trainpath2>();
        var t = _train.transform;
        if (_train.GetComponent<BoxCollider>() is { } box) _front = (box.center.Z + box.size.Z * 0.5f) * t.localScale.Z;
        // what a crossing train must not meet: the blast zone the train carries, to its far end
        _rear = -_front;
        foreach (var blast in Engine.FindAll<Trainblast>())
            if (blast.transform.parent == t && blast.GetComponent<BoxCollider>() is { } zone)
                _rear = MathF.Min(_rear, zone.center.Z - zone.size.Z * 0.5f);
        foreach (var m in Engine.FindAll<WaypointMover>())
            if (m.gameObject.tag == "CrossingTrain" && m.Count >= 2) _trains.Add(m);
    }

    // where each crossing train's line meets the train's routes, as its mover worked them out; asked once every
    // component of the level has started
    private void FindDiamonds()
    {
        _looked = true;
        foreach (var m in _trains)
        {
            float front = 0f, back = 0f;
            if (m.GetComponent<BoxCollider>() is { } b) { front = b.center.Z + b.size.Z * 0.5f; back = b.center.Z - b.size.Z * 0.5f; }
            m.LearnCrossings();
            for (int i = 0; i < m.CrossingCount; i++) _diamonds.Add((m, m.CrossingPoint(i), front, back));
        }
    }

    public override void LateUpdate()
    {
        if (banner == null || _train == null || _train.IsDestroyed) return;
        if (!_looked) FindDiamonds();
        if (_diamonds.Count == 0) return;
        _line.Build(_train.transform, _follower, _second);
        string say = "";
        for (int i = 0; i < _diamonds.Count; i++)
        {
            var (mover, at, front, back) = _diamonds[i];
            if (!mover.gameObject.activeInHierarchy || !_line.Locate(at, 6f, out float along)) continue;
            float ahead = along - _front;
            // past once the wagons are over it; quiet until it is near
            if (ahead < _rear - _front - Margin || ahead > lookAhead) continue;
            say = Meets(mover, at, front, back, ahead) ? StopText : ClearText;
            if (say == StopText) break;
        }
        bool show = say.Length > 0;
        if (banner.activeSelf != show) banner.SetActive(show);
        if (!show) return;
        if (text != null && !ReferenceEquals(text.text, say)) text.text = say;
        if (back != null) back.color = say == StopText ? Danger : Clear;
    }

    /// <summary>Whether the crossing train will be on the diamond while ours, powering on from now, is over it.</summary>
    private bool Meets(WaypointMover mover, Vector3 diamond, float front, float back, float ahead)
    {
        // ours: the front from Margin short of the diamond to the blast zone's end past it
        float enter = -1f, leave = -1f;
        float s = _train!.speed, run = 0f, span = _front - _rear;
        const float dt = 1f / 60f;
        for (float t = 0f; t < Horizon; t += dt)
        {
            s = BrakingGuide.Step(s, Pedal.Accelerate, _train.check);
            run += s * dt;
            if (enter < 0f && run >= ahead - Margin) enter = t;
            if (run >= ahead + span + Margin) { leave = t; break; }
        }
        if (enter < 0f) return false;
        if (leave < 0f) leave = Horizon;
        // theirs: its path at its speed, stepped as the mover steps it, until its length covers the diamond
        var pos = mover.transform.position;
        int index = mover.index;
        for (float t = 0f; t <= leave; t += Step)
        {
            if (t >= enter && Covers(pos, mover.PointAt(index) - pos, diamond, front, back)) return true;
            mover.Ahead(ref pos, ref index, mover.speed * Step);
        }
        return false;
    }

    private static bool Covers(Vector3 pos, Vector3 heading, Vector3 diamond, float front, float back)
    {
        var h = TrackAhead.Flat(heading);
        var d = diamond - pos;
        d.Y = 0f;
        float along = Vector3.Dot(d, h);
        float beside = MathF.Abs(h.Z * d.X - h.X * d.Z);
        return beside < 6f && along <= front + Margin && along >= back - Margin;
    }
}
