using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Game.Look;
using Railhorn.Game.Platform;
using Railhorn.Game.Tests.Track;

namespace Railhorn.Game.Tests.Look;

/// <summary>The crossing's booms come down across the road only while every car is held and clear of the line.</summary>
public class CrossingBarrierTests
{
    [Fact]
    public void The_booms_wait_for_a_car_still_clearing_the_line_then_lie_across_the_road()
    {
        CrossingBarrier? barrier = null;
        WaypointMover[] cars = Array.Empty<WaypointMover>();
        var host = EventScene.Load(s =>
        {
            var crossing = s.Object("Crossing");
            var arm = s.Object("Arm", new Vector3(0, 1.1f, -4.9f), parent: crossing);
            s.Object("Boom", new Vector3(0, 2.5f, 0), parent: arm);
            cars = new[] { s.Object("Car1").AddComponent<WaypointMover>(), s.Object("Car2").AddComponent<WaypointMover>() };
            barrier = crossing.AddComponent<CrossingBarrier>();
            barrier.cars = cars;
            barrier.booms = new[] { arm.transform };
            barrier.downAngles = new[] { 90f };
        });
        var tip = host.Find("Crossing/Arm/Boom").transform;
        host.Frames(30);
        Assert.Equal(0f, barrier!.Down);

        // one car held, the other still driving: raised
        cars[0].stopped = true;
        host.Frames(30);
        Assert.Equal(0f, barrier.Down);
        // both held, one still driving clear of the line: raised
        cars[1].stopped = true;
        cars[1].clearing = true;
        host.Frames(30);
        Assert.Equal(0f, barrier.Down);

        cars[1].clearing = false;
        host.Frames(60 * 3);
        Assert.Equal(1f, barrier.Down);
        // the boom lies over the road toward the track's side of the crossing, at the height of its pivot
        Assert.Equal(1.1f, tip.position.Y, 2);
        Assert.InRange(tip.position.Z, -2.5f, -2.3f);
    }
}
