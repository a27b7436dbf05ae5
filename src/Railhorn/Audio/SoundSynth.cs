using Railhorn.Desktop.Audio.Synth;

namespace Railhorn.Desktop.Audio;

/// <summary>
/// Makes the built-in sounds from oscillators, noise and envelopes: mono, <see cref="SampleRate"/> Hz, -1..1.
/// Loops are built from whole cycles of every partial so that their end meets their start.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Every built-in clip, in the order they are listed. The loudness is as it leaves the synthesiser;
    /// docs/sound.md gives the levels heard in the game. Loops are measured whole, one-shots over their loudest 400 ms.
    /// </summary>
    private static readonly ClipRecipe[] Recipes =
    {
        new("engine-accelerate", () => MachineSounds.Engine(6f, 48f, brightness: 0.55f, chug: 7f, whine: 0f, hiss: 0f), -21f, Loop: true),
        new("engine-brake", MachineSounds.Brake, -22f, Loop: true),
        new("engine-boost", () => MachineSounds.Engine(6f, 60f, brightness: 0.9f, chug: 9f, whine: 0.13f, hiss: 0.05f), -19f, Loop: true),
        new("horn", HornSound.Horn, -9f, Loop: false),
        new("crash", ImpactSounds.Crash, -10f, Loop: false),
        new("explosion", ImpactSounds.Explosion, -11f, Loop: false),
        new("station-chime", SignalSounds.Chime, -15f, Loop: false),
        new("crane", MachineSounds.Crane, -19f, Loop: true),
        new("click", SignalSounds.Click, -15f, Loop: false),
        new("goat", AnimalSounds.Goat, -16f, Loop: false),
        new("boar", AnimalSounds.Boar, -18f, Loop: false),
        new("music-menu", () => MusicSynth.Music(menu: true), -18f, Loop: true),
        new("music-level", () => MusicSynth.Music(menu: false), -18f, Loop: true),
        new("whoosh", SignalSounds.Whoosh, -18f, Loop: false),
        new("coin", SignalSounds.Coin, -16f, Loop: false),
    };

    private static readonly Dictionary<string, ClipRecipe> ByName = Recipes.ToDictionary(r => r.Name, StringComparer.Ordinal);

    /// <summary>The samples of a built-in sound, or null when the name is not built in.</summary>
    public static float[]? Render(string name)
    {
        if (!ByName.TryGetValue(name, out var recipe)) return null;
        var s = recipe.Make();
        if (recipe.Loop)
        {
            // a loop's ends must meet as they are: no fades, and the offset taken out evenly
            ClipFinish.RemoveMean(s);
        }
        else
        {
            ClipFinish.BlockDc(s);
            // a one-shot starts and ends at rest; a fast fade-in keeps a click's edge
            ClipFinish.EdgeFade(s, fadeIn: 0.0003f, fadeOut: 0.008f);
            ClipFinish.RemoveOffsetWhereSounding(s);
        }
        ClipFinish.ToLoudness(s, recipe.Lufs, recipe.Loop);
        return s;
    }

    /// <summary>The loudness a built-in clip is made to, in LUFS.</summary>
    public static float TargetLufs(string name) => ByName[name].Lufs;

    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>Whether the clip is made to repeat end to start without a seam.</summary>
    public static bool IsLoop(string name) => ByName.TryGetValue(name, out var recipe) && recipe.Loop;

    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }
}
