using System.Numerics;
using Railhorn.Engine.UI;
using Railhorn.Engine.World;
using Railhorn.Game.Autoplay;
using Railhorn.Game.Replay;
using Railhorn.Game.Settings;

namespace Railhorn.Game.Tests.Replay;

/// <summary>The ghost of a level's best run drives alongside and changes nothing in the level.</summary>
public class GhostTests
{
    private static ReplayRun Drive(string scene, int level, ReplayRun? ghost, Action<AutoDriver>? driver, Action<ReplayRig>? eachFrame = null)
    {
        var rig = new ReplayRig(level);
        GhostRun.AttachTo(rig.Host.Runtime, s => ghost);
        AutoDriver.AttachTo(rig.Host.Runtime, driver);
        rig.Host.Load(scene);
        if (eachFrame == null) return rig.RunToEnd();
        // eachFrame runs inside the stop condition, so it sees the rig while the run is still
        // going. The limit is 24,000 frames, or 400 seconds at 60 frames a second.
        Assert.True(rig.Host.RunUntil(() => { eachFrame(rig); return rig.Recorder.LastRun != null; }, 60 * 400));
        return rig.Recorder.LastRun!;
    }

    [Theory]
    [InlineData("level9", 9)]
    public void A_level_with_a_ghost_ends_exactly_as_without(string scene, int level)
    {
        var without = Drive(scene, level, null, null);
        // the ghost is a slower run, so the train overtakes it on the way
        var slow = Drive(scene, level, null, d => d.readingTime = 6f);
        // Catches the ghost while the level runs; without it the comparison below would also pass
        // if no ghost had appeared.
        GhostRun? seen = null;
        var with = Drive(scene, level, slow, null, rig => seen ??= rig.Host.Runtime.FindFirst<GhostRun>());

        Assert.NotNull(seen);
        Assert.True(with.End.SameAs(without.End), $"without {without.End}, with {with.End}");
        Assert.Equal(without.Checkpoints, with.Checkpoints);
    }

    [Fact]
    public void The_ghost_drives_the_best_run_see_through_and_shows_the_time_against_it()
    {
        var best = Drive("level1", 1, null, null);
        var rig = new ReplayRig(1);
        GhostRun.AttachTo(rig.Host.Runtime, s => s == "level1" ? best : null);
        AutoDriver.AttachTo(rig.Host.Runtime, d => d.readingTime = 4f);
        rig.Host.Load("level1");
        rig.Host.Frames(1);
        var ghost = rig.Host.Component<GhostRun>();
        var train = rig.Host.Find("Train").transform;

        Assert.Null(ghost.gameObject.GetComponentInChildren<Engine.Physics.Collider>());
        var shapes = rig.Host.Runtime.FindAll<MeshRenderer>().Where(m => IsUnder(m.transform, ghost.transform)).ToList();
        Assert.NotEmpty(shapes);
        Assert.All(shapes, s => Assert.True(s.color.W < 0.5f));

        // off the mark three seconds later (and its intro), the train runs three to four seconds behind its best
        rig.Host.Frames(60 * 30);
        Assert.True(train.position != ghost.transform.position);
        // The three to four seconds expected, with half a second of room at each end.
        Assert.InRange(ghost.delta, 2.5f, 4.5f);
        var text = rig.Host.Get<Text>("Hud/Controls/TrackStrip/GhostDelta");
        // A plus sign means the train is behind, as in "ghost +3.4 s".
        Assert.Matches(@"^ghost \+\d\.\d s$", text.text);
    }

    private static bool IsUnder(Engine.Core.Transform t, Engine.Core.Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    [Fact]
    public void A_best_run_read_late_joins_the_level_where_it_had_got_to_and_a_read_that_finds_none_leaves()
    {
        var best = Drive("level1", 1, null, null);
        foreach (var found in new[] { best, null })
        {
            var reading = new TaskCompletionSource<ReplayRun?>();
            var rig = new ReplayRig(1);
            GhostRun.AttachTo(rig.Host.Runtime, _ => reading.Task);
            rig.Host.Load("level1");
            rig.Host.Frames(120);
            var ghost = rig.Host.Component<GhostRun>();
            Assert.Null(ghost.gameObject.GetComponentInChildren<MeshRenderer>());

            reading.SetResult(found);
            rig.Host.Frames(2);
            if (found == null) { Assert.Null(rig.Host.Runtime.FindFirst<GhostRun>()); continue; }
            Assert.NotNull(ghost.gameObject.GetComponentInChildren<MeshRenderer>());
            var (expected, _) = new GhostTrack(best.Poses).At(121f / 60f);
            Assert.True(Vector3.Distance(expected, ghost.transform.position) < 0.5f, $"{expected} vs {ghost.transform.position}");
        }
    }

    [Fact]
    public void No_ghost_when_it_is_switched_off()
    {
        var best = Drive("level1", 1, null, null);
        var rig = new ReplayRig(1);
        rig.Host.Prefs.SetInt(OwnPrefKeys.ReplayGhost, 0);
        // The source offers a run for whatever scene is asked, so the preference alone keeps the
        // ghost away.
        GhostRun.AttachTo(rig.Host.Runtime, _ => best);
        rig.Host.Load("level1");
        Assert.Null(rig.Host.Runtime.FindFirst<GhostRun>());
    }
}
