/*
 * Holds each synthesized clip to a table of loop flag and loudness band, and then tests the
 * measuring tool itself. The clip checks rely on ClipMeasure, so pure tones with known properties
 * show that it accepts a good seam, refuses bad ones and weighs frequencies as loudness should.
 */
using Railhorn.Desktop.Audio;

namespace Railhorn.Desktop.Tests;

public class AudioClipTests
{
    /// <summary>The level table of docs/sound.md: each built-in clip's loudness as made, in LUFS.</summary>
    public static TheoryData<string, bool, float, float> Levels() => new()
    {
        // name, loops, loudness band (low, high)
        { "engine-accelerate", true, -22f, -20f },
        { "engine-brake", true, -23f, -21f },
        { "engine-boost", true, -20f, -18f },
        { "horn", false, -10f, -8f },
        { "crash", false, -11f, -9f },
        { "explosion", false, -12f, -10f },
        { "station-chime", false, -16f, -14f },
        { "crane", true, -20f, -18f },
        { "click", false, -16f, -14f },
        { "music-menu", true, -19f, -17f },
        { "music-level", true, -19f, -17f },
        { "goat", false, -17f, -15f },
        { "boar", false, -19f, -17f },
        { "whoosh", false, -19f, -17f },
        { "coin", false, -17f, -15f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_clip_is_clean_seamless_and_at_its_level(string name, bool loops, float low, float high)
    {
        var s = SoundSynth.Render(name)!;
        Assert.Equal(loops, SoundSynth.IsLoop(name));
        var m = ClipMeasure.Of(s, loops);
        Assert.InRange(m.Peak, 0.05f, 1f);
        Assert.InRange(MathF.Abs(m.Dc), 0f, 0.002f);
        Assert.InRange(m.Lufs, low, high);
        // A loop is judged where its end meets its start; a one-shot must finish on exactly zero,
        // or stopping would click.
        if (loops) Assert.True(m.SeamIsSmooth, $"{name}: {m}");
        else Assert.Equal(0f, s[^1]); // ends at rest
    }

    /// <summary>
    /// Both sides are sorted and compared whole, so a missing, extra or repeated row fails.
    /// </summary>
    [Fact]
    public void The_table_covers_every_built_in_clip() =>
        Assert.Equal(SoundSynth.Names.Order(), Levels().Select(row => (string)row[0]).Order());

    /// <summary>
    /// A full-scale sine starting at zero. It loops cleanly only when hz times seconds is a whole
    /// number.
    /// </summary>
    private static float[] Tone(float hz, float seconds, int rate = SoundSynth.SampleRate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(MathF.PI * 2f * hz * i / rate);
        return s;
    }

    [Fact]
    public void The_seam_measure_catches_a_step_a_kink_and_a_fade()
    {
        Assert.True(ClipMeasure.Of(Tone(441f, 1f), loop: true).SeamIsSmooth); // whole cycles
        Assert.False(ClipMeasure.Of(Tone(440.5f, 1f), loop: true).SeamIsSmooth); // half a cycle short: a step

        // Both ends are faded to zero over 200 samples, so they meet without a step, yet the dip
        // in level would be heard on each pass.
        var faded = Tone(441f, 1f);
        for (int i = 0; i < 200; i++) { faded[i] *= i / 200f; faded[^(i + 1)] *= i / 200f; }
        Assert.False(ClipMeasure.Of(faded, loop: true).SeamIsSmooth);
    }

    [Fact]
    public void Loudness_weighs_rumble_less_than_presence()
    {
        // the same RMS: 40 Hz counts far less than 2 kHz; a 1 kHz full-scale sine reads about -3 LUFS
        Assert.InRange(ClipMeasure.Loudness(Tone(1000f, 1f), loop: true), -3.5f, -2.5f);
        // Equal amplitude and whole cycles give both tones the same RMS, so the gap of more than 4
        // comes from the frequency weighting alone.
        Assert.True(ClipMeasure.Loudness(Tone(40f, 1f), true) < ClipMeasure.Loudness(Tone(2000f, 1f), true) - 4f);
    }
}
