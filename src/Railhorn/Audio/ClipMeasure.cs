namespace Railhorn.Desktop.Audio;

/// <summary>
/// Numbers that stand in for listening to a clip: peak, loudness, DC offset and, for a loop, how well its end
/// meets its start. The seam is judged against the clip's own sample-to-sample movement, so a bright loop may
/// step as far across its seam as it steps anywhere else, and a dull one may not.
/// </summary>
public readonly record struct ClipMeasure(
    float Seconds, float Peak, float RmsDb, float Dc, float SeamJump, float SeamBend, float ClipStep, float ClipBend)
{
    /// <summary>RMS in dB below full scale over the whole clip (a loop) or over its sounding part (a one-shot).</summary>
    public static ClipMeasure Of(float[] s, bool loop)
    {
        int n = s.Length;
        float peak = 0f;
        double sum = 0, sumSq = 0;
        foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); sum += v; }
        // a one-shot's loudness is that of the part above -40 dB of its peak, not of its fading tail
        float floor = loop ? -1f : peak * 0.01f;
        int counted = 0;
        // a 50 ms window so single quiet samples between loud ones still count
        int w = Math.Max(1, SoundSynth.SampleRate / 20);
        for (int start = 0; start < n; start += w)
        {
            int end = Math.Min(n, start + w);
            double e = 0; float m = 0f;
            for (int i = start; i < end; i++) { e += s[i] * (double)s[i]; m = MathF.Max(m, MathF.Abs(s[i])); }
            if (m <= floor) continue;
            sumSq += e;
            counted += end - start;
        }
        float rms = counted > 0 ? (float)Math.Sqrt(sumSq / counted) : 0f;
        float rmsDb = rms > 0f ? 20f * MathF.Log10(rms) : -120f;

        // in-clip movement: the 99.9th percentile of first and second differences
        var steps = new float[Math.Max(1, n - 1)];
        var bends = new float[Math.Max(1, n - 2)];
        for (int i = 0; i + 1 < n; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        for (int i = 0; i + 2 < n; i++) bends[i] = MathF.Abs(s[i + 2] - 2f * s[i + 1] + s[i]);
        float clipStep = Percentile(steps, 0.999f), clipBend = Percentile(bends, 0.999f);

        float jump = n > 1 ? MathF.Abs(s[0] - s[n - 1]) : 0f;
        float bend = n > 2 ? MathF.Abs(s[0] - 2f * s[n - 1] + s[n - 2]) + MathF.Abs(s[1] - 2f * s[0] + s[n - 1]) : 0f;
        return new ClipMeasure(n / (float)SoundSynth.SampleRate, peak, rmsDb, (float)(sum / Math.Max(1, n)), jump, bend * 0.5f, clipStep, clipBend);
    }

    /// <summary>The loop's end meets its start no harder than the clip moves anywhere else.</summary>
    public bool SeamIsSmooth => SeamJump <= ClipStep + 1e-4f && SeamBend <= ClipBend + 1e-4f;

    private static float Percentile(float[] values, float q)
    {
        var copy = (float[])values.Clone();
        Array.Sort(copy);
        return copy[Math.Clamp((int)(q * (copy.Length - 1)), 0, copy.Length - 1)];
    }
}
