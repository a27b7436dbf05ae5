using Railhorn.Game.Replay;

namespace Railhorn.Bench;

/// <summary>
/// For bench/killnine-replays.sh. "--replay-writes DIR RUN": saves the recorded run into the replays folder
/// DIR again and again, each time a hundredth of a second better, so every save writes a run and a new best;
/// a line "saved N" after each. "--replay-check DIR": what the folder holds after a kill, as the next start
/// finds it: the best's time left, or "torn", then the temporary files the start removed.
/// </summary>
public static class ReplayWrites
{
    public static int Save(string dir, string runFile)
    {
        if (!ReplayFile.TryRead(runFile, out var run, out var error)) { Console.Error.WriteLine(error); return 1; }
        var store = new ReplayStore(dir);
        var best = store.Best(run!.Scene);
        float left = best?.End.TimeLeft ?? 0f;
        for (int n = 1; ; n++)
        {
            left += 0.01f;
            run.End = run.End with { Outcome = RunOutcome.Completed, TimeLeft = left };
            store.Save(run);
            Console.Out.WriteLine($"saved {n}");
            Console.Out.Flush();
        }
    }

    public static int Check(string dir, string scene)
    {
        var store = new ReplayStore(dir);
        var path = store.BestPath(scene);
        string state = !File.Exists(path) ? "none" : ReplayFile.TryRead(path, out var run, out _, followLinks: false) ? run!.End.TimeLeft.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "torn";
        int temps = Directory.GetFiles(dir, ".*").Length;
        store.RemoveStaleTemporaryFiles();
        int left = Directory.GetFiles(dir, ".*").Length;
        Console.Out.WriteLine($"best {state} temps {temps} left {left}");
        return 0;
    }
}
