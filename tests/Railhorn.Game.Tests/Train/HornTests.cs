/*
 * Checks what a click on the horn does on a level that has six extra moving cars wired into the
 * horn component. Each test runs one frame, sets the detection flag or the traffic window by hand
 * where its case needs them, and clicks. The outcome is then read from the animals' static
 * instances, the cars' stopped flags, the sound's play count and the log.
 */
using System.Numerics;
using Railhorn.Engine.Audio;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Animals;
using Railhorn.Game.Platform;
using Railhorn.Game.Tests.Levels;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Train;

public class HornTests
{
    /// <summary>
    /// Runs as the fixture's Extra step and needs the Horn object to exist by then, because the
    /// result of Find is used directly.
    /// </summary>
    private static void AddCars(Runtime rt)
    {
        var horn = rt.Find("Horn")!.GetComponent<PlayHorn>()!;
        var cars = new GameObject?[6];
        for (int i = 0; i < 6; i++)
        {
            var car = rt.CreateObject("Car" + (i + 1));
            car.transform.localPosition = new Vector3(-100 - 10 * i, 0, 50);
            var mover = car.AddComponent<WaypointMover>();
            // Each car gets its own lane and a goal 450 units ahead: car 1 goes from (-100, 0, 50)
            // to (-100, 0, 500), car 6 does the same at x = -150.
            mover.points = new[] { new Vector3(-100 - 10 * i, 0, 500) };
            cars[i] = car;
        }
        horn.car1 = cars[0]; horn.car2 = cars[1]; horn.car3 = cars[2];
        horn.car4 = cars[3]; horn.car5 = cars[4]; horn.car6 = cars[5];
    }

    private static PlayFixture Level() => PlayFixture.Start(s => s.Extra = AddCars);

    /// <summary>
    /// True only when all six cars have stopped, so a false result means that at least one is not
    /// stopped.
    /// </summary>
    private static bool CarsStopped(PlayFixture f) =>
        Enumerable.Range(1, 6).All(i => f.Host.Get<WaypointMover>("Car" + i).stopped);

    private static bool[] Released() => new[]
    {
        goat.Instance.starttar, BoarController_Walk.Instance.starttar, goat3.Instance.starttar, Goat4.Instance.starttar,
    };

    [Fact]
    public void After_a_detection_the_first_blast_sends_the_animals_and_the_next_stops_the_traffic()
    {
        var f = Level();
        f.Host.Frames(1);
        goatcollider.Instance.check = true;
        // Both conditions hold at once, so the first click shows that a detection takes precedence
        // over the traffic window.
        f.Follower.trafficcheck = true;

        f.Host.Click("Horn");
        Assert.Equal(new[] { true, true, true, true }, Released());
        Assert.True(f.Host.Get<PlayHorn>("Horn").ishorn);
        Assert.False(CarsStopped(f));
        Assert.False(f.Host.LogContains("trafic stop>>>>>"));

        f.Host.Click("Horn");
        Assert.True(CarsStopped(f));
        Assert.Equal(1, f.Host.Log.Count("trafic stop>>>>>"));
        Assert.Equal(2, f.Host.Get<AudioSource>("Horn").PlayCount);
    }

    [Fact]
    public void With_nothing_detected_and_the_window_closed_the_horn_only_sounds()
    {
        var f = Level();
        f.Host.Frames(1);
        f.Host.Click("Horn");
        Assert.Equal(1, f.Host.Get<AudioSource>("Horn").PlayCount);
        Assert.Equal(new[] { false, false, false, false }, Released());
        Assert.False(CarsStopped(f));
        Assert.False(f.Host.LogContains("trafic stop>>>>>"));
    }

    [Fact]
    public void In_the_traffic_window_every_blast_stops_the_cars()
    {
        var f = Level();
        f.Host.Frames(1);
        f.Follower.trafficcheck = true;
        f.Host.Click("Horn");
        f.Host.Click("Horn");
        Assert.True(CarsStopped(f));
        Assert.Equal(2, f.Host.Log.Count("trafic stop>>>>>"));
        // The stopped flag alone does not prove a standstill, so the position is compared across a
        // further second.
        var at = f.Host.Find("Car1").transform.position;
        f.Host.Seconds(1f);
        Assert.Equal(at, f.Host.Find("Car1").transform.position);
    }
}
