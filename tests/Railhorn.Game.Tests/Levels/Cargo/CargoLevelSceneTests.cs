using System.Numerics;
using Railhorn.Engine.Content;
using Railhorn.Engine.Core;
using Railhorn.Engine.Physics;
using Railhorn.Game.Camera;
using Railhorn.Game.Layout;
using Railhorn.Game.Platform;
using Railhorn.Game.Tests.Layout;
using Railhorn.Game.Track;
using Railhorn.Game.Scoring;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Levels.Cargo;

/// <summary>The five cargo level files: they check clean, start as a level should, and their layouts keep the rules.</summary>
public class CargoLevelSceneTests
{
    public static TheoryData<int> Levels => new() { 6, 7, 8, 9, 10 };

    // time limits, seconds
    private static readonly Dictionary<int, float> TimeLimits = new() { [6] = 265, [7] = 275, [8] = 265, [9] = 255, [10] = 220 };
    private static readonly int[] JunctionLevels = { 6, 7, 10 };
    private static readonly int[] CaveLevels = { 7, 10 };

    [Theory, MemberData(nameof(Levels))]
    public void The_level_file_and_the_cargo_prefabs_check_without_a_problem(int level)
    {
        var files = ContentPaths.NamesIn(ContentPaths.PrefabsDir(LevelRun.Root), ContentPaths.PrefabSuffix)
            .Where(n => n.StartsWith("cargo-", StringComparison.Ordinal))
            .Select(n => ContentPaths.PrefabFile(LevelRun.Root, n))
            .Prepend(ContentPaths.SceneFile(LevelRun.Root, "level" + level))
            .ToArray();
        var output = new StringWriter();

        int code = SceneValidation.Run(files, output, GameComponents.CreateRegistry(), LevelRun.Root);

        Assert.True(code == SceneValidation.Valid, output.ToString());
    }

    [Theory, MemberData(nameof(Levels))]
    public void It_opens_on_the_description_and_the_opening_shot_then_hands_over_to_the_train_views(int level)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(2);

        Assert.Empty(l.Problems);
        Assert.True(l.Shown("Hud/LevelDescription"));
        Assert.False(l.Shown("Hud/Controls"));
        Assert.False(l.Find("Traincamera").activeSelf);
        Assert.False(l.Find("FadeCamera").activeSelf);
        Assert.Same(l.Host.Get<Engine.World.Camera>("OpeningCamera"), l.Host.Runtime.World.ActiveCamera);
        Assert.Equal(TimeLimits[level], l.Timer.gameTime);
        Assert.Equal("white", l.Host.Get<FadeOutCamera>("FadeCamera").fadeTexture?.Name);

        // the sun starts tilted 65 degrees, as its light change expects; in a cave level it heads due north,
        // so the turn toward (-5, 0, 0) takes it below the horizon
        var sun = l.Find("Sun");
        var change = sun.GetComponent<ChangeLight>()!;
        Assert.False(change.enabled);
        Assert.Equal(65f, change.CurrentRotationx);
        Assert.Equal(-MathF.Sin(65f * MathX.Deg2Rad), sun.transform.forward.Y, 3);
        if (CaveLevels.Contains(level)) Assert.True(MathX.Angle(MathX.Euler(65, 0, 0), sun.transform.rotation) < 0.01f);

        var train = l.Find("Train");
        Assert.Equal("train", train.tag);
        Assert.NotNull(train.GetComponent<Body>());
        Assert.False(train.GetComponent<BoxCollider>()!.isTrigger);
        Assert.Same(l.Find("Route").transform, train.GetComponent<IntroEngineCarriage>()!.waypoints);
        var second = train.GetComponent<Trainpath2>()!;
        Assert.False(second.enabled);
        if (JunctionLevels.Contains(level)) Assert.Same(l.Find("Route2").transform, second.waypoints);
        Assert.Contains(l.Host.Runtime.FindAll<CarriageFollower>(), c => c.leader == train.transform && c.gameObject.activeInHierarchy);
        Assert.False(l.Find("Hud/Controls/Boost").activeSelf);

