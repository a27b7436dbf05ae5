using Railhorn.Game.Animals;
using Railhorn.Game.Level;
using Railhorn.Game.Platform;
using Railhorn.Game.Track;
using Railhorn.Game.Train;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Levels;

/// <summary>
/// A run that ignores a level's hazard fails it the way that hazard fails it: the animals (goats, the
/// boar) by the collision, the road by a car blast, the buffers by the crash zone, the clock by running out.
/// </summary>
public class HazardTests
{
    private readonly ITestOutputHelper _out;

    public HazardTests(ITestOutputHelper output) { _out = output; }

    [Theory]
    [InlineData("level2", 2, false)]
    [InlineData("level3", 3, false)]
    [InlineData("level4", 4, false)]
    public void Driving_through_the_animals_without_the_horn_hits_them(string scene, int level, bool branch)
    {
        var run = LevelRun.Start(scene, level, d => { d.ignoreAnimals = true; d.takeTurn = branch; d.useBoost = false; });
        var end = run.Play();
        _out.WriteLine($"{scene}: failed at {run.Seconds:0.0} s");
        Assert.Equal(RunEnd.Failed, end);
        Assert.True(run.Host.LogContains("goatdeath"));
        Assert.True(run.Shown("Hud/Crash"));
        Assert.True(run.Shown("Hud/LevelFailed"));
        Assert.Equal(level == 4 ? "The boar was on the line" : "You hit the goats", run.Reason);
        // the prompt came up and nobody answered it
        Assert.True(goatcollider.Instance.check);
        Assert.False(run.Host.Get<PlayHorn>("Hud/Controls/Horn").ishorn);
    }

    [Fact]
    public void Crossing_the_road_without_stopping_the_traffic_blows_up_a_car()
    {
        var run = LevelRun.Start("level5", 5, d => { d.ignoreTraffic = true; d.useBoost = false; });
        var cars = Enumerable.Range(1, 6).Select(i => run.Host.Find($"Crossing/Car{i}")).ToList();
        float blastAt = -1f;
        var end = run.Play(() => { if (blastAt < 0f && cars.Any(c => !c.activeSelf)) blastAt = run.Seconds; });
        _out.WriteLine($"car hit at {blastAt:0.0} s, failed at {run.Seconds:0.0} s");
        Assert.Equal(RunEnd.Failed, end);
        Assert.True(blastAt > 0f, "no car was hit");
        Assert.Single(cars, c => !c.activeSelf);
        Assert.True(run.Shown("Crossing/Boom"));
        Assert.Equal("You hit a car at the crossing", run.Reason);
        // the car goes at once, the level a second later
        Assert.InRange(run.Seconds - blastAt, 0.95f, 1.1f);
        Assert.All(cars, c => Assert.False(c.GetComponent<WaypointMover>()!.stopped));
    }

    [Fact]
    public void Honking_in_the_traffic_window_stops_every_car_off_the_line()
    {
        var run = LevelRun.Start("level5", 5, d => d.useBoost = false);
        var follower = run.Host.Get<IntroEngineCarriage>("Train");
        var movers = Enumerable.Range(1, 6).Select(i => run.Host.Get<WaypointMover>($"Crossing/Car{i}")).ToList();
        var crossing = run.Host.Find("Crossing").transform;
        int pointerAtHonk = -1;
        var stoppedAt = new List<System.Numerics.Vector3>();
        var end = run.Play(() =>
        {
            if (pointerAtHonk >= 0 || !movers.Any(m => m.stopped)) return;
            pointerAtHonk = follower.WPindexPointer;
            stoppedAt.AddRange(movers.Select(m => m.transform.position));
        });
        Assert.Equal(RunEnd.ModesLoaded, end);
        Assert.True(run.Host.LogContains("trafic stop>>>>>"));
        // the window is open while the train heads for waypoint 3
        Assert.Equal(3, pointerAtHonk);
        Assert.All(movers, m => Assert.True(m.stopped));
        // the road runs along the crossing's x: no stopped car is within reach of the train's sides
        Assert.All(stoppedAt, p => Assert.True(MathF.Abs(p.X - crossing.position.X) > 3.6f, $"a car stopped on the line at {p}"));
    }

    [Fact]
    public void A_train_that_does_not_brake_for_the_terminus_hits_the_buffers()
    {
        var boosting = LevelRun.Start("level4", 4, d => { d.takeTurn = true; d.ignoreBufferStop = true; });
        float speedAtCrash = 0f;
        var end = boosting.Play(() => speedAtCrash = boosting.Train.speed);
        _out.WriteLine($"crash at {boosting.Seconds:0.0} s at speed {speedAtCrash:0.00}");
        Assert.Equal(RunEnd.Failed, end);
        Assert.True(speedAtCrash >= 12f, $"the train was only doing {speedAtCrash}");
        Assert.True(boosting.Shown("Hud/Crash"));
        Assert.True(boosting.Arrived("Summit"), "the crash came before the destination zone");
        Assert.Equal("You ran into the buffers", boosting.Reason);

        // no driver: close the description and hold GO all the way, never braking
        var flatOut = LevelRun.Start("level1", 1, driver: null);
        flatOut.Host.Frames(2);
        flatOut.Host.Click("Hud/LevelDescription/Panel/OK");
        flatOut.Host.HoldButton("Hud/Controls/Accelerate");
        Assert.Equal(RunEnd.Failed, flatOut.Play());
        Assert.True(flatOut.Shown("Hud/Crash"));
        Assert.True(flatOut.Arrived("Brookfield"), "the crash came before the destination zone");
        Assert.InRange(flatOut.Train.speed, 6.9f, 7.1f);
        Assert.Equal("You ran into the buffers", flatOut.Reason);
        // it ran through Meadow Halt, and nothing is kept of a failed run
        Assert.Equal(new[] { "Meadow Halt passed" }, flatOut.Stops);
        Assert.Equal(-1, flatOut.BestMedal);
    }

    [Fact]
    public void Standing_still_runs_the_clock_out()
    {
        var run = LevelRun.Start("level1", 1, d => d.stayPut = true);
        var end = run.Play();
        Assert.Equal(RunEnd.Failed, end);
        Assert.Equal(0f, run.Timer.RemainingTime);
        Assert.InRange(run.Seconds, run.TimeLimit - 0.1f, run.TimeLimit + 0.1f);
        Assert.False(run.Shown("Hud/Crash"));
        Assert.Equal("Time is up", run.Reason);
        Assert.Equal(0, run.Host.Prefs.GetInt(PrefKeys.Level2));
    }
}
