/*
 * Renders each built-in clip afresh through SoundSynth, measures it with ClipMeasure and saves it,
 * all without opening a sound device; Run returns 0 on success and 1 when the directory or a file
 * cannot be written.
 */
using System.Diagnostics;
using System.Globalization;

namespace Railhorn.Desktop.Audio;

/// <summary>The --dump-sounds option: every built-in clip as a WAV file, and a line of its numbers.</summary>
public static class SoundDump
{
    public static int Run(string dir, TextWriter output)
    {
        try
        {
            Directory.CreateDirectory(dir);
            output.WriteLine("clip                 loop  seconds  peak    LUFS       dc      seam   ms");
            foreach (var name in SoundSynth.Names)
            {
                var watch = Stopwatch.StartNew();
                var s = SoundSynth.Render(name)!;
                // Read before measuring and writing, so the ms column holds the cost of Render
                // alone.
                long ms = watch.ElapsedMilliseconds;
                bool loop = SoundSynth.IsLoop(name);
                var m = ClipMeasure.Of(s, loop);
                WavFile.Write(Path.Combine(dir, name + ".wav"), s, SoundSynth.SampleRate);
                // Only a loop gets a verdict, since a one-shot's end never plays into its start.
                string seam = loop ? (m.SeamIsSmooth ? "smooth" : "STEP") : "-";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-20} {(loop ? "yes" : "no"),-4} {m.Seconds,7:0.00}  {m.Peak,5:0.00}  {m.Lufs,6:0.0}  {m.Dc,8:0.00000}  {seam,-6} {ms,4}"));
            }
            output.WriteLine($"wrote {SoundSynth.Names.Count} clips to {Path.GetFullPath(dir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Clips written before the failure stay in the directory.
            output.WriteLine($"railhorn: cannot write the clips to {dir}: {e.Message}");
            return 1;
        }
    }
}
