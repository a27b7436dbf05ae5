/*
 * Builds a small playable level in code, so tests can run game components without a scene file.
 * PlaySetup holds the values a test may change; PlayFixture registers a scene built from them,
 * stores the preferences and resets the class-wide state, and Start then loads it. Build creates
 * objects in dependency order, because components are wired by direct reference: controls and
 * panels first, then timer and routes, then the train that refers to them. The lookup properties
 * search by object name on each read, so after a reload they return the objects of the new scene.
 */
using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Physics;
using Railhorn.Engine.UI;
using Railhorn.Game.Ads;
using Railhorn.Game.Animals;
using Railhorn.Game.Level;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Levels;

/// <summary>What a fixture level holds; every test changes only what it is about.</summary>
public sealed class PlaySetup
{
    public string SceneName = "level1";
    /// <summary>Stored under "Level1Select" before the scene loads; 0 leaves it absent.</summary>
    public int Level = 1;
    /// <summary>
    /// Written to the preferences before the scene loads, as level selection would leave it.
    /// </summary>
    public string Mode = PrefKeys.ModePassenger;
    public float GameTime = 600f;
    /// <summary>
    /// Speed the train controller is given while the scene is built; at the default 0 the train
    /// starts at rest.
    /// </summary>
    public float Speed;
    /// <summary>Main route, world positions; by default straight ahead along +Z, 20 units apart.</summary>
    public Vector3[] Route = Straight(12, 20f);
    /// <summary>
    /// Runs parallel to the main route, 40 units to the side along X, and is longer: its points lie
    /// at Z 20 to 400 where the main route ends at 240.
    /// </summary>
    public Vector3[] Route2 = Straight(20, 20f, new Vector3(40, 0, 0));
    public Vector3 TrainPosition = Vector3.Zero;
    public bool DescriptionUp;
    /// <summary>Adds scene objects (zones, animals, cars) after the standard ones.</summary>
    public Action<Runtime>? Extra;

    /// <summary>
    /// The first point lies one spacing beyond the start, not on it: Straight(12, 20f) gives Z 20,
    /// 40 and so on to 240, so a train at the origin has its first waypoint ahead of it. A count of
    /// 0 gives an empty route.
    /// </summary>
    public static Vector3[] Straight(int count, float spacing, Vector3 start = default) =>
        Enumerable.Range(0, count).Select(i => start + new Vector3(0, 0, (i + 1) * spacing)).ToArray();
}

/// <summary>
/// A level scene built in code: manager, timer, the in-level controls on a canvas (pedals, boost, horn,
/// turn, pause, speedometer, timer texts, horn prompt, traffic sign), the end panels, the train with its
/// collider, followers and animal detector, and both routes. Ads go to a detached manager whose requests
/// the test reads.
/// </summary>
public sealed class PlayFixture
{
    public HeadlessHost Host { get; }
    public AdsManager Ads { get; }
    public PlaySetup Setup { get; }

    /// <summary>
    /// Prepares the host without loading anything, which leaves Start a moment to run the test's
    /// own changes before the scene exists.
    /// </summary>
    private PlayFixture(PlaySetup setup)
    {
        Setup = setup;
        // The three menu scenes are empty; they exist so that leaving the level has somewhere to
        // land and a test can read the new scene name.
        var source = new CodeSceneSource()
            .Add(setup.SceneName, rt => Build(rt, setup))
            .Add(SceneNames.Modes, _ => { })
            .Add(SceneNames.MainMenu, _ => { })
            .Add(SceneNames.LevelSelection, _ => { });
        Host = new HeadlessHost(source);
        if (setup.Level != 0) Host.Prefs.SetInt(PrefKeys.Level1Select, setup.Level);
        Host.Prefs.SetString(PrefKeys.Mode, setup.Mode);
        // Must come before the load, so the scene starts on fresh class-wide state. The ads
        // manager it returns is the one whose requests the tests read.
        Ads = ClassWideState.Reset();
    }

    /// <summary>
    /// Loads the scene after beforeLoad has run. That callback sees the setup's preferences already
    /// stored and may overwrite them, but no scene object exists yet, so Manager, Train and the
    /// other lookups cannot be used in it.
    /// </summary>
    public static PlayFixture Start(PlaySetup? setup = null, Action<PlayFixture>? beforeLoad = null)
    {
        var f = new PlayFixture(setup ?? new PlaySetup());
        beforeLoad?.Invoke(f);
        f.Host.Load(f.Setup.SceneName);
        return f;
    }

