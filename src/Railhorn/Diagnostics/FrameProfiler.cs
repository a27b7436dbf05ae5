using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Railhorn.Desktop.Diagnostics;

/// <summary>
/// Where a window frame's time goes, pass by pass, when RAILHORN_PROFILE=1. Each pass ends with glFinish, so the
/// renderer's queued work is charged to the pass that queued it (that stalls the pipeline: profile figures add
/// up to a slower frame than an unprofiled run). Off, every timing call is a single branch; the counters of
/// what was drawn always count, as the window's closing line reports them.
/// </summary>
public sealed class FrameProfiler
{
    public const string EnvironmentVariable = "RAILHORN_PROFILE";

    public enum Pass { Engine, World, Ui, Gui, Present, Count }

    private readonly double[] _total = new double[(int)Pass.Count];
    private readonly double[] _cpu = new double[(int)Pass.Count];
    private readonly double[] _passCpu = new double[(int)Pass.Count];
    private readonly long[] _counters = new long[(int)Counter.Count];
    private long _started;
    private int _frames;
    private bool _glMissing;

    public enum Counter { Meshes, Culled, Triangles, Vertices, UiDraws, UiTriangles, Count }

    public FrameProfiler(bool enabled) { Enabled = enabled; }

    public static FrameProfiler FromEnvironment() =>
        new(System.Environment.GetEnvironmentVariable(EnvironmentVariable) == "1");

    public bool Enabled { get; }

    /// <summary>Starts timing a pass (passes may nest); pass the value back to <see cref="End"/>.</summary>
    public long Begin(Pass pass)
    {
        if (!Enabled) return 0;
        Finish();
        _passCpu[(int)pass] = ProcessCpuMs();
        return Stopwatch.GetTimestamp();
    }

    public void End(Pass pass, long begun)
    {
        if (!Enabled) return;
        Finish();
        _total[(int)pass] += Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
        _cpu[(int)pass] += ProcessCpuMs() - _passCpu[(int)pass];
    }

    public void Count(Counter c, long n = 1) => _counters[(int)c] += n;

    public void FrameDone() => _frames++;

    /// <summary>A counter's mean per frame since the last <see cref="Reset"/>.</summary>
    public double PerFrame(Counter c) => _frames > 0 ? _counters[(int)c] / (double)_frames : 0;

    /// <summary>Forgets the warm-up frames.</summary>
    public void Reset()
    {
        Array.Clear(_total);
        Array.Clear(_cpu);
        Array.Clear(_counters);
        _frames = 0;
        _started = Stopwatch.GetTimestamp();
    }

    public string? Report()
    {
        if (!Enabled || _frames == 0) return null;
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("profile: ms per frame");
        // the engine's share is the whole frame call less the drawing inside it
        var t = (double[])_total.Clone();
        var c = (double[])_cpu.Clone();
        t[(int)Pass.Engine] -= t[(int)Pass.World] + t[(int)Pass.Ui] + t[(int)Pass.Gui];
        c[(int)Pass.Engine] -= c[(int)Pass.World] + c[(int)Pass.Ui] + c[(int)Pass.Gui];
        for (int i = 0; i < (int)Pass.Count; i++) sb.Append(ci, $" {(Pass)i} {t[i] / _frames:0.00}");
        sb.Append("; processor ms (all threads)");
        for (int i = 0; i < (int)Pass.Count; i++) sb.Append(ci, $" {(Pass)i} {c[i] / _frames:0.00}");
        sb.Append(ci, $"; wall {Stopwatch.GetElapsedTime(_started).TotalMilliseconds / _frames:0.00}");
        for (int i = 0; i < (int)Counter.Count; i++) sb.Append(ci, $"; {(Counter)i} {_counters[i] / (double)_frames:0}");
        return sb.ToString();
    }

    private void Finish()
    {
        if (_glMissing) return;
        try
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _glMissing = true; }
    }

    private static double ProcessCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            if (getrusage(0, out var u) != 0) return 0;
            return (u.UserSec + u.SystemSec) * 1000.0 + (u.UserUsec + u.SystemUsec) / 1000.0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSec, UserUsec, SystemSec, SystemUsec;
        // the rest of struct rusage: fourteen longs
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [DllImport("libc")]
    private static extern int getrusage(int who, out Usage usage);

    [DllImport("libGL.so.1")]
    private static extern void glFinish();
}
