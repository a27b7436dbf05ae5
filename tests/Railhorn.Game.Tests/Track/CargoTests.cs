/*
 * Moves a train into a cargo zone built in code and checks when the fade, the trailers, the zone
 * itself and the cranes change. A Watch created just after the entry frame records each change in
 * game time and in real time, which lets the tests pause the clock and compare the two. The flag
 * CargoPoint.isTrigger is static, so one scene's value would be visible to the next without the
 * reset that EventScene.Load does first.
 */
using System.Numerics;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Track;

public class CargoTests
{
    /// <summary>
    /// The second trailer starts visible and the fade camera hidden. The train is parked far away,
    /// so nothing happens until a test moves it to the origin.
    /// </summary>
    private static HeadlessHost Yard(string scene, bool hasTrainTrailer, bool trailerShownAtStart = false, int cranes = 0)
    {
        return EventScene.Load(s =>
        {
            s.Manager();
            var fade = s.FadeCamera();
            s.Add<CargoPoint>(s.Zone("Cargo", Vector3.Zero), p =>
            {
                p.fadeCamera = fade.gameObject;
                p.trainTrailer = s.Object("Trailer", active: trailerShownAtStart);
                p.trainTrailer2 = s.Object("Trailer2");
                p.hasTrainTrailer = hasTrainTrailer;
            });
            // Cranes stand at x = 10, 15 and so on, clear of the zone, which reaches only 2 units
            // from the origin.
            for (int i = 0; i < cranes; i++) s.Add<Crane>(s.Object("Crane" + i, new Vector3(10 + 5 * i, 0, 0)));
            s.Train();
        }, scene);
    }

    [Theory]
    // scene, trailer on this stop, trailer shown at start, pause (after, length), trailer changes in game seconds
    [InlineData("level10", true, false, 0f, 0f, new[] { "on@6.5", "off@7" })]
    [InlineData("level10", true, false, 5f, 2f, new[] { "on@6.5", "off@7" })]
    [InlineData("level7", true, false, 0f, 0f, new[] { "on@3.5", "off@7" })]
    [InlineData("level7", true, false, 2f, 3f, new[] { "on@3.5", "off@7" })]
    [InlineData("level7", false, true, 0f, 0f, new[] { "off@7" })]
    [InlineData("level10", false, false, 0f, 0f, new string[0])]
    public void The_stop_fades_and_swaps_trailers_on_a_game_time_axis(string scene, bool hasTrailer, bool shownAtStart,
        float pauseAt, float pauseFor, string[] trailer)
    {
        var host = Yard(scene, hasTrailer, shownAtStart);
        host.Frames();
        var cargo = host.Find("Cargo");
        var fade = host.Find("FadeCamera");
        var t1 = host.Find("Trailer");
        var t2 = host.Find("Trailer2");

        host.Find("Train").transform.position = Vector3.Zero;
        host.Frames();
        Assert.True(CargoPoint.isTrigger);

        var w = new Watch(host)
            .On("fade", () => fade.activeSelf)
            .On("trailer", () => t1.activeSelf)
            .On("trailer2", () => t2.activeSelf)
            .On("cargo", () => cargo.activeSelf);
        int frame = 0;
        w.Frames(12 * 60, () =>
        {
            frame++;
            // Frames are counted in real time at 60 a second: a pause at 5 s lasting 2 s stops the
            // clock at frame 300 and restarts it at frame 420. Rows without a pause have a length
            // of 0 and skip both lines.
            if (pauseFor > 0 && frame == (int)(pauseAt * 60)) host.Runtime.Clock.TimeScale = 0f;
            if (pauseFor > 0 && frame == (int)((pauseAt + pauseFor) * 60)) host.Runtime.Clock.TimeScale = 1f;
        });

        Assert.Equal(trailer, w.Changes("trailer"));
        Assert.Equal(new[] { "on@3", "off@7" }, w.Changes("fade"));
        Assert.Equal(new[] { "off@3" }, w.Changes("trailer2"));
        Assert.Equal(new[] { "off@7" }, w.Changes("cargo"));
        // a pause before the end postpones it in real time by its length
        float shift = pauseAt < 7 ? pauseFor : 0f;
        // For the pause of 2 s the zone goes at 9 s of real time, for the one of 3 s at 10 s,
        // while both still read 7 s in game time.
        Assert.Equal(new[] { $"off@{7 + shift:0.###}" }, w.RealChanges("cargo"));
    }

    [Fact]
    public void Cranes_rise_from_3_seconds_while_the_flag_was_up_and_go_at_8()
    {
        var host = Yard("level6", hasTrainTrailer: false, cranes: 2);
        host.Frames();
        var cranes = new[] { host.Find("Crane0"), host.Find("Crane1") };
        var train = host.Find("Train");

        train.transform.position = Vector3.Zero;
        host.Frames();
        var w = new Watch(host);
        // the train leaves the zone 2 s after entry: 120 frames in all saw the flag
        host.Frames(119);
        train.transform.position = new Vector3(0, 0, 100);
        host.Frames();
        Assert.False(CargoPoint.isTrigger);

        // Checked just short of 3 s, when the flag is already down again: the rise comes later
        // than the visit that earned it.
        host.RunUntil(() => w.Game >= 2.98);
        Assert.All(cranes, c => Assert.Equal(0f, c.transform.position.Y));
        host.RunUntil(() => w.Game >= 3.5);
        // Half a second of rising at 1.3 units per second gives 0.65.
        Assert.All(cranes, c => Assert.InRange(c.transform.position.Y, 0.6f, 0.7f));

        // about 1.3 units per second for the 2 s the flag was up
        host.RunUntil(() => w.Game >= 5.5);
        // Each frame with the flag up is worth one frame of rising, so 120 frames give 2.6 units.
        // The rise ends at about 5 s, and at 5.5 s the height must have settled.
        Assert.All(cranes, c => Assert.Equal(120 * 1.3f / 60f, c.transform.position.Y, 3));

        host.RunUntil(() => cranes[0].IsDestroyed);
        Assert.Equal(8.0, w.Game, 3);
        Assert.True(cranes[1].IsDestroyed);
        // Nothing may stay scheduled once the cranes are gone.
        Assert.Equal(0, host.Runtime.Scheduler.PendingRequests);
    }
}
