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

namespace Railhorn.Game.Tests.CargoLevels;

/// <summary>
/// A cargo level loaded from its scene file the way level selection leaves it ("mode" Cargo, "Level1Select"
/// its number), with what the tests read, and a run by the scripted driver to the level's end.
/// </summary>
public sealed class CargoLevel
{
    public static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    public const string Accelerate = "Hud/Controls/Accelerate";
    public const string Brake = "Hud/Controls/Brake";

    public HeadlessHost Host { get; }
    public int Number { get; }
    public AutoDriver? Driver { get; private set; }
    /// <summary>How far the train's centre strayed from the nearest rails during <see cref="RunToEnd"/>.</summary>
    public float OffRails { get; private set; }

    public CargoLevel(int number)
    {
        Number = number;
        ClassWideState.Reset();
        Host = new HeadlessHost(new FileSceneSource(Root, GameComponents.CreateRegistry()));
        Host.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeCargo);
        Host.Prefs.SetInt(PrefKeys.Level1Select, number);
        Host.Load(SceneNames.Level(number));
    }

    public GameObject Find(string path) => Host.Find(path);
    public bool Shown(string path) => Host.Find(path).activeInHierarchy;
    public bool Exists(string path) => Host.Runtime.Find(path) != null;
    public Transform Train => Host.Find("Train").transform;
    public TrainController Controller => Host.Get<TrainController>("Train");
    public Game.Level.Timer Timer => Host.Get<Game.Level.Timer>("Hud/GameManager");
    public bool Completed => Shown("Hud/LevelComplete");
    public bool Failed => Shown("Hud/LevelFailed");
    public double Seconds => Host.Runtime.Clock.Time;

    public IEnumerable<string> Problems =>
        Host.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {e.Text}");

    /// <summary>Puts the scripted driver into the level, configured for the run.</summary>
    public AutoDriver Drive(Action<AutoDriver>? configure = null)
    {
        AutoDriver.AttachTo(Host.Runtime, configure);
        Driver = Host.Runtime.FindFirst<AutoDriver>()!;
        return Driver;
    }

    /// <summary>Runs frames until the level is complete or failed, or the condition says stop.</summary>
    public bool RunToEnd(int maxFrames = 60 * 320, Func<bool>? stop = null)
    {
        var rails = Host.Runtime.FindAll<TrackBuilder>().Where(t => t.gameObject.name.StartsWith("Rails")).Select(t => t.Path).ToList();
        for (int i = 0; i < maxFrames; i++)
        {
            if (Completed || Failed || (stop?.Invoke() ?? false)) return true;
            Host.Frames(1);
            if (i % 10 == 0) OffRails = MathF.Max(OffRails, rails.Min(path => TrackBuilderTests.DistanceToLine(path, Train.position)));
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
