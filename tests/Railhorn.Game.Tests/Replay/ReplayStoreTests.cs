/*
 * Saves made-up runs into a ReplayStore in a temporary folder and checks which files remain and
 * which run a level keeps as its best. Run builds on ReplayFileTests.Sample and varies the scene,
 * outcome, time left and frame count. Where the order of runs matters, save times a second apart
 * are passed in, so it does not depend on the clock.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Game.Replay;

namespace Railhorn.Game.Tests.Replay;

/// <summary>The replays folder keeps each level's best run and the last ten runs.</summary>
public class ReplayStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railhorn-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static ReplayRun Run(string scene, RunOutcome outcome, float timeLeft, int frames = 3)
    {
        var run = ReplayFileTests.Sample(frames, new RunEnd(outcome, outcome == RunOutcome.Failed ? "crashed" : "", timeLeft, frames));
        run.Scene = scene;
        return run;
    }

    [Fact]
    public void The_last_ten_runs_stay_and_older_ones_go()
    {
        var store = new ReplayStore(_dir);
        var t0 = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        var saved = new List<string>();
        // Two levels take turns, so the limit of ten is shown to count across levels and not for
        // each one.
        for (int i = 0; i < 13; i++) saved.Add(store.Save(Run(i % 2 == 0 ? "level1" : "level2", RunOutcome.Failed, 0f), t0.AddSeconds(i))!);

        // Of 13 saved, the first three are dropped and the other ten are listed newest first.
        Assert.Equal(saved.Skip(3).Reverse(), store.LastRuns());
        Assert.All(saved.Take(3), p => Assert.False(File.Exists(p)));
    }

    // (outcome, time left, frames) of each run in turn, and which of them the level keeps as its best (-1: none)
    public static TheoryData<(RunOutcome, float, int)[], int> Bests => new()
    {
        { new[] { (RunOutcome.Completed, 20f, 900), (RunOutcome.Completed, 35f, 800), (RunOutcome.Completed, 30f, 700) }, 1 },
        { new[] { (RunOutcome.Completed, 20f, 900), (RunOutcome.Failed, 0f, 100) }, 0 },
        { new[] { (RunOutcome.Failed, 0f, 300), (RunOutcome.Completed, 1f, 5000) }, 1 },
        { new[] { (RunOutcome.Completed, 20f, 900), (RunOutcome.Completed, 20f, 850) }, 1 },
    };

    /// <summary>
    /// The rows cover a later run with less time left (35 s stays over 30 s), a failed run after or
    /// before a completed one, and a tie, where 850 frames beat 900 at 20 s left. best is used as
    /// an index, so a row has to name a run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bests))]
    public void The_best_run_of_a_level_is_the_completed_one_with_most_time_left((RunOutcome, float, int)[] runs, int best)
    {
        var store = new ReplayStore(_dir);
        var t0 = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < runs.Length; i++) store.Save(Run("level3", runs[i].Item1, runs[i].Item2, runs[i].Item3), t0.AddSeconds(i));
        // With 99 s left this would beat the level3 runs if bests were not kept per level.
        store.Save(Run("level4", RunOutcome.Completed, 99f), t0.AddSeconds(50));

        var kept = store.Best("level3");
        Assert.NotNull(kept);
        Assert.Equal(runs[best].Item3, kept!.FrameCount);
        Assert.Equal(99f, store.Best("level4")!.End.TimeLeft);
    }

    [Fact]
    public void A_damaged_best_is_reported_once_and_the_next_run_takes_its_place()
    {
        var log = new Log();
        var store = new ReplayStore(_dir, log);
        store.Save(Run("level1", RunOutcome.Completed, 50f));
        File.WriteAllBytes(store.BestPath("level1"), new byte[] { 1, 2, 3 });

        Assert.Null(store.Best("level1"));
        Assert.Contains(log.Entries, e => e.Text == $"replay: {store.BestPath("level1")}: not a replay file");
        // 10 s would lose to the 50 s first saved, so it is kept only if the unreadable file no
        // longer counts.
        store.Save(Run("level1", RunOutcome.Completed, 10f));
        Assert.Equal(10f, store.Best("level1")!.End.TimeLeft);
    }

    [Fact]
    public void Beside_the_preferences_when_a_folder_is_given_else_the_data_folder()
    {
        Assert.Equal(Path.Combine("/p", "replays"), ReplayStore.DefaultDirectory("/p"));
        if (!OperatingSystem.IsLinux()) return;
        var old = System.Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The variable belongs to the whole process, so finally puts the old value back; null
            // removes it.
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/data");
            Assert.Equal("/data/railhorn/replays", ReplayStore.DefaultDirectory(null));
            // A relative path is not accepted, and the folder falls back to .local/share.
            System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative");
            Assert.EndsWith("/.local/share/railhorn/replays", ReplayStore.DefaultDirectory(null));
        }
        finally { System.Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}
