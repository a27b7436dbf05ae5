using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Railhorn.Desktop.Diagnostics;

/// <summary>
/// Frame times, managed allocation and processor time over the measured frames of a run. Recording a frame
/// allocates nothing: the time list is sized up front.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _frameMs;
    private int _count;
    private long _startBytes, _endBytes;
    private TimeSpan _startCpu, _endCpu;
    private long _startTicks, _lastTicks;
    private int _startGen0, _endGen0;
    private double _startThread, _endThread;

    public FrameStats(int capacity) { _frameMs = new double[Math.Max(capacity, 1)]; }

    public bool Started { get; private set; }
    public int Count => _count;

    public void Start()
    {
        Started = true;
        _count = 0;
        _startGen0 = GC.CollectionCount(0);
        _startCpu = Process.GetCurrentProcess().TotalProcessorTime;
        _startThread = ThreadCpuMs();
        // last, so the reading of the processor time above is not counted as the frames' own
        _startBytes = _endBytes = GC.GetAllocatedBytesForCurrentThread();
        AllocatingFrames = 0;
        LargestFrameBytes = 0;
        _startTicks = _lastTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks the end of a measured frame.</summary>
    public void Frame()
    {
        if (!Started) return;
        long now = Stopwatch.GetTimestamp();
        if (_count < _frameMs.Length) _frameMs[_count++] = Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds;
        _lastTicks = now;
        // read every frame so the figures end at the last frame, not whenever the report is made
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_count > 0 && bytes != _endBytes)
        {
            AllocatingFrames++;
            if (AllocatingFrames <= _allocations.Length) _allocations[AllocatingFrames - 1] = (_count, bytes - _endBytes);
            if (bytes - _endBytes > LargestFrameBytes) LargestFrameBytes = bytes - _endBytes;
        }
        _endBytes = bytes;
    }

    /// <summary>Measured frames that allocated anything: loading new meshes and log lines do, driving should not.</summary>
    public int AllocatingFrames { get; private set; }
    private readonly (int Frame, long Bytes)[] _allocations = new (int, long)[64];

    /// <summary>The first measured frames that allocated, counted from the end of the warm-up, and how much.</summary>
    public IEnumerable<(int Frame, long Bytes)> Allocations => _allocations.Take(Math.Min(AllocatingFrames, _allocations.Length));
    public long LargestFrameBytes { get; private set; }

    public void Stop()
    {
        _endCpu = Process.GetCurrentProcess().TotalProcessorTime;
        _endThread = ThreadCpuMs();
        _endGen0 = GC.CollectionCount(0);
    }

    public double Seconds => Stopwatch.GetElapsedTime(_startTicks, _lastTicks).TotalSeconds;
    public double FramesPerSecond => Seconds > 0 ? _count / Seconds : 0;
    public long BytesPerFrame => _count > 0 ? (_endBytes - _startBytes) / _count : 0;
    public double CpuMsPerFrame => _count > 0 ? (_endCpu - _startCpu).TotalMilliseconds / _count : 0;
    /// <summary>Processor time of the thread that runs the frames; NaN where the system does not say.</summary>
    public double MainThreadMsPerFrame => _count > 0 ? (_endThread - _startThread) / _count : double.NaN;

    /// <summary>The frame time below which the given share (0..1) of frames fall.</summary>
    public double Percentile(double share)
    {
        if (_count == 0) return 0;
        var sorted = _frameMs.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(share * _count) - 1, 0, _count - 1)];
    }

    public string Report(string scene, int width, int height) => string.Create(CultureInfo.InvariantCulture,
        $"bench: {scene} at {width}x{height}, {_count} frames: {FramesPerSecond:0.0} fps; frame time median {Percentile(0.5):0.0} ms, " +
        $"95% {Percentile(0.95):0.0} ms, 99% {Percentile(0.99):0.0} ms, worst {Percentile(1):0.0} ms; {BytesPerFrame} bytes allocated per frame " +
        $"({AllocatingFrames} frames allocated, the most {LargestFrameBytes} bytes), " +
        $"{_endGen0 - _startGen0} gen-0 collections; processor {CpuMsPerFrame:0.0} ms per frame (all threads), " +
        $"{MainThreadMsPerFrame:0.0} ms (this thread)");

    // the software renderer runs its vertex stage on the drawing thread: its share is the figure to watch
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try
        {
            return clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
