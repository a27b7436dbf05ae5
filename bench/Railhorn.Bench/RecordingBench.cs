using System.Diagnostics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game;
using Railhorn.Game.Autoplay;
using Railhorn.Game.Level;
using Railhorn.Game.Replay;

namespace Railhorn.Bench;

/// <summary>
/// What recording a run costs: one level played by the scripted driver in two worlds side by side, one with the
/// recorder attached and one without, measured in alternating runs of the same frames, so the ratio holds on a
/// machine whose speed drifts. Prints each run, the median cost per frame and the recording world's bytes per frame.
/// </summary>
public static class RecordingBench
{
    public static int Run(string scene, int frames, int warmup, int runs)
    {
        var root = ContentPaths.FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("no content folder found (set RAILHORN_CONTENT)");
            return 2;
        }
        // one world at a time: the game's class-wide values (registered instances) are shared by every world in the process
        Console.WriteLine($"recording's cost: '{scene}' played by the scripted driver, headless, fixed step 1/60 s; each run a fresh world per side, warm-up {warmup} frames, then {frames} frames measured, the sides alternating");
        var without = new List<double>();
        var with = new List<double>();
        long worstBytes = 0, worstPlain = 0;
        for (int r = 1; r <= runs; r++)
        {
            double a = 0, b = 0;
            long bytes = 0, plainBytes = 0;
            // alternate which side goes first, so neither always runs on a warmer machine
            for (int side = 0; side < 2; side++)
            {
                bool record = (side == 0) == (r % 2 == 0);
                var host = World(root, scene, record);
                host.Frames(warmup);
                var (fps, allocated) = Measure(host, frames);
                if (record && ReplayWatch.RecorderOf(host.Runtime) is not { Recording: true })
                    Console.WriteLine("the level ended during the measurement: use fewer frames");
                if (record) { b = fps; bytes = allocated; } else { a = fps; plainBytes = allocated; }
            }
            without.Add(a);
            with.Add(b);
            worstBytes = Math.Max(worstBytes, bytes);
            worstPlain = Math.Max(worstPlain, plainBytes);
            Console.WriteLine($"run {r}: without {1e6 / a,7:0.0} µs/frame ({plainBytes / (double)frames:0.00} B)   with {1e6 / b,7:0.0} µs/frame ({bytes / (double)frames:0.00} B)");
        }
        double ta = 1e6 / Median(without), tb = 1e6 / Median(with);
        // the fastest run of each side is the one least disturbed by the rest of the machine
        double fa = 1e6 / without.Max(), fb = 1e6 / with.Max();
        Console.WriteLine($"fastest: without {fa:0.0} µs/frame, with {fb:0.0} µs/frame: recording costs {fb - fa:0.00} µs/frame ({(fb / fa - 1) * 100:+0.0;-0.0} %)");
        Console.WriteLine($"median: without {ta:0.0} µs/frame, with {tb:0.0} µs/frame: recording costs {tb - ta:0.00} µs/frame ({(tb / ta - 1) * 100:+0.0;-0.0} %), " +
                          $"bytes/frame (worst run) {worstBytes / (double)frames:0.00} with, {worstPlain / (double)frames:0.00} without");
        return 0;
    }

    private static HeadlessHost World(string root, string scene, bool record)
    {
        var host = new HeadlessHost(new FileSceneSource(root, GameComponents.CreateRegistry()), PreferencesStore.InMemory());
        int level = SceneNames.LevelNumber(scene);
        if (level > 0)
        {
            host.Prefs.SetInt(PrefKeys.Level1Select, level);
            host.Prefs.SetString(PrefKeys.Mode, level <= 5 ? PrefKeys.ModePassenger : PrefKeys.ModeCargo);
        }
        if (record) ReplayRecorder.AttachTo(host.Runtime, "bench");
        AutoDriver.AttachTo(host.Runtime);
        host.Load(scene);
        return host;
    }

    private static (double fps, long bytes) Measure(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Frames(frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        return (frames / elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToList();
        return s[s.Count / 2];
    }
}
