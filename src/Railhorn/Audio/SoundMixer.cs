namespace Railhorn.Desktop.Audio;

/// <summary>
/// Mixes the playing voices into one mono stream. The sound card's thread calls <see cref="Mix"/>; the game's
/// thread starts, changes and stops voices. A loop wraps at the sample, so its seam is only as good as the clip;
/// volume changes and stops glide over a few milliseconds, so none of them clicks; the sum passes a soft
/// limiter, so a crowded moment saturates gently instead of clipping.
/// </summary>
public sealed class SoundMixer
{
    /// <summary>Samples a gain takes to glide from 0 to 1 (about 8 ms).</summary>
    public const int RampSamples = 350;

    // below this the sum passes untouched; above it bends smoothly toward 1
    private const float Knee = 0.8f;

    private readonly object _gate = new();
    private readonly List<MixVoice> _voices = new();

    /// <summary>Voices still sounding, fading ones included.</summary>
    public int ActiveCount { get { lock (_gate) return _voices.Count; } }

    public MixVoice Play(float[] samples, float volume, float pitch, bool loop)
    {
        var v = new MixVoice(samples) { Gain = Sanitize(volume), Target = Sanitize(volume), Step = SanitizePitch(pitch), Loop = loop };
        lock (_gate) _voices.Add(v);
        return v;
    }

    /// <summary>New volume (glided to), pitch and looping; false once a one-shot has played out or the voice was stopped.</summary>
    public bool Update(MixVoice v, float volume, float pitch, bool loop)
    {
        lock (_gate)
        {
            if (v.Finished || v.Stopping) return false;
            v.Target = Sanitize(volume);
            v.Step = SanitizePitch(pitch);
            v.Loop = loop;
            return true;
        }
    }

    /// <summary>Fades the voice out over the ramp and lets it go; a stopped voice never sounds again.</summary>
    public void Stop(MixVoice v)
    {
        lock (_gate)
        {
            v.Stopping = true;
            v.Target = 0f;
        }
    }

    public void StopAll()
    {
        lock (_gate)
        {
            foreach (var v in _voices) v.Finished = true;
            _voices.Clear();
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice, summed and limited.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            for (int k = _voices.Count - 1; k >= 0; k--)
            {
                var v = _voices[k];
                MixInto(v, output);
                if (v.Finished) _voices.RemoveAt(k);
            }
        }
        for (int i = 0; i < output.Length; i++) output[i] = Limit(output[i]);
    }

    private static void MixInto(MixVoice v, Span<float> output)
    {
        var s = v.Samples;
        int n = s.Length;
        const float glide = 1f / RampSamples;
        for (int i = 0; i < output.Length; i++)
        {
            if (v.Gain != v.Target)
                v.Gain = v.Gain < v.Target ? MathF.Min(v.Target, v.Gain + glide) : MathF.Max(v.Target, v.Gain - glide);
            if (v.Stopping && v.Gain <= 0f) { v.Finished = true; return; }

            double pos = v.Position;
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            float a = s[i0];
            // the sample after the last one of a loop is its first one
            float b = i0 + 1 < n ? s[i0 + 1] : (v.Loop ? s[0] : 0f);
            output[i] += (a + (b - a) * frac) * v.Gain;

            pos += v.Step;
            if (pos >= n)
            {
                if (!v.Loop) { v.Finished = true; return; }
                pos -= n * Math.Floor(pos / n);
            }
            v.Position = pos;
        }
    }

    /// <summary>Unity below the knee; above it a tanh bend that meets the line with the same slope and never passes 1.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        const float room = 1f - Knee;
        float y = Knee + room * MathF.Tanh((a - Knee) / room);
        return x < 0f ? -y : y;
    }

    private static float Sanitize(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private static double SanitizePitch(float pitch) => float.IsNaN(pitch) ? 1.0 : Math.Clamp(pitch, 0.1f, 4f);
}
