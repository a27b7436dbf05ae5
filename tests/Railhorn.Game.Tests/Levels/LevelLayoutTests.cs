using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Layout;
using Railhorn.Game.Platform;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Levels;

/// <summary>
/// The level actions are keyed on waypoint indices, so the lines must be laid to match them: the turn
/// button shows on a straight that runs on to the fork, the traffic window spans the road, the boost comes
/// before the climb, and every terminus lets a train at full normal speed stop short of its buffers while
/// a boosting one hits them.
/// </summary>
public class LevelLayoutTests
{
    private const float Reach = 7f;       // the waypoint follower moves on within 7 units
    private const float Nose = 5.6f;      // the locomotive's collider reaches this far ahead of its centre
    private const float FullSpeed = 7.02f;
    private const float ButtonAndIdle = 4f; // the turn button shows for 2 s, the second route then idles 2 s

    private static LevelRun Load(string scene, int level)
    {
        var run = LevelRun.Start(scene, level, driver: null);
        run.Host.Frames(1);
        return run;
    }

    private static float DistanceOfWaypoint(RouteBuilder r, int index) => (r.firstAt > 0 ? r.firstAt : r.spacing) + index * r.spacing;

    /// <summary>Along-route distance of the point of the route nearest to <paramref name="p"/>.</summary>
    private static float Along(RouteBuilder r, Vector3 p)
    {
        float best = float.MaxValue, at = 0f;
        for (float d = 0f; d <= r.Length; d += 0.5f)
        {
            float e = Vector3.Distance(r.PoseAtDistance(d).position, p);
            if (e < best) { best = e; at = d; }
        }
        return at;
    }

    [Theory]
    [InlineData("level3", 3, 31)]
    [InlineData("level4", 4, 1)]
    [InlineData("level5", 5, 5)]
    public void The_turn_button_shows_on_a_straight_that_runs_on_past_where_the_branch_begins(string scene, int level, int offeredAt)
    {
        var run = Load(scene, level);
        var main = run.Host.Get<RouteBuilder>("Route");
        var branch = run.Host.Get<RouteBuilder>("Route2");
        // offered when the train comes within reach of waypoint offeredAt - 1
        float offered = DistanceOfWaypoint(main, offeredAt - 1) - Reach;
        float fork = Along(main, branch.PoseAtIndex(0).position);
        float latest = offered + FullSpeed * ButtonAndIdle;
        Assert.True(fork > latest + 6f, $"the branch's first waypoint ({fork:0}) is within reach of a late turn ({latest:0})");
        // one heading from a waypoint before the offer to the branch's first waypoint: a turning train runs straight
        float h0 = main.PoseAtDistance(offered - 20f).heading, h1 = main.PoseAtDistance(fork).heading;
        Assert.True(MathF.Abs(h1 - h0) < 0.5f, $"the line turns {h1 - h0:0.0} degrees before the fork");
        Assert.True(MathF.Abs(branch.PoseAtIndex(0).heading - h0) < 0.5f);
        // and the branch really goes elsewhere
        Assert.True(Vector3.Distance(branch.PoseAtDistance(branch.Length).position, main.PoseAtDistance(main.Length).position) > 150f);
        Assert.Equal(run.Host.Find("Route2").transform, run.Host.Get<Game.Train.Trainpath2>("Train").waypoints);
    }

    [Fact]
    public void The_traffic_window_comes_before_the_road_with_room_to_stop_and_to_answer()
    {
        var run = Load("level5", 5);
        var main = run.Host.Get<RouteBuilder>("Route");
        // the window opens heading for waypoint 3 and closes heading for waypoint 4
        float opens = DistanceOfWaypoint(main, 2) - Reach, closes = DistanceOfWaypoint(main, 3) - Reach;
        var loop = run.Host.Find("Crossing/RoadLoop").transform;
        var lanes = new List<float>();
        for (int i = 0; i < loop.childCount; i++)
        {
            var p = loop.GetChild(i).position;
            var q = loop.GetChild((i + 1) % loop.childCount).position;
            // where the cars' round cuts the line
            float x = run.Host.Find("Crossing").transform.position.X;
            if ((p.X < x) != (q.X < x) && MathF.Abs(p.Z - q.Z) < 1f) lanes.Add(Along(main, (p + q) / 2));
        }
        Assert.Equal(2, lanes.Count);
        float firstCar = lanes.Min() - 1f; // a car is 2 wide along the line
        float brakingFromFullSpeed = FullSpeed * FullSpeed / (2f * 0.04f * 60f);
        // with the sign up a train at full speed can still stop short of the cars, and the window shuts with the
        // nose short of the road, so a horn on its last frame still holds the cars before the train is there
        Assert.True(firstCar - (opens + Nose) > brakingFromFullSpeed + 1f, $"{firstCar - (opens + Nose):0.0} units to stop in");
        Assert.True(closes + Nose < firstCar, "the window is still open when the train reaches the road");
        Assert.All(Enumerable.Range(1, 6), i => Assert.Same(loop, run.Host.Get<WaypointMover>($"Crossing/Car{i}").path));
    }

