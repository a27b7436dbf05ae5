using Railhorn.Engine.UI;
using Railhorn.Game.Hud;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Hud;

/// <summary>The strip under the timer, read as the player reads it while the scripted driver plays.</summary>
public class TrackStripTests
{
    private sealed class Seen
    {
        /// <summary>
        /// Order matters here: the tests take the last entry as the state at the end of the run and
        /// compare neighbours to see the distance fall.
        /// </summary>
        public readonly List<(string name, string distance, string cue, string later1, string later2)> Frames = new();
        public IEnumerable<string> Later => Frames.SelectMany(f => new[] { f.later1, f.later2 }).Distinct();
    }

    private static Seen Watch(LevelRun run)
    {
        var seen = new Seen();
        string T(string path) => run.Host.Get<Text>("Hud/Controls/TrackStrip/" + path).text;
        var strip = run.Host.Get<TrackStrip>("Hud/Controls/TrackStrip");
        run.Play(() => seen.Frames.Add((T("NextName"), T("NextDistance"), strip.CueShown, T("Later1"), T("Later2"))));
        return seen;
    }

    /// <summary>
    /// Turns "1.2 km" into 1200 and "350 m" into 350 by cutting the unit and its space. An empty
    /// text would throw, so callers filter those out first.
    /// </summary>
    private static float Metres(string d) => d.EndsWith(" km") ? float.Parse(d[..^3]) * 1000f : float.Parse(d[..^2]);

    [Fact]
    public void Approaching_a_station_the_distance_to_its_mark_counts_down_and_the_cue_says_when_to_brake()
    {
        var seen = Watch(LevelRun.Start("level1", 1, _ => { }));
        var approach = seen.Frames.Where(f => f.name == "Meadow Halt" && f.distance.Length > 0).ToList();
        Assert.NotEmpty(approach);
        var metres = approach.Select(f => Metres(f.distance)).ToList();
        // never up by more than the rounding of the readout, and down to the mark
        for (int i = 1; i < metres.Count; i++) Assert.True(metres[i] <= metres[i - 1] + 0.5f, $"{metres[i - 1]} then {metres[i]}");
        Assert.Equal(0f, metres[^1]);
        Assert.True(metres[0] > 300f, $"the station showed only from {metres[0]} m");

        // the warning counts down, then BRAKE until the train stands
        var cues = approach.Select(f => f.cue).Where(c => c.Length > 0).Distinct().ToList();
        Assert.Contains(cues, c => c.StartsWith("Brake in "));
        Assert.Contains(TrackStrip.BrakeText, cues);
        // Distinct keeps the order of first appearance, so a higher index means BRAKE was first
        // shown after the countdown had begun.
        Assert.True(cues.IndexOf(TrackStrip.BrakeText) > cues.FindIndex(c => c.StartsWith("Brake in ")));
        // after the stop the end of the line is next
        Assert.Equal("Brookfield", seen.Frames[^1].name);
        Assert.Contains(seen.Frames, f => f.later1 == "Brookfield");
    }

    [Fact]
    public void The_strip_names_the_crossing_the_animals_free_line_and_the_junction_with_the_route_set()
    {
        var level5 = Watch(LevelRun.Start("level5", 5, d => d.useBoost = false));
        Assert.Contains("Crossing", level5.Later);
        Assert.Contains("Junction: main", level5.Later);
        Assert.Contains(level5.Frames, f => f.name == "Castle Gate");

        var level2 = Watch(LevelRun.Start("level2", 2, _ => { }));
        Assert.Contains("Animals", level2.Later);
        Assert.DoesNotContain(level2.Later, l => l.StartsWith("Junction"));
    }

    [Fact]
    public void A_road_and_a_crossing_line_over_the_line_show_once_each_and_a_road_bridge_over_it_not_at_all()
    {
        // level 10: cars on a road loop that crosses the line once and bridges it once, and a crossing train
        var run = LevelRun.Start("level10", 10, null);
        var strip = run.Host.Get<TrackStrip>("Hud/Controls/TrackStrip");
        for (int f = 0; f < 900 && strip.Features.Count == 0; f++) run.Runtime.Frame(1f / 60f);
        var crossing = Assert.Single(strip.Features, f => f.kind == TrackFeatureKind.Crossing);
        Assert.Equal("Crossing", crossing.label);
        Assert.Equal("Crossing line", Assert.Single(strip.Features, f => f.kind == TrackFeatureKind.Diamond).label);
    }
}
