/*
 * Drives SoundMixer without a sound card and checks the samples it writes. Run pulls the output in
 * buffers of changing size, so errors in state carried between Mix calls show up. Source clips are
 * ramps where the read position matters and constant levels where a jump in volume matters.
 */
using Railhorn.Desktop.Audio;

namespace Railhorn.Desktop.Tests;

public class AudioMixerTests
{
    /// <summary>Mixes <paramref name="count"/> samples in uneven buffers, as the sound card asks for them.</summary>
    private static float[] Run(SoundMixer mixer, int count, Action<int>? between = null)
    {
        var all = new float[count];
        int at = 0, call = 0;
        while (at < count)
        {
            // Sizes cycle through 37, 98 and 159, and the last is cut to fit, so a clip of 100
            // samples wraps at varying places within a buffer.
            int n = Math.Min(count - at, 37 + 61 * (call % 3));
            mixer.Mix(all.AsSpan(at, n));
            at += n;
            between?.Invoke(at);
            call++;
        }
        return all;
    }

    /// <summary>
    /// Each sample has its own value, so a read that is off by one is seen. Ramp(100) runs from 0
    /// to 0.495 and does not reach the scale itself.
    /// </summary>
    private static float[] Ramp(int n, float scale = 0.5f) => Enumerable.Range(0, n).Select(i => scale * i / n).ToArray();

    [Fact]
    public void A_loop_wraps_at_the_sample_across_buffers()
    {
        var clip = Ramp(100);
        var mixer = new SoundMixer();
        mixer.Play(clip, 1f, 1f, loop: true);
        var o = Run(mixer, 1000);
        for (int i = 0; i < o.Length; i++) Assert.Equal(clip[i % 100], o[i], 6);
    }

    [Fact]
    public void A_one_shot_plays_once_then_reports_it_has_ended()
    {
        var mixer = new SoundMixer();
        var v = mixer.Play(Ramp(100), 1f, 1f, loop: false);
        var o = Run(mixer, 300);
        Assert.Equal(0.495f, o[99], 5);
        Assert.All(o[100..], x => Assert.Equal(0f, x));
        // Update returning false is how the caller learns that the voice is gone.
        Assert.False(mixer.Update(v, 1f, 1f, false));
        Assert.Equal(0, mixer.ActiveCount);
    }

    [Fact]
    public void Pitch_two_plays_twice_as_fast()
    {
        var mixer = new SoundMixer();
        mixer.Play(Ramp(100), 1f, 2f, loop: false);
        var o = Run(mixer, 100);
        // Output sample 20 reads clip sample 40, which is 0.5 * 40 / 100 = 0.2; the clip is used
        // up after 50.
        Assert.Equal(0.2f, o[20], 5);
        Assert.All(o[50..], x => Assert.Equal(0f, x));
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("volume")]
    public void Stops_and_volume_changes_glide_instead_of_jumping(string change)
    {
        var level = Enumerable.Repeat(0.5f, 100).ToArray(); // a steady level shows any jump
        var mixer = new SoundMixer();
        var v = mixer.Play(level, 1f, 1f, loop: true);
        var o = Run(mixer, 3000, at =>
        {
            // Buffers end at 1017 and 1176 within this window, so the change is asked for twice
            // and the repeat must not cause a jump either. The rest of the 3000 samples leaves
            // room for the glide to finish.
            if (at < 1000 || at - 1000 > 200) return;
            if (change == "stop") mixer.Stop(v);
            else mixer.Update(v, 0f, 1f, true);
        });
        for (int i = 1; i < o.Length; i++) Assert.True(MathF.Abs(o[i] - o[i - 1]) <= 0.5f / SoundMixer.RampSamples + 1e-5f, $"jump at {i}");
        Assert.Equal(0f, o[^1]);
        // A stopped voice is removed, while one at zero volume keeps playing and still counts.
        Assert.Equal(change == "stop" ? 0 : 1, mixer.ActiveCount);
    }

    [Fact]
    public void A_crowded_mix_bends_under_full_scale_and_a_quiet_one_passes_untouched()
    {
        var mixer = new SoundMixer();
        for (int k = 0; k < 3; k++) mixer.Play(Enumerable.Repeat(0.9f, 50).ToArray(), 1f, 1f, loop: true);
        // Three voices at 0.9 add up to 2.7, which must be bent to below full scale.
        Assert.All(Run(mixer, 200), x => Assert.InRange(x, 0.95f, 1f));

        Assert.Equal(0.5f, SoundMixer.Limit(0.5f));
        Assert.Equal(-0.8f, SoundMixer.Limit(-0.8f), 6);
        Assert.Equal(SoundMixer.Limit(0.8f), SoundMixer.Limit(0.8001f), 3); // no corner at the knee
        Assert.True(SoundMixer.Limit(50f) <= 1f && SoundMixer.Limit(-50f) >= -1f);
    }
}
