using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Railhorn.Engine.Content;
using Railhorn.Engine.Hosting;
using Railhorn.Game.Autoplay;
using Railhorn.Game.Level;
using Xunit.Abstractions;

namespace Railhorn.Game.Tests.Hardening;

/// <summary>
/// Real scenes, damaged at random. First stage: the check either refuses a mutant with the loader's own
/// error or passes it. Second stage: every mutant that passes is built and played headless for a few seconds
/// with the scripted driver, and must run without a component failing. RAILHORN_FUZZ=N plays N mutants of
/// each scene instead of the suite's few.
/// </summary>
public sealed partial class TwoStageFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int SuiteMutants = 50;
    private const int PlayFrames = 180;
    /// <summary>The live heap a mutant may grow to; past it the run counts as failed, whatever it did.</summary>
    private const long MemoryCap = 1L << 30;

    private readonly string _root = CopyContent();

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    // levels with ground, trees, tunnels, junctions and cargo; the menus
    [Theory]
    [InlineData("level1", 1)]
    [InlineData("level7", 7)]
    [InlineData("levelSelection", 3)]
    [InlineData("MainMenu", 1)]
    [InlineData("level10", 10)]
    [InlineData("practice", 1)]
    public void Mutants_are_refused_by_the_check_or_run_without_a_fault(string scene, int level)
    {
        int count = Number("RAILHORN_FUZZ") is > 0 and var n ? n : SuiteMutants;
        // a long run split over processes: RAILHORN_FUZZ_SCENE picks one scene, RAILHORN_FUZZ_FROM the first case
        var only = System.Environment.GetEnvironmentVariable("RAILHORN_FUZZ_SCENE");
        if (!string.IsNullOrEmpty(only) && only != scene) return;
        int from = Number("RAILHORN_FUZZ_FROM") ?? 0;
        var file = ContentPaths.SceneFile(_root, scene);
        var original = File.ReadAllBytes(file);
        var registry = GameComponents.CreateRegistry();
        int refused = 0, played = 0, blowUps = 0;
        var faults = new List<string>();
        for (int i = from; i < from + count; i++)
        {
            var rng = new Random(104_729 * i + scene.Length);
            var (bytes, what) = Mutate(original, rng);
            File.WriteAllBytes(file, bytes);
            var context = $"{scene} case {i} ({what})";
            try
            {
                new SceneLoader(registry, _root).LoadScene(file);
            }
            catch (SceneLoadException e)
            {
                Assert.True(e.Problems.Count > 0, context);
                Assert.All(e.Problems, p => Assert.True(p.File.Length > 0 && p.Line > 0, $"{context}: {p} has no line"));
                refused++;
                continue;
            }
            catch (Exception e)
            {
                faults.Add($"{context}: the check threw {e.GetType().Name}: {e.Message}");
                continue;
            }
            played++;
            var fault = Play(scene, level);
            if (fault == null) continue;
            if (fault.StartsWith(HeapFault, StringComparison.Ordinal)) blowUps++;
            faults.Add($"{context}: {fault}");
        }
        File.WriteAllBytes(file, original);
        output.WriteLine($"{scene} cases {from}..{from + count - 1}: {refused} refused, {played} played, {blowUps} blow-ups, {faults.Count - blowUps} foreign exceptions");
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // both stages must be reached to mean anything
        Assert.True(played >= count / 10 && refused >= count / 10, $"{refused} refused, {played} played");
    }

    private const string HeapFault = "the live heap passed";

    private static int? Number(string name) =>
        int.TryParse(System.Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>Plays a scene that passed the check; the first fault it logs, or null.</summary>
    private string? Play(string scene, int level)
    {
        ClassWideState.Reset();
        var host = new HeadlessHost(new FileSceneSource(_root, GameComponents.CreateRegistry()));
        host.Prefs.SetInt(PrefKeys.Level1Select, level);
        host.Prefs.SetString(PrefKeys.Mode, level <= 5 ? PrefKeys.ModePassenger : PrefKeys.ModeCargo);
        AutoDriver.AttachTo(host.Runtime);
        host.Load(scene);
        for (int f = 0; f < PlayFrames; f++)
        {
            host.Frames(1);
            if (f % 30 == 0 && GC.GetTotalMemory(false) > MemoryCap && GC.GetTotalMemory(true) > MemoryCap)
                return $"{HeapFault} {MemoryCap >> 20} MB";
        }
        return host.Log.Entries.Where(e => e.Level == LogLevel.Error && Fault().IsMatch(e.Text)).Select(e => e.Text).FirstOrDefault();
    }

    // a component's step that threw, as the runtime logs it ("SceneryScatter Awake: OutOfMemoryException: ...")
    [GeneratedRegex(@"^\S+ (Awake|OnEnable|Start|Update|LateUpdate|OnGUI|OnDisable|OnDestroy|\w+)\b.*: \w+Exception\b")]
    private static partial Regex Fault();

    [GeneratedRegex("-?[0-9][0-9.eE+-]*|\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex Value();

    private static readonly string[] Numbers = { "0", "-0", "-1", "0.0001", "1e9", "-999999999", "2147483647", "3.5" };
    private static readonly string[] Others = { "\"\"", "null", "true", "[]", "{}" };

    /// <summary>Mostly values swapped for extremes and keys or entries dropped, which the type check lets through; sometimes raw damage.</summary>
    private static (byte[], string) Mutate(byte[] input, Random rng)
    {
        var text = Encoding.UTF8.GetString(input);
        var values = Value().Matches(text);
        var v = values[rng.Next(values.Count)];
        switch (rng.Next(5))
        {
            case 0:
            case 1:
            {
                // a number for a number passes the type check and tests the bounds
                bool number = v.Value[0] != '"';
                var x = number && rng.Next(4) > 0 ? Numbers[rng.Next(Numbers.Length)] : Others[rng.Next(Others.Length)];
                return (Encoding.UTF8.GetBytes(text[..v.Index] + x + text[(v.Index + v.Length)..]), $"{v.Value} at {v.Index} → {x}");
            }
            case 2:
            {
                // a value from elsewhere in the file: a reference to another object, a number of another field
                var w = values[rng.Next(values.Count)];
                return (Encoding.UTF8.GetBytes(text[..v.Index] + w.Value + text[(v.Index + v.Length)..]), $"{v.Value} at {v.Index} → {w.Value}");
            }
            case 3:
            {
                // drop a "key": value pair, or an entry of a list
                int end = text.IndexOfAny(new[] { ',', '}', ']' }, v.Index + v.Length);
                int start = text.LastIndexOfAny(new[] { ',', '{', '[' }, Math.Max(0, v.Index - 1));
                if (start < 0 || end < 0 || text[end] != ',') return (input, "drop nothing");
                return (Encoding.UTF8.GetBytes(text[..(start + 1)] + text[(end + 1)..]), $"drop {start + 1}..{end}");
            }
            default:
            {
                var bytes = (byte[])input.Clone();
                int at = rng.Next(bytes.Length);
                bytes[at] ^= (byte)(1 << rng.Next(8));
                return (bytes, $"flip a bit at {at}");
            }
        }
    }

    private static string CopyContent()
    {
        var source = ContentPaths.FindUpward(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above the test binaries");
        var root = Path.Combine(Path.GetTempPath(), "railhorn-fuzz-" + Guid.NewGuid().ToString("N"));
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return root;
    }
}
