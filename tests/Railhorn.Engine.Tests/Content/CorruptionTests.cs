/*
 * Fuzzes the scene loader with damaged copies of the demo scene and of a prefab. Each case breaks
 * one of the two with Mutate, writes both into a temporary content folder, then loads, builds and
 * runs one frame. Two results are accepted: a scene with at least one object, or a
 * SceneLoadException whose problems each name a file. Any other exception fails the test with the
 * case number and the mutation.
 */
using System.Text;
using System.Text.RegularExpressions;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Tests.Content;

/// <summary>Real content files, damaged at random: loading either succeeds or fails with the loader's own error.</summary>
public partial class CorruptionTests
{
    private static readonly string Source = ContentPaths.FindUpward(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content folder above the test binaries");

    /// <summary>
    /// Cuts JSON into the tokens that the swap mutation exchanges, // comments included. A quoted
    /// string is taken whole with its escapes, so a colon or digit inside it is not a token of its
    /// own.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"|-?[0-9][0-9.eE+-]*|[{}\\[\\]:,]|true|false|null|//[^\\n]*")]
    private static partial Regex Token();

    [Fact]
    public void Damaged_scene_and_prefab_files_give_only_load_errors()
    {
        using var content = new ContentFixture();
        // The scene may use other prefabs too, so they are all copied; only demo-train is
        // rewritten per case.
        foreach (var f in Directory.GetFiles(ContentPaths.PrefabsDir(Source)))
            File.Copy(f, Path.Combine(ContentPaths.PrefabsDir(content.Root), Path.GetFileName(f)));
        var scene = File.ReadAllBytes(ContentPaths.SceneFile(Source, "demo"));
        var train = File.ReadAllBytes(ContentPaths.PrefabFile(Source, "demo-train"));
        var registry = Railhorn.Game.GameComponents.CreateRegistry();
        int loaded = 0, rejected = 0;

        for (int i = 0; i < 1500; i++)
        {
            // The seed depends on i alone, so case 700 can be repeated without running the ones
            // before it.
            var rng = new Random(7919 * i + 13);
            // mostly the scene; sometimes a prefab it uses
            bool damagePrefab = i % 5 == 4;
            var original = damagePrefab ? train : scene;
            var (bytes, what) = Mutate(original, rng);
            // Both files are written every time, the undamaged one from its original bytes, so
            // damage from the previous case does not carry over.
            File.WriteAllBytes(ContentPaths.SceneFile(content.Root, "demo"), damagePrefab ? scene : bytes);
            File.WriteAllBytes(ContentPaths.PrefabFile(content.Root, "demo-train"), damagePrefab ? bytes : train);
            var context = $"case {i} ({(damagePrefab ? "prefab" : "scene")}: {what})";
            try
            {
                var prepared = new SceneLoader(registry, content.Root).LoadScene(ContentPaths.SceneFile(content.Root, "demo"));
                var runtime = new Runtime();
                // Building and running stay inside the try, because a damaged value can pass the
                // loader and only break here.
                runtime.BuildScene(prepared.Build);
                runtime.Frame(1f / 60f);
                Assert.True(runtime.Objects.Count > 0, context);
                loaded++;
            }
            catch (SceneLoadException e)
            {
                Assert.True(e.Problems.Count > 0, context);
                Assert.All(e.Problems, p => Assert.False(string.IsNullOrEmpty(p.File), context));
                rejected++;
            }
            catch (Exception e)
            {
                Assert.Fail($"{context}: {e}");
            }
        }
        // the mutations must exercise both outcomes to mean anything
        Assert.True(loaded > 20 && rejected > 500, $"loaded {loaded}, rejected {rejected}");
    }

    /// <summary>
    /// Returns the damaged bytes and a description for the failure message. It works on a copy and
    /// must leave the input unchanged, since the same originals serve all cases. The input needs at
    /// least one byte, or there is no position to damage.
    /// </summary>
    private static (byte[], string) Mutate(byte[] input, Random rng)
    {
        var bytes = input.ToList();
        int kind = rng.Next(6);
        int at = rng.Next(bytes.Count);
        switch (kind)
        {
            case 0:
                bytes[at] ^= (byte)(1 << rng.Next(8));
                return (bytes.ToArray(), $"flip a bit at {at}");
            case 1:
                return (bytes.Take(at).ToArray(), $"truncate at {at}");
            case 2:
            {
                int n = 1 + rng.Next(4);
                // Near the end fewer than n bytes may be left, and RemoveRange would throw: at 98
                // of 100 bytes, n = 4 removes 2.
                bytes.RemoveRange(at, Math.Min(n, bytes.Count - at));
                return (bytes.ToArray(), $"delete {n} at {at}");
            }
            case 3:
            {
                int n = 1 + rng.Next(4);
                // ToList takes the run out first; inserting a lazy query over the same list would
                // change the list while it is being read.
                var run = bytes.Skip(at).Take(n).ToList();
                bytes.InsertRange(at, run);
                return (bytes.ToArray(), $"duplicate {n} at {at}");
            }
            case 4:
            {
                // The draw can hit the value already there, which leaves the file intact.
                bytes[at] = (byte)rng.Next(256);
                return (bytes.ToArray(), $"random byte at {at}");
            }
            default:
            {
                var text = Encoding.UTF8.GetString(input);
                var tokens = Token().Matches(text).ToList();
                var a = tokens[rng.Next(tokens.Count)];
                var b = tokens[rng.Next(tokens.Count)];
                if (a.Index > b.Index) (a, b) = (b, a);
                // Matches do not overlap, so this is true only when both draws picked the same
                // token; the slice between them would then have a negative length.
                if (a.Index + a.Length > b.Index) return (input, "swap nothing");
                // Keeps the text before, between and after the two tokens: swapping "a" and 1 in
                // {"a":1} gives {1:"a"}.
                var swapped = text[..a.Index] + b.Value + text[(a.Index + a.Length)..b.Index] + a.Value + text[(b.Index + b.Length)..];
                return (Encoding.UTF8.GetBytes(swapped), $"swap '{a.Value}' at {a.Index} with '{b.Value}' at {b.Index}");
            }
        }
    }
}
