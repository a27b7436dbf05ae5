using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Ads;
using Railhorn.Game.Animals;
using Railhorn.Game.Camera;
using Railhorn.Game.Level;
using Railhorn.Game.Platform;
using Railhorn.Game.Track;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.CargoLevels;

public enum RunEnd { None, Complete, Failed }

/// <summary>
/// Plays a cargo level from its scene file the way a player would, through the on-screen buttons: OK on the
/// description, hold GO, brake into each cargo zone and wait out the stop, sound the horn for animals and at
/// the level crossing, wait for a crossing train, take the branch when asked, brake at the end of the line.
/// Each of those can be switched off to show what ignoring it does.
/// </summary>
public sealed class CargoDriver
{
    public static readonly string Root = ContentPaths.FindUpward(AppContext.BaseDirectory) ?? ContentPaths.FindRoot()
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    public const string Accelerate = "Hud/Controls/Accelerate";
    public const string Brake = "Hud/Controls/Brake";
    public const string Boost = "Hud/Controls/Boost";
    public const string Horn = "Hud/Controls/Horn";
    public const string Turn = "Hud/Controls/Turn";

    // the brake takes 0.04 a frame at 60 frames a second
    private const float BrakeRate = 0.04f * 60f;

    public HeadlessHost Host { get; }
    public int Level { get; }

    public bool TakeBranch;
    public bool StopAtCargo = true;
    public bool HornForAnimals = true;
    public bool HornForTraffic = true;
    public bool BrakeAtTheEnd = true;
    public bool WaitForCrossingTrain = true;
    /// <summary>Holds boost while the boost button is offered.</summary>
    public bool BoostWhenOffered;
    /// <summary>Past the boost, keeps the throttle open whatever comes (into the buffers).</summary>
    public bool KeepBoosting;
    /// <summary>Stands still after the first cargo stop instead of going on.</summary>
    public bool Dawdle;
    /// <summary>The level crossing is clear: the horn may stop the traffic now.</summary>
    public Func<bool>? CrossingClear;
    /// <summary>Where to stand and wait, and when the way on is safe (a crossing train).</summary>
    public readonly List<(Vector3 point, Func<bool> mayPass)> HoldPoints = new();

    public int CargoStops { get; private set; }
    public bool HornedAnimals { get; private set; }
    public bool StoppedTraffic { get; private set; }
    public bool Boosted { get; private set; }
    public bool TookBranch { get; private set; }
    public float MaxSpeed { get; private set; }
    public int Frames { get; private set; }
    public List<string> Events { get; } = new();

    private string? _pedal;
    private GameObject? _stopZone;
    private bool _stopped;
    private bool _holding;
    private readonly HashSet<GameObject> _served = new();

    public CargoDriver(int level)
    {
        Level = level;
        ResetClassWide();
        Host = new HeadlessHost(new FileSceneSource(Root, GameComponents.CreateRegistry()));
        // as level selection leaves them
        Host.Prefs.SetString(PrefKeys.Mode, PrefKeys.ModeCargo);
        Host.Prefs.SetInt(PrefKeys.Level1Select, level);
        Host.Load(SceneNames.Level(level));
        WatchTheLevel();
    }

    /// <summary>What a player watches for on the level: the diamond's crossing train and the road traffic.</summary>
    private void WatchTheLevel()
    {
        if (Host.Runtime.Find("LevelCrossing") is { } crossing)
        {
            var cars = Host.Runtime.FindAll<CarBlast>().Select(c => c.transform).ToList();
            // no car on the line or about to run onto it
            CrossingClear = () => cars.All(c => Vector3.Distance(c.position, crossing.transform.position) > 7f);
            // wait short of the crossing until the horn has stopped the traffic
            var before = crossing.transform.position - crossing.transform.forward * 12f;
            HoldPoints.Add((before, () => StoppedTraffic || !HornForTraffic));
        }
        var crossingTrain = Host.Runtime.Find("CrossingTrain");
        foreach (var name in new[] { "Diamond", "BranchDiamond" })
        {
            if (crossingTrain == null || Host.Runtime.Find(name) is not { } diamond) continue;
            var mover = crossingTrain.GetComponent<WaypointMover>()!;
            // stand a little before the crossing until the freight train has gone by and is running away
            var hold = diamond.transform.position - diamond.transform.forward * 16f;
            HoldPoints.Add((hold, () =>
            {
                if (!WaitForCrossingTrain) return true;
                var at = crossingTrain.transform.position;
                var centre = diamond.transform.position;
                float now = Vector3.Distance(at, centre);
                bool away = Vector3.Distance(mover.PointAt(mover.index), centre) > now;
                return away && now > 32f;
            }));
        }
    }

    /// <summary>Class-wide values outlive a runtime; each run starts as a fresh program would.</summary>
    public static void ResetClassWide()
    {
        TrainController.instance = null;
        IntroEngineCarriage.instance = null;
        goatcollider.instance = null;
        goat.instance = null;
        goat3.instance = null;
        Goat4.instance = null;
        BoarController_Walk.instance = null;
        CargoPoint.isTrigger = false;
        StationPoint.isTrigger = false;
        FadeOutCamera.alpha = 0f;
        AdsManager.Instance = new AdsManager();
    }

