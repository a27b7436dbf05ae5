namespace Railhorn.Desktop.Audio.Synth;

/// <summary>
/// One built-in clip: its name, how it is made, the loudness it leaves the synthesiser at (LUFS, K-weighted,
/// before its source's volume) and whether it repeats end to start.
/// </summary>
internal sealed record ClipRecipe(string Name, Func<float[]> Make, float Lufs, bool Loop);
