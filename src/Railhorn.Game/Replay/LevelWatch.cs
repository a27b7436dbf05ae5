using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Level;
using Railhorn.Game.Train;

namespace Railhorn.Game.Replay;

/// <summary>
/// Reads a level run from outside, as a recorder, a replay and a ghost need it: the level's manager, timer and
/// train, whether the run has ended and how, and a checksum of the train's state. Holds no rule of its own.
/// </summary>
public sealed class LevelWatch
{
    private readonly Runtime _runtime;
    private int _logMark;

    public LevelWatch(Runtime runtime) { _runtime = runtime; }

    public GamePlayManager? Manager { get; private set; }
    public Level.Timer? Timer { get; private set; }
    public TrainController? Train { get; private set; }

    /// <summary>True when the running scene is a level with its manager, timer and train.</summary>
    public bool Ready => Manager != null && Timer != null && Train != null && !Train.IsDestroyed;

    /// <summary>A level's scene: "level1" to "level10" and "practice".</summary>
    public static bool IsLevel(string? scene) =>
        scene != null && (SceneNames.LevelNumber(scene) > 0 || scene == SceneNames.Practice);

    /// <summary>Finds the level's parts after its scene has loaded.</summary>
    public void Bind()
    {
        Manager = _runtime.FindFirst<GamePlayManager>();
        Timer = _runtime.FindFirst<Level.Timer>();
        Train = _runtime.FindFirst<TrainController>();
        _logMark = _runtime.Log.Entries.Count;
    }

    public void Unbind()
    {
        Manager = null;
        Timer = null;
        Train = null;
    }

    /// <summary>
    /// How the run stands after a frame: completed (the complete panel, or mode selection asked for by the
    /// destination of level 5 and the end of the practice track), failed, or null while it goes on.
    /// </summary>
    public RunOutcome? Outcome()
    {
        if (Manager == null) return null;
        if (Manager.isLevelComplete) return RunOutcome.Completed;
        if (Manager.isLevelFailed) return RunOutcome.Failed;
        if (_runtime.Scenes.PendingName == SceneNames.Modes) return RunOutcome.Completed;
        return null;
    }

    public float TimeLeft => Timer?.RemainingTime ?? 0f;

    /// <summary>Why a failed run failed, as far as the level's own state tells it.</summary>
    public string FailureReason()
    {
        if (Timer != null && Timer.RemainingTime <= 0f) return "time ran out";
        var entries = _runtime.Log.Entries;
        for (int i = Math.Min(_logMark, entries.Count); i < entries.Count; i++)
            if (entries[i].Text == "goatdeath") return "hit an animal";
        return "crashed";
    }

    /// <summary>FNV-1a over the train's pose and speed, the time left, the game clock and the time scale.</summary>
    public uint Checksum()
    {
        uint h = 2166136261u;
        if (Train != null)
        {
            var t = Train.transform;
            var p = t.position;
            var q = t.rotation;
            h = Mix(h, p.X); h = Mix(h, p.Y); h = Mix(h, p.Z);
            h = Mix(h, q.X); h = Mix(h, q.Y); h = Mix(h, q.Z); h = Mix(h, q.W);
            h = Mix(h, Train.speed);
        }
        h = Mix(h, TimeLeft);
        h = Mix(h, (float)_runtime.Clock.Time);
        h = Mix(h, _runtime.Clock.TimeScale);
        return h;
    }

    private static uint Mix(uint h, float value)
    {
        uint bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (int i = 0; i < 4; i++)
        {
            h ^= (bits >> (i * 8)) & 0xFF;
            h *= 16777619u;
        }
        return h;
    }
}