    [Fact]
    public void The_boost_shows_at_the_foot_of_the_long_climb_of_the_hill_line()
    {
        var run = Load("level4", 4);
        var branch = run.Host.Get<RouteBuilder>("Route2");
        Assert.False(run.Shown("Hud/Controls/Boost"));
        // shown when the second route comes within 6 of its waypoint 13
        float at = DistanceOfWaypoint(branch, 13) - 6f;
        var (foot, heading) = branch.PoseAtDistance(at + 6f);
        var (top, topHeading) = branch.PoseAtDistance(at + 206f);
        Assert.True(MathF.Abs(topHeading - heading) < 0.5f, "the climb is not straight");
        Assert.True(top.Y - foot.Y > 10f, $"it climbs only {top.Y - foot.Y:0.0}");
    }

    public static TheoryData<string, int, string, string> Termini => new()
    {
        { "level1", 1, "Route", "Brookfield" },
        { "level2", 2, "Route", "Highmoor" },
        { "level3", 3, "Route", "Kingsbridge" },
        { "level3", 3, "Route2", "CragEnd" },
        { "level4", 4, "Route", "Ashwood" },
        { "level4", 4, "Route2", "Summit" },
        { "level5", 5, "Route", "GrandCentral" },
        { "level5", 5, "Route2", "Harbour" },
    };

    [Theory]
    [MemberData(nameof(Termini))]
    public void Every_line_ends_at_a_destination_whose_buffers_stop_a_train_that_does_not_brake(string scene, int level, string route, string terminus)
    {
        var run = Load(scene, level);
        var r = run.Host.Get<RouteBuilder>(route);
        var zone = run.Host.Find(terminus + "/Zone");
        var crash = run.Host.Find(terminus + "/Crash");
        Assert.NotNull(zone.GetComponent<destinationPoint>());
        Assert.NotNull(crash.GetComponent<TrainCrash>());
        float zoneStart = NearFace(r, zone), crashStart = NearFace(r, crash);
        float gap = crashStart - zoneStart;
        // the level freezes 2 s after the nose enters the zone: at full normal speed it is in the buffers
        // before that, while braking on the guide stands on the mark, 2.5 units in, 15 m short of them
        float fullSpeedRun = FullSpeed * 2f;
        Assert.InRange(gap, 2.5f + Game.Scoring.StopRules.Long, fullSpeedRun - 1f);
        // the crash comes before the follower could reach the last waypoint and wrap round to the first
        float reach = route == "Route" ? 7f : 6f;
        float last = DistanceOfWaypoint(r, r.transform.childCount - 1);
        Assert.True(last - reach > crashStart - Nose, $"the follower wraps at {last - reach:0.0} before the crash zone at {crashStart:0.0}");
        Assert.True(last - r.Length < 0.1f, "the line goes on past its last waypoint");
    }

    private static float NearFace(RouteBuilder r, GameObject zone)
    {
        var box = zone.GetComponent<BoxCollider>()!;
        return Along(r, zone.transform.TransformPoint(box.center)) - box.size.Z / 2f;
    }

    [Theory]
    [InlineData("level2", 2)]
    [InlineData("level3", 3)]
    [InlineData("level4", 4)]
    public void Animals_stand_on_the_line_where_the_detector_finds_them_and_graze_well_off_it(string scene, int level)
    {
        var run = Load(scene, level);
        var main = run.Host.Get<RouteBuilder>("Route");
        var walkers = run.Runtime.FindAll<Game.Animals.AnimalWalker>().ToList();
        Assert.NotEmpty(walkers);
        // one of a kind: the horn sends off only the registered walker of each class
        Assert.Equal(walkers.Count, walkers.Select(w => w.GetType()).Distinct().Count());
        foreach (var w in walkers)
        {
            float at = Along(main, w.transform.position);
            Assert.True(Vector3.Distance(main.PoseAtDistance(at).position with { Y = 0 }, w.transform.position with { Y = 0 }) < 1.5f, $"{w.name} is off the line");
            Assert.Equal("goat", w.gameObject.tag);
            Assert.NotNull(w.GetComponent<Game.Animals.GoatCollision>());
            // the line is straight for the detector's length before them
            Assert.True(MathF.Abs(main.PoseAtDistance(at).heading - main.PoseAtDistance(at - 60f).heading) < 0.5f, $"{w.name} stands round a bend");
            foreach (var spot in new[] { w.starttarget, w.target2, w.target3, w.target4 })
            {
                float s = Along(main, spot!.position);
                float off = Vector3.Distance(main.PoseAtDistance(s).position with { Y = 0 }, spot.position with { Y = 0 });
                Assert.True(off > 9f, $"{w.name} grazes {off:0.0} from the line");
            }
        }
    }
}