    public Transform Train => Host.Find("Train").transform;
    public float Speed => Host.Get<TrainController>("Train").speed;
    public Game.Level.Timer Timer => Host.Get<Game.Level.Timer>("Hud/GameManager");
    public bool Shown(string path) => Host.Find(path).activeInHierarchy;
    public bool Completed => Shown("Hud/LevelComplete");
    public bool Failed => Shown("Hud/LevelFailed");

    /// <summary>Drives until the level ends or the frames run out.</summary>
    public RunEnd Run(int maxFrames = 60 * 600)
    {
        Host.Frames(1);
        Host.Click("Hud/LevelDescription/Panel/OK");
        Pedal(Accelerate);
        for (; Frames < maxFrames; Frames++)
        {
            if (Completed) return RunEnd.Complete;
            if (Failed) return RunEnd.Failed;
            Step();
            Host.Frames(1);
            MaxSpeed = MathF.Max(MaxSpeed, Speed);
        }
        return Completed ? RunEnd.Complete : Failed ? RunEnd.Failed : RunEnd.None;
    }

    private void Step()
    {
        if (TakeBranch && Shown(Turn) && !TookBranch)
        {
            TookBranch = true;
            Note("turn");
            Host.Click(Turn);
        }
        if (HornForAnimals && !HornedAnimals && Shown("Hud/Controls/HornPrompt"))
        {
            HornedAnimals = true;
            Note("horn for animals");
            Host.Click(Horn);
        }
        if (HornForTraffic && !StoppedTraffic && Shown("Hud/Controls/StopTraffic") && (CrossingClear?.Invoke() ?? true))
        {
            StoppedTraffic = true;
            Note("horn for traffic");
            Host.Click(Horn);
        }
        if (BoostWhenOffered && Shown(Boost))
        {
            if (!Boosted) Note("boost");
            Boosted = true;
            Pedal(Boost);
            return;
        }
        if (Boosted && KeepBoosting)
        {
            Pedal(Accelerate);
            return;
        }

        var pos = Train.position;
        var fwd = Train.forward;
        float v = MathF.Max(Speed, 0f);
        float stopping = v * v / (2f * BrakeRate);

        // waiting at a cargo stop until the zone has done its work
        if (_stopZone != null)
        {
            if (_stopZone.activeInHierarchy)
            {
                if (!_stopped && Speed <= 0f) { _stopped = true; Note("stopped at " + _stopZone.transform.parent?.name); }
                Pedal(_stopped ? null : Brake);
                return;
            }
            Note("cargo done");
            CargoStops++;
            _served.Add(_stopZone);
            _stopZone = null;
            _stopped = false;
        }
        if (Dawdle && CargoStops > 0)
        {
            Pedal(Speed > 0f ? Brake : null);
            return;
        }

        bool hold = false;
        foreach (var (point, mayPass) in HoldPoints)
        {
            var to = point - pos;
            float ahead = Vector3.Dot(to, fwd);
            if (ahead > -2f && (ahead < stopping + 12f || _holding) && to.Length() < 60f && !mayPass()) hold = true;
        }
        if (hold != _holding) Note(hold ? "holding" : "going on");
        _holding = hold;
        if (hold)
        {
            Pedal(Speed > 0f ? Brake : null);
            return;
        }

        if (StopAtCargo)
        {
            foreach (var zone in Host.Runtime.FindAll<CargoPoint>())
            {
                var go = zone.gameObject;
                if (!go.activeInHierarchy || _served.Contains(go)) continue;
                // stand with the locomotive well inside the zone, its first wagons under the crane
                var target = go.transform.position - go.transform.forward * 10f;
                var to = target - pos;
                float ahead = Vector3.Dot(to, fwd);
                if (to.Length() > 70f || ahead < -25f) continue;
                if (ahead <= stopping + 1f)
                {
                    _stopZone = go;
                    Pedal(Brake);
                    return;
                }
            }
        }

        if (BrakeAtTheEnd)
        {
            foreach (var end in Host.Runtime.FindAll<destinationPoint>())
            {
                var to = end.transform.position - pos;
                float ahead = Vector3.Dot(to, fwd);
                if (to.Length() < 60f && ahead > -5f && ahead <= stopping + 2f)
                {
                    Pedal(Speed > 0f ? Brake : null);
                    return;
                }
            }
        }
        Pedal(Accelerate);
    }

    private void Pedal(string? button)
    {
        if (_pedal == button) return;
        if (_pedal != null) Host.ReleaseButton(_pedal);
        _pedal = button;
        if (button != null) Host.HoldButton(button);
    }

    private void Note(string what) => Events.Add($"{Frames / 60f:0.0}s {what}");

    /// <summary>What ended the run, read from the scene.</summary>
    public string Cause()
    {
        if (Completed) return "complete";
        if (!Failed) return "running";
        if (Host.LogContains("goatdeath")) return "animal";
        if (Timer.RemainingTime <= 0f) return "time";
        foreach (var blast in Host.Runtime.FindAll<CarBlast>())
            if (!blast.gameObject.activeSelf) return "car";
        foreach (var blast in Host.Runtime.FindAll<Trainblast>())
            if (blast.crossingTrain != null && !blast.crossingTrain.activeSelf) return "crossing train";
        if (Shown("Hud/Crash")) return "crash zone";
        return "failed";
    }

    public string Report() =>
        $"level{Level}: {Cause()} after {Frames / 60f:0.0}s, {Timer.RemainingTime:0.0}s left, {CargoStops} cargo stops, " +
        $"max speed {MaxSpeed:0.00}; " + string.Join(", ", Events);
}
