/*
 * Covers the switch from the main route to the second one and what the second route does with the
 * turn and boost buttons. A call to turn, or a click on TurnButton, swaps which of the two
 * followers is enabled. The second follower then waits two seconds, 120 frames, before it steers,
 * so tests that need it driving run past that wait first. Some tests set the waypoint and its
 * index by hand to reach a late point of the route at once.
 */
using System.Numerics;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Train;

public class SecondRouteTests
{
    /// <summary>
    /// Levels 3 to 7 and 10 offer the turn; on the others, including 0, the main follower stays
    /// enabled. Exactly one follower is enabled in either case.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(0, false)]
    public void Turn_takes_the_second_route_only_on_junction_levels(int level, bool offered)
    {
        var f = PlayFixture.Start(s => s.Level = level);
        f.Host.Frames(1);
        Assert.False(f.Follower2.enabled);
        f.Train.turn();
        f.Host.Frames(1);
        Assert.Equal(offered, f.Follower2.enabled);
        Assert.Equal(!offered, f.Follower.enabled);
    }

    [Fact]
    public void The_turn_button_switches_routes_hides_itself_and_a_second_use_changes_nothing()
    {
        var f = PlayFixture.Start(s => s.Level = 3);
        f.Host.Frames(1);
        f.Host.Find("TurnButton").SetActive(true);
        f.Host.Click("TurnButton");
        f.Host.Frames(1);
        Assert.True(f.Follower2.enabled);
        Assert.False(f.Shown("TurnButton"));

        // A marker value: if the second turn restarted the route, the index would not still be 5.
        f.Follower2.WPindexPointer = 5;
        f.Train.turn();
        f.Host.Frames(1);
        Assert.Equal(5, f.Follower2.WPindexPointer);
        Assert.False(f.Follower.enabled);
    }

    [Fact]
    public void After_the_turn_the_train_runs_straight_for_two_seconds_then_follows_the_second_route()
    {
        // the second route lies off to the right; the main route straight ahead
        var f = PlayFixture.Start(s => { s.Level = 3; s.Speed = 7f; s.Route2 = new[] { new Vector3(80, 0, 60), new Vector3(160, 0, 120) }; });
        // Held throughout to keep the speed at about 7; coasting at 0.01 per frame would lose 2.9
        // over the 290 frames.
        f.Host.HoldButton("btnUP");
        f.Host.Frames(150);
        var heading = f.TrainTransform.rotation;
        f.Train.turn();
        // 110 frames are still inside the wait, so the heading must be exactly unchanged. The next
        // 30 go past frame 120 and leave about 20 frames of steering.
        f.Host.Frames(110);
        Assert.Equal(heading, f.TrainTransform.rotation);
        f.Host.Frames(30);
        Assert.True(f.TrainTransform.eulerAngles.Y > 20f, $"yaw {f.TrainTransform.eulerAngles.Y}");
    }

    [Fact]
    public void Each_waypoint_of_the_second_route_hides_the_turn_button_again()
    {
        var f = PlayFixture.Start(s => s.Level = 5);
        f.Host.Frames(1);
        f.Train.turn();
        f.Host.Frames(1);
        var route = f.Follower2;
        f.Host.Find("TurnButton").SetActive(true);
        route.waypoint = route.waypoints!.GetChild(0);
        // Puts the train 5 units short of the first waypoint, near enough for one direct Accell
        // call to count it as reached and move the index from 0 to 1.
        f.TrainTransform.position = route.waypoint.position + new Vector3(0, 0, -5);
        route.Accell();
        Assert.Equal(1, route.WPindexPointer);
        Assert.False(f.Shown("TurnButton"));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    public void On_level_4_the_boost_button_shows_at_index_14_for_about_a_second(int level, bool shows)
    {
        var f = PlayFixture.Start(s => s.Level = level);
        f.Host.Frames(1);
        f.Host.Find("btnboost").SetActive(false);
        f.Train.turn();
        // Gets past the two-second wait, so the follower is active when the train is placed on
        // waypoint 13.
        f.Host.Frames(130);
        var route = f.Follower2;
        route.WPindexPointer = 13;
        route.waypoint = route.waypoints!.GetChild(13);
        f.TrainTransform.position = route.waypoint.position;
        f.Host.Frames(1);
        Assert.Equal(14, route.WPindexPointer);
        Assert.Equal(shows, f.Shown("btnboost"));
        // The button is still there after 55 frames and gone after 65, which brackets one second,
        // or 60 frames. On level 3 it never appears and check stays false.
        f.Host.Frames(55);
        Assert.Equal(shows, f.Shown("btnboost"));
        f.Host.Frames(10);
        Assert.False(f.Shown("btnboost"));
        Assert.Equal(shows, route.check);

        // the route wraps past 14 again later: check stays set, so the button stays hidden
        route.WPindexPointer = 13;
        route.waypoint = route.waypoints.GetChild(13);
        f.TrainTransform.position = route.waypoint.position;
        f.Host.Frames(2);
        Assert.False(f.Shown("btnboost"));
    }
}
