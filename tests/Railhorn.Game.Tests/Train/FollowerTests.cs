/*
 * Checks how the train follows its waypoints and which controls appear or vanish as it reaches
 * certain ones. The table tests skip the driving: ArriveAt sets the follower's pointer, waypoint
 * and position by hand and runs one follow step, with SetControls before and Controls after to
 * compare the buttons. The other tests let frames run to check timing, wrapping at the end of the
 * route and steering. A level, a mode and a waypoint index together decide whether an action runs.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Level;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Train;

public class FollowerTests
{
    /// <summary>
    /// The default of 55 waypoints reaches past index 50, the highest one in the table below.
    /// </summary>
    private static PlayFixture Level(int level, string mode = PrefKeys.ModePassenger, int waypoints = 55) =>
        PlayFixture.Start(s => { s.Level = level; s.Mode = mode; s.Route = PlaySetup.Straight(waypoints, 20f); });

    /// <summary>Puts the train on waypoint index-1, heading for it, and runs one follow step: the pointer becomes index.</summary>
    private static void ArriveAt(PlayFixture f, int index)
    {
        var follower = f.Follower;
        // Pointer, waypoint and position must agree: standing exactly on the current waypoint is
        // what makes the follow step advance. The index has to be at least 1, and an index equal
        // to the waypoint count tests the wrap.
        follower.WPindexPointer = index - 1;
        follower.waypoint = follower.waypoints!.GetChild(index - 1);
        f.TrainTransform.position = follower.waypoint.position;
        follower.Accell();
        // as the frame step does after its follow step
        follower.waypoint = follower.waypoints.GetChild(follower.WPindexPointer);
    }

    private static void SetControls(PlayFixture f, bool turn, bool boost, bool traffic)
    {
        f.Host.Find("TurnButton").SetActive(turn);
        f.Host.Find("btnboost").SetActive(boost);
        f.Host.Find("StopTraffic").SetActive(traffic);
        // The flag is set along with the object it belongs to, because Controls asserts that the
        // two agree.
        f.Follower.trafficcheck = traffic;
    }

    private static (bool turn, bool boost, bool traffic) Controls(PlayFixture f)
    {
        Assert.Equal(f.Shown("StopTraffic"), f.Follower.trafficcheck);
        return (f.Shown("TurnButton"), f.Shown("btnboost"), f.Follower.trafficcheck);
    }

    /// <summary>
    /// Many rows come in pairs, one waypoint showing a control and the next hiding it: on level 3
    /// the turn button appears at 31 and goes at 32.
    /// </summary>
    public static TheoryData<int, string, int, string, bool> Actions => new()
    {
        // level, mode, index reached, control acted on, shown afterwards
        { 1, "Passenger", 1, "turn", false },
        { 3, "Passenger", 31, "turn", true },
        { 3, "Passenger", 32, "turn", false },
        { 4, "Passenger", 1, "turn", true },
        { 5, "Passenger", 3, "traffic", true },
        { 5, "Passenger", 4, "traffic", false },
        { 5, "Passenger", 5, "turn", true },
        { 5, "Passenger", 6, "turn", false },
        { 6, "Cargo", 44, "turn", true },
        { 6, "Cargo", 45, "turn", false },
        { 7, "Cargo", 49, "turn", true },
        { 7, "Cargo", 50, "turn", false },
        { 8, "Cargo", 28, "boost", true },
        { 8, "Cargo", 29, "boost", false },
        { 9, "Cargo", 15, "boost", true },
        { 9, "Cargo", 16, "boost", false },
        { 10, "Cargo", 4, "traffic", true },
        { 10, "Cargo", 5, "traffic", false },
        { 10, "Cargo", 6, "turn", true },
        { 10, "Cargo", 7, "turn", false },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Reaching_a_listed_waypoint_runs_the_level_action(int level, string mode, int index, string control, bool shown)
    {
        var f = Level(level, mode);
        f.Host.Frames(1);
        // The control under test starts in the opposite state, so the action has to change it. For
        // level 3 at 31 the turn button starts hidden, boost shown and traffic off.
        SetControls(f, turn: control == "turn" ? !shown : true, boost: control == "boost" ? !shown : true, traffic: control == "traffic" ? !shown : false);
        var before = Controls(f);

        ArriveAt(f, index);

        var after = Controls(f);
        // Only the one element differs from the state before, so an action that also touched
        // another control would fail here.
        var expected = control switch
        {
            "turn" => before with { turn = shown },
            "boost" => before with { boost = shown },
            _ => before with { traffic = shown },
        };
        Assert.Equal(expected, after);
        // only the show-once action arms the automatic hiding; level 10 shows without it
        bool showOnce = control == "turn" && shown && level != 10;
        Assert.Equal(showOnce, f.Follower.check);
    }

    [Theory]
    [InlineData(2, "Passenger", 1)]
    [InlineData(2, "Passenger", 31)]
    [InlineData(3, "Passenger", 30)]
    [InlineData(6, "practice", 44)]
    [InlineData(6, "practice", 45)]
    [InlineData(0, "practice", 31)]
    [InlineData(11, "Passenger", 1)]
    [InlineData(8, "Cargo", 30)]
    public void Other_waypoints_and_levels_run_no_action(int level, string mode, int index)
    {
        // Both starting states are needed: an unwanted action that hides a control would go
        // unnoticed if it were hidden already.
        foreach (var state in new[] { false, true })
        {
            var f = Level(level, mode);
            f.Host.Frames(1);
            SetControls(f, state, state, state);
            ArriveAt(f, index);
            Assert.Equal((state, state, state), Controls(f));
            Assert.False(f.Follower.check);
        }
    }

    [Fact]
    public void The_turn_button_is_shown_once_and_hidden_two_seconds_later_for_good()
    {
        var f = Level(3);
        // About 2.2 s pass first, so the 2 s before hiding must count from the showing and not
        // from the start of the level.
        f.Host.Frames(130);
        ArriveAt(f, 31);
        Assert.True(f.Shown("TurnButton"));
        // 115 frames are about 1.92 s and the 10 below make 2.08, which brackets the two seconds.
        f.Host.Frames(115);
        Assert.True(f.Shown("TurnButton"));
        f.Host.Frames(10);
        Assert.False(f.Shown("TurnButton"));
        // Still at 31, so the timer hid the button and not the action of waypoint 32.
        Assert.Equal(31, f.Follower.WPindexPointer);

        // from then on it is hidden again on every frame
        f.Host.Find("TurnButton").SetActive(true);
        f.Host.Frames(1);
        Assert.False(f.Shown("TurnButton"));

        // and a second show-once waypoint does not show it again
        ArriveAt(f, 31);
        Assert.False(f.Shown("TurnButton"));
    }

    [Fact]
    public void Past_the_last_waypoint_the_route_wraps_but_Slow_holds_at_the_end()
    {
        var f = Level(1, waypoints: 3);
        f.Host.Frames(1);
        // With three waypoints the last index is 2; stepping on from there gives 3, which wraps to
        // 0.
        ArriveAt(f, 3);
        Assert.Equal(0, f.Follower.WPindexPointer);

        var follower = f.Follower;
        follower.WPindexPointer = 2;
        follower.waypoint = follower.waypoints!.GetChild(2);
        f.TrainTransform.position = follower.waypoint.position - new Vector3(0, 0, 10);
        follower.Accell();
        Assert.Equal(2, follower.WPindexPointer); // 10 units: too far for the follow step
        follower.Slow();
        Assert.Equal(2, follower.WPindexPointer);
        // Slow logs 3 while the pointer stays at 2, so it holds the last waypoint and does not go
        // back to 0.
        Assert.True(f.Host.LogContains("slow waypoint >> 3"));
    }

    [Fact]
    public void For_two_seconds_the_train_runs_straight_then_turns_toward_its_waypoint()
    {
        // The first waypoint lies 45 degrees to the right, so running straight and turning toward
        // it are easy to tell apart.
        var f = PlayFixture.Start(s => { s.Speed = 5f; s.Route = new[] { new Vector3(60, 0, 60), new Vector3(120, 0, 120) }; });
        f.Host.Frames(110);
        Assert.Equal(Quaternion.Identity, f.TrainTransform.rotation);
        Assert.Equal(0f, f.TrainTransform.position.X, 3);
        // 110 frames are about 1.83 s and 140 about 2.33, one on either side of the two seconds.
        f.Host.Frames(30);
        Assert.True(f.TrainTransform.eulerAngles.Y > 30f, $"yaw {f.TrainTransform.eulerAngles.Y}");
    }

    [Fact]
    public void Without_smooth_rotation_the_follower_advances_but_never_turns_and_a_passed_wide_waypoint_holds_it()
    {
        var f = PlayFixture.Start(s => { s.Speed = 10f; s.Route = PlaySetup.Straight(6, 20f); });
        f.Follower.smoothRotation = false;
        f.Host.HoldButton("btnUP");
        f.Host.Seconds(6f);
        Assert.True(f.Follower.WPindexPointer >= 3, $"index {f.Follower.WPindexPointer}");
        Assert.Equal(Quaternion.Identity, f.TrainTransform.rotation);

        // The waypoints lie 10 units to the side. A train that cannot turn passes no closer than
        // that, which is too far to count as reached, so the pointer stays at 0.
        var g = PlayFixture.Start(s => { s.Speed = 10f; s.Route = new[] { new Vector3(10, 0, 40), new Vector3(10, 0, 80) }; });
        g.Follower.smoothRotation = false;
        g.Host.HoldButton("btnUP");
        g.Host.Seconds(8f);
        Assert.Equal(0, g.Follower.WPindexPointer);
    }

    [Fact]
    public void On_a_circle_the_train_keeps_to_the_route_and_goes_round()
    {
        const float radius = 80f;
        // Twenty-four points 15 degrees apart around (0, 0, 80). Counting from 1 puts the first
        // ahead of the train, at about (20.7, 0, 2.7), and the last back at the origin.
        var circle = Enumerable.Range(1, 24)
            .Select(i => new Vector3(radius * MathF.Sin(i * MathF.Tau / 24), 0, radius - radius * MathF.Cos(i * MathF.Tau / 24)))
            .ToArray();
        var f = PlayFixture.Start(s => { s.Speed = 7f; s.Route = circle; });
        // the train starts on the circle at the origin, facing along it
        f.TrainTransform.rotation = MathX.LookRotation(new Vector3(1, 0, 0));
        f.Host.HoldButton("btnUP");
        int wraps = 0, last = 0;
        float worst = 0f;
        // 5400 frames are 90 s. A lap is about 503 units, so an average of 5.6 units per second is
        // enough to wrap once.
        for (int i = 0; i < 60 * 90; i++)
        {
            f.Host.Frames(1);
            int now = f.Follower.WPindexPointer;
            // The pointer only drops when the route starts over.
            if (now < last) wraps++;
            last = now;
            var p = f.TrainTransform.position;
            // Distance from the circle, inside or outside. Straight lines between the points
            // already cut inside it by about 0.7, which the limit of 3 allows for.
            worst = MathF.Max(worst, MathF.Abs(Vector3.Distance(p, new Vector3(0, 0, radius)) - radius));
        }
        Assert.True(wraps >= 1, "never wrapped");
        Assert.True(worst < 3f, $"left the circle by {worst}");
    }
}
