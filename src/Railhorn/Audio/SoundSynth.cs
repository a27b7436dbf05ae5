namespace Railhorn.Desktop.Audio;

/// <summary>
/// Makes the built-in sounds from oscillators, noise and envelopes: mono, <see cref="SampleRate"/> Hz, -1..1.
/// Loops are built from whole cycles of every partial so that their end meets their start.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Each clip's loudness in LUFS (K-weighted) as it leaves the synthesiser, before its source's volume;
    /// docs/sound.md gives the levels heard in the game. Loops are measured whole, one-shots over their loudest 400 ms.
    /// </summary>
    private static readonly Dictionary<string, float> Levels = new(StringComparer.Ordinal)
    {
        ["engine-accelerate"] = -21f, ["engine-brake"] = -22f, ["engine-boost"] = -19f,
        ["horn"] = -9f, ["crash"] = -10f, ["explosion"] = -11f, ["station-chime"] = -15f, ["crane"] = -19f,
        ["click"] = -15f, ["goat"] = -16f, ["boar"] = -18f, ["music-menu"] = -18f, ["music-level"] = -18f,
        ["whoosh"] = -18f, ["coin"] = -16f,
    };

    // headroom left under full scale, so the mixer's limiter is reached only when several sounds pile up
    private const float PeakCeiling = 0.98f;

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
        if (IsLoop(name))
        {
            // a loop's ends must meet as they are: no fades, and the offset taken out evenly
            RemoveMean(s);
        }
        else
        {
            BlockDc(s);
            // a one-shot starts and ends at rest; a fast fade-in keeps a click's edge
            EdgeFade(s, fadeIn: 0.0003f, fadeOut: 0.008f);
            RemoveOffsetWhereSounding(s);
        }
        ToLoudness(s, Levels[name], IsLoop(name));
        return s;
    }

    /// <summary>The loudness a built-in clip is made to, in LUFS.</summary>
    public static float TargetLufs(string name) => Levels[name];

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

    private static void RemoveMean(float[] s)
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
    private static void RemoveOffsetWhereSounding(float[] s)
    {
        double sum = 0, weight = 0;
        foreach (var v in s) { sum += v; weight += MathF.Abs(v); }
        if (weight <= 0) return;
        float k = (float)(sum / weight);
        for (int i = 0; i < s.Length; i++) s[i] -= k * MathF.Abs(s[i]);
    }

    /// <summary>A one-pole high-pass at about 10 Hz: takes out the offset a thump leaves without touching what is heard.</summary>
    private static void BlockDc(float[] s)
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

    private static void EdgeFade(float[] s, float fadeIn, float fadeOut)
    {
        int a = Math.Min((int)(fadeIn * SampleRate), s.Length / 2), b = Math.Min((int)(fadeOut * SampleRate), s.Length / 2);
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Scales the clip to the loudness asked for, as far as the peak ceiling allows.</summary>
    private static void ToLoudness(float[] s, float lufs, bool loop)
    {
        float now = ClipMeasure.Loudness(s, loop);
        float peak = 1e-6f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        float k = MathF.Min(MathF.Pow(10f, (lufs - now) / 20f), PeakCeiling / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= k;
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

    /// <summary>
    /// A three-chime air horn (a major chord over its fifth, as on mainline locomotives): each chime a reed tone
    /// through a bell that favours the upper harmonics; the chimes catch a few milliseconds apart, bend up to
    /// pitch as the air builds, waver slightly while held and sag as the valve closes; a breath of air at the
    /// start and a little saturation give the blare.
    /// </summary>
    private static float[] Horn()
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
    private static float[] ReedTable(float hz)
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

    private static float Table(float[] table, double phase)
    {
        double x = phase * table.Length;
        int i = (int)x;
        float f = (float)(x - i);
        float a = table[i % table.Length], b = table[(i + 1) % table.Length];
        return a + (b - a) * f;
    }

    /// <summary>
    /// A heavy hit: a low body thump that drops in pitch, a crunch of filtered noise, a second smaller impact as
    /// the load shifts, bent metal ringing at inharmonic partials and debris ticking down; saturated for weight.
    /// </summary>
    private static float[] Crash()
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
    private static float[] Explosion()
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

    /// <summary>
    /// The hoist, a loop of two seconds: an electric motor's hum and its whine, the gear train ticking over and a
    /// little hydraulic hiss, every partial a whole number of cycles so the loop has no seam.
    /// </summary>
    private static float[] Crane()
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

    /// <summary>A short, soft tick: a bright ping over a small wooden knock, gone in 25 ms.</summary>
    private static float[] Click()
    {
        var s = Buffer(0.025f);
        var n = new Noise(61);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = 0.6f * MathF.Sin(Tau * 2300f * t) * MathF.Exp(-t / 0.0025f)
                + 0.5f * MathF.Sin(Tau * 650f * t) * MathF.Exp(-t / 0.005f)
                + 0.3f * n.Next() * MathF.Exp(-t / 0.0007f);
        }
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

    /// <summary>
    /// Sixteen bars that lead back to their start: eight with the tune, then eight where it rests over the same
    /// chords, so the loop breathes instead of nagging. A calm tune for the menus, a livelier one with drums for
    /// driving; the tune and the arpeggio carry a soft echo, a quiet pad holds each chord. Every note's tail
    /// wraps round to the start, so the loop has no seam.
    /// </summary>
    private static float[] Music(bool menu)
    {
        float bpm = menu ? 120f : 132f;
        float beat = 60f / bpm;
        const int bars = 16, tuneBars = 8;
        float length = bars * 4 * beat;
        var s = Buffer(length);
        var wet = Buffer(length);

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
            AddTone(wet, n.Beat * beat, n.Beats * beat * 0.95f, MidiHz(n.Midi), menu ? 0.3f : 0.27f, lead: true);

        for (int bar = 0; bar < bars; bar++)
        {
            var ch = chords[bar % tuneBars];
            bool resting = bar >= tuneBars;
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
                AddTone(wet, barStart + k * beat * 0.5f, beat * (menu ? 0.9f : 0.45f), MidiHz(ch[order[k]] + 12), (menu ? 0.09f : 0.07f) * (resting ? 1.3f : 1f), lead: false);
            // the pad: the chord held under the bar, a little fuller while the tune rests
            for (int k = 1; k <= 3; k++) AddPad(s, barStart, 4 * beat, MidiHz(ch[k]), resting ? 0.05f : 0.035f);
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
        Echo(wet, (int)(0.75f * beat * SampleRate), 0.28f);
        for (int i = 0; i < s.Length; i++) s[i] += wet[i];
        return s;
    }

    /// <summary>A feedback echo that wraps round the loop: run until the wrapped-in repeats have died away.</summary>
    private static void Echo(float[] s, int delay, float feedback)
    {
        var dry = (float[])s.Clone();
        var y = new float[s.Length];
        int n = s.Length;
        for (int pass = 0; pass < 4; pass++)
            for (int i = 0; i < n; i++)
            {
                int j = i - delay;
                if (j < 0) j += n;
                y[i] = dry[i] + feedback * y[j];
            }
        // the repeats are softer and duller than the notes
        float lp = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float echo = y[i] - dry[i];
                lp += 0.25f * (echo - lp);
                if (pass == 1) s[i] = dry[i] + lp;
            }
    }

    /// <summary>A held chord tone: two soft detuned sines that swell in and fade, wrapping past the loop's end.</summary>
    private static void AddPad(float[] s, float start, float length, float hz, float gain)
    {
        int i0 = (int)(start * SampleRate);
        int count = (int)((length + 0.6f) * SampleRate);
        for (int i = 0; i < count; i++)
        {
            int j = (i0 + i) % s.Length;
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, t / 0.4f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.25f));
            s[j] += gain * env * (MathF.Sin(Tau * hz * t) + 0.6f * MathF.Sin(Tau * hz * 1.003f * t + 1f) + 0.15f * MathF.Sin(Tau * 2f * hz * t));
        }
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
