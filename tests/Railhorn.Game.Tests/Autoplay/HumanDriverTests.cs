using Railhorn.Game.Scoring;
using Railhorn.Game.Tests.Levels;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Autoplay;

/// <summary>
/// Every level played by the person-like driver: it sees only the screen and acts a reaction later. With an
/// ordinary reaction it finishes every level, most of its stops good or perfect, each grade up for a second
/// before the fade; a first-time player who reads the briefing for 45 s still finishes level 1 in time.
/// </summary>
public class HumanDriverTests
{
    private readonly ITestOutputHelper _out;

    public HumanDriverTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public void With_a_reaction_of_0_4_s_every_level_is_finished_with_silver_or_better_and_most_stops_good()
    {
        var runs = HumanRun.Scenes.SelectMany(s => new[] { 1, 2, 3 }.Select(seed => HumanRun.Play(s, 0.4f, seed))).ToList();
        var table = string.Join("\n", runs);
        _out.WriteLine(table);

        Assert.All(runs, r => Assert.True(r.Finished, r.ToString()));
        Assert.All(runs, r => Assert.True(r.Medal >= Medal.Silver, r.ToString()));
        var grades = runs.SelectMany(r => r.Marks).Select(m => m.grade).ToList();
        float good = grades.Count(g => g is StopGrade.Perfect or StopGrade.Good) / (float)grades.Count;
        Assert.True(good >= 0.8f, $"{good:P0} of {grades.Count} stops good or perfect\n{table}");
        // every station's and yard's grade is up a second before its fade darkens the screen
        Assert.All(runs, r => Assert.All(r.ShownBeforeFade, s => Assert.True(s >= 1f, $"{s:0.00} s: {r}")));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void With_any_ordinary_reaction_every_level_is_finished(float reaction)
    {
        var runs = HumanRun.Scenes.SelectMany(s => new[] { 4, 5 }.Select(seed => HumanRun.Play(s, reaction, seed))).ToList();
        _out.WriteLine(string.Join("\n", runs));
        Assert.All(runs, r => Assert.True(r.Finished && r.Medal >= Medal.Bronze, r.ToString()));
    }

    [Fact]
    public void A_first_time_player_who_reads_the_briefing_for_45_s_finishes_level_1_in_time()
    {
        var run = HumanRun.Play("level1", 0.4f, seed: 5, reading: 45f);
        _out.WriteLine(run.ToString());
        Assert.Equal(RunEnd.Completed, run.End);
        Assert.True(run.Run.TimeLeft > 15f, run.ToString());
    }
}
