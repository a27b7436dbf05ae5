/*
 * Builds short one-shot sounds, each in a new buffer filled sample by sample from decaying sines,
 * filtered noise or both. Noise comes from fixed seeds, so a sound is the same at each call.
 * Chime, Whoosh and Coin end by scaling their peak to a set level with Normalize, so the gains
 * inside them only set the balance between parts; Click returns its mix as it is, so its gains
 * also set its loudness.
 */
namespace Railhorn.Desktop.Audio.Synth;

using static SynthParts;

/// <summary>The short sounds of the screens and stations: the chime, the click, the whoosh and the coin.</summary>
internal static class SignalSounds
{
    /// <summary>Three bell strokes, high to low.</summary>
    internal static float[] Chime()
    {
        const float length = 3f;
        var s = Buffer(length);
        float[] notes = { 784f, 659.3f, 523.3f };
        // Partials that are not whole multiples of the note make it sound like a bell, and the
        // higher ones get shorter decays below. The three partial arrays are read by the same
        // index and must keep equal lengths.
        float[] partials = { 1f, 2f, 2.76f, 5.4f };
        float[] amps = { 1f, 0.45f, 0.3f, 0.12f };
        float[] decays = { 1.4f, 0.9f, 0.55f, 0.25f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                // Each stroke has its own clock, starting 0.5 s after the one before. At t = 0.7
                // the first is 0.7 s old, the second 0.2 s, and the third is negative and skipped.
                float tk = t - k * 0.5f;
                if (tk < 0f) continue;
                float strike = Math.Min(1f, tk / 0.004f);
                for (int p = 0; p < partials.Length; p++)
                    v += amps[p] * MathF.Sin(Tau * notes[k] * partials[p] * tk) * MathF.Exp(-tk / decays[p]) * strike;
            }
            s[i] = v;
        }
        Normalize(s, 0.7f);
        return s;
    }

    /// <summary>A short, soft tick: a bright ping over a small wooden knock, gone in 25 ms.</summary>
    internal static float[] Click()
    {
        var s = Buffer(0.025f);
        var n = new Noise(61);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // By the end at 25 ms the ping has decayed by e^-10 and the slower knock by e^-5,
            // under 1 percent, so the cut is hardly heard.
            s[i] = 0.6f * MathF.Sin(Tau * 2300f * t) * MathF.Exp(-t / 0.0025f)
                + 0.5f * MathF.Sin(Tau * 650f * t) * MathF.Exp(-t / 0.005f)
                + 0.3f * n.Next() * MathF.Exp(-t / 0.0007f);
        }
        return s;
    }

    /// <summary>
    /// Sweeps a band-pass filter over noise, its centre rising from 300 Hz to 2500 Hz at the middle
    /// and falling back.
    /// </summary>
    internal static float[] Whoosh()
    {
        const float length = 0.6f;
        var s = Buffer(length);
        var n = new Noise(81);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = t / length;
            float fc = 300f + 2200f * MathF.Sin(MathF.PI * x);
            float f = 2f * MathF.Sin(MathF.PI * fc / SampleRate);
            // The filter keeps its state in low and band. The order matters: high uses both from
            // the previous sample, then low uses the band just updated. The factor 0.6 is the
            // damping; a smaller one makes the band narrower and more resonant.
            float high = n.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            s[i] = band * MathF.Sin(MathF.PI * x);
        }
        Normalize(s, 0.6f);
        return s;
    }

    internal static float[] Coin()
    {
        const float length = 0.42f;
        var s = Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.07f ? 987.8f : 1318.5f;
            float tt = t < 0.07f ? t : t - 0.07f;
            float sq = 0f;
            // Odd harmonics at 1/h approximate a square wave; stopping at the ninth limits how
            // high the partials reach.
            for (int h = 1; h <= 9; h += 2) sq += MathF.Sin(Tau * f * h * t) / h;
            // The first note holds its level for 70 ms; the second starts at full level with its
            // own clock tt and then decays.
            s[i] = sq * (t < 0.07f ? 1f : MathF.Exp(-tt / 0.12f));
        }
        Normalize(s, 0.5f);
        return s;
    }
}