    /// <summary>
    /// Shorthand for changing a few defaults; a test that also needs beforeLoad passes a whole
    /// setup to the other overload.
    /// </summary>
    public static PlayFixture Start(Action<PlaySetup> configure)
    {
        var s = new PlaySetup();
        configure(s);
        return Start(s);
    }

    // ---- what tests read

    public Runtime Runtime => Host.Runtime;
    public GamePlayManager Manager => Host.Get<GamePlayManager>("GameManager");
    public Game.Level.Timer Timer => Host.Get<Game.Level.Timer>("Timer");
    public TrainController Train => Host.Get<TrainController>("Train");
    public IntroEngineCarriage Follower => Host.Get<IntroEngineCarriage>("Train");
    public Trainpath2 Follower2 => Host.Get<Trainpath2>("Train");
    public Transform TrainTransform => Host.Find("Train").transform;
    public string Speedometer => Host.Get<Text>("Speedometer").text;
    /// <summary>
    /// Joins the three labels as they stand, without padding or parsing. They are built empty, so
    /// it reads "::" until something writes them.
    /// </summary>
    public string TimerText => $"{Host.Get<Text>("mins").text}:{Host.Get<Text>("secs").text}:{Host.Get<Text>("MilliSecs").text}";
    /// <summary>
    /// Counts parents too: a control that is switched on still reads as not shown while its canvas
    /// is hidden.
    /// </summary>
    public bool Shown(string name) => Host.Find(name).activeInHierarchy;
    public int AdRequests(string operation) => Ads.Requests.Count(r => r == operation);

    // ---- building

    private static void Build(Runtime rt, PlaySetup s)
    {
        var manager = rt.CreateObject("GameManager");
        var gpm = manager.AddComponent<GamePlayManager>();

        var hud = rt.CreateObject("GamePlayCanvas");
        hud.AddComponent<Canvas>();
        // The two driving pedals are 100 units wide with centres 150 apart, which leaves 50 units
        // between them, so a press on the centre of one cannot hit the other.
        var up = Pedal(rt, hud, "btnUP", new Vector2(800, 350));
        var down = Pedal(rt, hud, "btnDown", new Vector2(650, 350));
        var boost = Pedal(rt, hud, "btnboost", new Vector2(-800, 350));
        var meter = Label(rt, hud, "Speedometer", new Vector2(0, 450), "0");
        var mins = Label(rt, hud, "mins", new Vector2(-100, -480), "");
        var secs = Label(rt, hud, "secs", new Vector2(0, -480), "");
        var millis = Label(rt, hud, "MilliSecs", new Vector2(100, -480), "");
        var prompt = Element(rt, hud, "HornPrompt", new Vector2(-650, 150));
        // The prompt, the traffic sign and the turn button all start hidden, so a test that finds
        // one shown knows play switched it on.
        prompt.SetActive(false);
        var stopTraffic = Element(rt, hud, "StopTraffic", new Vector2(0, 150));
        stopTraffic.SetActive(false);
        var turn = Element(rt, hud, "TurnButton", new Vector2(0, 300));
        turn.AddComponent<Button>();
        turn.SetActive(false);
        var horn = Element(rt, hud, "Horn", new Vector2(-650, 350));
        horn.AddComponent<AudioSource>();
        horn.AddComponent<PlayHorn>();
        // Bound by method, as a real button is, so clicking it in a test runs the same call as a
        // player's press.
        horn.AddComponent<Button>().onClick.Bind(new ClickBinding(horn, typeof(PlayHorn), nameof(PlayHorn.Horn), null));
        var pause = Element(rt, hud, "PauseButton", new Vector2(880, -480));
        pause.AddComponent<Button>().onClick.Bind(new ClickBinding(manager, typeof(GamePlayManager), nameof(GamePlayManager.Pause), null));
        // Done in a second pass because the speedometer label is created after the pedals that
        // write to it.
        foreach (var pedal in new[] { up, down, boost }) pedal.GetComponent<TrainUiController>()!.meterSpeed = meter.GetComponent<Text>();

        gpm.gamePlayCanvas = hud;
        // The panels are root objects, not children of the play canvas. As children they would
        // vanish with it when pausing or ending the level hides the canvas.
        gpm.pauseDialog = Panel(rt, "PauseDialog", false);
        gpm.levelCompletePanel = Panel(rt, "LevelCompletePanel", false);
        gpm.levelFailedPanel = Panel(rt, "LevelFailedPanel", false);
        gpm.levelDescriptionPanel = Panel(rt, "LevelDescription", s.DescriptionUp);

        var timerObject = rt.CreateObject("Timer");
        var timer = timerObject.AddComponent<Game.Level.Timer>();
        timer.gameTime = s.GameTime;
        timer.mins = mins.GetComponent<Text>();
        timer.secs = secs.GetComponent<Text>();
        timer.MilliSecs = millis.GetComponent<Text>();
        timer.gameManager = manager;

        // Both routes must exist before the train, whose followers take the route roots as their
        // waypoint parents.
        var route = Route(rt, "Route", s.Route);
        var route2 = Route(rt, "Route2", s.Route2);

        var train = rt.CreateObject("Train");
        train.tag = "train";
        train.transform.localPosition = s.TrainPosition;
        train.AddComponent<Body>();
        train.AddComponent<BoxCollider>().size = new Vector3(3, 4, 12);
        var controller = train.AddComponent<TrainController>();
        controller.speed = s.Speed;
        controller.btnUP = up;
        controller.btnDown = down;
        controller.btnboost = boost;
        // Both followers sit on the same train and share one turn button. The second is disabled
        // below, so the train sets out with only the main route's follower active.
        var follower = train.AddComponent<IntroEngineCarriage>();
        follower.waypoints = route.transform;
        follower.turnbtn = turn;
        follower.stopTraffic = stopTraffic;
        var follower2 = train.AddComponent<Trainpath2>();
        follower2.waypoints = route2.transform;
        follower2.turnbtn = turn;
        follower2.enabled = false;
        // Bound here rather than where the button is made, because the binding needs the train
        // object.
        turn.GetComponent<Button>()!.onClick.Bind(new ClickBinding(train, typeof(TrainController), nameof(TrainController.turn), null));

        var detector = rt.CreateObject("Detector", train.transform);
        // With boxes centred on their objects, a depth of 30 placed 30 ahead covers 15 to 45 units
        // in front of the train's centre. The train's own box ends at 6, so the detector does not
        // overlap it.
        detector.transform.localPosition = new Vector3(0, 0, 30);
        var volume = detector.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(10, 6, 30);
        var detectorMark = rt.CreateObject("DetectorMark", detector.transform);
        var gc = detector.AddComponent<goatcollider>();
        gc.Hornimg = prompt;
        gc.col = detectorMark;

        // Added last because it refers to the train, which did not exist when the label was made.
        var meterComponent = meter.AddComponent<SpeedOMeter>();
        meterComponent.trainController = train;

        // Runs once everything above is in place, so a test's additions can look up the train, the
        // routes or the controls by name.
        s.Extra?.Invoke(rt);
    }

