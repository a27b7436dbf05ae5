namespace Railhorn.Desktop.Audio;

/// <summary>
/// Makes the built-in sounds from oscillators, noise and envelopes: mono, <see cref="SampleRate"/> Hz, -1..1.
/// Loops are built from whole cycles of every partial so that their end meets their start.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    private const float Tau = MathF.PI * 2f;

    /// <summary>The samples of a built-in sound, or null when the name is not built in.</summary>
    public static float[]? Render(string name)
    {
        float[]? s = name switch
        {
            "engine-accelerate" => Engine(6f, 48f, brightness: 0.55f, chug: 7f, whine: 0f, hiss: 0f),
            "engine-brake" => Brake(),
            "engine-boost" => Engine(6f, 60f, brightness: 0.9f, chug: 9f, whine: 0.13f, hiss: 0.05f),
            "horn" => Horn(),
            "crash" => Crash(),
            "explosion" => Explosion(),
            "station-chime" => Chime(),
            "crane" => Crane(),
            "click" => Click(),
            "goat" => Goat(),
            "boar" => Boar(),
            "music-menu" => Music(menu: true),
            "music-level" => Music(menu: false),
            "whoosh" => Whoosh(),
            "coin" => Coin(),
            _ => null,
        };
        if (s == null) return null;
        EdgeFades(s, 0.004f);
        return s;
    }

    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "engine-accelerate", "engine-brake", "engine-boost", "horn", "crash", "explosion", "station-chime",
        "crane", "click", "goat", "boar", "music-menu", "music-level", "whoosh", "coin",
    };

    private static readonly HashSet<string> LoopNames = new(StringComparer.Ordinal)
    {
        "engine-accelerate", "engine-brake", "engine-boost", "crane", "music-menu", "music-level",
    };

    /// <summary>Whether the clip is made to repeat end to start without a seam.</summary>
    public static bool IsLoop(string name) => LoopNames.Contains(name);

    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    // ---------------------------------------------------------------- building blocks

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>A frequency moved to a whole number of cycles over the loop.</summary>
    private static float Whole(float hz, float loopSeconds) => MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    private sealed class Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xffffff) / (float)0x800000 - 1f;
        }
    }

    /// <summary>Low-passed noise that loops: the filter runs round the buffer twice so its state meets itself.</summary>
    private static float[] LoopNoise(int length, float cutoffHz, uint seed)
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

    private static float Saw(float phase, int harmonics, float brightness)
    {
        float s = 0f;
        for (int h = 1; h <= harmonics; h++) s += MathF.Sin(phase * h) / h * MathF.Pow(brightness, h - 1);
        return s;
    }

    private static void EdgeFades(float[] s, float seconds)
    {
        int n = Math.Min((int)(seconds * SampleRate), s.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }

    private static void Normalize(float[] s, float peak)
    {
        float m = 1e-6f;
        foreach (var v in s) m = MathF.Max(m, MathF.Abs(v));
        float k = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static float Env(float t, float attack, float length, float release)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0f ? Math.Min(1f, (length - t) / release) : 1f;
        return a * r;
    }

    private static float MidiHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // ---------------------------------------------------------------- engines

    /// <summary>A diesel: a low buzzing fundamental with a sub octave, pulsing at the firing rate, with rumble noise.</summary>
    private static float[] Engine(float loop, float baseHz, float brightness, float chug, float whine, float hiss)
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
    private static float[] Brake()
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

    // ---------------------------------------------------------------- effects

    /// <summary>A two-tone air horn: reedy notes a minor third apart that bend up to pitch as they start.</summary>
    private static float[] Horn()
    {
        const float length = 1.5f;
        var s = Buffer(length);
        float[] notes = { 311.1f, 370f, 466.2f };
        float[] gains = { 1f, 0.85f, 0.45f };
        var ph = new float[notes.Length * 2];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float bend = 1f - 0.035f * MathF.Exp(-t / 0.05f);
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                for (int d = 0; d < 2; d++)
                {
                    int j = k * 2 + d;
                    ph[j] += Tau * notes[k] * bend * (d == 0 ? 1f : 1.004f) / SampleRate;
                    if (ph[j] > Tau * 64f) ph[j] -= Tau * 64f;
                    v += gains[k] * Saw(ph[j], 14, 0.82f) * 0.5f;
                }
            }
            s[i] = v * Env(t, 0.06f, length, 0.3f);
        }
        Normalize(s, 0.85f);
        return s;
    }

    private static float[] Crash()
    {
        const float length = 1.6f;
        var s = Buffer(length);
        var n = new Noise(31);
        float lp = 0f, ph = 0f;
        float[] metal = { 523f, 1187f, 1790f, 2511f, 3307f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += 0.25f * (n.Next() - lp);
            float noise = lp * MathF.Exp(-t / 0.28f);
            ph += Tau * (35f + 45f * MathF.Exp(-t / 0.08f)) / SampleRate;
            float thump = MathF.Sin(ph) * MathF.Exp(-t / 0.2f);
            float clang = 0f;
            for (int k = 0; k < metal.Length; k++) clang += MathF.Sin(Tau * metal[k] * t) * MathF.Exp(-t / (0.7f - k * 0.1f)) / (k + 1);
            s[i] = 0.9f * noise + 0.9f * thump + 0.25f * clang;
        }
        Normalize(s, 0.9f);
        return s;
    }

    private static float[] Explosion()
    {
        const float length = 3f;
        var s = Buffer(length);
        var n = new Noise(41);
        float lp1 = 0f, lp2 = 0f, ph = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float white = n.Next();
            lp1 += 0.08f * (white - lp1);
            lp2 += 0.02f * (lp1 - lp2);
            float env = Math.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.9f);
            ph += Tau * (25f + 40f * MathF.Exp(-t / 0.12f)) / SampleRate;
            float boom = MathF.Sin(ph) * MathF.Exp(-t / 0.45f);
            float crackle = MathF.Abs(white) > 0.995f ? white * MathF.Exp(-t / 0.6f) : 0f;
            s[i] = 1.6f * lp2 * env + 0.3f * lp1 * env + 0.9f * boom + 0.5f * crackle;
        }
        Normalize(s, 0.9f);
        return s;
    }

    /// <summary>Three bell strokes, high to low.</summary>
    private static float[] Chime()
    {
        const float length = 3f;
        var s = Buffer(length);
        float[] notes = { 784f, 659.3f, 523.3f };
        float[] partials = { 1f, 2f, 2.76f, 5.4f };
        float[] amps = { 1f, 0.45f, 0.3f, 0.12f };
        float[] decays = { 1.4f, 0.9f, 0.55f, 0.25f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int k = 0; k < notes.Length; k++)
            {
                float tk = t - k * 0.5f;
                if (tk < 0f) continue;
                float strike = Math.Min(1f, tk / 0.004f);
                for (int p = 0; p < partials.Length; p++)
                    v += amps[p] * MathF.Sin(Tau * notes[k] * partials[p] * tk) * MathF.Exp(-tk / decays[p]) * strike;
            }
            s[i] = v;
        }
        Normalize(s, 0.7f);
        return s;
    }

    private static float[] Crane()
    {
        const float length = 2.6f;
        var s = Buffer(length);
        var hum = LoopNoise(s.Length, 700f, 51);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 92f + 10f * MathF.Min(1f, t / 0.4f);
            float gear = 0.7f + 0.3f * MathF.Sin(Tau * 14f * t);
            float v = Saw(Tau * f * t, 12, 0.8f) * gear * 0.6f + 0.25f * hum[i] + 0.1f * MathF.Sin(Tau * 1240f * t) * gear;
            s[i] = v * Env(t, 0.25f, length, 0.35f);
        }
        Normalize(s, 0.6f);
        return s;
    }

    private static float[] Click()
    {
        var s = Buffer(0.03f);
        var n = new Noise(61);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = (0.6f * MathF.Sin(Tau * 1900f * t) + 0.5f * n.Next()) * MathF.Exp(-t / 0.004f);
        }
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>A voice through two formants; the pitch and a warble give the bleat, a low rough pitch the grunt.</summary>
    private static void Voice(float[] s, int start, int count, Func<float, float> pitch, float f1, float f2, float warble, float attack, float release, float gain)
    {
        float ph = 0f;
        float seconds = count / (float)SampleRate;
        for (int i = 0; i < count && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = pitch(t);
            ph += Tau * f / SampleRate;
            float v = 0f;
            for (int h = 1; h <= 24; h++)
            {
                float hf = f * h;
                if (hf > 8000f) break;
                float g = MathF.Exp(-MathF.Pow((hf - f1) / 260f, 2f)) + 0.7f * MathF.Exp(-MathF.Pow((hf - f2) / 420f, 2f)) + 0.15f / h;
                v += g * MathF.Sin(ph * h);
            }
            float trem = 1f - warble * (0.5f + 0.5f * MathF.Sin(Tau * 9f * t));
            s[start + i] += gain * v * trem * Env(t, attack, seconds, release);
        }
    }

    private static float[] Goat()
    {
        var s = Buffer(0.85f);
        Voice(s, 0, s.Length, t => 430f + 25f * MathF.Sin(Tau * 6.5f * t) - 60f * t, 620f, 1850f, 0.55f, 0.04f, 0.18f, 1f);
        Normalize(s, 0.75f);
        return s;
    }

    private static float[] Boar()
    {
        var s = Buffer(0.75f);
        var n = new Noise(71);
        int g = (int)(0.28f * SampleRate);
        Voice(s, 0, g, t => 92f + 12f * MathF.Sin(Tau * 31f * t), 320f, 900f, 0.5f, 0.02f, 0.08f, 1f);
        Voice(s, (int)(0.36f * SampleRate), g, t => 84f + 12f * MathF.Sin(Tau * 27f * t), 300f, 850f, 0.5f, 0.02f, 0.1f, 0.9f);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++) { lp += 0.1f * (n.Next() - lp); s[i] += 0.15f * lp * MathF.Abs(s[i]); }
        Normalize(s, 0.75f);
        return s;
    }

    private static float[] Whoosh()
    {
        const float length = 0.6f;
        var s = Buffer(length);
        var n = new Noise(81);
        float low = 0f, band = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float x = t / length;
            float fc = 300f + 2200f * MathF.Sin(MathF.PI * x);
            float f = 2f * MathF.Sin(MathF.PI * fc / SampleRate);
            float high = n.Next() - low - 0.6f * band;
            band += f * high;
            low += f * band;
            s[i] = band * MathF.Sin(MathF.PI * x);
        }
        Normalize(s, 0.6f);
        return s;
    }

    private static float[] Coin()
    {
        const float length = 0.42f;
        var s = Buffer(length);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = t < 0.07f ? 987.8f : 1318.5f;
            float tt = t < 0.07f ? t : t - 0.07f;
            float sq = 0f;
            for (int h = 1; h <= 9; h += 2) sq += MathF.Sin(Tau * f * h * t) / h;
            s[i] = sq * (t < 0.07f ? 1f : MathF.Exp(-tt / 0.12f));
        }
        Normalize(s, 0.5f);
        return s;
    }

    // ---------------------------------------------------------------- music

    private readonly record struct Note(float Beat, float Beats, int Midi);

    /// <summary>Eight bars that end leading back to their start: a calm tune for the menus, a livelier one for driving.</summary>
    private static float[] Music(bool menu)
    {
        float bpm = menu ? 120f : 132f;
        float beat = 60f / bpm;
        const int bars = 8;
        float length = bars * 4 * beat;
        var s = Buffer(length);

        Note[] melody;
        int[][] chords;
        if (menu)
        {
            melody = new Note[]
            {
                new(0, 1, 76), new(1, 1, 79), new(2, 2, 84),
                new(4, 1, 83), new(5, 1, 81), new(6, 2, 76),
                new(8, 1, 77), new(9, 1, 81), new(10, 1.5f, 84), new(11.5f, 0.5f, 83),
                new(12, 1, 81), new(13, 1, 79), new(14, 2, 74),
                new(16, 1, 76), new(17, 1, 79), new(18, 1, 84), new(19, 1, 86),
                new(20, 1.5f, 88), new(21.5f, 0.5f, 86), new(22, 2, 84),
                new(24, 1, 81), new(25, 1, 84), new(26, 1, 83), new(27, 1, 81),
                new(28, 3, 79),
            };
            chords = new[] { new[] { 48, 55, 60, 64 }, new[] { 45, 52, 57, 60 }, new[] { 41, 48, 53, 57 }, new[] { 43, 50, 55, 59 } };
            chords = new[] { chords[0], chords[1], chords[2], chords[3], chords[0], chords[1], chords[2], chords[3] };
        }
        else
        {
            melody = new Note[]
            {
                new(0, 0.5f, 69), new(0.5f, 0.5f, 72), new(1, 1, 76), new(2, 0.5f, 74), new(2.5f, 0.5f, 72), new(3, 1, 74),
                new(4, 0.5f, 72), new(4.5f, 0.5f, 69), new(5, 1, 65), new(6, 1, 69), new(7, 1, 72),
                new(8, 0.5f, 76), new(8.5f, 0.5f, 79), new(9, 1, 76), new(10, 0.5f, 74), new(10.5f, 0.5f, 72), new(11, 1, 71),
                new(12, 1.5f, 74), new(13.5f, 0.5f, 71), new(14, 2, 67),
                new(16, 0.5f, 76), new(16.5f, 0.5f, 77), new(17, 0.5f, 76), new(17.5f, 0.5f, 74), new(18, 1, 72), new(19, 1, 69),
                new(20, 0.5f, 72), new(20.5f, 0.5f, 74), new(21, 1, 76), new(22, 1, 77), new(23, 1, 76),
                new(24, 0.5f, 74), new(24.5f, 0.5f, 76), new(25, 1.5f, 79), new(26.5f, 0.5f, 76), new(27, 1, 74),
                new(28, 1, 71), new(29, 1, 68), new(30, 2, 64),
            };
            var am = new[] { 45, 52, 57, 60, 64 }; var f = new[] { 41, 48, 53, 57, 60 };
            var c = new[] { 48, 55, 60, 64, 67 }; var g = new[] { 43, 50, 55, 59, 62 }; var e = new[] { 40, 47, 52, 56, 59 };
            chords = new[] { am, f, c, g, am, f, g, e };
        }

        // melody: a soft lead with a little vibrato
        foreach (var n in melody)
            AddTone(s, n.Beat * beat, n.Beats * beat * 0.95f, MidiHz(n.Midi), menu ? 0.3f : 0.27f, lead: true);

        for (int bar = 0; bar < bars; bar++)
        {
            var ch = chords[bar];
            float barStart = bar * 4 * beat;
            // bass
            if (menu)
            {
                AddBass(s, barStart, 2 * beat * 0.95f, MidiHz(ch[0]), 0.32f);
                AddBass(s, barStart + 2 * beat, 2 * beat * 0.95f, MidiHz(ch[0] + (bar % 2 == 0 ? 7 : 12)), 0.26f);
            }
            else
            {
                for (int k = 0; k < 8; k++)
                    AddBass(s, barStart + k * beat * 0.5f, beat * 0.42f, MidiHz(ch[0] + (k % 4 == 3 ? 12 : 0)), 0.28f);
            }
            // arpeggio of the chord in eighths
            int[] order = menu ? new[] { 1, 2, 3, 2, 1, 2, 3, 2 } : new[] { 2, 3, 4, 3, 2, 3, 4, 3 };
            for (int k = 0; k < 8; k++)
                AddTone(s, barStart + k * beat * 0.5f, beat * (menu ? 0.9f : 0.45f), MidiHz(ch[order[k]] + 12), menu ? 0.09f : 0.07f, lead: false);
            // drums on the driving tune
            if (!menu)
                for (int k = 0; k < 8; k++)
                {
                    float t0 = barStart + k * beat * 0.5f;
                    if (k % 4 == 0) AddKick(s, t0, 0.5f);
                    if (k % 4 == 2) AddSnare(s, t0, 0.14f, (uint)(bar * 8 + k + 1));
                    AddHat(s, t0, k % 2 == 0 ? 0.05f : 0.08f, (uint)(bar * 8 + k + 101));
                }
        }
        Normalize(s, 0.5f);
        return s;
    }

    private static void AddTone(float[] s, float start, float length, float hz, float gain, bool lead)
    {
        int i0 = (int)(start * SampleRate);
        float tail = lead ? 0.12f : 0.3f;
        int count = (int)((length + tail) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int j = (i0 + i) % s.Length; // a release past the end wraps to the start, so the loop stays seamless
            float t = i / (float)SampleRate;
            float env;
            if (lead) env = Math.Min(1f, t / 0.03f) * (t < length ? 1f - 0.25f * t / Math.Max(length, 0.01f) : 0.75f * MathF.Exp(-(t - length) / 0.05f));
            else env = Math.Min(1f, t / 0.005f) * MathF.Exp(-t / 0.35f);
            float vib = lead ? 1f + 0.004f * MathF.Sin(Tau * 5.5f * t) * Math.Min(1f, t / 0.25f) : 1f;
            float p = Tau * hz * vib * t;
            float tri = MathF.Asin(MathF.Sin(p)) * (2f / MathF.PI);
            float v = lead ? 0.65f * MathF.Sin(p) + 0.35f * tri + 0.08f * MathF.Sin(2 * p) : 0.7f * tri + 0.3f * MathF.Sin(2 * p);
            s[j] += gain * env * v;
        }
    }

    private static void AddBass(float[] s, float start, float length, float hz, float gain)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)((length + 0.05f) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            float env = Math.Min(1f, t / 0.008f) * (t < length ? MathF.Exp(-t / 1.2f) : MathF.Exp(-length / 1.2f) * MathF.Exp(-(t - length) / 0.02f));
            float p = Tau * hz * t;
            s[j] += gain * env * (MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) + 0.1f * MathF.Sin(3 * p));
        }
    }

    private static void AddKick(float[] s, float start, float gain)
    {
        int i0 = (int)(start * SampleRate);
        float ph = 0f;
        for (int i = 0; i < (int)(0.25f * SampleRate); i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            ph += Tau * (45f + 75f * MathF.Exp(-t / 0.03f)) / SampleRate;
            s[j] += gain * MathF.Sin(ph) * MathF.Exp(-t / 0.09f);
        }
    }

    private static void AddSnare(float[] s, float start, float gain, uint seed)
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
            s[j] += gain * ((w - lp) * 0.8f + 0.4f * MathF.Sin(Tau * 190f * t)) * MathF.Exp(-t / 0.05f);
        }
    }

    private static void AddHat(float[] s, float start, float gain, uint seed)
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
            s[j] += gain * (w - lp) * MathF.Exp(-t / 0.012f);
        }
    }
}