        l.Host.Seconds(5.1f);
        Assert.True(l.Shown("Traincamera"));
        Assert.False(l.Exists("OpeningCamera"));
        Assert.Same(l.Host.Get<Engine.World.Camera>("Traincamera/Front"), l.Host.Runtime.World.ActiveCamera);
    }

    [Theory, MemberData(nameof(Levels))]
    public void The_view_button_steps_through_the_five_train_views_with_the_cab_interior_in_the_cab(int level)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        l.Host.Click("Hud/LevelDescription/Panel/OK");
        l.Host.Seconds(5.1f);

        foreach (var view in new[] { "Left", "Right", "Cab", "Top", "Front", "Left" })
        {
            l.Host.Click("Hud/Controls/View");
            Assert.Same(l.Host.Get<Engine.World.Camera>("Traincamera/" + view), l.Host.Runtime.World.ActiveCamera);
            Assert.Equal(view == "Cab", l.Shown("Train/CabInterior"));
        }
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_route_ends_at_a_destination_whose_buffers_a_train_that_does_not_brake_runs_into(int level)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        var routes = l.Host.Runtime.FindAll<RouteBuilder>().Where(r => r.gameObject.name.StartsWith("Route")).ToList();
        Assert.Equal(JunctionLevels.Contains(level) ? 2 : 1, routes.Count);

        foreach (var route in routes)
        {
            var rails = RailsOf(l, route);
            var ends = l.Host.Runtime.FindAll<destinationPoint>().Where(d => OnLine(rails, d.transform.position)).ToList();
            Assert.True(ends.Count == 1, $"{route.gameObject.name} has {ends.Count} destinations");
            var end = ends[0];
            var crash = l.Host.Runtime.FindAll<TrainCrash>().Single(c => c.transform.parent == end.transform.parent);

            float zoneStart = NearFace(route, end.gameObject);
            float crashStart = NearFace(route, crash.gameObject);
            // the level completes 2 s after the nose enters and then stands still: at 7 the nose runs 14 units
            // in that time, so a train that does not brake is in the buffers before it; the stop mark lies
            // 2.5 units into the zone and the buffers 15 m past it (measured here to the half unit)
            Assert.InRange(crashStart - zoneStart, 2.5f + StopRules.Long - 0.5f, 14f - 1f);
            // the follower heads on to the buffers: it moves on from the last waypoint (within 7 units of it,
            // the nose 5.6 ahead of the centre) only once the nose is in the crash zone
            float wrapsAt = route.Length - 7f + 5.6f;
            Assert.True(wrapsAt > crashStart + 1f, $"{route.gameObject.name} ends at {route.Length}, crash zone at {crashStart}");
            // and the rails stop at the buffer stop
            var railEnd = LevelRun.Along(route, rails[^1]);
            Assert.InRange(railEnd, crashStart, crashStart + 6f);
        }
    }

    [Theory, MemberData(nameof(Levels))]
    public void Every_zone_lies_on_the_rails_and_every_cargo_point_is_wired(int level)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        var rails = l.Host.Runtime.FindAll<TrackBuilder>().Where(t => t.gameObject.name.StartsWith("Rails")).Select(t => t.Path).ToList();
        float Off(Component c)
        {
            // the buffers' crash zone begins on the rails and reaches on past their end
            var at = c is TrainCrash
                ? c.transform.TransformPoint(new Vector3(0f, 0f, c.GetComponent<BoxCollider>()!.center.Z - c.GetComponent<BoxCollider>()!.size.Z * 0.5f))
                : c.transform.position;
            return rails.Min(p => TrackBuilderTests.DistanceToLine(p, at));
        }

        var zones = l.Host.Runtime.FindAll<CargoPoint>().Cast<Component>()
            .Concat(l.Host.Runtime.FindAll<destinationPoint>())
            .Concat(l.Host.Runtime.FindAll<TrainCrash>())
            .Concat(l.Host.Runtime.FindAll<EnterCave>())
            .Concat(l.Host.Runtime.FindAll<TrainLightController>())
            .ToList();
        Assert.NotEmpty(zones);
        foreach (var z in zones) Assert.True(Off(z) < 1f, $"{z.gameObject.name} under {z.transform.parent?.name} is {Off(z):0.0} off the rails");

        var cargo = l.Host.Runtime.FindAll<CargoPoint>().ToList();
        Assert.True(cargo.Count >= 2, "a cargo level has cargo points");
        foreach (var c in cargo)
        {
            Assert.Same(l.Find("FadeCamera"), c.fadeCamera);
            Assert.NotNull(c.trainTrailer);
            Assert.NotNull(c.trainTrailer2);
            Assert.True(c.GetComponent<BoxCollider>()!.isTrigger);
        }

        // every crane lifts at the first cargo stop, so only the first yard's load is out at the start; the
        // others are hidden and shown by a light zone on the way to their yard
        var shownBy = l.Host.Runtime.FindAll<TrainLightController>().Select(z => z.rightLight).ToHashSet();
        var cranes = l.Host.Runtime.FindAll<Crane>().ToList();
        Assert.True(cranes.Count(c => c.gameObject.activeInHierarchy) <= 1, "more than one crane load is out at the start");
        foreach (var crane in cranes.Where(c => !c.gameObject.activeInHierarchy))
            Assert.True(shownBy.Contains(crane.gameObject), $"nothing shows the crane load of {crane.transform.parent?.parent?.name}");
    }

    [Theory]
    [InlineData(6, 44)]
    [InlineData(7, 49)]
    [InlineData(10, 6)]
    public void The_turn_button_shows_on_the_straight_before_the_fork(int level, int showIndex)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        var main = l.Host.Get<RouteBuilder>("Route");
        var branch = l.Host.Get<RouteBuilder>("Route2");
        float shownFrom = WaypointAlong(main, showIndex - 1) - 7f;
        float hiddenAt = WaypointAlong(main, showIndex) - 7f;

        // pressed while the button shows, the train then runs straight for 2 s (at most 14 units at full speed)
        // before the second route steers: all of that is on the straight
        float spread = HeadingSpread(main, shownFrom - 10f, hiddenAt + 14f + 6f);
        Assert.True(spread < 0.5f, $"the heading turns {spread:0.0} degrees between {shownFrom - 10f} and {hiddenAt + 20f}");
        // and the branch's first waypoint lies ahead of where the train can be when the second route takes over
        float firstBranchWaypoint = LevelRun.Along(main, l.Find("Route2").transform.GetChild(0).position);
        Assert.True(firstBranchWaypoint > hiddenAt + 14f, $"WP0 of the branch at {firstBranchWaypoint}");
        Assert.True(branch.Length > 150f);
    }

    [Theory]
    [InlineData(8, 28)]
    [InlineData(9, 15)]
    public void The_boost_button_shows_at_the_foot_of_a_long_straight_climb(int level, int showIndex)
    {
        var l = LevelRun.Cargo(level);
        l.Host.Frames(1);
        var route = l.Host.Get<RouteBuilder>("Route");
        float from = WaypointAlong(route, showIndex - 1) - 7f;

        Assert.True(HeadingSpread(route, from, from + 250f) < 0.5f);
        Assert.True(route.PoseAtDistance(from + 250f).position.Y - route.PoseAtDistance(from).position.Y > 10f);
    }

    [Fact]
    public void On_level_10_the_traffic_window_opens_before_the_road_and_closes_before_the_train_is_on_it()
    {
        var l = LevelRun.Cargo(10);
        l.Host.Frames(1);
        var route = l.Host.Get<RouteBuilder>("Route");
        const float nose = 5.6f;
        float opens = WaypointAlong(route, 3) - 7f + nose;
        float closes = WaypointAlong(route, 4) - 7f + nose;
        float road = LevelRun.Along(route, l.Find("LevelCrossing").transform.position);
        // a car in the lane meets the nose 3.6 units before the road's centre line
        float danger = road - 3.6f;

        Assert.True(danger - opens > 10f, $"the window opens {danger - opens:0.0} units before the cars");
        // a horn on the window's last frame still holds the cars before the train gets there
        Assert.True(closes < danger, "the window is still open when the train reaches the road");

        // six cars on the road loop, each stopped by the horn, all crossing the line on the level
        var horn = l.Host.Get<PlayHorn>("Hud/Controls/Horn");
        var cars = new[] { horn.car1, horn.car2, horn.car3, horn.car4, horn.car5, horn.car6 };
        Assert.Equal(6, cars.Distinct().Count());
        foreach (var car in cars)
        {
            Assert.Same(l.Find("RoadLoop").transform, car!.GetComponent<WaypointMover>()!.path);
            Assert.Same(l.Find("Hud/GameManager"), car.GetComponent<CarBlast>()!.gameManager);
        }
    }

    private static List<Vector3> RailsOf(LevelRun l, RouteBuilder route) =>
        l.Host.Runtime.FindAll<TrackBuilder>().Single(t => t.waypoints == route.transform).Path;

    private static bool OnLine(List<Vector3> rails, Vector3 p) => TrackBuilderTests.DistanceToLine(rails, p) < 1f;

    private static float NearFace(RouteBuilder route, GameObject zone)
    {
        var box = zone.GetComponent<BoxCollider>()!;
        return LevelRun.Along(route, zone.transform.TransformPoint(box.center)) - box.size.Z * 0.5f;
    }

    private static float WaypointAlong(RouteBuilder route, int index) => route.firstAt + index * route.spacing;

    private static float HeadingSpread(RouteBuilder route, float from, float to)
    {
        float min = float.MaxValue, max = float.MinValue;
        for (float d = from; d <= to; d += 2f)
        {
            float h = route.PoseAtDistance(d).heading;
            min = MathF.Min(min, h);
            max = MathF.Max(max, h);
        }
        return max - min;
    }
}
