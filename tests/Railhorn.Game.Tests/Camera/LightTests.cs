/*
 * Checks how ChangeLight turns the sun and how EnterCave switches that turn on. Cave builds a
 * scene with one sun, a cave mouth at the origin and an untagged mover, and the tests then run
 * game time and measure the angle still left to the target. The turn goes at 2 degrees per second,
 * and the expected angles follow from that.
 */
using System.Numerics;
using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Camera;
using Railhorn.Game.Tests.Track;
using Railhorn.Game.Track;

namespace Railhorn.Game.Tests.Camera;

public class LightTests
{
    private static HeadlessHost Cave(float currentRotationx, Vector3 sunEuler, bool on)
    {
        return EventScene.Load(s =>
        {
            var sun = s.Object("Sun");
            sun.transform.localEulerAngles = sunEuler;
            s.Add<Engine.World.Light>(sun);
            s.Add<ChangeLight>(sun, l => { l.CurrentRotationx = currentRotationx; l.enabled = on; });
            s.Add<EnterCave>(s.Zone("CaveMouth", Vector3.Zero), c => c.sun = sun);
            s.Mover("Crow", "Untagged");
        });
    }

    /// <summary>
    /// One angle in degrees between the two whole rotations, which avoids comparing Euler values,
    /// where different triples can describe the same rotation.
    /// </summary>
    private static float AngleTo(HeadlessHost host, Vector3 euler) => MathX.Angle(host.Find("Sun").transform.rotation, MathX.Euler(euler));

    [Theory]
    // selector, sun's start, where it ends (null: untouched)
    [InlineData(0f, 30f, 20f, 10f, 90f)]
    [InlineData(65f, 65f, 0f, 0f, -5f)]
    [InlineData(65f, 20f, 170f, 0f, -5f)]
    [InlineData(64.9f, 65f, 0f, 0f, null)]
    [InlineData(0.1f, 30f, 0f, 0f, null)]
    public void The_exact_selector_picks_the_target_and_the_turn_stops_exactly_there(float selector, float x, float y, float z, float? targetX)
    {
        var host = Cave(selector, new Vector3(x, y, z), on: true);
        var start = host.Find("Sun").transform.rotation;
        // Two rotations are at most 180 degrees apart, which takes 90 seconds at 2 degrees per
        // second, so 120 seconds is enough from any start.
        host.Seconds(120f);

        var rot = host.Find("Sun").transform.rotation;
        if (targetX == null)
        {
            Assert.Equal(start, rot);
            return;
        }
        Assert.Equal(MathX.Euler(targetX.Value, 0f, 0f), rot);
        host.Frames(10);
        // Further frames must neither overshoot the target nor drift from it.
        Assert.Equal(rot, host.Find("Sun").transform.rotation);
    }

    [Fact]
    public void From_65_degrees_the_sun_reaches_the_horizon_after_35_seconds_and_stands_while_paused()
    {
        var host = Cave(65f, new Vector3(65f, 0f, 0f), on: true);
        host.Seconds(10f);
        // 65 to -5 is 70 degrees, and 10 seconds take 20 of them away.
        Assert.Equal(50f, AngleTo(host, new Vector3(-5f, 0f, 0f)), 1);

        host.Runtime.Clock.TimeScale = 0f;
        host.Seconds(5f);
        Assert.Equal(50f, AngleTo(host, new Vector3(-5f, 0f, 0f)), 1);
        host.Runtime.Clock.TimeScale = 1f;

        host.Seconds(24.5f);
        // 34.5 seconds of running time have turned 69 of the 70 degrees; the paused 5 seconds do
        // not count.
        Assert.Equal(1f, AngleTo(host, new Vector3(-5f, 0f, 0f)), 1);
        host.Seconds(0.5f);
        Assert.Equal(MathX.Euler(-5f, 0f, 0f), host.Find("Sun").transform.rotation);
    }

    [Fact]
    public void Anything_entering_the_cave_switches_the_turn_on_once()
    {
        var host = Cave(0f, new Vector3(30f, 0f, 0f), on: false);
        host.Seconds(1f);
        // The component is still disabled, so the full 60 degrees from 30 to 90 remain.
        Assert.Equal(60f, AngleTo(host, new Vector3(90f, 0f, 0f)), 2);

        var crow = host.Find("Crow");
        crow.transform.position = Vector3.Zero;
        host.Frames();
        Assert.True(host.Component<ChangeLight>().enabled);
        host.Seconds(1f);
        Assert.Equal(58f, AngleTo(host, new Vector3(90f, 0f, 0f)), 1);

        // out and in again: still one turn at the same rate
        crow.transform.position = new Vector3(0, 0, 100);
        host.Frames();
        crow.transform.position = Vector3.Zero;
        host.Seconds(1f);
        // Another 2 degrees in this second. A second turn started by the new entry would show as a
        // faster drop.
        Assert.Equal(56f, AngleTo(host, new Vector3(90f, 0f, 0f)), 1);
    }
}
