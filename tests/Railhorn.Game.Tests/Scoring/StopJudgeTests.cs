using Railhorn.Game.Scoring;

namespace Railhorn.Game.Tests.Scoring;

/// <summary>
/// Stops judged on the real train: its own per-frame speed steps, pedals pressed as a finger presses them.
/// </summary>
public class StopJudgeTests
{
    // start speed, hold accelerate until the cue (else coast)
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(3f, false)]
    [InlineData(4.5f, true)]
    [InlineData(7.02f, true)]
    [InlineData(12f, false)]
    [InlineData(13.9f, false)]
    public void Braking_at_the_cue_rests_the_front_within_a_metre_of_the_mark(float speed, bool accelerate)
    {
        var line = StopLine.Start(speed, accelerate ? StopLine.Far : StopLine.WithinCoast(speed));
        bool braking = false;
        float speedAtCue = 0f;
        line.RunUntilJudged(() =>
        {
            if (!braking && line.Judge.BrakeNow)
            {
                braking = true;
                speedAtCue = line.Speed;
            }
            line.Hold(braking ? line.Brake : accelerate ? line.Accelerate : null);
        });

        Assert.True(braking, "the cue never showed");
        Assert.True(speedAtCue > 0.5f, $"the cue came only at {speedAtCue}");
        Assert.Equal(StopGrade.Perfect, line.Mark.grade);
        Assert.InRange(line.Mark.restOffset * StopRules.MetresPerUnit, -1f, 1f);
    }

    [Fact]
    public void The_cue_is_not_due_a_frame_early()
    {
        // braking one frame before the cue stops short of the mark by about one frame's run: the cue is as late as it can be
        var line = StopLine.Start(7.02f);
        bool braking = false;
        line.RunUntilJudged(() =>
        {
            if (!braking && line.Judge.Next != null && line.Judge.RunBeforeBraking <= line.Speed / 60f) braking = true;
            line.Hold(braking ? line.Brake : line.Accelerate);
        });
        Assert.InRange(line.Mark.restOffset, -7.02f / 60f * 1.6f, -7.02f / 60f * 0.4f);
    }

    // where the brake is timed to rest the front (metres from the mark), and the grade that gives
    [Theory]
    [InlineData(0f, StopGrade.Perfect)]
    [InlineData(-3f, StopGrade.Good)]
    [InlineData(4f, StopGrade.Good)]
    [InlineData(-12f, StopGrade.Stopped)]
    [InlineData(10f, StopGrade.Stopped)]
    [InlineData(30f, StopGrade.Overran)]
    public void A_stop_is_graded_by_where_the_front_comes_to_rest(float restMetres, StopGrade expected)
    {
        var line = StopLine.Start(7.02f);
        float target = restMetres / StopRules.MetresPerUnit;
        bool braking = false;
        line.RunUntilJudged(() =>
        {
            if (!braking && line.Judge.Next != null && line.Judge.Remaining + target <= BrakingCue.BrakeDistance(line.Speed, 1f / 60f) + 0.06f) braking = true;
            line.Hold(braking ? line.Brake : line.Accelerate);
        });
        Assert.Equal(expected, line.Mark.grade);
        Assert.InRange(line.Mark.restOffset, target - 0.5f, target + 0.5f);
        Assert.True(line.Mark.reached);
    }

    [Fact]
    public void Resting_well_short_is_no_stop_yet_and_running_through_is_passed()
    {
        var line = StopLine.Start(7.02f);
        // stand 30 m short (waiting for animals, say): the mark stays to be judged
        bool braking = false;
        for (int i = 0; i < 60 * 30 && !(braking && line.Speed <= 0f); i++)
        {
            line.Play.Host.Frames(1);
            if (line.Judge.Next != null && line.Judge.Remaining - 10f <= BrakingCue.BrakeDistance(line.Speed, 1f / 60f)) braking = true;
            line.Hold(braking ? line.Brake : line.Accelerate);
        }
        line.Play.Host.Frames(30);
        Assert.Equal(StopGrade.Pending, line.Mark.grade);
        Assert.Same(line.Mark, line.Judge.Next);

        // then hold GO through it
        line.RunUntilJudged(() => line.Hold(line.Accelerate));
        Assert.Equal(StopGrade.Passed, line.Mark.grade);
        Assert.True(line.Mark.restOffset > StopRules.PassedAfter);
        Assert.True(line.Play.Host.LogContains("stop: Test Halt passed"));
    }

    [Fact]
    public void Coming_in_faster_than_accelerate_reaches_is_a_boost_into_the_stop()
    {
        var line = StopLine.Start(13f, StopLine.WithinCoast(13f));
        bool braking = false;
        line.RunUntilJudged(() =>
        {
            braking |= line.Judge.BrakeNow;
            line.Hold(braking ? line.Brake : null);
        });
        Assert.Equal(StopGrade.Perfect, line.Mark.grade);
        Assert.True(line.Mark.boostedIn);
    }
}
