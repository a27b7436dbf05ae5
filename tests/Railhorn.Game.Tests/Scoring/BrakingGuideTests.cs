using Railhorn.Game.Scoring;

namespace Railhorn.Game.Tests.Scoring;

/// <summary>
/// The guide's predictions against the real train run frame by frame: the same speed held, the pedal pressed
/// as a finger presses it (the change acts from the next frame), the distance the train actually ran.
/// </summary>
public class BrakingGuideTests
{
    public static TheoryData<float, Pedal, Pedal> Cases()
    {
        var data = new TheoryData<float, Pedal, Pedal>();
        foreach (var speed in new[] { 0.5f, 3f, 7.02f, 12f, 13.9f })
        {
            // held to rest: the brake, or no pedal (from boost speed that is the boost running down)
            data.Add(speed, Pedal.Brake, Pedal.Brake);
            data.Add(speed, Pedal.None, Pedal.None);
            // a reaction's worth of the pedal held now, then the brake to rest
            data.Add(speed, Pedal.Accelerate, Pedal.Brake);
            data.Add(speed, Pedal.None, Pedal.Brake);
            data.Add(speed, Pedal.Boost, Pedal.Brake);
        }
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void Where_the_guide_says_the_train_rests_is_where_it_rests(float speed, Pedal first, Pedal then)
    {
        const float dt = 1f / 60f;
        var line = StopLine.Long(speed);
        // the scene's first frame has already taken a step
        speed = line.Speed;
        float predicted = first == then
            ? first == Pedal.Brake ? BrakingGuide.BrakeRun(speed, dt) : BrakingGuide.CoastRun(speed, dt)
            : BrakingGuide.LateBrakeRun(speed, first, BrakingGuide.Reaction, dt, boostLocked: false);
        var start = line.Play.TrainTransform.position;
        int reaction = (int)MathF.Round(BrakingGuide.Reaction / dt);
        line.Hold(Pick(line, first));
        for (int f = 0; f < 5000 && (f < reaction || line.Speed > 0f); f++)
        {
            if (f == reaction) line.Hold(Pick(line, then));
            line.Play.Host.Frames(1);
        }
        float ran = System.Numerics.Vector3.Distance(line.Play.TrainTransform.position, start);
        Assert.True(line.Speed <= 0f, $"still moving at {line.Speed}");
        Assert.InRange(ran, predicted - 0.01f, predicted + 0.01f);
    }

    private static Engine.Core.GameObject? Pick(StopLine line, Pedal p) => p switch
    {
        Pedal.Accelerate => line.Accelerate,
        Pedal.Brake => line.Brake,
        Pedal.Boost => line.Play.Train.btnboost,
        _ => null,
    };
}
