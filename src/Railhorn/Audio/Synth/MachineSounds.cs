namespace Railhorn.Desktop.Audio.Synth;

using static SynthParts;

/// <summary>The sounds that loop while a machine runs: the diesel under each pedal and the crane's hoist.</summary>
internal static class MachineSounds
{
    /// <summary>A diesel: a low buzzing fundamental with a sub octave, pulsing at the firing rate, with rumble noise.</summary>
    internal static float[] Engine(float loop, float baseHz, float brightness, float chug, float whine, float hiss)
    {
        var s = Buffer(loop);
        float f0 = Whole(baseHz, loop) ;
        if ((int)MathF.Round(f0 * loop) % 2 == 1) f0 += 1f / loop; // the sub octave needs whole cycles too
        float fc = Whole(chug, loop);
        float fw = Whole(baseHz * 14.5f, loop);
        float fw2 = Whole(baseHz * 21.7f, loop);
        var rumble = LoopNoise(s.Length, 160f, 11);
        var air = LoopNoise(s.Length, 3000f, 12);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float p = Tau * f0 * t;
            float firing = 0.62f + 0.38f * MathF.Pow(0.5f + 0.5f * MathF.Sin(Tau * fc * t), 3f);
            float v = 0.55f * Saw(p, 10, brightness) + 0.45f * MathF.Sin(p * 0.5f);
            v = v * firing + 0.35f * rumble[i] * (0.7f + 0.3f * firing);
            if (whine > 0f) v += whine * (MathF.Sin(Tau * fw * t) + 0.5f * MathF.Sin(Tau * fw2 * t));
            if (hiss > 0f) v += hiss * air[i];
            s[i] = v;
        }
        Normalize(s, 0.8f);
        return s;
    }

    /// <summary>Air hiss and a thin wheel squeal over a quieter rumble.</summary>
    internal static float[] Brake()
    {
        const float loop = 6f;
        var s = Buffer(loop);
        var low = LoopNoise(s.Length, 300f, 21);
        var high = LoopNoise(s.Length, 9000f, 22);
        var rumble = LoopNoise(s.Length, 120f, 23);
        float f0 = Whole(40f, loop);
        float sq1 = Whole(2900f, loop), sq2 = Whole(3430f, loop), vib = Whole(5f, loop), flutter = Whole(0.5f, loop);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hissy = high[i] - low[i] * 0.6f;
            float squeal = 0.5f + 0.5f * MathF.Sin(Tau * flutter * t);
            float vibrato = MathF.Sin(Tau * vib * t);
            float sq = MathF.Sin(Tau * sq1 * t + 3f * vibrato) + 0.6f * MathF.Sin(Tau * sq2 * t - 2f * vibrato);
            float engine = 0.4f * Saw(Tau * f0 * t, 6, 0.5f) + 0.4f * rumble[i];
            s[i] = 0.5f * hissy + 0.08f * sq * squeal * squeal + 0.45f * engine;
        }
        Normalize(s, 0.7f);
        return s;
    }

    /// <summary>
    /// The hoist, a loop of two seconds: an electric motor's hum and its whine, the gear train ticking over and a
    /// little hydraulic hiss, every partial a whole number of cycles so the loop has no seam.
    /// </summary>
    internal static float[] Crane()
    {
        const float loop = 2f;
        var s = Buffer(loop);
        var hiss = LoopNoise(s.Length, 1800f, 51);
        var rumble = LoopNoise(s.Length, 90f, 52);
        float hum = Whole(100f, loop), whine = Whole(1240f, loop), whine2 = Whole(1873f, loop), gear = Whole(12f, loop);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float teeth = MathF.Pow(0.5f + 0.5f * MathF.Sin(Tau * gear * t), 6f);
            float v = 0.5f * Saw(Tau * hum * t, 8, 0.6f)
                + 0.16f * (MathF.Sin(Tau * whine * t) + 0.4f * MathF.Sin(Tau * whine2 * t)) * (0.7f + 0.3f * teeth)
                + 0.35f * teeth * hiss[i]
                + 0.3f * rumble[i] + 0.06f * hiss[i];
            s[i] = v;
        }
        return s;
    }
}
