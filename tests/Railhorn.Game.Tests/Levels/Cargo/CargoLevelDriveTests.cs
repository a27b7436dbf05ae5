using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Camera;
using Railhorn.Game.Layout;
using Railhorn.Game.Platform;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Levels.Cargo;

/// <summary>
/// The cargo levels played headless by the scripted driver through the on-screen buttons: each route of each
/// level can be finished in time, stopping at its cargo points; each hazard, ignored, fails the level its way.
/// </summary>
public class CargoLevelDriveTests
{
    // the yards a route serves (the cargo point is the yard's "Zone") and the end it reaches
    public static TheoryData<int, bool, string[], string> Runs => new()
    {
        { 6, false, new[] { "Sawmill", "YardB" }, "Terminal" },
        { 6, true, new[] { "Sawmill" }, "MountainDepot" },
        { 7, false, new[] { "Quarry", "Yard" }, "Terminal" },
        { 7, true, new[] { "Quarry", "Sawmill" }, "SawmillEnd" },
        { 8, false, new[] { "PortYard", "Quarry" }, "Terminal" },
        { 9, false, new[] { "Sawmill", "Quarry" }, "Terminal" },
        { 10, false, new[] { "Port" }, "PortTerminal" },
        { 10, true, new[] { "BranchYard" }, "BranchTerminal" },
    };

    [Theory, MemberData(nameof(Runs))]
    public void The_driver_finishes_each_route_in_time_stopping_at_its_yards(int level, bool branch, string[] yards, string end)
    {
        var l = LevelRun.Cargo(level);
        l.Drive(d => d.takeTurn = branch);

        Assert.True(l.RunToEnd(), "the run neither completed nor failed");

        Assert.True(l.Completed, $"the run ended: {l.Cause()}");
        Assert.True(l.Timer.RemainingTime > 0f);
        Assert.Equal(branch, l.Host.Get<Game.Train.Trainpath2>("Train").enabled);
        Assert.True(l.Host.Get<destinationPoint>(end + "/Destination").isTriggered);
        var served = l.Host.Runtime.FindAll<CargoPoint>().Where(c => !c.gameObject.activeSelf).Select(c => c.transform.parent!.name);
        Assert.Equal(yards.OrderBy(y => y), served.OrderBy(y => y));
        Assert.True(l.OffRails < 0.6f, $"the train left the rails by {l.OffRails:0.00}");
        Assert.Empty(l.Problems);
        // every yard a stop on its mark, without a boost into it, and the train standing on the end's mark: gold
        Assert.Equal(yards.Length + 1, l.Stops.Count);
        Assert.All(l.Stops.Take(yards.Length), s => Assert.Contains(" perfect stop ", s));
        Assert.Contains(" perfect arrival ", l.Stops[^1]);
        Assert.Equal(3, l.BestMedal);
        if (level == 10) Assert.Equal("Horn warnings answered  1 of 1", l.Host.Get<Engine.UI.Text>("Hud/LevelComplete/Panel/Horn").text);
        // the next cargo level opens; the last one opens nothing
        if (level < 10) Assert.Equal(1, l.Host.Prefs.GetInt("level" + (level + 1)));
        else Assert.False(l.Host.Prefs.HasKey("level11"));
    }

    [Theory]
    [InlineData(6, "animals", "animal")]
    [InlineData(9, "animals", "animal")]
    [InlineData(10, "traffic", "car")]
    [InlineData(8, "buffers", "crash zone")]
    [InlineData(9, "buffers", "crash zone")]
    [InlineData(10, "clock", "time")]
    public void Ignoring_a_hazard_fails_the_level_its_way(int level, string ignored, string cause)
    {
        var l = LevelRun.Cargo(level);
        // Just one of these flags is true in each case, so the driver still heeds the other
        // hazards and the cause of the failure is unambiguous.
        l.Drive(d =>
        {
            d.ignoreAnimals = ignored == "animals";
            d.ignoreTraffic = ignored == "traffic";
            d.ignoreBufferStop = ignored == "buffers";
            d.stayPut = ignored == "clock";
        });

        Assert.True(l.RunToEnd(), "the run neither completed nor failed");

        Assert.Equal(cause, l.Cause());
        Assert.Equal(cause switch { "animal" => "You hit the goats", "car" => "You hit a car at the crossing", "crash zone" => "You ran into the buffers", _ => "Time is up" }, l.Reason);
        // animals and buffers show the crash picture; a car goes up in its explosion
        if (cause is "animal" or "crash zone") Assert.True(l.Shown("Hud/Crash"), "no crash picture");
    }

