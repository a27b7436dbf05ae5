/*
 * Pins down the speed rules of the train: the step each button makes per frame, the limits,
 * coasting, the boost lock and the behaviour while frozen. Tests start at a given speed, hold a
 * button for a number of frames and compare speed, speedometer or position. Speed changes by a
 * fixed amount per frame, while movement follows game time, which is why the two part ways when
 * the time scale is 0.
 */
using Railhorn.Engine.Input;
using Railhorn.Game.Tests.Levels;

namespace Railhorn.Game.Tests.Train;

public class SpeedTests
{
    private static PlayFixture Level(float speed) => PlayFixture.Start(s => s.Speed = speed);

    /// <summary>
    /// Releasing runs no frame of its own, so the speed read afterwards has not begun to coast.
    /// </summary>
    private static void HoldFor(PlayFixture f, string button, int frames)
    {
        f.Host.HoldButton(button);
        f.Host.Frames(frames);
        f.Host.ReleaseButton(button);
    }

    /// <summary>
    /// Each frame adds 0.02, and 350 such steps come out just under 7 in float arithmetic, so one
    /// more is taken and the speed ends near 7.02. The last 30 frames show that nothing is added
    /// from there on.
    /// </summary>
    [Fact]
    public void Accelerate_from_rest_reaches_seven_on_frame_351_and_the_speedometer_shows_70()
    {
        var f = Level(0f);
        f.Host.HoldButton("btnUP");
        f.Host.Frames(350);
        Assert.True(f.Train.speed < 7f, $"speed {f.Train.speed} after 350 frames");
        f.Host.Frames(1);
        Assert.InRange(f.Train.speed, 7f, 7.021f);
        Assert.Equal("70", f.Speedometer);
        f.Host.Frames(30);
        Assert.InRange(f.Train.speed, 7f, 7.021f);
    }

    /// <summary>
    /// The limit is tested before the step, so a step may overshoot it. Boost adds 2: 11.5 becomes
    /// 13.5 and stays, while from 0 six steps reach 12 and the other four frames add nothing.
    /// Braking takes 0.04, so 0.03 ends at -0.01, shown as 0, and a train at 0 is left alone.
    /// Holding btnUP above its limit keeps the speed without coasting.
    /// </summary>
    [Theory]
    // start, button, frames held, expected speed, expected speedometer
    [InlineData(11.5f, "btnboost", 1, 13.5f, "135")]
    [InlineData(11.5f, "btnboost", 20, 13.5f, "135")]
    [InlineData(0f, "btnboost", 10, 12f, "120")]
    [InlineData(13.5f, "btnUP", 20, 13.5f, "135")]
    [InlineData(0.03f, "btnDown", 1, -0.01f, "0")]
    [InlineData(0.03f, "btnDown", 30, -0.01f, "0")]
    [InlineData(0f, "btnDown", 5, 0f, "0")]
    public void A_held_button_changes_the_speed_by_its_rule(float start, string button, int frames, float expected, string shown)
    {
        var f = Level(start);
        HoldFor(f, button, frames);
        Assert.Equal(expected, f.Train.speed, 4);
        Assert.Equal(shown, f.Speedometer);
    }

    [Fact]
    public void Released_buttons_coast_down_by_a_hundredth_per_frame()
    {
        var f = Level(13.5f);
        f.Host.Frames(10);
        Assert.Equal(13.4f, f.Train.speed, 4);
    }

    [Fact]
    public void Below_zero_the_train_creeps_backwards_and_the_speed_stays()
    {
        var f = Level(0.03f);
        HoldFor(f, "btnDown", 1);
        float z = f.TrainTransform.position.Z;
        f.Host.Frames(60);
        Assert.Equal(-0.01f, f.Train.speed, 4);
        // At -0.01 units per second, 60 frames move the train back by 0.01.
        Assert.Equal(z - 0.01f, f.TrainTransform.position.Z, 3);
        Assert.Equal("0", f.Speedometer);
    }

    [Fact]
    public void A_brake_after_a_boost_locks_the_boost_but_a_brake_alone_does_not()
    {
        var f = Level(0f);
        HoldFor(f, "btnboost", 1);
        HoldFor(f, "btnDown", 1);
        Assert.True(f.Train.check);
        float locked = f.Train.speed;
        // The locked boost adds nothing, yet holding it still prevents coasting, so the speed is
        // exactly equal.
        HoldFor(f, "btnboost", 5);
        Assert.Equal(locked, f.Train.speed);

        var g = Level(3f);
        HoldFor(g, "btnDown", 5);
        Assert.False(g.Train.check);
        HoldFor(g, "btnboost", 1);
        // Five brake steps take 3 down to 2.8, and the boost that is still available lifts it to
        // 4.8.
        Assert.Equal(3f - 5 * 0.04f + 2f, g.Train.speed, 4);
    }

    [Fact]
    public void While_frozen_a_held_button_still_steps_the_speed_but_the_train_stays_put()
    {
        var f = Level(3f);
        f.Host.HoldButton("btnUP");
        f.Host.Frames(1);
        f.Host.Tap(Key.Escape);
        Assert.Equal(0f, f.Runtime.Clock.TimeScale);
        float speed = f.Train.speed;
        var at = f.TrainTransform.position;
        f.Host.Frames(50);
        // The 50 steps add 1 and stay below the limit of 7, so none of them is cut off.
        Assert.Equal(speed + 50 * 0.02f, f.Train.speed, 3);
        Assert.Equal(at, f.TrainTransform.position);
    }

    [Fact]
    public void Released_and_frozen_the_speed_does_not_coast()
    {
        var f = Level(3f);
        f.Host.Tap(Key.Escape);
        float speed = f.Train.speed;
        // Coasting would have taken off 0.5 in these 50 frames.
        f.Host.Frames(50);
        Assert.Equal(speed, f.Train.speed);
    }

    [Fact]
    public void The_train_moves_along_its_own_forward_by_speed_in_game_time()
    {
        var f = Level(6f);
        f.TrainTransform.rotation = Engine.Core.MathX.Euler(0, 90, 0);
        f.Host.Frames(60);
        // still inside the followers' idle two seconds: no steering, only the push
        Assert.True(f.TrainTransform.position.X > 5.5f && f.TrainTransform.position.X < 6f, $"{f.TrainTransform.position}");
        Assert.Equal(0f, f.TrainTransform.position.Z, 3);
    }
}
