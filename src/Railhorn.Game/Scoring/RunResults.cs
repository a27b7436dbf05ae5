/*
 * Polls the run in LateUpdate until it meets one of three endings: the level is complete, the
 * practice popup is showing, or a destination is triggered with level 5 selected and time left.
 * The last two also wait for Arrived, so the terminus has its grade before the medal is worked
 * out. Until then LateUpdate turns the state of the components found in Start into warning and
 * answer counts. Finish then runs once: it takes the medal from the judge's stops, stores the
 * bests and writes the texts, formatted by Row and Clock.
 */
using System.Globalization;
using Railhorn.Engine.Core;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Level;
using Railhorn.Game.Platform;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Scoring;

/// <summary>
/// The run's results: counts the horn warnings (animals ahead, the traffic window) and whether the horn
/// answered them, and when the level is complete (or the practice lap ends) works out the medal, keeps the
/// bests and fills the results rows. It reads the level's own state and changes none of it.
/// </summary>
public class RunResults : Behaviour
{
    public Text? timeLeft;
    public Text[] stopRows = Array.Empty<Text>();
    public Text? horn;
    public Text? medal;
    public Image? medalBadge;
    public Text? medalBadgeText;
    public Text? best;
    /// <summary>The practice lap's popup; its medal line is <see cref="practiceLine"/>.</summary>
    public GameObject? practicePopup;
    public Text? practiceLine;

    public Medal Medal { get; private set; }
    /// <summary>
    /// Set at the start of Finish and not cleared here; it keeps LateUpdate from recording the run
    /// again. Until then Medal reads None.
    /// </summary>
    public bool Done { get; private set; }
    /// <summary>
    /// Animals add at most one warning to a run, traffic one for each opening of its window. With
    /// goats ahead and two windows this is 3; if the horn sounded but cars stopped in only one
    /// window, Answered is 2.
    /// </summary>
    public int Warnings => (_animalWarned ? 1 : 0) + _trafficWarnings;
    public int Answered => (_animalWarned && _animalAnswered ? 1 : 0) + _trafficAnswered;

    private GamePlayManager? _manager;
    private StopJudge? _judge;
    private Level.Timer? _timer;
    private goatcollider? _detector;
    private PlayHorn? _horn;
    private IntroEngineCarriage? _follower;
    private readonly List<WaypointMover> _cars = new();
    private readonly List<destinationPoint> _destinations = new();
    private bool _animalWarned, _animalAnswered, _windowOpen, _windowAnswered;
    private int _trafficWarnings, _trafficAnswered;

    public override void Start()
    {
        _manager = Engine.FindFirst<GamePlayManager>();
        _judge = Engine.FindFirst<StopJudge>();
        _timer = Engine.FindFirst<Level.Timer>();
        _detector = Engine.FindFirst<goatcollider>();
        _horn = Engine.FindFirst<PlayHorn>();
        _follower = Engine.FindFirst<IntroEngineCarriage>();
        Engine.FindAll(_destinations);
        // Only a car with both components can answer a traffic warning, since the answer is read
        // from its mover.
        foreach (var c in Engine.FindAll<CarBlast>())
            if (c.GetComponent<WaypointMover>() is { } m) _cars.Add(m);
    }

    public override void LateUpdate()
    {
        if (Done || _manager == null) return;
        if (_manager.isLevelComplete) { Finish(); return; }
        // Returns even while the arrival is unjudged, so counting stops once the popup shows and
        // the finish is tried again next frame.
        if (practicePopup != null && practicePopup.activeInHierarchy) { if (Arrived()) Finish(); return; }
        // the last passenger level goes straight to the modes: its run is kept as the 2 s the completion waits
        // run out with time left, once the arrival is judged
        for (int i = 0; i < _destinations.Count; i++)
            if (_destinations[i].isTriggered && Prefs.GetInt(PrefKeys.Level1Select) == 5 && _timer != null && _timer.RemainingTime > 0f && Arrived())
            {
                Finish();
                return;
            }
        if (_manager.isLevelFailed) return;

        if (_detector != null && _detector.check) _animalWarned = true;
        // Kept from any moment of the run, so a horn sounded before the animals' warning answers
        // it too.
        if (_horn != null && _horn.ishorn) _animalAnswered = true;
        bool open = _follower?.stopTraffic != null && _follower.stopTraffic.activeInHierarchy;
        // Counts only the change from closed to open; a window that stays open for many frames is
        // one warning, and each new one needs its own answer.
        if (open && !_windowOpen) { _trafficWarnings++; _windowAnswered = false; }
        _windowOpen = open;
        if (open && !_windowAnswered)
            for (int i = 0; i < _cars.Count; i++)
                if (_cars[i].stopped) { _windowAnswered = true; _trafficAnswered++; break; }
    }

