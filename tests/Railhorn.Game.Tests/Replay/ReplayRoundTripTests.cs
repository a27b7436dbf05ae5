using Railhorn.Engine.Input;
using Railhorn.Game.Level;
using Railhorn.Game.Replay;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Replay;

/// <summary>A run recorded while it was played, replayed headless in a world of its own, ends exactly as it did.</summary>
public class ReplayRoundTripTests
{
    private readonly ITestOutputHelper _out;

    public ReplayRoundTripTests(ITestOutputHelper output) { _out = output; }

    public static TheoryData<string, int, bool> Levels => new()
    {
        { "practice", 0, false }, { "level1", 1, false }, { "level2", 2, false }, { "level3", 3, true }, { "level4", 4, false },
        { "level5", 5, false }, { "level6", 6, false }, { "level7", 7, true }, { "level8", 8, false }, { "level9", 9, false },
        { "level10", 10, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_driven_by_the_scripted_driver_replays_to_the_same_end(string scene, int level, bool branch)
    {
        var (_, run) = ReplayRig.Autoplay(scene, level, d => d.takeTurn = branch);
        Assert.Equal(RunOutcome.Completed, run.End.Outcome);

        // through the file, as the game keeps it
        var bytes = ReplayFile.ToBytes(run);
        Assert.True(ReplayFile.TryParse(bytes, scene, out var read, out var error), error);
        var check = ReplayVerifier.Check(read!, ReplayRig.Scenes);
        _out.WriteLine($"{scene}: {run.End}; {bytes.Length} bytes; replayed: {check.Replayed}");
        Assert.Null(check.DivergedAt);
        Assert.True(check.Reproduced, $"recorded {run.End}, replayed {check.Replayed}");
    }
}

/// <summary>Runs played by hand through keys, clicks and held buttons, ones that fail and ones a frame loads.</summary>
public class ReplayByHandTests
{
    /// <summary>OK by click, accelerate on its key, a pause and a resume on theirs, the view changed, into the goats.</summary>
    private static ReplayRun DriveIntoTheGoats(ReplayRig rig)
    {
        var h = rig.Host;
        h.Frames(30);
        h.Click("Hud/LevelDescription/Panel/OK");
        h.Hold(Key.W);
        h.Frames(200);
        h.Tap(Key.Escape);
        h.Frames(20);
        h.Tap(Key.P);
        h.Tap(Key.C);
        h.HoldButton("Hud/Controls/Boost");
        h.Frames(3);
        h.ReleaseButton("Hud/Controls/Boost");
        return rig.RunToEnd();
    }

    [Fact]
    public void A_run_that_fails_replays_to_the_same_failure()
    {
        var rig = new ReplayRig(2);
        rig.Host.Load("level2");
        var run = DriveIntoTheGoats(rig);
        Assert.Equal(RunOutcome.Failed, run.End.Outcome);
        Assert.Equal("hit an animal", run.End.Reason);
        Assert.True(run.LoadedBeforeFirstFrame);

        var check = ReplayVerifier.Check(run, ReplayRig.Scenes);
        Assert.True(check.Reproduced, $"recorded {run.End}, replayed {check.Replayed}, diverged at {check.DivergedAt}");
    }

    [Fact]
    public void A_level_loaded_by_a_frame_with_a_key_held_through_the_load_replays_too()
    {
        var rig = new ReplayRig(2);
        rig.Host.Load("level2");
        DriveIntoTheGoats(rig);
        // the failed panel's retry loads the level again in the next frame; W is still held
        rig.Host.Click("Hud/LevelFailed/Panel/Reload");
        var run = DriveIntoTheGoats(rig);
        Assert.False(run.LoadedBeforeFirstFrame);
        Assert.Contains(Key.W, run.Start.HeldKeys);
        Assert.Equal(0f, run.Start.TimeScale); // the failed panel froze the world the load came from

        var check = ReplayVerifier.Check(run, ReplayRig.Scenes);
        Assert.True(check.Reproduced, $"recorded {run.End}, replayed {check.Replayed}, diverged at {check.DivergedAt}");
    }

    [Fact]
    public void A_replay_that_drifts_names_the_checkpoint_where_it_did()
    {
        var rig = new ReplayRig(2);
        rig.Host.Load("level2");
        var run = DriveIntoTheGoats(rig);
        // one frame a little after 400 lasts twice as long as it did: the train runs ahead from there
        run.Deltas[405] *= 2f;

        var check = ReplayVerifier.Check(run, ReplayRig.Scenes);
        Assert.False(check.Reproduced);
        Assert.Equal(419, check.DivergedAt);
    }

    /// <summary>Covers the game for a number of frames, as a full-screen ad does.</summary>
    private sealed class Cover : Engine.Hosting.IOverlay
    {
        public int Frames;
        public bool Covering => Frames > 0;
        public void Tick(Engine.Hosting.Runtime runtime, float realDelta) { }
        public void HandleInput(Engine.Hosting.Runtime runtime, InputState input) => Frames--;
        public void Draw(Engine.Hosting.Runtime runtime, List<Engine.Gui.GuiCommand> into) { }
    }

    [Fact]
    public void Keys_fed_while_an_ad_covers_the_game_replay_as_the_game_saw_them()
    {
        var rig = new ReplayRig(2);
        var cover = new Cover();
        rig.Host.Runtime.Overlays.Add(cover);
        rig.Host.Load("level2");
        rig.Host.Frames(30);
        rig.Host.Tap(Key.Enter);
        rig.Host.Frames(300);
        // covered: the back key tapped (never seen by the game) and accelerate pressed (held once the ad is gone)
        cover.Frames = 20;
        rig.Host.Tap(Key.Escape);
        rig.Host.Hold(Key.W);
        rig.Host.Frames(30);
        var run = rig.RunToEnd();
        Assert.False(rig.Manager.ispause);
        Assert.Contains(run.Events, e => e.Kind == TapeEventKind.Covered);

        var check = ReplayVerifier.Check(run, ReplayRig.Scenes);
        Assert.True(check.Reproduced, $"recorded {run.End}, replayed {check.Replayed}, diverged at {check.DivergedAt}");
    }

    [Fact]
    public void Leaving_a_level_for_the_main_menu_records_no_run()
    {
        var rig = new ReplayRig(1);
        rig.Host.Load("level1");
        rig.Host.Frames(30);
        rig.Host.Tap(Key.Escape);
        rig.Host.Click("Hud/PauseDialog/Panel/Home");
        rig.Host.Frames(5);
        Assert.Equal(SceneNames.MainMenu, rig.Host.SceneName);
        Assert.False(rig.Recorder.Recording);
        Assert.Null(rig.Recorder.LastRun);
    }
}