    private static GameObject Element(Runtime rt, GameObject parent, string name, Vector2 at, float size = 100)
    {
        var go = rt.CreateObject(name, parent.transform);
        var r = go.AddComponent<RectTransform>();
        r.anchoredPosition = at;
        r.sizeDelta = new Vector2(size, size);
        go.AddComponent<Image>();
        return go;
    }

    private static GameObject Pedal(Runtime rt, GameObject parent, string name, Vector2 at)
    {
        var go = Element(rt, parent, name, at);
        go.AddComponent<Button>();
        go.AddComponent<AudioSource>().volume = 0.5f;
        go.AddComponent<TrainUiController>();
        return go;
    }

    private static GameObject Label(Runtime rt, GameObject parent, string name, Vector2 at, string text)
    {
        var go = rt.CreateObject(name, parent.transform);
        var r = go.AddComponent<RectTransform>();
        r.anchoredPosition = at;
        r.sizeDelta = new Vector2(90, 60);
        go.AddComponent<Text>().text = text;
        return go;
    }

    private static GameObject Panel(Runtime rt, string name, bool shown)
    {
        var go = rt.CreateObject(name);
        // The raised order puts the panel over the play canvas, whose order is left at its
        // default.
        go.AddComponent<Canvas>().sortOrder = 10;
        go.SetActive(shown);
        return go;
    }

    private static GameObject Route(Runtime rt, string name, Vector3[] points)
    {
        var root = rt.CreateObject(name);
        // Waypoints are children in array order, which is the order of travel. The root is left
        // unmoved, so local positions equal the world positions given in the setup.
        for (int i = 0; i < points.Length; i++)
            rt.CreateObject("wp" + i, root.transform).transform.localPosition = points[i];
        return root;
    }
}
