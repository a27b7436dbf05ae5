using System.Globalization;
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Level;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Scoring;

/// <summary>
/// Judges the stops of a level by watching the train against the stop marks: a stop counts when the train
/// comes to rest (speed 0 or below) with its front in a mark's window, and is graded by the distance from the
/// mark; a front that runs well past a mark without resting has passed it. It only watches: the stations,
/// cargo points and the train keep their own rules.
/// </summary>
public class StopJudge : Behaviour
{
    /// <summary>The marks the train has reached, in the order it reached them.</summary>
    public readonly List<StopMark> Reached = new();

    /// <summary>The nearest mark ahead that is still to be judged, or null.</summary>
    public StopMark? Next { get; private set; }
    /// <summary>From the front to <see cref="Next"/>'s mark along the line (negative once past it).</summary>
    public float Remaining { get; private set; }
    /// <summary>The brake must go on now to stop at <see cref="Next"/>.</summary>
    public bool BrakeNow { get; private set; }
    /// <summary>How much further the train may run before <see cref="BrakeNow"/>.</summary>
    public float RunBeforeBraking { get; private set; }
    /// <summary>The last mark judged, and the game time it was judged at.</summary>
    public StopMark? LastJudged { get; private set; }
    public double LastJudgedAt { get; private set; }

    private readonly List<StopMark> _marks = new();
    private TrainController? _train;
    private GamePlayManager? _manager;
    private float _front;
    private bool _wasMoving;
    private readonly FrameTimeAverage _dt = new();

    /// <summary>Every mark of the level, reached or not.</summary>
    public IReadOnlyList<StopMark> Marks => _marks;

    public override void Start()
    {
        _marks.Clear();
        Engine.FindAll(_marks);
        _manager = Engine.FindFirst<GamePlayManager>();
    }

    /// <summary>The train's front: its solid collider's forward face.</summary>
    public Vector3 Front()
    {
        var t = _train!.transform;
        return t.position + t.forward * _front;
    }

    // after the updates, so the train has made this frame's move
    public override void LateUpdate()
    {
        if (!FindTrain()) return;
        _dt.Add(Time.DeltaTime);
        if (_manager != null && (_manager.isLevelComplete || _manager.isLevelFailed)) return;
        var front = Front();
        float speed = _train!.speed;
        bool resting = speed <= 0f;
        bool cameToRest = resting && _wasMoving;
        if (!resting) _wasMoving = true;
        else if (cameToRest) _wasMoving = false;

        Next = null;
        Remaining = 0f;
        float nearest = float.MaxValue;
        for (int i = 0; i < _marks.Count; i++)
        {
            var m = _marks[i];
            if (m.IsDestroyed || m.grade != StopGrade.Pending) continue;
            float o = m.Offset(front, out float beside);
            if (beside > StopRules.Beside || o < -StopRules.BoostWatch || o > StopRules.PassedAfter + 10f)
            {
                // run off out of its window some other way (a curve, the branch): passed once reached
                if (m.reached && (o > 0f || beside > StopRules.Beside)) Judge(m, StopGrade.Passed, o);
                continue;
            }
            if (o <= 0f && speed > StopRules.NormalTopSpeed) m.boostedIn = true;
            if (!m.reached && o >= -StopRules.Short)
            {
                m.reached = true;
                Reached.Add(m);
                m.order = Reached.Count;
            }
            if (cameToRest && StopRules.Grade(o) is var g && g != StopGrade.Pending)
            {
                Judge(m, g, o);
                continue;
            }
            if (o > StopRules.PassedAfter)
            {
                Judge(m, StopGrade.Passed, o);
                continue;
            }
            if (-o < nearest)
            {
                nearest = -o;
                Next = m;
            }
        }
        if (Next != null)
        {
            Remaining = nearest;
            float dt = _dt.Value;
            BrakeNow = BrakingCue.Due(Remaining, speed, dt);
            RunBeforeBraking = BrakingCue.RunBeforeBraking(Remaining, speed, dt);
        }
        else
        {
            BrakeNow = false;
            RunBeforeBraking = 0f;
        }
    }

    private void Judge(StopMark m, StopGrade grade, float offset)
    {
        if (!m.reached)
        {
            m.reached = true;
            Reached.Add(m);
            m.order = Reached.Count;
        }
        m.grade = grade;
        m.restOffset = offset;
        if (StopRules.Made(grade) || grade == StopGrade.Overran) m.boarded = Waiting(m);
        LastJudged = m;
        LastJudgedAt = Time.Time;
        Log.Info("stop: " + m.title + " " + StopRules.Title(grade).ToLowerInvariant()
            + (grade == StopGrade.Passed ? "" : " " + (offset * StopRules.MetresPerUnit).ToString("0.0", CultureInfo.InvariantCulture) + " m"));
    }

    /// <summary>Passengers still on the platform of the mark's station.</summary>
    private static int Waiting(StopMark m)
    {
        if (m.transform.parent is not { } station) return 0;
        int n = 0;
        Count(station, ref n);
        return n;
    }

    private static void Count(Transform t, ref int n)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.GetComponent<passenger>() != null) n++;
        for (int i = 0; i < t.childCount; i++) Count(t.GetChild(i), ref n);
    }

    private bool FindTrain()
    {
        if (_train != null && !_train.IsDestroyed) return true;
        _train = Engine.FindFirst<TrainController>();
        if (_train == null) return false;
        _front = 0f;
        if (_train.GetComponent<BoxCollider>() is { } box)
            _front = (box.center.Z + box.size.Z * 0.5f) * _train.transform.localScale.Z;
        _wasMoving = _train.speed > 0f;
        return true;
    }
}
