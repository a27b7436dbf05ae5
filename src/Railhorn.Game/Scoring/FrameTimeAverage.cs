namespace Railhorn.Game.Scoring;

/// <summary>
/// The frame time the braking cue plans with. The brake acts per frame, so the distance it takes follows the
/// frame rate; a single late frame must not move the cue, so this is a running average of recent frames.
/// </summary>
public sealed class FrameTimeAverage
{
    public const float Nominal = 1f / 60f;
    private const float Weight = 0.05f;

    public float Value { get; private set; } = Nominal;

    /// <summary>Takes this frame's game time; 0 (a frozen frame) leaves the average as it was.</summary>
    public float Add(float dt)
    {
        if (dt > 0f) Value += (Math.Min(dt, 0.1f) - Value) * Weight;
        return Value;
    }
}
