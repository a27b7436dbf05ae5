using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Level;
using Railhorn.Game.Track;

namespace Railhorn.Game.Scoring;

/// <summary>
/// Says on the failed panel why the level failed. At the start it puts a <see cref="HazardWitness"/> beside
/// every component that can fail the level; the first hazard met before the failure is the reason, and a
/// failure with none met while the clock reads zero is the time.
/// </summary>
public class FailureReason : Behaviour
{
    public Text? text;

    public FailureCause Cause { get; private set; }

    private GamePlayManager? _manager;
    private Level.Timer? _timer;
    private bool _shown;

    public static string Text(FailureCause c) => c switch
    {
        FailureCause.Goats => "You hit the goats",
        FailureCause.Boar => "The boar was on the line",
        FailureCause.Car => "You hit a car at the crossing",
        FailureCause.CrossingTrain => "Collision with the crossing train",
        FailureCause.Buffers => "You ran into the buffers",
        FailureCause.TimeUp => "Time is up",
        _ => "",
    };

    public override void Start()
    {
        _manager = Engine.FindFirst<GamePlayManager>();
        _timer = Engine.FindFirst<Level.Timer>();
        foreach (var c in Engine.FindAll<TrainCrash>().ToList()) Watch(c.gameObject, FailureCause.Buffers, "train");
        foreach (var c in Engine.FindAll<CarBlast>().ToList()) Watch(c.gameObject, FailureCause.Car, "train");
        foreach (var c in Engine.FindAll<Trainblast>().ToList()) Watch(c.gameObject, FailureCause.CrossingTrain, "CrossingTrain");
        foreach (var c in Engine.FindAll<GoatCollision>().ToList())
            Watch(c.gameObject, c.GetComponent<BoarController_Walk>() != null ? FailureCause.Boar : FailureCause.Goats, "");
    }

    private void Watch(GameObject hazard, FailureCause cause, string tag)
    {
        var w = hazard.AddComponent<HazardWitness>();
        w.cause = cause;
        w.reactsTo = tag;
        w.reason = this;
    }

    /// <summary>
    /// A hazard was met; the first one is the reason. The hazard's own component may have failed the level a
    /// moment earlier in the same contact, so only a shown reason closes the record.
    /// </summary>
    public void Witnessed(FailureCause cause)
    {
        if (Cause == FailureCause.None && !_shown && _manager is not { isLevelComplete: true }) Cause = cause;
    }

    public override void LateUpdate()
    {
        if (_shown || _manager == null || !_manager.isLevelFailed) return;
        if (Cause == FailureCause.None && _timer != null && _timer.RemainingTime <= 0f) Cause = FailureCause.TimeUp;
        _shown = true;
        if (text != null) text.text = Text(Cause);
        if (Cause != FailureCause.None) Log.Info("failed: " + Text(Cause));
    }
}
