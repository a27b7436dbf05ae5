using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.UI;
using Railhorn.Game.Camera;
using Railhorn.Game.Hud;
using Railhorn.Game.Level;
using Railhorn.Game.Train;

namespace Railhorn.Game.Autoplay;

/// <summary>
/// Plays a level as a person does: it looks only at what the screen shows (the briefing, the track strip's
/// readout, the grade popup, the horn prompts, the buttons it can see) and acts on each change it sees after a
/// reaction delay drawn for that action from a seeded range, through the same on-screen buttons a player
/// presses. It follows the braking guide: power on until BRAKE, brake, let go at EASE OFF, brake again when
/// told, wait out a stop while its grade shows, stand at a diamond while its signal says stop, and sound the
/// horn when a prompt asks for it.
/// </summary>
public class HumanDriver : Behaviour, ICheckedValues
{
    /// <summary>Seconds between seeing something and acting on it: drawn per action between these.</summary>
    public float reactionMin = 0.25f;
    public float reactionMax = 0.5f;
    public int seed = 1;
    /// <summary>Seconds spent reading the briefing before OK.</summary>
    public float readingTime = 3f;
    /// <summary>Take the second route when the turn button is offered.</summary>
    public bool takeTurn;

    /// <summary>What it is doing now, for the log and tests.</summary>
    public string state = "";

    private enum Act { Hold, Tap }
    private readonly record struct Planned(double At, Act Act, GameObject? Button);

    private readonly FingerPresses _finger = new();
    private readonly List<Planned> _plan = new();
    private Random _random = new(1);
    private GameObject? _controls, _accelerate, _brake, _horn, _turn, _description, _ok, _complete, _failed, _hornPrompt, _trafficPrompt;
    private TrackStrip? _strip;
    private Text? _crossing;
    private StopGradePopup? _popup;
    private readonly List<FadeOutCamera> _fades = new();
    private GameObject? _intended;
    private bool _okPlanned, _turnPlanned, _hornPromptSeen, _trafficPromptSeen, _guided;
    private double _briefingSince = -1;
    private string _stopName = "";

    public void CheckValues(ValueCheck check)
    {
        check.Within(nameof(reactionMin), reactionMin, 0f, 5f);
        check.Within(nameof(reactionMax), reactionMax, 0f, 5f);
        check.Within(nameof(readingTime), readingTime, 0f, 600f);
    }

    /// <summary>Puts a person-like driver into every level scene that loads from now on (and the running one).</summary>
    public static void AttachTo(Runtime runtime, Action<HumanDriver>? configure = null)
    {
        void Attach()
        {
            if (runtime.FindFirst<HumanDriver>() != null) return;
            if (runtime.FindFirst<GamePlayManager>() == null || runtime.FindFirst<TrainController>() == null) return;
            var driver = runtime.CreateObject("HumanDriver").AddComponent<HumanDriver>();
            configure?.Invoke(driver);
            runtime.Log.Info("autoplay: a person-like driver drives " + runtime.Scenes.ActiveScene.name);
        }
        runtime.Scenes.SceneLoaded += _ => Attach();
        Attach();
    }

    public override void Start() => _random = new Random(seed);

    public override void OnEnable() => _finger.Attach(Engine);

    public override void OnDisable() => _finger.Detach();

    public override void OnDestroy() => _finger.Detach();

    public override void Update()
    {
        _finger.BeginFrame();
        if (!Find()) return;
        double now = Time.Time;
        if (_complete!.activeInHierarchy || _failed!.activeInHierarchy || Time.TimeScale != 1f)
        {
            _plan.Clear();
            _finger.Hold(null);
            _intended = null;
            state = _complete.activeInHierarchy ? "done" : _failed!.activeInHierarchy ? "failed" : "waiting";
            return;
        }
        if (_description!.activeInHierarchy)
        {
            if (_briefingSince < 0) _briefingSince = now;
            if (!_okPlanned && now - _briefingSince >= readingTime)
            {
                _okPlanned = true;
                Plan(now, Act.Tap, _ok);
            }
            state = "reading the briefing";
        }
        else if (_accelerate != null && FingerPresses.Reachable(_accelerate))
        {
            Look(now);
        }
        else state = "waiting for the controls";
        Carry(now);
    }

    /// <summary>What the screen asks for now; each change is acted on one reaction later.</summary>
    private void Look(double now)
    {
        bool hornPrompt = _hornPrompt != null && _hornPrompt.activeInHierarchy;
        if (hornPrompt && !_hornPromptSeen) Plan(now, Act.Tap, _horn);
        _hornPromptSeen = hornPrompt;
        bool trafficPrompt = _trafficPrompt != null && _trafficPrompt.activeInHierarchy;
        if (trafficPrompt && !_trafficPromptSeen) Plan(now, Act.Tap, _horn);
        _trafficPromptSeen = trafficPrompt;
        if (takeTurn && !_turnPlanned && _turn != null && _turn.activeInHierarchy)
        {
            _turnPlanned = true;
            Plan(now, Act.Tap, _turn);
        }

        var want = Pedal(out state);
        if (want != _intended)
        {
            _intended = want;
            Plan(now, Act.Hold, want);
        }
    }

