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
/// mark; a front that runs well past a mark without resting has passed it. The end of the line is graded as
/// the train arrives: where the front is and how fast it moves when the level completes (or when it rests
/// in the last zone first). It also works out the braking guide for the next mark: where the train would
/// rest with the brake held, with no pedal, and with a person's reaction before the brake goes on. It only
/// watches: the stations, cargo points, the destination and the train keep their own rules.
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
    /// <summary>What the guide says about <see cref="Next"/>.</summary>
    public GuideCue Cue { get; private set; }
    /// <summary>The pedal the train takes this frame's step with, as the guide reads it.</summary>
    public Pedal Held { get; private set; }
    /// <summary>Where the front would rest with the brake held from now, from <see cref="Next"/>'s mark (negative: short).</summary>
    public float BrakeRest { get; private set; }
    /// <summary>Where the front would rest with no pedal held, from the mark.</summary>
    public float CoastRest { get; private set; }
    /// <summary>How far the train runs to rest if the pedal held now stays held for a reaction and the brake goes on then.</summary>
    public float LateRun { get; private set; }
    /// <summary>Where <see cref="LateRun"/> rests the front, from the mark.</summary>
    public float LateRest => LateRun - Remaining;
    /// <summary>The last mark judged, and the game time it was judged at.</summary>
    public StopMark? LastJudged { get; private set; }
    public double LastJudgedAt { get; private set; }

    private readonly List<StopMark> _marks = new();
    private TrainController? _train;
    private GamePlayManager? _manager;
    private float _front;
    private bool _wasMoving;
    private readonly FrameTimeAverage _dt = new();
    private StopMark? _arriving;
    private double _arrivalAt;
    /// <summary>The destination completes the level this long after the train enters it.</summary>
    private const float ArrivalWait = 2f;
    /// <summary>How near the mark a standing train is told to creep forward.</summary>
    private const float CreepShownWithin = 20f;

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
        var front = Front();
        float speed = _train!.speed;
        if (_manager != null && _manager.isLevelFailed) return;
        if (_manager != null && _manager.isLevelComplete)
        {
            // the level completes 2 s after the train entered its last zone: how it arrived is judged now
            if (_arriving != null && _arriving.grade == StopGrade.Pending) Arrive(_arriving, front, speed);
            return;
        }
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
            if (m.IsTerminus && m.ArrivalStarted)
            {
                if (_arriving != m)
                {
                    _arriving = m;
                    _arrivalAt = Time.Time;
                }
                // judged as it rests in the zone, or as the 2 s run out (the last passenger level and practice
                // show no panel: the next scene follows at once)
                if (cameToRest || Time.Time >= _arrivalAt + ArrivalWait - 1e-4)
                {
                    Arrive(m, front, speed);
                    continue;
                }
            }
            // the end of the line is behind a train that starts past it (the practice lap's finish): not yet
            if (m.IsTerminus && o > StopRules.Long) continue;
            if (beside > StopRules.Beside || o < -StopRules.BoostWatch || o > StopRules.PassedAfter + 10f)
            {
                // run off out of its window some other way (a curve, the branch): passed once reached
                if (m.reached && !m.IsTerminus && (o > 0f || beside > StopRules.Beside)) Judge(m, StopGrade.Passed, o);
                continue;
            }
            if (o <= 0f && speed > StopRules.NormalTopSpeed) m.boostedIn = true;
            if (!m.reached && o >= -StopRules.Short) Reach(m);
            if (!m.IsTerminus && cameToRest && StopRules.Grade(o) is var g && g != StopGrade.Pending)
            {
                Judge(m, g, o);
                continue;
            }
            if (!m.IsTerminus && o > StopRules.PassedAfter)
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
            Guide(speed, dt);
        }
        else
        {
            BrakeNow = false;
            RunBeforeBraking = 0f;
            Cue = GuideCue.None;
        }
    }

    /// <summary>The braking guide for <see cref="Next"/>: the three predicted rests and what to do about them.</summary>
    private void Guide(float speed, float dt)
    {
        var t = _train!;
        Held = Pressed(t.btnUP) ? Pedal.Accelerate : Pressed(t.btnDown) ? Pedal.Brake : Pressed(t.btnboost) ? Pedal.Boost : Pedal.None;
        float brakeRun = BrakingGuide.BrakeRun(speed, dt);
        BrakeRest = brakeRun - Remaining;
        CoastRest = BrakingGuide.CoastRun(speed, dt) - Remaining;
        LateRun = BrakingGuide.LateBrakeRun(speed, Held, BrakingGuide.Reaction, dt, t.check);
        if (speed <= 0f)
        {
            Cue = Remaining > StopRules.Good && Remaining < CreepShownWithin ? GuideCue.Short : GuideCue.None;
            return;
        }
        if (Held == Pedal.Brake)
        {
            // letting go for a reaction and braking again lands nearer the mark than holding on
            float release = BrakingGuide.LateBrakeRun(speed, Pedal.None, BrakingGuide.Reaction, dt, t.check) - Remaining;
            Cue = BrakeRest < -StopRules.Perfect && MathF.Abs(release) < MathF.Abs(BrakeRest) ? GuideCue.EaseOff
                : BrakeRest > StopRules.Perfect ? GuideCue.Brake
                : GuideCue.OnMark;
            return;
        }
        // the brake goes on now, so that a person's reaction still rests the front on the mark
        Cue = LateRest >= 0f || BrakeRest >= -StopRules.Perfect ? GuideCue.Brake
            : Held == Pedal.None && CoastRest < -StopRules.Good ? GuideCue.CoastShort
            : GuideCue.BrakeIn;
    }

    private static bool Pressed(GameObject? button) => button != null && button.GetComponent<TrainUiController>() is { pressing: true };

    private void Reach(StopMark m)
    {
        m.reached = true;
        Reached.Add(m);
        m.order = Reached.Count;
    }

    private void Arrive(StopMark m, Vector3 front, float speed)
    {
        float o = m.Offset(front, out _);
        if (!m.reached) Reach(m);
        m.arrivalSpeed = speed;
        Judge(m, StopRules.Arrival(o, speed), o);
    }

    private void Judge(StopMark m, StopGrade grade, float offset)
    {
        if (!m.reached) Reach(m);
        m.grade = grade;
        m.restOffset = offset;
        if (!m.IsTerminus && (StopRules.Made(grade) || grade == StopGrade.Overran)) m.boarded = Waiting(m);
        LastJudged = m;
        LastJudgedAt = Time.Time;
        Log.Info("stop: " + m.title + " " + StopRules.Title(m).ToLowerInvariant()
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
