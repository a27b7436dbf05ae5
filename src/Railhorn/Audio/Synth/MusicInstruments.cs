/*
 * Renders single notes and drum hits straight into a loop buffer that the caller owns. Each method
 * turns its start in seconds into a sample index, works out the note from its own time t, which
 * begins at zero, and adds the result to what the buffer already holds, so notes overlap freely.
 * The index is taken modulo the buffer's length, which needs a buffer that is not empty and a
 * start that is not negative. MusicSynth.Music calls them bar by bar, sending tones to a separate
 * buffer that gets the echo and the rest to the main one.
 */
namespace Railhorn.Desktop.Audio.Synth;

using static SynthParts;

/// <summary>The instruments of the music: each adds one note into a loop, its tail wrapping round to the start.</summary>
internal static class MusicInstruments
{
    /// <summary>A held chord tone: two soft detuned sines that swell in and fade, wrapping past the loop's end.</summary>
    internal static void AddPad(float[] s, float start, float length, float hz, float gain)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)((length + 0.6f) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            // Swells over 0.4 s, holds at 1 until length, then fades by a factor of e every 0.25
            // s. A pad of 2 s is full from 0.4 s to 2 s and down to about 37 percent at 2.25 s.
            float env = MathF.Min(1f, t / 0.4f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.25f));
            // The second sine runs 0.3 percent sharp, so the two beat slowly: at 200 Hz they are
            // 0.6 Hz apart.
            s[j] += gain * env * (MathF.Sin(Tau * hz * t) + 0.6f * MathF.Sin(Tau * hz * 1.003f * t + 1f) + 0.15f * MathF.Sin(Tau * 2f * hz * t));
        }
    }

    /// <summary>
    /// Plays one of two voices: the lead sustains for length and then releases, while the other is
    /// a pluck that decays from its start, so there length only sets how long it is rendered.
    /// </summary>
    internal static void AddTone(float[] s, float start, float length, float hz, float gain, bool lead)
    {
        int i0 = (int)(start * SampleRate);
        float tail = lead ? 0.12f : 0.3f;
        int count = (int)((length + tail) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int j = (i0 + i) % s.Length; // a release past the end wraps to the start, so the loop stays seamless
            float t = i / (float)SampleRate;
            float env;
            // The sustain sinks from 1 to 0.75 at length and the release starts from that same
            // 0.75, so the level does not jump where the branches meet. Change the two numbers
            // together.
            if (lead) env = Math.Min(1f, t / 0.03f) * (t < length ? 1f - 0.25f * t / Math.Max(length, 0.01f) : 0.75f * MathF.Exp(-(t - length) / 0.05f));
            else env = Math.Min(1f, t / 0.005f) * MathF.Exp(-t / 0.35f);
            float vib = lead ? 1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * Math.Min(1f, t / 0.25f) : 1f;
            float p = Tau * hz * vib * t;
            // Asin of a sine is a triangle between -π/2 and π/2; the factor 2/π brings it to -1 to
            // 1.
            float tri = MathF.Asin(MathF.Sin(p)) * (2f / MathF.PI);
            float v = lead ? 0.65f * MathF.Sin(p) + 0.35f * tri + 0.08f * MathF.Sin(2 * p) : 0.7f * tri + 0.3f * MathF.Sin(2 * p);
            s[j] += gain * env * v;
        }
    }

    internal static void AddBass(float[] s, float start, float length, float hz, float gain)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)((length + 0.05f) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            // The release starts from the level the decay has reached at length, which keeps the
            // two branches joined.
            float env = Math.Min(1f, t / 0.008f) * (t < length ? MathF.Exp(-t / 1.2f) : MathF.Exp(-length / 1.2f) * MathF.Exp(-(t - length) / 0.02f));
            float p = Tau * hz * t;
            s[j] += gain * env * (MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) + 0.1f * MathF.Sin(3 * p));
        }
    }

    internal static void AddKick(float[] s, float start, float gain)
    {
        int i0 = (int)(start * SampleRate);
        float ph = 0f;
        for (int i = 0; i < (int)(0.25f * SampleRate); i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            // The pitch drops from 120 Hz towards 45 Hz, so the phase is summed sample by sample;
            // multiplying the current pitch by t would give a different sweep.
            ph += Tau * (45f + 75f * MathF.Exp(-t / 0.03f)) / SampleRate;
            s[j] += gain * MathF.Sin(ph) * MathF.Exp(-t / 0.09f);
        }
    }

    internal static void AddSnare(float[] s, float start, float gain, uint seed)
    {
        var n = new Noise(seed);
        int i0 = (int)(start * SampleRate);
        float lp = 0f;
        for (int i = 0; i < (int)(0.18f * SampleRate); i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            float w = n.Next();
            lp += 0.5f * (w - lp);
            // Subtracting the low-passed noise leaves its bright part, and the 190 Hz sine gives
            // the drum its body.
            s[j] += gain * ((w - lp) * 0.8f + 0.4f * MathF.Sin(Tau * 190f * t)) * MathF.Exp(-t / 0.05f);
        }
    }

    internal static void AddHat(float[] s, float start, float gain, uint seed)
    {
        var n = new Noise(seed);
        int i0 = (int)(start * SampleRate);
        float lp = 0f;
        for (int i = 0; i < (int)(0.05f * SampleRate); i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            float w = n.Next();
            lp += 0.7f * (w - lp);
            // Only the high-passed noise is kept, with no tone, and it dies away about four times
            // as fast as the snare.
            s[j] += gain * (w - lp) * MathF.Exp(-t / 0.012f);
        }
    }
}
