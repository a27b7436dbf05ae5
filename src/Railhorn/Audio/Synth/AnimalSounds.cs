/*
 * Builds two animal calls by summing harmonics of a moving pitch. Voice adds one call into part of
 * a caller's buffer, so Boar can lay two grunts in the same clip where Goat needs one bleat;
 * SoundSynth.Render later sets the final loudness.
 */
namespace Railhorn.Desktop.Audio.Synth;

using static SynthParts;

internal static class AnimalSounds
{
    /// <summary>A voice through two formants; the pitch and a warble give the bleat, a low rough pitch the grunt.</summary>
    internal static void Voice(float[] s, int start, int count, Func<float, float> pitch, float f1, float f2, float warble, float attack, float release, float gain)
    {
        float ph = 0f;
        float seconds = count / (float)SampleRate;
        for (int i = 0; i < count && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = pitch(t);
            // Phase is accumulated rather than computed as pitch times time, so a changing pitch
            // bends the tone without jumps.
            ph += Tau * f / SampleRate;
            float v = 0f;
            for (int h = 1; h <= 24; h++)
            {
                float hf = f * h;
                // At 430 Hz the 18th harmonic (7740 Hz) is the last one kept; a 92 Hz grunt uses
                // all 24.
                if (hf > 8000f) break;
                float g = MathF.Exp(-MathF.Pow((hf - f1) / 260f, 2f)) + 0.7f * MathF.Exp(-MathF.Pow((hf - f2) / 420f, 2f)) + 0.15f / h;
                v += g * MathF.Sin(ph * h);
            }
            float trem = 1f - warble * (0.5f + 0.5f * MathF.Sin(Tau * 9f * t));
            s[start + i] += gain * v * trem * Env(t, attack, seconds, release);
        }
    }

    internal static float[] Goat()
    {
        var s = Buffer(0.85f);
        Voice(s, 0, s.Length, t => 430f + 25f * MathF.Sin(Tau * 6.5f * t) - 60f * t, 620f, 1850f, 0.55f, 0.04f, 0.18f, 1f);
        Normalize(s, 0.75f);
        return s;
    }

    internal static float[] Boar()
    {
        var s = Buffer(0.75f);
        var n = new Noise(71);
        int g = (int)(0.28f * SampleRate);
        Voice(s, 0, g, t => 92f + 12f * MathF.Sin(Tau * 31f * t), 320f, 900f, 0.5f, 0.02f, 0.08f, 1f);
        Voice(s, (int)(0.36f * SampleRate), g, t => 84f + 12f * MathF.Sin(Tau * 27f * t), 300f, 850f, 0.5f, 0.02f, 0.1f, 0.9f);
        float lp = 0f;
        // The smoothed noise is scaled by the grunt's own level, so none is added in the gap from
        // 0.28 to 0.36 s.
        for (int i = 0; i < s.Length; i++) { lp += 0.1f * (n.Next() - lp); s[i] += 0.15f * lp * MathF.Abs(s[i]); }
        Normalize(s, 0.75f);
        return s;
    }
}