    private GameObject? Pedal(out string doing)
    {
        string name = _strip?.nextName?.text ?? "";
        if (name != _stopName)
        {
            _stopName = name;
            _guided = false;
        }
        // a stop's grade (and the fade after it) is waited out standing
        if (_popup?.panel != null && _popup.panel.activeInHierarchy && !(_popup.grade?.text.StartsWith("Passed", StringComparison.Ordinal) ?? false)
            || Fading())
        {
            doing = "waiting out the stop";
            return null;
        }
        // the diamond's signal: stand until it says the way is clear
        if (_crossing != null && _crossing.gameObject.activeInHierarchy && _crossing.text == CrossingTrainWarning.StopText)
        {
            doing = "waiting for the crossing train";
            return _brake;
        }
        string cue = _strip?.cue != null && _strip.cue.activeInHierarchy ? _strip.cueText?.text ?? "" : "";
        switch (cue)
        {
            case TrackStrip.BrakeText:
            case TrackStrip.OnMarkText:
                _guided = true;
                doing = Say("braking for ", name);
                return _brake;
            case TrackStrip.EaseOffText:
                _guided = true;
                doing = Say("easing off for ", name);
                return null;
            case TrackStrip.CoastShortText:
                doing = Say("powering on for ", name);
                return _accelerate;
        }
        if (cue.StartsWith(TrackStrip.CreepPrefix, StringComparison.Ordinal))
        {
            _guided = false;
            doing = Say("creeping up to ", name);
            return _accelerate;
        }
        // once braking for this stop, the countdown that comes back means roll on to the next BRAKE
        if (cue.StartsWith(TrackStrip.BrakeInPrefix, StringComparison.Ordinal) && _guided)
        {
            doing = Say("rolling up to ", name);
            return null;
        }
        doing = "driving";
        return _accelerate;
    }

    private readonly Dictionary<(string, string), string> _says = new();

    /// <summary>"braking for Meadow Halt", made once for each stop, so a steady frame builds no string.</summary>
    private string Say(string what, string name)
    {
        if (!_says.TryGetValue((what, name), out var text)) _says[(what, name)] = text = what + name;
        return text;
    }

    private bool Fading()
    {
        for (int i = 0; i < _fades.Count; i++)
            if (!_fades[i].IsDestroyed && _fades[i].gameObject.activeInHierarchy) return true;
        return false;
    }

    private void Plan(double now, Act act, GameObject? button)
    {
        double delay = reactionMin + _random.NextDouble() * Math.Max(0f, reactionMax - reactionMin);
        _plan.Add(new Planned(now + delay, act, button));
    }

    /// <summary>Does what is due, in the order it was seen.</summary>
    private void Carry(double now)
    {
        int done = 0;
        for (; done < _plan.Count && _plan[done].At <= now + 1e-9; done++)
        {
            var p = _plan[done];
            if (p.Act == Act.Hold) _finger.Hold(p.Button);
            else if (p.Button != null) _finger.Tap(p.Button);
        }
        if (done > 0) _plan.RemoveRange(0, done);
    }

    private bool Find()
    {
        if (_controls != null && !_controls.IsDestroyed) return true;
        _controls = Engine.Find("Hud/Controls");
        if (_controls == null) return false;
        var manager = Engine.FindFirst<GamePlayManager>();
        _complete = manager?.levelCompletePanel;
        _failed = manager?.levelFailedPanel;
        _description = manager?.levelDescriptionPanel;
        if (_complete == null || _failed == null || _description == null) return false;
        _ok = Engine.Find("Hud/LevelDescription/Panel/OK");
        _accelerate = Engine.Find("Hud/Controls/Accelerate");
        _brake = Engine.Find("Hud/Controls/Brake");
        _horn = Engine.Find("Hud/Controls/Horn");
        _turn = Engine.Find("Hud/Controls/Turn");
        _hornPrompt = Engine.Find("Hud/Controls/HornPrompt");
        _trafficPrompt = Engine.Find("Hud/Controls/StopTraffic");
        _strip = Engine.FindFirst<TrackStrip>();
        _crossing = Engine.Find("Hud/Controls/CrossingWarning/Banner/Text")?.GetComponent<Text>();
        _popup = Engine.FindFirst<StopGradePopup>();
        _fades.Clear();
        Engine.FindAll(_fades);
        return true;
    }
}
