/*
 * Runs the scripted driver past the end of each listed line and checks how the run fails, then
 * which terminus it reached.
 */
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Levels;

/// <summary>The buffers are solid: a train that holds accelerate through the end of any line runs into them.</summary>
public class BufferTests
{
    /// <summary>
    /// Level 4 is listed twice, once for each end: Ashwood straight on, Summit by the turn.
    /// </summary>
    public static TheoryData<string, int, bool, string> Ends => new()
    {
        { "level1", 1, false, "Brookfield" }, { "level2", 2, false, "Highmoor" }, { "level3", 3, true, "CragEnd" },
        { "level4", 4, false, "Ashwood" }, { "level5", 5, true, "Harbour" }, { "level6", 6, false, "Terminal" },
        { "level7", 7, true, "SawmillEnd" }, { "level8", 8, false, "Terminal" }, { "level9", 9, false, "Terminal" },
        { "level10", 10, false, "PortTerminal" }, { "level4", 4, true, "Summit" },
    };

    [Theory, MemberData(nameof(Ends))]
    public void Holding_accelerate_through_the_terminus_ends_in_the_buffers(string scene, int level, bool branch, string terminus)
    {
        // Levels above 5 are started in cargo mode, the rest as passenger levels.
        var run = LevelRun.Start(scene, level, d => { d.runThroughEnd = true; d.useBoost = false; d.takeTurn = branch; },
            level > 5 ? Game.Level.PrefKeys.ModeCargo : Game.Level.PrefKeys.ModePassenger);
        Assert.Equal(RunEnd.Failed, run.Play());
        Assert.Equal("You ran into the buffers", run.Reason);
        // The reason does not say which end was hit, so the named terminus must have triggered;
        // Single also demands exactly one destination under that name.
        Assert.True(run.Runtime.FindAll<destinationPoint>().Single(d => d.transform.parent!.name == terminus).isTriggered);
    }
}