    /// <summary>The end of the line has been judged (or the level has none).</summary>
    private bool Arrived()
    {
        // A terminus whose arrival has not started does not hold the finish back. One left pending
        // after being reached would make MedalRules.For return None.
        var marks = _judge?.Marks;
        if (marks == null) return true;
        for (int i = 0; i < marks.Count; i++)
            if (marks[i].IsTerminus && marks[i].ArrivalStarted && marks[i].grade == StopGrade.Pending) return false;
        return true;
    }

    private void Finish()
    {
        Done = true;
        // With no judge the list is empty, which MedalRules.For grades as gold.
        var stops = _judge?.Reached ?? new List<StopMark>();
        Medal = MedalRules.For(stops);
        float left = _timer?.RemainingTime ?? 0f;
        string scene = Scenes.ActiveScene.name;
        // Must come before the bests are read back below. newMedal stays false for a run without a
        // medal, while newTime is true for the first time stored.
        var (newMedal, newTime) = BestRecords.Record(Prefs, Log, scene, Medal, left);
        Log.Info("results: " + MedalRules.Title(Medal).ToLowerInvariant() + ", " + Clock(left) + " left");

        if (timeLeft != null) timeLeft.text = "Time left  " + Clock(left);
        for (int i = 0; i < stopRows.Length; i++)
            stopRows[i].text = i < stops.Count ? Row(stops[i]) : i == 0 ? "No stops on this run" : "";
        if (horn != null) horn.text = Warnings == 0 ? "No horn warnings" : "Horn warnings answered  " + Answered + " of " + Warnings;
        var colour = MedalRules.Colour(Medal);
        if (medal != null)
        {
            medal.text = Medal == Medal.None ? "No medal: a stop was passed" : MedalRules.Title(Medal) + " medal";
            medal.color = colour;
        }
        if (medalBadge != null) medalBadge.color = colour;
        if (medalBadgeText != null) medalBadgeText.text = Medal == Medal.None ? "-" : MedalRules.Title(Medal).ToUpperInvariant();
        if (best != null)
        {
            var bestMedal = BestRecords.BestMedal(Prefs, Log, scene);
            int bestTime = BestRecords.BestTimeLeft(Prefs, Log, scene);
            best.text = newMedal ? "New best medal!" : newTime ? "New best time!"
                : "Best  " + MedalRules.Title(bestMedal) + ", " + Clock(bestTime / 100f) + " left";
        }
        if (practiceLine != null)
            practiceLine.text = MedalRules.Title(Medal) + (Medal == Medal.None ? "" : " medal") + (stops.Count > 0 ? "  ·  " + Row(stops[0]) : "");
    }

    /// <summary>"Meadow Halt  Perfect stop, 0.1 m".</summary>
    public static string Row(StopMark m)
    {
        string s = m.title + "  " + StopRules.Title(m);
        if (m.grade != StopGrade.Passed)
            s += ", " + MathF.Abs(m.restOffset * StopRules.MetresPerUnit).ToString("0.0", CultureInfo.InvariantCulture) + " m";
        if (m.boostedIn) s += " (boosted in)";
        return s;
    }

    /// <summary>Minutes, seconds and hundredths: "1:23.45".</summary>
    public static string Clock(float seconds)
    {
        // Rounds down, as BestRecords does, and shows negative time as zero. 83.5 s gives 8350: 1
        // minute, 83 % 60 = 23 seconds and 50 hundredths, "1:23.50".
        int h = (int)MathF.Floor(MathF.Max(0f, seconds) * 100f);
        return (h / 6000).ToString(CultureInfo.InvariantCulture) + ":" + (h / 100 % 60).ToString("00", CultureInfo.InvariantCulture)
            + "." + (h % 100).ToString("00", CultureInfo.InvariantCulture);
    }
}
