namespace Railhorn.Desktop.Audio;

/// <summary>Writes mono 16-bit PCM WAV files, for listening to the built-in clips outside the game.</summary>
public static class WavFile
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        var pcm = SoundSynth.ToPcm16(samples);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var v in pcm) w.Write(v);
    }
}
