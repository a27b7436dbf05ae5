namespace Railhorn.Desktop.Audio.Synth;

using static MusicInstruments;
using static SynthParts;

internal static class MusicSynth
{
    private readonly record struct Note(float Beat, float Beats, int Midi);

    /// <summary>
    /// Sixteen bars that lead back to their start: eight with the tune, then eight where it rests over the same
    /// chords, so the loop breathes instead of nagging. A calm tune for the menus, a livelier one with drums for
    /// driving; the tune and the arpeggio carry a soft echo, a quiet pad holds each chord. Every note's tail
    /// wraps round to the start, so the loop has no seam.
    /// </summary>
    internal static float[] Music(bool menu)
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
    internal static void Echo(float[] s, int delay, float feedback)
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
}
