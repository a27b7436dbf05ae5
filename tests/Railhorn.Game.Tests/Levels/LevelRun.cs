using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Autoplay;
using Railhorn.Game.Layout;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Layout;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Levels;

/// <summary>How a run of a level scene ended.</summary>
public enum RunEnd { Completed, ModesLoaded, Failed, StillRunning }

/// <summary>
/// One level scene file played headless from its start, with the preferences level selection would have
/// left ("Level1Select" and "mode"), with what the tests read. The scripted driver takes the controls when
/// given at the start or through <see cref="Drive"/>; either run records how far the train ever was from
/// the rails laid for it.
/// </summary>
public sealed class LevelRun
{
    public static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    public const string Accelerate = "Hud/Controls/Accelerate";
    public const string Brake = "Hud/Controls/Brake";

    public HeadlessHost Host { get; }
    public string Scene { get; }
    public AutoDriver? Driver { get; private set; }
    /// <summary>How far the train's centre strayed from the nearest rails during <see cref="Play"/> or <see cref="RunToEnd"/>.</summary>
    public float OffRails { get; private set; }
    /// <summary>Frames run by <see cref="Play"/>.</summary>
    public int Frames { get; private set; }
    /// <summary>The timer's time left in the last frame of the level that ran.</summary>
    public float TimeLeft { get; private set; }
    /// <summary>Seconds run by <see cref="Play"/>.</summary>
    public float Seconds => Frames * Host.Step;
    /// <summary>The game clock, however the frames were run.</summary>
    public double ClockTime => Host.Runtime.Clock.Time;
    public float TimeLimit { get; private set; }

    private LevelRun(string scene, int level, string mode, Action<AutoDriver>? driver)
    {
        Scene = scene;
        ClassWideState.Reset();
        Host = new HeadlessHost(new FileSceneSource(Root, GameComponents.CreateRegistry()));
        Host.Prefs.SetInt(PrefKeys.Level1Select, level);
        Host.Prefs.SetString(PrefKeys.Mode, mode);
        if (driver != null) AutoDriver.AttachTo(Host.Runtime, driver);
        Host.Load(scene);
        TimeLimit = Timer.gameTime;
    }

    /// <summary>Loads the scene; <paramref name="driver"/> null leaves the controls to the test.</summary>
    public static LevelRun Start(string scene, int level, Action<AutoDriver>? driver, string mode = PrefKeys.ModePassenger) =>
        new(scene, level, mode, driver);

    /// <summary>A cargo level as level selection leaves it ("mode" Cargo, "Level1Select" its number), the controls left to the test.</summary>
    public static LevelRun Cargo(int number) => new(SceneNames.Level(number), number, PrefKeys.ModeCargo, driver: null);

    /// <summary>Gives the level another time limit (to measure how long a run takes).</summary>
    public void Limit(float seconds)
    {
        Timer.gameTime = seconds;
        TimeLimit = seconds;
    }

    public Runtime Runtime => Host.Runtime;
    public GamePlayManager Manager => Host.Get<GamePlayManager>("Hud/GameManager");
    public Game.Level.Timer Timer => Host.Get<Game.Level.Timer>("Hud/GameManager");
    public TrainController Train => Host.Get<TrainController>("Train");

    public GameObject Find(string path) => Host.Find(path);
    public bool Shown(string path) => Host.Find(path).activeInHierarchy;
    public bool Exists(string path) => Host.Runtime.Find(path) != null;
    public bool Completed => Shown("Hud/LevelComplete");
    public bool Failed => Shown("Hud/LevelFailed");

    /// <summary>What the failed panel says the level failed of.</summary>
    public string Reason => Host.Get<Engine.UI.Text>("Hud/LevelFailed/Panel/Reason").text;

    /// <summary>The best medal kept for this scene (0 none .. 3 gold), or -1 when none was kept.</summary>
    public int BestMedal => Host.Prefs.HasKey(Railhorn.Game.Settings.OwnPrefKeys.BestMedal(Scene)) ? Host.Prefs.GetInt(Railhorn.Game.Settings.OwnPrefKeys.BestMedal(Scene)) : -1;

