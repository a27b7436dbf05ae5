using Railhorn.Engine.Content;
using Railhorn.Game.Autoplay;
using Railhorn.Game.Level;
using Railhorn.Game.Track;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Levels;

/// <summary>
/// Every passenger level and the practice track played from the start by the scripted driver, through the
/// on-screen buttons: it finishes within the level's time limit, on the rails, having stopped at every
/// station of the route it took, and the level opens what it should.
/// </summary>
public class LevelPlayTests
{
    private readonly ITestOutputHelper _out;

    public LevelPlayTests(ITestOutputHelper output) { _out = output; }

    public static readonly string[] Scenes = { "practice", "level1", "level2", "level3", "level4", "level5" };

    [Fact]
    public void Every_level_scene_and_its_prefabs_check_without_a_problem()
    {
        var files = Scenes.Select(s => ContentPaths.SceneFile(LevelRun.Root, s))
            .Concat(Directory.GetFiles(ContentPaths.PrefabsDir(LevelRun.Root), "lvl-*" + ContentPaths.PrefabSuffix))
            .ToList();
        var output = new StringWriter();
        int code = SceneValidation.Run(files, output, GameComponents.CreateRegistry(), LevelRun.Root);
        Assert.True(code == SceneValidation.Valid, output.ToString());
    }

    // scene, selected level, take the branch, boost when offered, the terminus it must reach, the stations on the way
    public static TheoryData<string, int, bool, bool, string, string[]> Runs => new()
    {
        { "level1", 1, false, false, "Brookfield", new[] { "MeadowHalt" } },
        { "level2", 2, false, false, "Highmoor", new[] { "Millbrook", "UpperFold" } },
        { "level3", 3, false, false, "Kingsbridge", new[] { "Fernhill", "Riverside" } },
        { "level3", 3, true, false, "CragEnd", new[] { "Fernhill", "CragHalt" } },
        { "level4", 4, false, false, "Ashwood", new[] { "Oakford", "Hollow" } },
        { "level4", 4, true, true, "Summit", new[] { "RidgeHalt" } },
        { "level5", 5, false, false, "GrandCentral", new[] { "Market", "CastleGate" } },
        { "level5", 5, true, false, "Harbour", new[] { "Quayside" } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_driver_finishes_the_level_in_time_on_the_route_it_chose(string scene, int level, bool branch, bool boost, string terminus, string[] stations)
    {
        var run = LevelRun.Start(scene, level, d => { d.takeTurn = branch; d.useBoost = boost; });
        var others = run.Runtime.FindAll<destinationPoint>().Select(d => d.transform.parent!.name).Where(n => n != terminus).ToList();
        var end = run.Play();
        _out.WriteLine($"{scene} {(branch ? "branch" : "main line")}: {run.Seconds:0.0} s of {run.TimeLimit} s, {run.TimeLeft:0.0} s left, off the rails by at most {run.OffRails:0.00}");

        var expected = level == 5 ? RunEnd.ModesLoaded : RunEnd.Completed;
        if (level == 5)
        {
            // the destination writes the key at once and the mode selection follows two seconds later
            Assert.True(run.Host.Prefs.GetInt(PrefKeys.PassengerModeCompleted) == 1, "passenger mode was not completed");
        }
        else
        {
            Assert.Equal(expected, end);
            Assert.True(run.TimeLeft > 0f);
            Assert.True(run.Shown("Hud/LevelComplete"));
            Assert.True(run.Arrived(terminus), $"the train did not reach {terminus}");
            Assert.All(others, o => Assert.False(run.Arrived(o), $"the train also reached {o}"));
            // a stop ends with the station hiding itself, seven seconds after the train came in
            Assert.All(stations, s => Assert.False(run.Shown(s + "/Zone"), $"no stop at {s}"));
            Assert.Equal(1, run.Host.Prefs.GetInt(PrefKeys.UnlockKeyOf(level + 1)!));
        }
        Assert.Equal(expected, end);
        Assert.True(run.OffRails < 0.6f, $"the train left the rails by {run.OffRails:0.00}");
        Assert.Empty(run.Problems);
        // every station a stop on its mark, without a boost into it, and the train standing on the end of the
        // line's mark as the level completes: gold, kept as the level's best
        _out.WriteLine(string.Join("; ", run.Stops));
        Assert.Equal(stations.Length + 1, run.Stops.Count);
        Assert.All(run.Stops.Take(stations.Length), s => Assert.Contains(" perfect stop ", s));
        Assert.StartsWith(Spaced(terminus) + " perfect arrival ", run.Stops[^1]);
        Assert.Equal(3, run.BestMedal);
        if (level != 5)
        {
            // the results rows: one per stop, and the animals of levels 2 to 4 (the boar is on level 4's main line) answered by the horn
            string Row(string name) => run.Host.Get<Engine.UI.Text>("Hud/LevelComplete/Panel/" + name).text;
            Assert.StartsWith("Time left  ", Row("TimeLeft"));
            Assert.Contains("Perfect stop", Row("Stop1"));
            Assert.Contains(stations.Length > 1 ? "Perfect stop" : "Perfect arrival", Row("Stop2"));
            bool animals = level is 2 or 3 || level == 4 && !branch;
            Assert.Equal(animals ? "Horn warnings answered  1 of 1" : "No horn warnings", Row("Horn"));
        }
    }

    private static string Spaced(string name) => string.Concat(name.Select((c, i) => i > 0 && char.IsUpper(c) ? " " + c : c.ToString()));

    [Fact]
    public void The_practice_lap_ends_at_the_finish_and_returns_to_the_modes_whatever_level_was_last_selected()
    {
        foreach (var last in new[] { 0, 3, 4, 5 })
        {
            var run = LevelRun.Start("practice", last, d => d.useBoost = false, PrefKeys.ModePractice);
            var popup = run.Host.Find("PracticePopup");
            var controls = run.Host.Find("Hud/Controls");
            var station = run.Host.Find("LakeHalt/Zone");
            float popupAt = -1f, stopAt = -1f;
            var end = run.Play(() =>
            {
                if (popupAt < 0f && popup.activeSelf) { popupAt = run.Seconds; Assert.False(controls.activeSelf); }
                if (stopAt < 0f && !station.activeSelf) stopAt = run.Seconds;
            });
            _out.WriteLine($"practice after level {last}: {run.Seconds:0.0} s, finish at {popupAt:0.0} s");
            Assert.Equal(RunEnd.ModesLoaded, end);
            Assert.Equal("Modes", run.Host.SceneName);
            Assert.True(stopAt > 0f && popupAt > stopAt, "the lap did not stop at the halt before the finish");
            Assert.InRange(run.Seconds - popupAt, 1.9f, 2.2f);
            // no junction, no road and no unlock on the practice track
            Assert.Equal(last, run.Host.Prefs.GetInt(PrefKeys.Level1Select));
            Assert.Equal(0, run.Host.Prefs.GetInt(PrefKeys.Level2));
            Assert.Null(run.Runtime.FindFirst<AutoDriver>());
            Assert.True(run.OffRails < 0.6f, $"the train left the rails by {run.OffRails:0.00}");
            Assert.Empty(run.Problems);
            // Lake Halt on its mark: the lap's gold is kept
            Assert.Equal(new[] { "Lake Halt perfect stop", "Finish perfect arrival" }, run.Stops.Select(x => System.Text.RegularExpressions.Regex.Replace(x, @" -?[0-9.]+ m$", "")));
            Assert.Equal(3, run.BestMedal);
        }
    }
}