    [Theory]
    [InlineData(8, false, "Diamond")]
    [InlineData(10, true, "BranchDiamond")]
    public void Pulling_away_from_the_diamond_in_front_of_the_crossing_train_blows_up(int level, bool branch, string diamond)
    {
        var l = LevelRun.Cargo(level);
        var driver = l.Drive(d => d.takeTurn = branch);
        // The diamond's position is taken once and serves both to stop the approach and to judge
        // where the crossing train is.
        var at = l.Find(diamond).transform.position;
        Assert.True(l.RunToEnd(stop: () => Vector3.Distance(l.Train.transform.position, at) < 28f));
        Assert.False(l.Failed);

        // the player takes over short of the diamond, stops, and goes as the freight train comes on, 5 to 8
        // seconds off: the locomotive is over the diamond in 3 and the wagons hold it for 10 more
        driver.enabled = false;
        l.Host.ReleaseButton(LevelRun.Accelerate);
        l.Host.HoldButton(LevelRun.Brake);
        Assert.True(l.RunToEnd(stop: () => l.Train.speed <= 0f));
        l.Host.ReleaseButton(LevelRun.Brake);
        var crossing = l.Find("CrossingTrain");
        var mover = crossing.GetComponent<WaypointMover>()!;
        // Two conditions are needed: the distance alone would also match a train that has already
        // passed. The dot product is positive only while the crossing train's next waypoint lies
        // on the diamond's side of it.
        bool Coming() => Vector3.Dot(mover.PointAt(mover.index) - crossing.transform.position, at - crossing.transform.position) > 0f
                         && Vector3.Distance(crossing.transform.position, at) is > 60f and < 100f;
        Assert.True(l.RunToEnd(stop: Coming));
        // Waiting could also have ended because the level failed, for instance on time, and the
        // collision below would then prove nothing.
        Assert.False(l.Failed, "failed while waiting: " + l.Cause());
        l.Host.HoldButton(LevelRun.Accelerate);

        Assert.True(l.RunToEnd(60 * 30), "nothing happened");
        Assert.Equal("crossing train", l.Cause());
        Assert.Equal("Collision with the crossing train", l.Reason);
        // The crossing train is switched off by the collision, while the crash picture is shown.
        Assert.False(crossing.activeSelf);
        Assert.True(l.Shown("Hud/Crash"));
    }

    /// <summary>
    /// The reading times are 3 seconds apart and span 21 of the 23 seconds between freight trains,
    /// so the meeting is tried at points all round the cycle.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(7f)]
    [InlineData(10f)]
    [InlineData(13f)]
    [InlineData(16f)]
    [InlineData(19f)]
    [InlineData(22f)]
    public void Whenever_the_train_comes_to_the_diamond_the_driver_waits_the_crossing_train_out(float readingTime)
    {
        // a freight train runs across every 23 s; reading the description for longer meets it at another point
        var l = LevelRun.Cargo(8);
        l.Drive(d => d.readingTime = readingTime);
        var route = l.Host.Get<RouteBuilder>("Route");
        // The goal is 80 units beyond the diamond measured along the route, so the run stops once
        // the danger is behind and need not reach the terminal.
        float past = LevelRun.Along(route, l.Find("Diamond").transform.position) + 80f;

        Assert.True(l.RunToEnd(stop: () => LevelRun.Along(route, l.Train.transform.position) > past));

        Assert.False(l.Failed, l.Cause());
    }

