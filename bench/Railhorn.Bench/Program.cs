using System.Diagnostics;
using System.Numerics;
using Railhorn.Bench.Scene;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game;

namespace Railhorn.Bench;

/// <summary>
/// Headless frame-loop benchmark: frames per second and bytes allocated per frame in steady state.
/// Usage: Railhorn.Bench [--frames N] [--warmup N] [--runs N] [--scene NAME [--drive | --autoplay | --record-compare]]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--replay-writes", var dir, var runFile]) return ReplayWrites.Save(dir, runFile);
        if (args is ["--replay-check", var checkDir, var scene]) return ReplayWrites.Check(checkDir, scene);
        int frames = Arg(args, "--frames", 2000);
        int sceneAt = Array.IndexOf(args, "--scene");
        if (sceneAt >= 0 && sceneAt + 1 < args.Length && args.Contains("--record-compare"))
            return RecordingBench.Run(args[sceneAt + 1], frames, Arg(args, "--warmup", 600), Arg(args, "--runs", 9));
        if (sceneAt >= 0 && sceneAt + 1 < args.Length)
            return SceneFile(args[sceneAt + 1], frames, Arg(args, "--warmup", 600), Arg(args, "--runs", 5), args.Contains("--drive"), args.Contains("--autoplay"));
        int warmup = Arg(args, "--warmup", 6000); // long enough for the JIT to settle on its optimised code
        int runs = Arg(args, "--runs", 5);

        var host = new HeadlessHost(new CodeSceneSource().Add("bench", BenchScene.Build)).Load("bench");
        // the pointer rests on a button, so hover is tested every frame
        _clickAt = host.HitPoint("Button3");
        host.Runtime.Input.MovePointer(host.HitPoint("Button2"));

        Console.WriteLine("Railhorn headless frame loop, fixed step 1/60 s");
        Console.WriteLine($"scene: {BenchScene.Describe()}");
        Console.WriteLine($"warm-up {warmup} frames, then {runs} runs of {frames} frames");

        // a pedal held all along, as a driver does
        host.Hold(BenchScene.ShortcutOf(0));
        Play(host, warmup);
        var results = new List<(double fps, double bytesPerFrame)>();
        for (int run = 1; run <= runs; run++)
        {
            var (fps, bytes, gen0) = Measure(host, frames);
            results.Add((fps, bytes / (double)frames));
            Console.WriteLine($"run {run}: {fps,8:0} frames/s  {bytes / (double)frames,8:0.00} bytes/frame  ({bytes} bytes, {gen0} gen-0 collections)");
        }

        var fpsSorted = results.Select(r => r.fps).Order().ToList();
        double median = fpsSorted[fpsSorted.Count / 2];
        double worstBytes = results.Max(r => r.bytesPerFrame);
        Console.WriteLine($"steady state: {median:0} frames/s (median), {worstBytes:0.00} bytes/frame (worst run)");

        var check = Check(host);
        Console.WriteLine(check ?? "work check: every kind of work ran");
        return check == null ? 0 : 1;
    }

    /// <summary>
    /// A scene file from the content folder with the game's components, left to run by itself: no input, so a
    /// level plays its intro and then idles with the train at rest. Frames continue across scene loads.
    /// </summary>
    private static int SceneFile(string scene, int frames, int warmup, int runs, bool drive, bool autoplay)
    {
        var root = ContentPaths.FindRoot();
        if (root == null)
        {
            Console.Error.WriteLine("no content folder found (set RAILHORN_CONTENT)");
            return 2;
        }
        // preferences in memory: a benchmark never touches the player's saved progress
        var host = new HeadlessHost(new FileSceneSource(root, GameComponents.CreateRegistry()), PreferencesStore.InMemory());
        // a level run as if picked in level selection, which keys its per-level actions
        int level = Railhorn.Game.Level.SceneNames.LevelNumber(scene);
        if (level > 0)
        {
            host.Prefs.SetInt(Railhorn.Game.Level.PrefKeys.Level1Select, level);
            host.Prefs.SetString(Railhorn.Game.Level.PrefKeys.Mode, level <= 5 ? Railhorn.Game.Level.PrefKeys.ModePassenger : Railhorn.Game.Level.PrefKeys.ModeCargo);
        }
        host.Load(scene);
        if (autoplay) Railhorn.Game.Autoplay.AutoDriver.AttachTo(host.Runtime);
        if (host.SceneName != scene)
        {
            foreach (var e in host.Log.Entries) Console.Error.WriteLine(e.Text);
            return 2;
        }
        Console.WriteLine($"Railhorn headless frame loop, fixed step 1/60 s, scene file '{scene}' ({host.Runtime.Objects.Count} objects, {host.Runtime.Behaviours.Count} behaviours)");
        Console.WriteLine($"warm-up {warmup} frames, then {runs} runs of {frames} frames, " + (autoplay ? "the scripted driver playing the level" : drive ? "driving: description closed, accelerate held" : "no input"));
        if (drive)
        {
            // as a player: close the level description, then hold the accelerate key
            host.Frames(2);
            host.Runtime.FindFirst<Railhorn.Game.Level.GamePlayManager>()?.levelDescriptionOK();
            host.Frames(1);
            host.Hold(Railhorn.Engine.Input.Key.W);
        }
        host.Frames(warmup);
        var results = new List<(double fps, double bytesPerFrame)>();
        for (int run = 1; run <= runs; run++)
        {
            int gen0 = GC.CollectionCount(0), allocating = 0;
            long before = GC.GetAllocatedBytesForCurrentThread(), last = before;
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++)
            {
                host.Frames(1);
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != last) allocating++;
                last = now;
            }
            var elapsed = Stopwatch.GetElapsedTime(start);
            long bytes = last - before;
            double fps = frames / elapsed.TotalSeconds;
            results.Add((fps, bytes / (double)frames));
            Console.WriteLine($"run {run}: {fps,8:0} frames/s  {bytes / (double)frames,8:0.00} bytes/frame  ({bytes} bytes in {allocating} frames, {GC.CollectionCount(0) - gen0} gen-0 collections)");
        }
        var fpsSorted = results.Select(r => r.fps).Order().ToList();
        Console.WriteLine($"steady state: {fpsSorted[fpsSorted.Count / 2]:0} frames/s (median), {results.Max(r => r.bytesPerFrame):0.00} bytes/frame (worst run)");
        Console.WriteLine($"scene at the end: '{host.SceneName}', {host.Log.Entries.Count} log lines");
        return 0;
    }

    private static (double fps, long bytes, int gen0) Measure(HeadlessHost host, int frames)
    {
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp(); // no Stopwatch object: the measured span allocates nothing of its own
        Play(host, frames);
        var elapsed = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (frames / elapsed.TotalSeconds, bytes, GC.CollectionCount(0) - gen0);
    }

    /// <summary>Frames with a player's input now and then: a key tap on one button, a pointer click on another.</summary>
    private static void Play(HeadlessHost host, int frames)
    {
        var input = host.Runtime.Input;
        var tapKey = BenchScene.ShortcutOf(1);
        for (int i = 0; i < frames; i++)
        {
            switch (i % 30)
            {
                case 0: input.KeyDown(tapKey); break;
                case 1: input.KeyUp(tapKey); break;
                case 2: input.PointerDown(_clickAt); break;
                case 3: input.PointerUp(_clickAt); break;
            }
            host.Runtime.Frame(host.Step);
        }
    }

    private static Vector2 _clickAt;

    /// <summary>A benchmark that quietly stopped doing its work would measure nothing; say so.</summary>
    private static string? Check(HeadlessHost host)
    {
        var rt = host.Runtime;
        long requests = 0, ticks = 0, entries = 0, exits = 0;
        foreach (var o in rt.Objects)
        {
            if (o.GetComponent<Invoker>() is { } i) requests += i.ran;
            if (o.GetComponent<Waiter>() is { } w) ticks += w.ticks;
            if (o.GetComponent<ZoneCounter>() is { } z) { entries += z.entries; exits += z.exits; }
        }
        Console.WriteLine($"work done: {requests} named requests run, {ticks} timed-step waits ended, {entries} trigger entries, {exits} exits, " +
                          $"{rt.Scheduler.PendingRequests} requests pending, {rt.Scheduler.RunningRoutines} steps running, {rt.Log.Entries.Count} log lines");
        Console.WriteLine($"input: {BenchScene.Clicks} button clicks");
        if (requests == 0 || ticks == 0 || entries == 0 || exits == 0 || BenchScene.Clicks == 0) return "work check FAILED: some work never ran";
        if (rt.Log.Entries.Count > 0) return $"work check FAILED: the log has lines, first: {rt.Log.Entries[0].Text}";
        return null;
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
