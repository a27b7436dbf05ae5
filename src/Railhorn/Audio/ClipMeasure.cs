namespace Railhorn.Desktop.Audio;

/// <summary>
/// Numbers that stand in for listening to a clip: peak, loudness, DC offset and, for a loop, how well its end
/// meets its start. Loudness is K-weighted (the broadcast loudness curve: low rumble counts less, presence
/// more) in LUFS; a one-shot is measured over its loudest 400 ms, not its fading tail. The seam is judged
/// against the clip's own movement: it may step, bend and dip no more across the seam than anywhere else.
/// </summary>
public readonly record struct ClipMeasure(
    float Seconds, float Peak, float Lufs, float Dc,
    float SeamJump, float ClipStep, float SeamBend, float ClipBend, float SeamLevel, float ClipLevel)
{
    private const int Rate = SoundSynth.SampleRate;

    public static ClipMeasure Of(float[] s, bool loop)
    {
        int n = s.Length;
        float peak = 0f;
        double sum = 0;
        foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); sum += v; }

        float clipStep = 0f, clipBend = 0f, jump = 0f, bend = 0f, seamLevel = 1f, clipLevel = 0f;
        if (n > 4)
        {
            var steps = new float[n - 1];
            var bends = new float[n - 2];
            for (int i = 0; i + 1 < n; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
            for (int i = 0; i + 2 < n; i++) bends[i] = MathF.Abs(s[i + 2] - 2f * s[i + 1] + s[i]);
            clipStep = Percentile(steps, 0.999f);
            clipBend = Percentile(bends, 0.999f);
            jump = MathF.Abs(s[0] - s[n - 1]);
            bend = MathF.Max(MathF.Abs(s[0] - 2f * s[n - 1] + s[n - 2]), MathF.Abs(s[1] - 2f * s[0] + s[n - 1]));
            if (loop) (seamLevel, clipLevel) = Levels(s);
        }
        return new ClipMeasure(n / (float)Rate, peak, Loudness(s, loop), (float)(sum / Math.Max(1, n)),
            jump, clipStep, bend, clipBend, seamLevel, clipLevel);
    }

    /// <summary>The loop's end meets its start no harder, and with no more of a dip, than the clip moves anywhere else.</summary>
    public bool SeamIsSmooth =>
        SeamJump <= ClipStep * 1.01f + 1e-4f && SeamBend <= ClipBend * 1.01f + 1e-4f && SeamLevel >= ClipLevel * 0.98f;

    /// <summary>
    /// K-weighted loudness in LUFS: a loop over its whole length, a one-shot over its loudest 400 ms (or over all
    /// of it when shorter), which is how loud a hit or a blast strikes the ear.
    /// </summary>
    public static float Loudness(float[] s, bool loop)
    {
        var k = KWeighted(s);
        int n = k.Length;
        if (n == 0) return -120f;
        var sq = new double[n + 1]; // running sum of squares
        for (int i = 0; i < n; i++) sq[i + 1] = sq[i] + k[i] * (double)k[i];
        double ms;
        if (loop) ms = sq[n] / n;
        else
        {
            int w = Math.Min(n, Rate * 2 / 5), hop = Rate / 100;
            ms = 0;
            for (int at = 0; at + w <= n; at += hop) ms = Math.Max(ms, (sq[at + w] - sq[at]) / w);
            ms = Math.Max(ms, (sq[n] - sq[n - w]) / w);
        }
        return ms > 0 ? (float)(-0.691 + 10 * Math.Log10(ms)) : -120f;
    }

    /// <summary>The broadcast loudness pre-filter: a +4 dB shelf above about 1.7 kHz and a high-pass at about 38 Hz.</summary>
    private static float[] KWeighted(float[] s)
    {
        var o = (float[])s.Clone();
        Biquad(o, Shelf(1681.974450955533, 3.999843853973347, 0.7071752369554196));
        Biquad(o, HighPass(38.13547087602444, 0.5003270373238773));
        return o;
    }

    private static (double b0, double b1, double b2, double a1, double a2) Shelf(double fc, double gainDb, double q)
    {
        double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * fc / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double sq = 2 * Math.Sqrt(a) * alpha;
        double a0 = (a + 1) - (a - 1) * cos + sq;
        return ((a * ((a + 1) + (a - 1) * cos + sq)) / a0, (-2 * a * ((a - 1) + (a + 1) * cos)) / a0,
            (a * ((a + 1) + (a - 1) * cos - sq)) / a0, (2 * ((a - 1) - (a + 1) * cos)) / a0, ((a + 1) - (a - 1) * cos - sq) / a0);
    }

    private static (double b0, double b1, double b2, double a1, double a2) HighPass(double fc, double q)
    {
        double w = 2 * Math.PI * fc / Rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        return ((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
    }

    private static void Biquad(float[] x, (double b0, double b1, double b2, double a1, double a2) c)
    {
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = c.b0 * x[i] + c.b1 * x1 + c.b2 * x2 - c.a1 * y1 - c.a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
            x[i] = (float)y;
        }
    }

    /// <summary>
    /// The level of 3 ms around the seam against the 10 ms on either side of it, and the lowest such ratio
    /// (first percentile) found elsewhere in the loop: a fade at the ends shows as a seam far below the clip's own.
    /// </summary>
    private static (float seam, float clip) Levels(float[] s)
    {
        int n = s.Length, half = Rate * 3 / 2000, side = Rate / 100;
        float Ratio(int at)
        {
            double mid = Rms(s, at - half, 2 * half);
            double around = 0.5 * (Rms(s, at - half - side, side) + Rms(s, at + half, side));
            return around > 1e-9 ? (float)(mid / around) : 1f;
        }
        var ratios = new List<float>();
        for (int at = 0; at < n; at += Rate / 200) if (at > 0) ratios.Add(Ratio(at));
        return (Ratio(0), ratios.Count > 0 ? Percentile(ratios.ToArray(), 0.01f) : 0f);
    }

    private static double Rms(float[] s, int start, int count)
    {
        int n = s.Length;
        double e = 0;
        for (int i = 0; i < count; i++)
        {
            float v = s[((start + i) % n + n) % n]; // round the loop
            e += v * (double)v;
        }
        return Math.Sqrt(e / Math.Max(1, count));
    }

    private static float Percentile(float[] values, float q)
    {
        var copy = (float[])values.Clone();
        Array.Sort(copy);
        return copy[Math.Clamp((int)(q * (copy.Length - 1)), 0, copy.Length - 1)];
    }
}
