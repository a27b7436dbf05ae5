/*
 * Plays the listed level scenes with the scripted driver, some of them with the turn taken as
 * well, and prints how each went: the end, the time left, the log's stop lines and the grade of
 * each stop reached. It asserts nothing, so a case fails only when something throws, and the
 * result is the test output.
 */
using Railhorn.Game.Level;
using Railhorn.Game.Scoring;
using Railhorn.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Scoring;

public class ProbeTests
{
    private readonly ITestOutputHelper _out;
    public ProbeTests(ITestOutputHelper o) { _out = o; }

    [Theory]
    [InlineData("practice", 1, false)]
    [InlineData("level1", 1, false)]
    [InlineData("level2", 2, false)]
    [InlineData("level3", 3, false)]
    [InlineData("level3", 3, true)]
    [InlineData("level4", 4, false)]
    [InlineData("level4", 4, true)]
    [InlineData("level5", 5, false)]
    [InlineData("level5", 5, true)]
    [InlineData("level6", 6, false)]
    [InlineData("level6", 6, true)]
    [InlineData("level7", 7, false)]
    [InlineData("level7", 7, true)]
    [InlineData("level8", 8, false)]
    [InlineData("level9", 9, false)]
    [InlineData("level10", 10, false)]
    [InlineData("level10", 10, true)]
    public void Probe(string scene, int level, bool branch)
    {
        // Levels 6 and up run in cargo mode, the rest, practice included, in passenger mode.
        var run = LevelRun.Start(scene, level, d => { d.takeTurn = branch; }, level >= 6 ? PrefKeys.ModeCargo : PrefKeys.ModePassenger);
        // Looked up before the run; its Reached list is read after it.
        var judge = run.Runtime.FindFirst<StopJudge>()!;
        var end = run.Play(() => { });
        _out.WriteLine($"{scene} {branch}: {end} left {run.TimeLeft:0.0}");
        foreach (var e in run.Host.Log.Entries) if (e.Text.StartsWith("stop")) _out.WriteLine(e.Text);
        foreach (var m in judge.Reached) _out.WriteLine($"  {m.title} {m.grade} {m.restOffset:0.00} boost {m.boostedIn}");
    }
}
