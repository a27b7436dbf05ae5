/*
 * Checks the timing of a station stop and who may start or end it. Station builds a scene with one
 * zone, a fade camera and a train; the tests move objects in and out by setting positions and then
 * running frames. Time is read through a Watch, which separates game from real seconds. The last
 * test covers station and cargo zones alike, because both keep their flag in a static member
 * shared by the zones of that kind.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Camera;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Track;

public class StationTests
{
    private static Engine.Hosting.HeadlessHost Station()
    {
        return EventScene.Load(s =>
        {
            s.Manager();
            var fade = s.FadeCamera();
            s.Add<StationPoint>(s.Zone("Station", new Vector3(0, 0, 0)), p => p.fadeCamera = fade.gameObject);
            s.Train();
        });
    }

    [Theory]
    // pause (seconds after entry, seconds long; 0 = none), train leaves after (0 = stays)
    [InlineData(0f, 0f, 0f)]
    [InlineData(1.5f, 2f, 0f)]
    [InlineData(0f, 0f, 0.5f)] // runs through without braking
    public void The_stop_fades_from_3_to_7_seconds_of_game_time_after_entry(float pauseAt, float pauseFor, float leaveAfter)
    {
        var host = Station();
        host.Frames();
        var station = host.Find("Station");
        var fade = host.Find("FadeCamera");
        var train = host.Find("Train");

        train.transform.position = station.transform.position;
        host.Frames();
        Assert.True(host.LogContains("----"));
        Assert.True(StationPoint.isTrigger);

        // Made after the entry frame, so second 0 is the entry and both conditions start from
        // their state at that moment.
        var w = new Watch(host)
            .On("fade", () => fade.activeSelf)
            .On("station", () => station.activeSelf);
        int frame = 0;
        // Ten real seconds less the 2 s pause leave 8 game seconds, still enough to pass the end
        // of the stop at 7.
        w.Frames(10 * 60, () =>
        {
            frame++;
            // A pause at 1.5 s for 2 s stops the game clock before frame 90 and restarts it before
            // frame 210.
            if (pauseFor > 0 && frame == (int)(pauseAt * 60)) host.Runtime.Clock.TimeScale = 0f;
            if (pauseFor > 0 && frame == (int)((pauseAt + pauseFor) * 60)) host.Runtime.Clock.TimeScale = 1f;
            if (leaveAfter > 0 && frame == (int)(leaveAfter * 60)) train.transform.position = new Vector3(0, 0, 100);
        });

        Assert.Equal(new[] { "on@3", "off@7" }, w.Changes("fade"));
        Assert.Equal(new[] { "off@7" }, w.Changes("station"));
        var shift = pauseFor;
        // In real time the pause pushes the changes back: with 2 s of it the fade comes on at 5
        // and goes off at 9.
        Assert.Equal(new[] { $"on@{3 + shift:0.###}", $"off@{7 + shift:0.###}" }, w.RealChanges("fade"));
        Assert.Equal(-1f, fade.GetComponent<FadeOutCamera>()!.fadeDir);
        // One log entry means the entry was handled once, even with the train standing in the
        // zone.
        Assert.Equal(1, host.Log.Count("----"));
    }

    [Fact]
    public void Only_the_train_starts_a_stop()
    {
        var host = EventScene.Load(s =>
        {
            s.Manager();
            var fade = s.FadeCamera();
            s.Add<StationPoint>(s.Zone("Station", new Vector3(0, 0, 0)), p => p.fadeCamera = fade.gameObject);
            s.Train();
            s.Mover("Cow", "goat");
        });
        host.Frames();
        var station = host.Find("Station");
        var fade = host.Find("FadeCamera").GetComponent<FadeOutCamera>()!;

        host.Find("Cow").transform.position = station.transform.position;
        // Four seconds go beyond the 3 s at which a real stop would have begun to fade.
        host.Seconds(4f);
        Assert.False(StationPoint.isTrigger);
        Assert.False(fade.gameObject.activeSelf);
        Assert.False(host.LogContains("----"));

        host.Find("Train").transform.position = station.transform.position;
        host.Seconds(7.1f);
        Assert.True(host.LogContains("----"));
        Assert.False(station.activeSelf);
    }

    [Theory]
    [InlineData(typeof(StationPoint))]
    [InlineData(typeof(CargoPoint))]
    public void Anything_leaving_any_zone_of_the_kind_clears_the_shared_flag(Type kind)
    {
        Func<bool> flag = kind == typeof(StationPoint) ? () => StationPoint.isTrigger : () => CargoPoint.isTrigger;
        var host = EventScene.Load(s =>
        {
            s.Manager();
            var fade = s.FadeCamera();
            // Two zones 50 units apart: the train will enter one while the crate leaves the other.
            foreach (var (name, x) in new[] { ("ZoneA", 0f), ("ZoneB", 50f) })
            {
                var zone = s.Zone(name, new Vector3(x, 0, 0));
                if (kind == typeof(StationPoint)) s.Add<StationPoint>(zone, p => p.fadeCamera = fade.gameObject);
                else s.Add<CargoPoint>(zone, p => { p.fadeCamera = fade.gameObject; p.trainTrailer = s.Object("T1"); p.trainTrailer2 = s.Object("T2"); });
            }
            s.Train();
            // an untagged object standing in the far zone from the start
            s.Mover("Crate", "Untagged", new Vector3(50, 0, 0));
        });
        // The crate already stands in zone B, and that alone must not raise the flag.
        host.Frames(2);
        Assert.False(flag());

        host.Find("Train").transform.position = Vector3.Zero;
        host.Frames();
        Assert.True(flag());

        // the train is still inside zone A
        host.Find("Crate").transform.position = new Vector3(50, 0, 80);
        host.Frames();
        Assert.False(flag());
        // The flag is raised on entry, so the train still standing in zone A does not bring it
        // back.
        host.Frames(30);
        Assert.False(flag());
    }
}
