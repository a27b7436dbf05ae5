using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Platform;
using Railhorn.Game.Train;

namespace Railhorn.Game.Tests.Levels;

/// <summary>A road car told to stop never stands on the rail line: on it, or too near to stop short, it drives clear first.</summary>
public class PromptCrossingTests
{
    /// <summary>A straight line through the origin at <paramref name="railDegrees"/> from the road, which runs along x.</summary>
    private static (HeadlessHost host, WaypointMover car) Crossing(float railDegrees, float startX, bool secondRoute = false)
    {
        ClassWideState.Reset();
        var source = new CodeSceneSource().Add("level1", rt =>
        {
            float r = railDegrees * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
            Transform Route(string name)
            {
                var route = rt.CreateObject(name).transform;
                for (int i = -3; i <= 3; i++) rt.CreateObject("WP" + i, route).transform.localPosition = dir * (20f * i);
                return route;
            }
            var train = rt.CreateObject("Train");
            train.transform.localPosition = dir * -200f;
            // far off, so the follower never reaches a waypoint
            train.AddComponent<IntroEngineCarriage>().waypoints = secondRoute ? Route("Unused") : Route("Route");
            if (secondRoute) train.AddComponent(new Trainpath2 { enabled = false, waypoints = Route("Route2") });

            var car = rt.CreateObject("Car");
            car.transform.localPosition = new Vector3(startX, 0f, 0f);
            car.AddComponent(new WaypointMover { points = new[] { new Vector3(-80, 0, 0), new Vector3(80, 0, 0) }, index = 1, loop = false, speed = 11f });
        });
        var host = new HeadlessHost(source).Load("level1");
        host.Frames(2);
        return (host, host.Get<WaypointMover>("Car"));
    }

    [Theory]
    // rail square to the road: clear means 4.6 from the line's centre along the road
    [InlineData(90f, -30f, false)]  // far off: halts at once
    [InlineData(90f, -6f, false)]   // just short of the way: halts at once
    [InlineData(90f, -4f, true)]    // too near to stop short: drives over
    [InlineData(90f, 0f, true)]     // on the line
    [InlineData(90f, 3f, true)]     // leaving it
    [InlineData(90f, 8f, false)]    // past it
    // at 45 degrees the car must go further along the road to be as far from the line
    [InlineData(45f, 0f, true)]
    [InlineData(45f, -6f, true)]
    public void A_stopped_car_halts_short_of_the_line_or_drives_clear_of_it(float railDegrees, float startX, bool drivesOn)
    {
        foreach (bool second in new[] { false, true })
        {
            var (host, car) = Crossing(railDegrees, startX, second);
            var before = car.transform.position;
            car.Stop();
            Assert.True(car.stopped);
            Assert.Equal(drivesOn, car.clearing);
            host.Frames(90);
            var at = car.transform.position;
            host.Frames(30);
            Assert.Equal(at, car.transform.position); // standing
            Assert.False(car.clearing);
            float r = railDegrees * MathF.PI / 180f;
            float offLine = MathF.Abs(at.X * MathF.Sin(r) - at.Z * MathF.Cos(r));
            if (drivesOn) Assert.InRange(offLine, car.clearance - 0.01f, car.clearance + 0.2f);
            else Assert.Equal(before, at);
            Assert.True(offLine >= car.clearance - 0.01f, $"stood {offLine:0.00} from the line");
        }
    }
}