    [Fact]
    public void At_the_first_yard_the_crane_lifts_its_load_off_the_train_and_the_later_yard_keeps_its_own_for_later()
    {
        var l = LevelRun.Cargo(6);
        l.Drive();
        var load = l.Find("Sawmill/Crane/Load").transform;
        var logs = l.Find("Train/Wagon1/Load");
        // The resting height is noted before the run starts, as the reference for both the still
        // and the lifted load.
        float restY = load.position.Y;

        Assert.True(l.RunToEnd(stop: () => CargoPoint.isTrigger));
        double entered = l.ClockTime;
        // The wagon's logs must still be there 2.9 seconds after the zone is entered and gone at
        // 3.2, which pins the change, hidden by the fade, to around 3 seconds.
        l.Host.Seconds(2.9f);
        Assert.True(logs.activeSelf);
        Assert.Equal(restY, load.position.Y, 3);
        l.Host.Seconds(0.3f);
        Assert.False(logs.activeSelf);
        Assert.True(l.Shown("FadeCamera"));
        // These waits count from the moment of entry on the level clock: at 7.9 seconds the load
        // still hangs high, and by 8.1 it has been removed.
        Assert.True(l.RunToEnd(stop: () => l.ClockTime >= entered + 7.9));
        Assert.True(load.position.Y > restY + 3f, $"the load rose only {load.position.Y - restY:0.0}");
        Assert.True(l.RunToEnd(stop: () => l.ClockTime >= entered + 8.1));
        Assert.False(l.Exists("Sawmill/Crane/Load"));

        // the container yard's load sat hidden through that stop; its light zone puts it out on the way there
        Assert.True(l.Exists("YardB/Gantry/Load"));
        // The load must exist but be hidden at this point, otherwise the wait below would be met
        // at once and prove nothing.
        Assert.False(l.Find("YardB/Gantry/Load").activeSelf);
        Assert.True(l.RunToEnd(stop: () => l.Find("YardB/Gantry/Load").activeSelf));
        Assert.True(l.Shown("YardB/Lights"));
        // The second yard's sequence is followed to its end, when the load is removed; by then
        // wagon 2 must be empty.
        Assert.True(l.RunToEnd(stop: () => !l.Exists("YardB/Gantry/Load")));
        Assert.False(l.Find("Train/Wagon2/Load").activeSelf);
    }

    [Fact]
    public void On_level_10_the_road_trailer_leaves_the_train_at_the_fade_and_its_tractor_shows_for_the_last_half_second()
    {
        var l = LevelRun.Cargo(10);
        l.Drive();
        var trailer = l.Find("Train/Wagon1/Trailer");
        var truck = l.Find("Port/Truck");
        var zone = l.Find("Port/Zone");

        // isTrigger is static and does not say which yard set it, so the distance to the zone ties
        // it to the port.
        Assert.True(l.RunToEnd(stop: () => CargoPoint.isTrigger && Vector3.Distance(l.Train.transform.position, zone.transform.position) < 40f));
        double entered = l.ClockTime;
        var seen = new List<double>();
        // The stop condition doubles as a probe: it notes each moment at which the tractor is
        // visible and ends the run 7.5 seconds after entry.
        Assert.True(l.RunToEnd(stop: () =>
        {
            if (truck.activeSelf) seen.Add(l.ClockTime - entered);
            return l.ClockTime > entered + 7.5;
        }));

        Assert.False(trailer.activeSelf);
        Assert.False(truck.activeSelf);
        Assert.NotEmpty(seen);
        // The tractor should show from about 6.5 to 7 seconds after entry; the margins allow for
        // the time between two samples.
        Assert.InRange(seen.Min(), 6.45, 6.6);
        Assert.InRange(seen.Max(), 6.9, 7.0);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(10, false)]
    public void Through_the_cave_night_falls_and_the_headlights_come_on(int level, bool branch)
    {
        var l = LevelRun.Cargo(level);
        l.Drive(d => d.takeTurn = branch);
        var sun = l.Host.Get<ChangeLight>("Sun");
        var mouth = l.Find("CaveEntrance").transform.position;

        Assert.True(l.RunToEnd(stop: () => Vector3.Distance(l.Train.transform.position, mouth) < 8f));
        // The sun's script must still be off just before the cave mouth, so that the wait below
        // catches it being switched on by the cave and not earlier.
        Assert.False(sun.enabled);
        Assert.True(l.RunToEnd(stop: () => sun.enabled));
        Assert.True(l.Shown("Train/HeadlightLeft"));
        Assert.True(l.Shown("Train/HeadlightRight"));

        Assert.True(l.RunToEnd());
        Assert.True(l.Completed);
        // the sun has turned to just below the horizon: its light travels upward
        Assert.True(MathX.Angle(MathX.Euler(-5, 0, 0), sun.transform.rotation) < 0.5f);
        Assert.True(sun.transform.forward.Y > 0f);
    }
}
