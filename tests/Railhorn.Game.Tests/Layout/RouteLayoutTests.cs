/*
 * Builds routes from short path strings in a scene with a single object and checks the waypoints,
 * the end pose and the rails traced through them. Build loads the scene on a headless host and
 * hands back both the host, for its objects and log, and the route component.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Layout;

namespace Railhorn.Game.Tests.Layout;

public class RouteLayoutTests
{
    /// <summary>
    /// The route is assigned inside the scene callback, so it is set only once Load has run the
    /// scene.
    /// </summary>
    private static (HeadlessHost host, RouteBuilder route) Build(string path, float heading = 0f)
    {
        RouteBuilder? route = null;
        var source = new CodeSceneSource().Add("s", rt =>
        {
            var go = rt.CreateObject("Route");
            route = go.AddComponent<RouteBuilder>();
            route.path = path;
            route.heading = heading;
        });
        var host = new HeadlessHost(source).Load("s");
        return (host, route!);
    }

    /// <summary>
    /// The number after the colon is the curve's length: 40 + 80 + 80 + 40 is 240 units, which at
    /// 20 apart gives 12 waypoints.
    /// </summary>
    [Theory]
    [InlineData("S200", 10)]
    [InlineData("S100 R90:100", 10)]
    [InlineData("S40 L30:80 R30:80 S40", 12)]
    public void Waypoints_are_laid_every_spacing_units(string path, int expected)
    {
        var (host, route) = Build(path);
        var container = host.Find("Route").transform;
        Assert.Equal(expected, container.childCount);
        Assert.Equal("WP0", container.GetChild(0).name);
        for (int i = 1; i < container.childCount; i++)
        {
            float d = Vector3.Distance(container.GetChild(i - 1).position, container.GetChild(i).position);
            Assert.InRange(d, 17.5f, 20.01f); // chords of curves are a little shorter than the arc
        }
        Assert.Equal(route.WaypointPositions.Count, container.childCount);
    }

    [Fact]
    public void A_right_curve_turns_toward_plus_x_and_trains_at_any_speed_stay_on_the_laid_rails()
    {
        var (_, route) = Build("S60 R90:120 S60");
        var (end, heading) = route.PoseAtDistance(route.Length);
        Assert.Equal(90f, heading, 3);
        // A quarter turn 120 long has a radius of about 76, and the last straight adds 60, so X
        // should end near 136; a left turn would make it negative.
        Assert.True(end.X > 100f, $"end {end}");

        // rails follow the line driven at cruising speed; slow and boosting trains must stay within a rail's width of it
        var points = route.WaypointPositions;
        var rails = TrackBuilder.Trace(points, Vector3.Zero, Quaternion.Identity, false, 7f, 6f, 7f, 0.5f);
        foreach (var speed in new[] { 2f, 13.5f })
        {
            var line = TrackBuilder.Trace(points, Vector3.Zero, Quaternion.Identity, false, speed, 6f, 7f, 0.5f);
            foreach (var p in line)
            {
                // Measured to the nearest traced point, not to the segment between points, so the
                // gaps between points count towards the 0.75.
                float nearest = rails.Min(c => Vector3.Distance(c, p));
                Assert.True(nearest < 0.75f, $"at speed {speed} point {p} is {nearest:0.00} off the rails");
            }
        }
    }

    [Fact]
    public void A_climb_rises_smoothly_and_bad_segments_fail_clearly()
    {
        var (_, route) = Build("S100^5");
        Assert.Equal(5f, route.PoseAtDistance(route.Length).position.Y, 3);
        Assert.Equal(2.5f, route.PoseAtDistance(route.Length / 2).position.Y, 1);

        // The bad segment does not throw out of Build; it is reported as an error in the host's
        // log, quoting the segment.
        var (host, _) = Build("S100 Q7");
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("route segment 'Q7'"));
    }
}
