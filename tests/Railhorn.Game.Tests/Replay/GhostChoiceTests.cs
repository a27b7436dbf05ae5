using Railhorn.Game.Replay;

namespace Railhorn.Game.Tests.Replay;

/// <summary>Which kept run a level races: only a completed one; a level never finished has no ghost.</summary>
public class GhostChoiceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "railhorn-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static ReplayRun Run(string scene, RunOutcome outcome, float timeLeft, int poses = 2)
    {
        var run = ReplayFileTests.Sample(3, new RunEnd(outcome, outcome == RunOutcome.Failed ? "hit an animal" : "", timeLeft, 3));
        run.Scene = scene;
        run.Poses = run.Poses.Take(poses).ToArray();
        return run;
    }

    public static TheoryData<RunOutcome, string, int, bool> Kept => new()
    {
        { RunOutcome.Completed, "level1", 2, true },
        { RunOutcome.Failed, "level1", 2, false },    // crashed into the goats: nothing to race
        { RunOutcome.Completed, "level2", 2, false }, // another level's run
        { RunOutcome.Completed, "level1", 1, false }, // no path to drive
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void Only_a_completed_run_of_the_level_with_a_path_races(RunOutcome outcome, string scene, int poses, bool races) =>
        Assert.Equal(races, GhostRun.Races(Run(scene, outcome, 10f, poses), "level1"));

    [Fact]
    public void A_level_whose_kept_best_is_a_failure_has_no_ghost_until_a_run_completes()
    {
        var store = new ReplayStore(_dir);
        store.Save(Run("level1", RunOutcome.Failed, 88.1f), new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.False(store.Best("level1")!.End.Completed); // the store keeps it, for watching

        Assert.Null(GhostIn(store));

        store.Save(Run("level1", RunOutcome.Completed, 3f), new DateTime(2026, 1, 1, 0, 1, 0, DateTimeKind.Utc));
        Assert.NotNull(GhostIn(store));
    }

    private static GhostRun? GhostIn(ReplayStore store)
    {
        var rig = new ReplayRig(1);
        GhostRun.AttachTo(rig.Host.Runtime, store.Best);
        rig.Host.Load("level1");
        rig.Host.Frames(2);
        return rig.Host.Runtime.FindFirst<GhostRun>();
    }
}
