namespace Railhorn.Game.Scoring;

/// <summary>
/// When the brake must go on to stop at a mark, worked out with the train's own per-frame steps: the brake
/// takes 0.04 off the speed each frame while it is above 0, and the train then moves by the speed times the
/// frame's time. A press shown on one frame takes effect on the next, so the distance counts from there.
/// </summary>
public static class BrakingCue
{
    public const float BrakeStep = 0.04f;

    /// <summary>How far the train runs from <paramref name="speed"/> with the brake held from the next frame on.</summary>
    public static float BrakeDistance(float speed, float dt)
    {
        float d = 0f;
        float s = speed;
        // the same float steps as the train, so the sum matches the distance it really runs
        for (int i = 0; s > 0f && i < 1000; i++)
        {
            s -= BrakeStep;
            d += s * dt;
        }
        return d;
    }

    /// <summary>
    /// Brake now: waiting one more frame would carry the front past the mark by more than half a frame's run.
    /// </summary>
    public static bool Due(float remaining, float speed, float dt) =>
        speed > 0f && remaining <= BrakeDistance(speed, dt) + 0.5f * speed * dt;

    /// <summary>How much further the train may run at this speed before the brake must go on (0 once it is due).</summary>
    public static float RunBeforeBraking(float remaining, float speed, float dt) =>
        MathF.Max(0f, remaining - BrakeDistance(speed, dt) - 0.5f * speed * dt);
}
