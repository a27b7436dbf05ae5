namespace Railhorn.Desktop.Audio.Synth;

using static SynthParts;

internal static class ImpactSounds
{
    /// <summary>
    /// A heavy hit: a low body thump that drops in pitch, a crunch of filtered noise, a second smaller impact as
    /// the load shifts, bent metal ringing at inharmonic partials and debris ticking down; saturated for weight.
    /// </summary>
    internal static float[] Crash()
    {
        const float length = 1.9f;
        var s = Buffer(length);
        var n = new Noise(31);
        float[] metal = { 431f, 1187f, 1652f, 2511f, 3307f, 4410f };
        float[] ring = { 0.9f, 0.6f, 0.45f, 0.35f, 0.25f, 0.18f };
        void Impact(float at, float gain, float pitch, uint seed)
        {
            var noise = new Noise(seed);
            float lp = 0f, lp2 = 0f;
            double ph = 0;
            for (int i = (int)(at * SampleRate); i < s.Length; i++)
            {
                float t = i / (float)SampleRate - at;
                if (t > 1.2f) break;
                float w = noise.Next();
                lp += 0.35f * (w - lp);
                lp2 += 0.06f * (lp - lp2);
                ph += (pitch * 0.45f + pitch * MathF.Exp(-t / 0.05f)) / SampleRate;
                float thump = MathF.Sin(Tau * (float)(ph - Math.Floor(ph))) * MathF.Exp(-t / 0.16f);
                float crunch = lp * MathF.Exp(-t / 0.09f) + 1.5f * lp2 * MathF.Exp(-t / 0.3f);
                s[i] += gain * (1.2f * thump + crunch);
            }
        }
        Impact(0f, 1f, 95f, 32);
        Impact(0.13f, 0.55f, 120f, 33);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float clang = 0f;
            for (int k = 0; k < metal.Length; k++) clang += MathF.Sin(Tau * metal[k] * t + k) * MathF.Exp(-t / ring[k]) / (k + 1);
            s[i] += 0.22f * clang * MathF.Min(1f, t / 0.002f);
        }
        // debris: short bright ticks, thinning out
        for (int d = 0; d < 40; d++)
        {
            float at = 0.15f + 1.2f * MathF.Pow((n.Next() + 1f) * 0.5f, 1.6f);
            float gain = 0.25f * MathF.Exp(-at / 0.6f);
            float hz = 1800f + 2500f * (n.Next() + 1f);
            int i0 = (int)(at * SampleRate);
            for (int i = 0; i < SampleRate / 40 && i0 + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                s[i0 + i] += gain * MathF.Sin(Tau * hz * t) * MathF.Exp(-t / 0.006f);
            }
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 3f);
        return s;
    }

    /// <summary>
    /// A blast: a sharp crack, a deep boom falling from 70 to under 30 Hz, a roar of low noise that swells and
    /// rolls away over about three seconds, with crackle in it; saturated so it stays full at its level.
    /// </summary>
    internal static float[] Explosion()
    {
        const float length = 3.2f;
        var s = Buffer(length);
        var n = new Noise(41);
        float lp1 = 0f, lp2 = 0f, lp3 = 0f;
        double ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = n.Next();
            lp1 += 0.12f * (white - lp1);
            lp2 += 0.025f * (lp1 - lp2);
            lp3 += 0.008f * (lp2 - lp3);
            float crack = 0.6f * white * MathF.Exp(-t / 0.012f);
            ph += (28f + 42f * MathF.Exp(-t / 0.15f)) / SampleRate;
            float boom = MathF.Sin(Tau * (float)(ph - Math.Floor(ph))) * MathF.Exp(-t / 0.5f) * MathF.Min(1f, t / 0.004f);
            float roar = (3.5f * lp2 + 5f * lp3) * MathF.Min(1f, t / 0.03f) * MathF.Exp(-t / 1.0f);
            float crackle = MathF.Abs(white) > 0.994f ? white * 0.6f * MathF.Exp(-t / 0.8f) : 0f;
            s[i] = 0.8f * crack + 1.1f * boom + roar + 0.6f * lp1 * MathF.Exp(-t / 0.4f) + crackle;
        }
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Tanh(s[i] * 3f);
        return s;
    }
}
