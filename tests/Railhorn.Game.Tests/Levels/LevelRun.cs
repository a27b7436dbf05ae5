using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Ads;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Track;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Levels;

/// <summary>How a run of a level scene ended.</summary>
public enum RunEnd { Completed, ModesLoaded, Failed, StillRunning }

/// <summary>
/// One level scene file played headless from its start, with the preferences level selection would have
/// left ("Level1Select" and "mode") and, unless told otherwise, the scripted driver at the controls.
/// Records how far the train ever was from the rails laid for it.
/// </summary>
public sealed class LevelRun
{
    public static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    public HeadlessHost Host { get; }
    public string Scene { get; }
    public float OffRails { get; private set; }
    public int Frames { get; private set; }
    /// <summary>The timer's time left in the last frame of the level that ran.</summary>
    public float TimeLeft { get; private set; }
    public float Seconds => Frames * Host.Step;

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

    public Runtime Runtime => Host.Runtime;
    public GamePlayManager Manager => Host.Get<GamePlayManager>("Hud/GameManager");
    public Game.Level.Timer Timer => Host.Get<Game.Level.Timer>("Hud/GameManager");
    public TrainController Train => Host.Get<TrainController>("Train");
    public float TimeLimit { get; private set; }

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

    /// <summary>Lines the game logged as warnings or errors.</summary>
    public IEnumerable<string> Problems => Host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Text);

    public bool Shown(string path) => Host.Find(path).activeInHierarchy;

    public bool Arrived(string terminus) => Host.Get<destinationPoint>(terminus + "/Zone").isTriggered;
}
