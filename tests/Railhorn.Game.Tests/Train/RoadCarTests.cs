/*
 * Drives a single car around a square road, without the rest of a level, and compares its position
 * and yaw with hand-computed values. Road builds the scene and loads it into a headless host; the
 * tests then advance time through that host. The square has sides of 10 and the car starts at the
 * origin with speed 5, so each side takes two seconds.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Platform;

namespace Railhorn.Game.Tests.Train;

public class RoadCarTests
{
    /// <summary>
    /// The corners reach the car either as children of a path object, in creation order, or as a
    /// plain array; only one of the two is set, so both sources can be held to the same results.
    /// </summary>
    private static (HeadlessHost host, WaypointMover car) Road(bool loop, bool fromChildren)
    {
        var source = new CodeSceneSource().Add("road", rt =>
        {
            var path = rt.CreateObject("Path");
            var corners = new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 0) };
            foreach (var c in corners) rt.CreateObject("p", path.transform).transform.localPosition = c;
            var car = rt.CreateObject("Car").AddComponent<WaypointMover>();
            car.speed = 5f;
            car.turnSpeed = 0f;
            car.loop = loop;
            if (fromChildren) car.path = path.transform;
            else car.points = corners;
        });
        var host = new HeadlessHost(source).Load("road");
        return (host, host.Get<WaypointMover>("Car"));
    }

    /// <summary>
    /// Allows a thousandth of a unit, because the position is summed up from many small float
    /// steps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_drives_its_path_at_its_speed_facing_the_way_it_goes(bool fromChildren)
    {
        var (host, car) = Road(loop: true, fromChildren);
        host.Seconds(1f);
        Near(new Vector3(5, 0, 0), car.transform.position);
        Assert.Equal(90f, car.transform.eulerAngles.Y, 2);
        // Three seconds make 15 units: 10 along X, then 5 along Z. The yaw goes from 90 to 0, and
        // the remainder lets a reading of 360 count as 0.
        host.Seconds(2f);
        Near(new Vector3(10, 0, 5), car.transform.position);
        Assert.Equal(0f, car.transform.eulerAngles.Y % 360f, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_a_looping_car_starts_over_and_another_stays(bool loop)
    {
        var (host, car) = Road(loop, fromChildren: true);
        host.Seconds(9f); // 45 units: the loop is 40 long
        // The looping car is 5 units into its second lap. The other has stayed on the last corner,
        // which is the origin, and reports itself finished.
        Near(loop ? new Vector3(5, 0, 0) : Vector3.Zero, car.transform.position);
        Assert.Equal(!loop, car.finished);
    }

    [Fact]
    public void Stop_halts_the_car_for_good_and_a_frozen_game_does_not_move_it()
    {
        var (host, car) = Road(loop: true, fromChildren: true);
        host.Seconds(0.5f);
        host.Runtime.Clock.TimeScale = 0f;
        var at = car.transform.position;
        host.Seconds(1f);
        Assert.Equal(at, car.transform.position);
        // Time has to run again before Stop is tested, otherwise the freeze alone would keep the
        // car in place.
        host.Runtime.Clock.TimeScale = 1f;
        ((IPathMover)car).Stop();
        host.Seconds(2f);
        Assert.Equal(at, car.transform.position);
    }
}
