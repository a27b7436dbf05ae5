/*
 * Drives a recorded level to its end, clicks the end panel's replay button and checks that the
 * request handed over is that very run. A level played without a recorder must complete without
 * showing the button.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Game.Replay;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Replay;

/// <summary>"Watch replay" on the end panels asks the window for the run that just ended.</summary>
public class WatchReplayTests
{
    [Theory]
    [InlineData(false, "Hud/LevelComplete/Panel/WatchReplay")]
    [InlineData(true, "Hud/LevelFailed/WatchReplay")]
    public void The_end_panel_button_asks_for_the_run_that_just_ended(bool fail, string button)
    {
        // Ignoring the animals is what makes the drive fail, so one flag selects both the outcome
        // and the panel to click.
        var (rig, run) = ReplayRig.Autoplay("level2", 2, d => d.ignoreAnimals = fail);
        Assert.Equal(fail ? RunOutcome.Failed : RunOutcome.Completed, run.End.Outcome);
        Assert.Null(ReplayWatch.Take(rig.Host.Runtime));

        rig.Host.Click(button);
        Assert.Same(run, ReplayWatch.Take(rig.Host.Runtime));
        // Taking a request also clears it, so a second take finds nothing.
        Assert.Null(ReplayWatch.Take(rig.Host.Runtime));
    }

    [Fact]
    public void Without_a_recorder_there_is_nothing_to_watch_and_no_button()
    {
        var run = LevelRun.Start("level1", 1, _ => { });
        Assert.Equal(Levels.RunEnd.Completed, run.Play());
        Assert.True(run.Shown("Hud/LevelComplete"));
        Assert.False(run.Shown("Hud/LevelComplete/Panel/WatchReplay"));
    }
}