    /// <summary>How the stops of the run were judged, from the log ("Meadow Halt perfect stop 0.1 m").</summary>
    public List<string> Stops => Host.Log.Entries.Where(e => e.Text.StartsWith("stop: ")).Select(e => e.Text[6..]).ToList();

    public bool Arrived(string terminus) => Host.Get<destinationPoint>(terminus + "/Zone").isTriggered;

    /// <summary>Lines the game logged as warnings or errors.</summary>
    public IEnumerable<string> Problems =>
        Host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {e.Text}");

    /// <summary>Puts the scripted driver into the loaded level, configured for the run.</summary>
    public AutoDriver Drive(Action<AutoDriver>? configure = null)
    {
        AutoDriver.AttachTo(Host.Runtime, configure);
        Driver = Host.Runtime.FindFirst<AutoDriver>()!;
        return Driver;
    }

    /// <summary>Runs until the level completes or fails, the scene changes, or the time limit is well past.</summary>
    public RunEnd Play(Action? eachFrame = null, float extraSeconds = 10f)
    {
        var rails = Runtime.FindAll<TrackBuilder>().Select(t => t.Path).Where(p => p.Count > 1).ToList();
        var manager = Manager;
        var timer = Timer;
        var train = Host.Find("Train").transform;
        int limit = (int)((TimeLimit + extraSeconds) / Host.Step);
        for (; Frames < limit; Frames++)
        {
            if (Host.SceneName != Scene) return RunEnd.ModesLoaded;
            if (manager.isLevelComplete) return RunEnd.Completed;
            if (manager.isLevelFailed) return RunEnd.Failed;
            TimeLeft = timer.RemainingTime;
            eachFrame?.Invoke();
            if (Frames % 6 == 0) OffRails = MathF.Max(OffRails, rails.Min(r => TrackBuilderTests.DistanceToLine(r, train.position)));
            Host.Frames(1);
        }
        return RunEnd.StillRunning;
    }

    /// <summary>Runs frames until the end panel shows (complete or failed), or the condition says stop.</summary>
    public bool RunToEnd(int maxFrames = 60 * 320, Func<bool>? stop = null)
    {
        var rails = Host.Runtime.FindAll<TrackBuilder>().Where(t => t.gameObject.name.StartsWith("Rails")).Select(t => t.Path).ToList();
        for (int i = 0; i < maxFrames; i++)
        {
            if (Completed || Failed || (stop?.Invoke() ?? false)) return true;
            Host.Frames(1);
            if (i % 10 == 0) OffRails = MathF.Max(OffRails, rails.Min(path => TrackBuilderTests.DistanceToLine(path, Host.Find("Train").transform.position)));
        }
        return Completed || Failed;
    }

    /// <summary>What ended the level, read from the scene as the player would see it.</summary>
    public string Cause()
    {
        if (Completed) return "complete";
        if (!Failed) return "running";
        if (Host.LogContains("goatdeath")) return "animal";
        if (Timer.RemainingTime <= 0f) return "time";
        foreach (var car in Host.Runtime.FindAll<CarBlast>())
            if (!car.gameObject.activeSelf && car.BlastEffect!.activeSelf) return "car";
        foreach (var blast in Host.Runtime.FindAll<Trainblast>())
            if (!blast.crossingTrain!.activeSelf && blast.BlastEffect!.activeSelf) return "crossing train";
        if (Shown("Hud/Crash")) return "crash zone";
        return "failed";
    }

    /// <summary>Where a point lies along a route, from its start (the nearest sample of its centre line).</summary>
    public static float Along(RouteBuilder route, Vector3 p)
    {
        var line = route.CentreLine;
        int best = 0;
        for (int i = 1; i < line.Count; i++)
            if (Vector3.DistanceSquared(line[i], p) < Vector3.DistanceSquared(line[best], p)) best = i;
        return best * 0.5f;
    }
}
