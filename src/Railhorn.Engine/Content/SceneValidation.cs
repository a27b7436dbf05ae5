using System.Reflection;

namespace Railhorn.Engine.Content;

/// <summary>
/// Checks scene and prefab files without opening a window (<c>railhorn --validate [FILE…]</c>): every problem
/// of every file is written, and the exit code is 0 only when all of them are valid.
/// </summary>
public static class SceneValidation
{
    public const int Valid = 0;
    public const int Invalid = 1;
    public const int NoContent = 2;

    /// <summary>
    /// Checks the given files, or with none every scene and prefab of the content folder, against the game's
    /// components. The game's registry lives in the game assembly, above the engine, so it is looked up by name;
    /// without the game only the engine's components are known.
    /// </summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output) => Run(files, output, GameRegistry(), null);

    /// <summary>Checks files against a given registry; <paramref name="contentRoot"/> defaults to the one found.</summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, ComponentRegistry registry, string? contentRoot)
    {
        var list = new List<string>();
        int problems = 0;
        if (files.Count == 0)
        {
            contentRoot ??= ContentPaths.FindRoot();
            if (contentRoot == null)
            {
                output.WriteLine($"no content folder found (set {ContentPaths.EnvironmentVariable} or run from the game's folder)");
                return NoContent;
            }
            foreach (var n in ContentPaths.NamesIn(ContentPaths.ScenesDir(contentRoot), ContentPaths.SceneSuffix))
                list.Add(ContentPaths.SceneFile(contentRoot, n));
            foreach (var n in ContentPaths.NamesIn(ContentPaths.PrefabsDir(contentRoot), ContentPaths.PrefabSuffix))
                list.Add(ContentPaths.PrefabFile(contentRoot, n));
            var source = new FileSceneSource(contentRoot, registry);
            foreach (var p in source.BuildOrderProblems) { output.WriteLine(p); problems++; }
            var missing = source.BuildOrder.Where(n => !File.Exists(ContentPaths.SceneFile(contentRoot, n))).ToList();
            if (missing.Count > 0) output.WriteLine($"note: the build order names scenes without files yet: {string.Join(", ", missing)}");
        }
        else list.AddRange(files);

        var loaders = new Dictionary<string, SceneLoader>(StringComparer.Ordinal);
        int bad = 0;
        foreach (var f in list)
        {
            var full = Path.GetFullPath(f);
            var root = contentRoot ?? RootOf(full);
            var key = root ?? "";
            if (!loaders.TryGetValue(key, out var loader)) loaders[key] = loader = new SceneLoader(registry, root);
            var shown = root == null ? f : ContentPaths.Display(root, full);
            if (!full.EndsWith(ContentPaths.SceneSuffix, StringComparison.Ordinal) && !full.EndsWith(ContentPaths.PrefabSuffix, StringComparison.Ordinal))
            {
                output.WriteLine($"{shown}: not a scene ({ContentPaths.SceneSuffix}) or prefab ({ContentPaths.PrefabSuffix}) file");
                bad++;
                continue;
            }
            try
            {
                loader.Check(full);
                output.WriteLine($"ok {shown}");
            }
            catch (SceneLoadException e)
            {
                bad++;
                problems += e.Problems.Count;
                foreach (var p in e.Problems) output.WriteLine(p);
            }
        }
        output.WriteLine(bad == 0 && problems == 0
            ? $"{list.Count} file(s) valid"
            : $"{bad} of {list.Count} file(s) invalid, {problems} problem(s)");
        return bad == 0 && problems == 0 ? Valid : Invalid;
    }

    /// <summary>The content folder a file sits in: the folder above its scenes/ or prefabs/ folder, else the one found.</summary>
    private static string? RootOf(string fullPath)
    {
        var dir = Path.GetDirectoryName(fullPath);
        if (dir != null && Path.GetFileName(dir) is "scenes" or "prefabs") return Path.GetDirectoryName(dir);
        return ContentPaths.FindRoot();
    }

    private static ComponentRegistry GameRegistry()
    {
        var type = Type.GetType("Railhorn.Game.GameComponents, Railhorn.Game", throwOnError: false);
        var create = type?.GetMethod("CreateRegistry", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        return create?.Invoke(null, null) as ComponentRegistry ?? ComponentRegistry.WithEngineComponents();
    }
}
