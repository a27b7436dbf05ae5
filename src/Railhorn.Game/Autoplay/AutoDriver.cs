using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Game.Animals;
using Railhorn.Game.Level;
using Railhorn.Game.Scoring;
using Railhorn.Game.Train;

namespace Railhorn.Game.Autoplay;

/// <summary>
/// Plays a level through its on-screen buttons as a player would: closes the level description, holds the
/// pedals, brakes on the cue to rest on the stop marks of stations and cargo points (a boost runs out before
/// a stop), brakes inside the destination, waits out each stop, sounds
/// the horn at the horn prompt, waits at a level crossing and honks in the traffic window once the crossing is
/// clear, waits short of a diamond until the crossing train has gone over,
/// takes or skips the turn, and boosts when the boost button shows, braking in time for what comes next.
/// It reads the scene as a player reads the screen (where the zones, animals and cars are, the speed) and
/// presses only buttons a pointer could reach. Presses are handed to the input after the frame, so they
/// arrive with the next frame like a finger's.
/// </summary>
public partial class AutoDriver : Behaviour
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
    /// <summary>Holds accelerate through the end of the line, never braking for it or its buffers.</summary>
    public bool runThroughEnd;
    /// <summary>Never moves off.</summary>
    public bool stayPut;

    /// <summary>What it is doing now, for the log and tests.</summary>
    public string state = "";

    private readonly FingerPresses _finger = new();

    private readonly Dictionary<(string, string), string> _states = new();

    private GamePlayManager? _manager;
    private TrainController? _train;
    private IntroEngineCarriage? _follower;
    private Trainpath2? _second;
    private PlayHorn? _horn;
    private StopMark? _mark;
    private StopMark? _brakingFor;
    private readonly FrameTimeAverage _frameTime = new();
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

    public override void OnEnable() => _finger.Attach(Engine);

    public override void OnDisable() => _finger.Detach();

    public override void OnDestroy() => _finger.Detach();

    public override void Update()
    {
        _finger.BeginFrame();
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
        float dt = _frameTime.Add(Time.DeltaTime);
        float stop = NextStop(out var why);
        var mark = _mark;
        // no boost into a stop: the boost must have run out before the mark's watch begins
        if (Boost(mark != null ? stop - StopRules.BoostWatch - 10f : stop, BrakeDistance(v, dt))) return;
        if (mark != _brakingFor) _brakingFor = null;

        if (mark != null && (_brakingFor == mark || BrakingCue.Due(stop, v, dt)))
        {
            // on the cue, held to the end: the brake then rests the front on the mark
            if (v > 0f) _brakingFor = mark;
            Pedal(v > 0f ? tc.btnDown : null);
            Report(v > 0f ? "braking for" : "stopped for", why);
        }
        else if (mark != null && v > StopRules.NormalTopSpeed && stop - StopRules.BoostWatch < SlowingDistance(v, StopRules.NormalTopSpeed - 0.1f, dt) + 2f)
        {
            Pedal(tc.btnDown);
            Report("slowing for", why);
        }
        else if (mark != null && stop <= BrakingCue.BrakeDistance(v + 0.4f, dt) + 1.2f)
        {
            Pedal(null);
            Report("rolling", why);
        }
        else if (mark == null && v > 0.03f && stop < BrakeDistance(v, dt) + 0.3f)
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

    /// <summary>How far the train runs while braking from <paramref name="v"/> down to <paramref name="to"/>.</summary>
    private static float SlowingDistance(float v, float to, float dt) => v > to ? (v * v - to * to) / (2f * BrakingCue.BrakeStep / dt) + v * dt * 3f : 0f;

    /// <summary>How far the train runs while braking from <paramref name="v"/>: the brake takes 0.04 a frame, the press lands a frame late.</summary>
    private static float BrakeDistance(float v, float dt) => v > 0f ? v * v / (2f * 0.04f) * dt + v * dt * 3f : 0f;

    // ---------------------------------------------------------------- the scene

    private System.Numerics.Vector3 FrontPoint() => _train!.transform.position + _train.transform.forward * _front;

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

    private static bool Reachable(GameObject button) => FingerPresses.Reachable(button);

    // ---------------------------------------------------------------- presses

    private void Pedal(GameObject? want) => _finger.Hold(want);

    private void Tap(GameObject button) => _finger.Tap(button);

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

    private void Report(string what, string about = "")
    {
        if (!_states.TryGetValue((what, about), out var text)) _states[(what, about)] = text = about.Length > 0 ? what + " " + about : what;
        state = text;
    }
}
