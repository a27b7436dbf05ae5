namespace Railhorn.Desktop.Audio;

/// <summary>One playing clip; its fields belong to the mixer's lock.</summary>
public sealed class MixVoice
{
    internal MixVoice(float[] samples) => Samples = samples.Length > 0 ? samples : new float[1];

    internal readonly float[] Samples;
    internal double Position;
    internal double Step = 1.0;
    internal float Gain;
    internal float Target;
    internal bool Loop;
    internal bool Stopping;
    internal bool Finished;
}
