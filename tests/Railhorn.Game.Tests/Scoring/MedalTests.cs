/*
 * Checks how a run's stops become a medal, how a medal and the time left are compared with the
 * kept bests, and what a completed level leaves in the preferences. The first two call MedalRules
 * and BestRecords directly with small tables, the second on an in-memory store. The last plays
 * level1 through and reads the same two keys, so it covers the path from the stops to the stored
 * records.
 */
using Railhorn.Engine.Hosting;
using Railhorn.Engine.Storage;
using Railhorn.Game.Level;
using Railhorn.Game.Scoring;
using Railhorn.Game.Settings;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Scoring;

public class MedalTests
{
    /// <summary>
    /// Turns "Good+" into grade Good with boostedIn set; a name outside StopGrade makes Enum.Parse
    /// throw.
    /// </summary>
    private static StopMark Stop(string grade) => new()
    {
        grade = Enum.Parse<StopGrade>(grade.TrimEnd('+')),
        boostedIn = grade.EndsWith('+'),
    };

    // the stops of a run ("+" marks a boost into that stop) and its medal
    [Theory]
    [InlineData("", Medal.Gold)]
    [InlineData("Perfect Good", Medal.Gold)]
    [InlineData("Perfect Good+", Medal.Silver)]
    [InlineData("Good Stopped", Medal.Silver)]
    [InlineData("Perfect Overran", Medal.Bronze)]
    [InlineData("Overran+ Stopped", Medal.Bronze)]
    [InlineData("Perfect Passed", Medal.None)]
    [InlineData("Passed Overran", Medal.None)]
    public void A_run_earns_its_medal_from_its_stops(string stops, Medal expected)
    {
        // Empty entries are removed, so the row "" gives no stops at all, which still earns gold.
        var list = stops.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Stop).ToList();
        // A boost turns Perfect Good from gold to silver, while Overran with a boost still gives
        // bronze.
        Assert.Equal(expected, MedalRules.For(list));
    }

    // kept best medal and hundredths left, the run's medal and seconds left: what is kept after, and what the run beat
    [Theory]
    [InlineData(-1, -1, Medal.Bronze, 30.5f, 1, 3050, true, true)]
    [InlineData(-1, -1, Medal.None, 30.5f, 0, 3050, false, true)]
    [InlineData(2, 4000, Medal.Gold, 30.5f, 3, 4000, true, false)]
    [InlineData(3, 4000, Medal.Silver, 50f, 3, 5000, false, true)]
    [InlineData(3, 4000, Medal.Gold, 40f, 3, 4000, false, false)]
    [InlineData(9, 4000, Medal.Bronze, 10f, 1, 4000, true, false)]
    public void A_best_is_written_only_when_a_run_beats_it(int medalKept, int timeKept, Medal run, float left,
        int medalAfter, int timeAfter, bool beatMedal, bool beatTime)
    {
        var prefs = PreferencesStore.InMemory();
        var log = new Log();
        // A kept value of -1 leaves the key unset, as on a first run.
        if (medalKept >= 0) prefs.SetInt(OwnPrefKeys.BestMedal("level3"), medalKept);
        if (timeKept >= 0) prefs.SetInt(OwnPrefKeys.BestTimeLeft("level3"), timeKept);
        var (medal, time) = BestRecords.Record(prefs, log, "level3", run, left);
        // Medals are stored as 0 to 3 and compared apart from the time, so gold with 30.5 s raises
        // a kept 2 to 3 but leaves 4000 in place. An equal value beats nothing, and a kept 9,
        // which is no medal, gives way to bronze.
        Assert.Equal((beatMedal, beatTime), (medal, time));
        Assert.Equal(medalAfter, prefs.GetInt(OwnPrefKeys.BestMedal("level3")));
        Assert.Equal(timeAfter, prefs.GetInt(OwnPrefKeys.BestTimeLeft("level3")));
        // Both keys exist after each row, even for Medal.None, which stores 0, and no other
        // integer key is written.
        Assert.Equal(new[] { OwnPrefKeys.BestMedal("level3"), OwnPrefKeys.BestTimeLeft("level3") }.OrderBy(k => k), prefs.Ints.Keys.OrderBy(k => k));
    }

    [Fact]
    public void Completing_a_level_keeps_its_bests_under_keys_of_our_own_and_leaves_the_original_keys_as_they_would_be()
    {
        var gold = LevelRun.Start("level1", 1, _ => { });
        Assert.Equal(RunEnd.Completed, gold.Play());
        var prefs = gold.Host.Prefs;
        // the completion also notes the level it opened for level selection (rh.levels.justOpened)
        var bests = prefs.Ints.Keys.Concat(prefs.Strings.Keys).Where(k => k.StartsWith(OwnPrefKeys.Prefix + "best.")).OrderBy(k => k).ToList();
        Assert.Equal(new[] { "rh.best.medal.level1", "rh.best.timeLeft.level1" }, bests);
        // the original keys hold just what the level writes without any of this
        var original = prefs.Ints.Where(p => !p.Key.StartsWith(OwnPrefKeys.Prefix)).OrderBy(p => p.Key).ToList();
        Assert.Equal(new Dictionary<string, int>
        {
            [PrefKeys.Level1Select] = 1, [PrefKeys.Level2] = 1, [PrefKeys.CompleteAdsShow] = 0, [PrefKeys.GameAdsValue] = 1,
        }.OrderBy(p => p.Key), original);
        Assert.Equal(3, gold.BestMedal);
        // the four people on Meadow Halt's platform boarded
        Assert.Equal(4, gold.Host.Get<StopMark>("MeadowHalt/Mark").boarded);
        Assert.Equal("New best medal!", gold.Host.Get<Engine.UI.Text>("Hud/LevelComplete/Panel/Best").text);
        int kept = prefs.GetInt(OwnPrefKeys.BestTimeLeft("level1"));
        // Stored in hundredths of a second, rounded down: 61.239 s left is kept as 6123.
        Assert.Equal((int)MathF.Floor(gold.Timer.RemainingTime * 100f), kept);
    }
}
