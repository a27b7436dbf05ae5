/*
 * Checks how the clock turns frames of 1/60 s into scaled and unscaled time, first by the limits
 * on the scale alone and then through a headless host that advances the clock frame by frame.
 */
using Railhorn.Engine.Timing;

namespace Railhorn.Engine.Tests.Timing;

public class GameClockTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_time_scale_is_never_negative(float set, float expected) =>
        Assert.Equal(expected, new GameClock { TimeScale = set }.TimeScale);

    [Fact]
    public void Game_time_advances_by_real_time_times_the_scale_and_real_time_always()
    {
        var host = TestScenes.Host(_ => { });
        var clock = host.Runtime.Clock;
        host.Frames(60);
        clock.TimeScale = 0f;
        host.Frames(60);
        Assert.Equal(0f, clock.DeltaTime);
        clock.TimeScale = 2f;
        host.Frames(30);

        // 60 frames at scale 1 give 1 s, 60 at scale 0 give none and 30 at scale 2 give 1 s, so
        // game time is 2 s. Real time counts all 150 frames: 150 / 60 = 2.5 s.
        Assert.Equal(2.0, clock.Time, 1e-5);
        Assert.Equal(2.5, clock.RealTime, 1e-5);
        Assert.Equal(1 / 30f, clock.DeltaTime, 1e-6f);
        Assert.Equal(1 / 60f, clock.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(150, clock.FrameCount);
    }
}
