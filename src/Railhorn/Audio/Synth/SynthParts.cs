namespace Railhorn.Desktop.Audio.Synth;

/// <summary>The building blocks every recipe uses: buffers, whole-cycle frequencies, looping noise, a band-limited saw, envelopes.</summary>
internal static class SynthParts
{
    internal const int SampleRate = SoundSynth.SampleRate;
    internal const float Tau = MathF.PI * 2f;

    internal static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A frequency moved to a whole number of cycles over the loop.</summary>
    internal static float Whole(float hz, float loopSeconds) => MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>Low-passed noise that loops: the filter runs round the buffer twice so its state meets itself.</summary>
    internal static float[] LoopNoise(int length, float cutoffHz, uint seed)
    {
        var white = new float[length];
        var n = new Noise(seed);
        for (int i = 0; i < length; i++) white[i] = n.Next();
        var o = new float[length];
        float a = 1f - MathF.Exp(-Tau * cutoffHz / SampleRate);
        float y = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < length; i++) { y += a * (white[i] - y); o[i] = y; }
        float peak = 1e-6f;
        foreach (var v in o) peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < length; i++) o[i] /= peak;
        return o;
    }

    internal static float Saw(float phase, int harmonics, float brightness)
    {
        float s = 0f;
        for (int h = 1; h <= harmonics; h++) s += MathF.Sin(phase * h) / h * MathF.Pow(brightness, h - 1);
        return s;
    }

    internal static void Normalize(float[] s, float peak)
    {
        float m = 1e-6f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    internal static float Env(float t, float attack, float length, float release)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0f ? Math.Min(1f, (length - t) / release) : 1f;
        return a * r;
    }

    internal static float MidiHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
