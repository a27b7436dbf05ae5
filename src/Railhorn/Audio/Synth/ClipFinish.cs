namespace Railhorn.Desktop.Audio.Synth;

using static SynthParts;

/// <summary>What every clip goes through after its recipe: the offset taken out, the edges faded, the loudness set.</summary>
internal static class ClipFinish
{
    // headroom left under full scale, so the mixer's limiter is reached only when several sounds pile up
    private const float PeakCeiling = 0.98f;

    internal static void RemoveMean(float[] s)
    {
        double sum = 0;
        foreach (var v in s) sum += v;
        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }

    /// <summary>
    /// What offset a short clip keeps after the high-pass, taken out in proportion to how loud each sample is,
    /// so the silent ends stay at rest.
    /// </summary>
    internal static void RemoveOffsetWhereSounding(float[] s)
    {
        double sum = 0, weight = 0;
        foreach (var v in s) { sum += v; weight += MathF.Abs(v); }
        if (weight <= 0) return;
        float k = (float)(sum / weight);
        for (int i = 0; i < s.Length; i++) s[i] -= k * MathF.Abs(s[i]);
    }

    /// <summary>A one-pole high-pass at about 10 Hz: takes out the offset a thump leaves without touching what is heard.</summary>
    internal static void BlockDc(float[] s)
    {
        const float r = 0.9986f;
        float x1 = 0f, y1 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float y = s[i] - x1 + r * y1;
            x1 = s[i];
            y1 = y;
            s[i] = y;
        }
    }

    internal static void EdgeFade(float[] s, float fadeIn, float fadeOut)
    {
        int a = Math.Min((int)(fadeIn * SampleRate), s.Length / 2), b = Math.Min((int)(fadeOut * SampleRate), s.Length / 2);
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Scales the clip to the loudness asked for, as far as the peak ceiling allows.</summary>
    internal static void ToLoudness(float[] s, float lufs, bool loop)
    {
        float now = ClipMeasure.Loudness(s, loop);
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        float k = MathF.Min(MathF.Pow(10f, (lufs - now) / 20f), PeakCeiling / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
