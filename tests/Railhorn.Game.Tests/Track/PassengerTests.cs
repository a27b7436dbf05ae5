/*
 * Checks how a passenger reacts to the station flag: it waits 2 seconds, walks a fixed distance
 * per frame and is removed at 7 seconds. Both tests build the same platform, bring the train into
 * the zone and time what follows with a Watch made right after the entry frame. The porter, who
 * stands in the zone from the start, is the means of clearing the flag while the train stays.
 */
using System.Numerics;
using Railhorn.Engine.Animation;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Track;

public class PassengerTests
{
    private static HeadlessHost Platform(float step = 1f / 60f)
    {
        return EventScene.Load(s =>
        {
            s.Manager();
            var fade = s.FadeCamera();
            s.Add<StationPoint>(s.Zone("Station", Vector3.Zero), p => p.fadeCamera = fade.gameObject);
            // the passenger stands on the platform and walks off along +X, far from its exit
            var figure = s.Object("Passenger", new Vector3(0, 0, 10));
            s.Add<AnimationPlayer>(figure, a => a.clips = new[] { "walk" });
            s.Add<passenger>(figure, p => p.target = s.Object("Exit", new Vector3(200, 0, 10)));
            s.Train();
            s.Mover("Porter", "Untagged", Vector3.Zero);
        }, step: step);
    }

    /// <summary>
    /// The walk is 0.06 units per frame whatever the frame length, so 60 frames a second give 3.6
    /// units and 30 give 1.8.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 3.6f)]
    [InlineData(1f / 30f, 1.8f)]
    public void Passengers_walk_a_fixed_step_per_frame_from_2_seconds_and_go_at_7(float step, float unitsPerSecond)
    {
        var host = Platform(step);
        // Taken out before the train arrives, since leaving later would clear the flag.
        host.Find("Porter").transform.position = new Vector3(0, 0, -200);
        host.Frames();
        var figure = host.Find("Passenger");

        host.Find("Train").transform.position = Vector3.Zero;
        host.Frames();
        var w = new Watch(host);
        Assert.True(host.LogContains("True"));

        host.RunUntil(() => w.Game >= 1.9);
        Assert.Equal(new Vector3(0, 0, 10), figure.transform.position);
        Assert.Null(figure.GetComponent<AnimationPlayer>()!.CurrentClip);

        // Comparing 3 s with 4 s measures one full second of walking, free of the start.
        host.RunUntil(() => w.Game >= 3);
        float x3 = figure.transform.position.X;
        host.RunUntil(() => w.Game >= 4);
        Assert.Equal(unitsPerSecond, figure.transform.position.X - x3, 3);
        Assert.Equal(10f, figure.transform.position.Z, 3);
        var anim = figure.GetComponent<AnimationPlayer>()!;
        Assert.Equal("walk", anim.CurrentClip);
        Assert.Equal(WrapMode.Loop, anim.wrapMode);

        // removed 7 s after the flag was first seen although the train is still in the station
        host.RunUntil(() => figure.IsDestroyed);
        Assert.Equal(7.0, w.Game, 3);
        Assert.True(StationPoint.isTrigger);
    }

    [Fact]
    public void A_flag_cleared_before_2_seconds_still_gives_one_step_for_each_frame_it_was_up()
    {
        var host = Platform();
        host.Frames();
        var figure = host.Find("Passenger");

        host.Find("Train").transform.position = Vector3.Zero;
        host.Frames();
        var w = new Watch(host);
        // Starts at 1 for the entry frame already run; the 29 frames below make 30.
        int framesWithFlag = 1;
        for (int i = 0; i < 29; i++)
        {
            host.Frames();
            if (StationPoint.isTrigger) framesWithFlag++;
        }
        // the porter steps out of the zone, the train stays in it
        host.Find("Porter").transform.position = new Vector3(0, 0, -200);
        host.Frames();
        Assert.False(StationPoint.isTrigger);
        Assert.Equal(30, framesWithFlag);

        host.RunUntil(() => w.Game >= 6);
        // The steps come 2 s late but are not lost: 30 frames with the flag give 30 × 0.06 = 1.8
        // units, although the flag is down by then.
        Assert.Equal(framesWithFlag * 0.06f, figure.transform.position.X, 3);
        host.RunUntil(() => figure.IsDestroyed);
        Assert.Equal(7.0, w.Game, 3);
    }
}
