namespace Railhorn.Game.Scoring;

/// <summary>
/// Where the train will come to rest, worked out with its own per-frame steps: accelerate adds 0.02 below 7,
/// the brake takes 0.04 while the speed is above 0, boost adds 2 below 12 until it is locked, and a train with
/// no pedal held loses 0.01 a frame; after the step it moves by the speed times the frame's time. A pedal
/// changed on one frame acts from the next, so every run counts from the next frame's step.
/// </summary>
public static class BrakingGuide
{
    public const float PowerStep = 0.02f, PowerTop = 7f, CoastStep = 0.01f, BoostStep = 2f, BoostTop = 12f;
    /// <summary>
    /// The time a person takes to act on what the guide shows; the cue leaves them this much. A little over the
    /// usual 0.4 s: a late press cannot be made good (the brake is as hard as it goes), an early one can, by
    /// easing off.
    /// </summary>
    public const float Reaction = 0.45f;
    // a coast from boost speed takes about 1400 frames; beyond this the train is as good as never resting
    private const int MaxFrames = 4000;

    /// <summary>One frame's speed step with <paramref name="pedal"/> held, as the train takes it.</summary>
    public static float Step(float speed, Pedal pedal, bool boostLocked)
    {
        switch (pedal)
        {
            case Pedal.Accelerate: return speed < PowerTop ? speed + PowerStep : speed;
            case Pedal.Brake: return speed > 0f ? speed - BrakingCue.BrakeStep : speed;
            case Pedal.Boost: return !boostLocked && speed < BoostTop ? speed + BoostStep : speed;
            default: return speed > 0f ? speed - CoastStep : speed;
        }
    }

    /// <summary>How far the train runs in <paramref name="frames"/> frames with <paramref name="pedal"/> held; <paramref name="end"/> is its speed then.</summary>
    public static float Run(float speed, Pedal pedal, int frames, float dt, bool boostLocked, out float end)
    {
        float d = 0f, s = speed;
        for (int i = 0; i < frames; i++)
        {
            s = Step(s, pedal, boostLocked);
            d += s * dt;
        }
        end = s;
        return d;
    }

    /// <summary>How far the train runs to rest with the brake held from the next frame.</summary>
    public static float BrakeRun(float speed, float dt) => BrakingCue.BrakeDistance(speed, dt);

    /// <summary>How far the train runs to rest with no pedal held.</summary>
    public static float CoastRun(float speed, float dt)
    {
        float d = 0f, s = speed;
        for (int i = 0; s > 0f && i < MaxFrames; i++)
        {
            s -= CoastStep;
            d += s * dt;
        }
        return d;
    }

    /// <summary>How far the train runs to rest when <paramref name="pedal"/> stays held for <paramref name="reaction"/> seconds and the brake goes on then.</summary>
    public static float LateBrakeRun(float speed, Pedal pedal, float reaction, float dt, bool boostLocked)
    {
        if (pedal == Pedal.Brake) return BrakeRun(speed, dt);
        int frames = dt > 0f ? (int)MathF.Round(reaction / dt) : 0;
        float d = Run(speed, pedal, frames, dt, boostLocked, out float end);
        return d + BrakeRun(end, dt);
    }
}
