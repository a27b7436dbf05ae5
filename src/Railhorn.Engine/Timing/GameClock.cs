namespace Railhorn.Engine.Timing;

/// <summary>
/// The game clock, owned by the runtime. Game time advances by the frame's real duration times
/// <see cref="TimeScale"/>; a time scale of 0 freezes it. Changes to the time scale apply from the next frame.
/// </summary>
public sealed class GameClock
{
    /// <summary>Tolerance for "has this time come": fixed steps of 1/60 s add up with rounding.</summary>
    public const double Epsilon = 1e-6;

    private float _timeScale = 1f;

    /// <summary>Global game-time multiplier; 0 freezes gameplay, 1 is normal play. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real duration of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the runtime started (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the runtime started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of frames run so far; the current frame's number during a frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Game time as a float, as components read it.</summary>
    public float time => (float)Time;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        Time += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }

    /// <summary>Sets the clock's readings, as a replay starts from the moment its run started.</summary>
    public void Restore(double time, double realTime, long frameCount, float timeScale)
    {
        Time = time;
        RealTime = realTime;
        FrameCount = frameCount;
        TimeScale = timeScale;
    }

    public bool HasCome(double due) => Time + Epsilon >= due;
}
