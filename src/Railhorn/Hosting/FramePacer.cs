using System.Diagnostics;

namespace Railhorn.Desktop.Hosting;

/// <summary>
/// Holds the window to a frame rate by deadlines rather than by a sleep after each frame: a frame that ends a
/// little late is made up by a shorter wait after the next, so the rate averages what was asked instead of
/// drifting below it by every sleep's overshoot, and a slow frame now and then by quicker ones after it. More
/// than <see cref="MaxBehind"/> frames behind, it starts afresh rather than rushing a long burst to catch up.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How many frames late the pacer still makes up for.</summary>
    public const int MaxBehind = 4;

    private readonly long _period;
    private long _next;

    public FramePacer(double framesPerSecond)
    {
        _period = (long)(Stopwatch.Frequency / Math.Max(framesPerSecond, 1.0));
    }

    /// <summary>Waits until the current frame's deadline, then sets the next one.</summary>
    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        if (_next == 0 || now - _next > MaxBehind * _period)
        {
            _next = now + _period;
            return;
        }
        // sleep while the wait is long enough for the system's timer, then spin the last stretch
        while (true)
        {
            long left = _next - Stopwatch.GetTimestamp();
            if (left <= 0) break;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else if (ms > 0.2) Thread.Yield();
            else Thread.SpinWait(64);
        }
        _next += _period;
    }
}
