/*
 * Runs each built-in picture and sound through its generator and checks broad properties of the
 * result, such as solid pixels or a sensible length and peak. The names come from BuiltInAssets,
 * so a new entry there is tested without a change here.
 */
using Railhorn.Desktop.Audio;
using Railhorn.Desktop.Pictures;
using Railhorn.Engine.Content;

namespace Railhorn.Desktop.Tests;

public class AssetTests
{
    public static TheoryData<string> PictureNames() => new(BuiltInAssets.Pictures);
    public static TheoryData<string> SoundNames() => new(BuiltInAssets.Sounds);

    [Theory]
    [MemberData(nameof(PictureNames))]
    public void Every_built_in_picture_is_painted_with_something_on_it(string name)
    {
        var p = PicturePainter.Paint(name);
        Assert.NotNull(p);
        int opaque = 0, clear = 0;
        for (int y = 0; y < p!.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                // Alpha from 10 to 200 counts as neither, so soft edges do not sway either total.
                var a = p.Alpha(x, y);
                if (a > 200) opaque++;
                else if (a < 10) clear++;
            }
        Assert.True(opaque > 0 || name is "vignette" or "smoke" or "crash", $"{name} has no solid part");
        // An icon needs more than a fifth of its pixels clear: over 819 in a 64 by 64 picture.
        if (name.StartsWith("icon-")) Assert.True(clear > p.Width * p.Height / 5, $"{name} fills its square");
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_built_in_sound_is_audible_and_never_clips(string name)
    {
        var s = SoundSynth.Render(name);
        Assert.NotNull(s);
        // Samples divided by the rate give seconds.
        Assert.InRange(s!.Length / (float)SoundSynth.SampleRate, 0.02f, 40f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 1f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        // a one-shot starts at rest; a loop's ends meet each other instead (see AudioClipTests)
        if (!SoundSynth.IsLoop(name)) Assert.Equal(0f, s[0]);
    }

    [Fact]
    public void Unknown_names_are_not_built_in()
    {
        Assert.Null(PicturePainter.Paint("icon-nope"));
        Assert.Null(SoundSynth.Render("nope"));
    }
}
