namespace Railhorn.Game.Replay;

/// <summary>
/// One recorded level run: which level, how the world stood when it began, every frame's real time step and
/// the input that reached the game in it, how it ended, checksums to find drift, and the train's path for a
/// ghost. Frame i's entries are <c>Events[EventStart[i] .. EventStart[i + 1]]</c>.
/// </summary>
public sealed class ReplayRun
{
    /// <summary>The build that recorded it (replays of another build may drift).</summary>
    public string Build = "";
    /// <summary>The level's scene: "level1" to "level10" or "practice".</summary>
    public string Scene = "";
    /// <summary>The selected level ("Level1Select") and the mode ("mode") the level was played with.</summary>
    public int Level;
    public string Mode = "";
    /// <summary>Seed for anything random in a run; the game's rules draw nothing at random today.</summary>
    public int Seed;
    /// <summary>When it was recorded, seconds since 1970 (UTC).</summary>
    public long RecordedAt;
    public int ScreenWidth = 1920, ScreenHeight = 1080;
    public RunStart Start = new();
    /// <summary>The level was the program's first scene, loaded before any frame ran, rather than by a frame.</summary>
    public bool LoadedBeforeFirstFrame;
    public RunEnd End;
    /// <summary>Hierarchy paths of the UI elements the run pressed, numbered by their index.</summary>
    public string[] Elements = Array.Empty<string>();
    public float[] Deltas = Array.Empty<float>();
    /// <summary>Frame count + 1 entries.</summary>
    public int[] EventStart = { 0 };
    public TapeEvent[] Events = Array.Empty<TapeEvent>();
    public Checkpoint[] Checkpoints = Array.Empty<Checkpoint>();
    public PoseSample[] Poses = Array.Empty<PoseSample>();

    public int FrameCount => Deltas.Length;

    /// <summary>Checkpoints are taken after every frame whose number plus one is a multiple of this.</summary>
    public const int CheckpointEvery = 60;

    /// <summary>Game seconds between pose samples.</summary>
    public const float PoseEvery = 0.1f;
}
