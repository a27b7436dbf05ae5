namespace Railhorn.Desktop.Audio.Synth;

using static SynthParts;

internal static class HornSound
{
    /// <summary>
    /// A three-chime air horn (a major chord over its fifth, as on mainline locomotives): each chime a reed tone
    /// through a bell that favours the upper harmonics; the chimes catch a few milliseconds apart, bend up to
    /// pitch as the air builds, waver slightly while held and sag as the valve closes; a breath of air at the
    /// start and a little saturation give the blare.
    /// </summary>
    internal static float[] Horn()
    {
        const float length = 1.7f, release = 0.22f;
        var s = Buffer(length);
        float[] notes = { 311.13f, 369.99f, 493.88f }; // D#4, F#4, B4
        float[] gains = { 1f, 0.9f, 0.7f };
        float[] delays = { 0f, 0.012f, 0.026f };
        var air = new Noise(91);
        float band = 0f, low = 0f;
        for (int k = 0; k < notes.Length; k++)
        {
            var table = ReedTable(notes[k]);
            for (int reed = 0; reed < 2; reed++)
            {
                float detune = reed == 0 ? 0.998f : 1.002f;
                double phase = reed * 0.37;
                for (int i = (int)(delays[k] * SampleRate); i < s.Length; i++)
                {
                    float t = i / (float)SampleRate - delays[k];
                    float held = length - delays[k] - release;
                    float bend = 1f - 0.045f * MathF.Exp(-t / 0.045f) - (t > held ? 0.02f * (t - held) / release : 0f);
                    float waver = 1f + 0.003f * MathF.Sin(Tau * (4.3f + k) * t + k);
                    phase += notes[k] * detune * bend * waver / SampleRate;
                    phase -= Math.Floor(phase);
                    float attack = MathF.Min(1f, t / 0.035f);
                    float tail = t > held ? MathF.Max(0f, 1f - (t - held) / release) : 1f;
                    s[i] += gains[k] * 0.5f * Table(table, phase) * attack * attack * tail * tail;
                }
            }
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float w = air.Next();
            // a band of air around 2 kHz, only while the valve opens
            float hp = w - low - 0.7f * band;
            band += 0.28f * hp;
            low += 0.28f * band;
            s[i] += 0.35f * band * MathF.Exp(-t / 0.05f);
            s[i] = MathF.Tanh(1.6f * s[i] / 2.2f);
        }
        return s;
    }

    /// <summary>One period of a reed tone at <paramref name="hz"/>: harmonics up to 9 kHz shaped by a bell peaking near 1.4 kHz.</summary>
    internal static float[] ReedTable(float hz)
    {
        var table = new float[2048];
        for (int h = 1; hz * h < 9000f; h++)
        {
            float f = hz * h;
            float bell = 0.35f + 1.1f * MathF.Exp(-MathF.Pow(MathF.Log(f / 1400f) / 0.7f, 2f));
            float amp = bell / MathF.Pow(h, 0.75f) * (h % 2 == 0 ? 0.8f : 1f);
            for (int i = 0; i < table.Length; i++) table[i] += amp * MathF.Sin(Tau * h * i / table.Length);
        }
        return table;
    }

    internal static float Table(float[] table, double phase)
    {
        double x = phase * table.Length;
        int i = (int)x;
        float f = (float)(x - i);
        float a = table[i % table.Length], b = table[(i + 1) % table.Length];
        return a + (b - a) * f;
    }
}
