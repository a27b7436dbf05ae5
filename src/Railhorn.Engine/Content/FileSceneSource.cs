using Railhorn.Engine.Storage;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

/// <summary>
/// Scenes from the content folder: <c>scenes/&lt;name&gt;.scene.json</c>, in the build order of
/// <c>scenes/build.txt</c> (one name a line, '#' starts a comment). The build order may name scenes whose
/// files do not exist yet; preparing one gives a clear error. A prepared scene is kept and reused until its
/// file or one of its prefabs changes on disk.
/// </summary>
public sealed class FileSceneSource : ISceneSource
{
    private readonly SceneLoader _loader;
    private readonly Dictionary<string, PreparedFileScene> _prepared = new(StringComparer.Ordinal);
    private (DateTime, long) _orderStamp = (DateTime.MaxValue, -2);
    private List<string> _order = new();
    private readonly List<string> _orderProblems = new();

    public FileSceneSource(string contentRoot, ComponentRegistry registry)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        _loader = new SceneLoader(registry, ContentRoot);
    }

    public string ContentRoot { get; }
    public SceneLoader Loader => _loader;

    /// <summary>Scene names from build.txt, first occurrence of each; read again when the file changes.</summary>
    public IReadOnlyList<string> BuildOrder
    {
        get
        {
            RefreshOrder();
            return _order;
        }
    }

    /// <summary>Lines of build.txt that were skipped, and why.</summary>
    public IReadOnlyList<string> BuildOrderProblems
    {
        get
        {
            RefreshOrder();
            return _orderProblems;
        }
    }

    public IEnumerable<string> Names
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var names = new List<string>();
            foreach (var n in BuildOrder) if (seen.Add(n)) names.Add(n);
            foreach (var n in ContentPaths.NamesIn(ContentPaths.ScenesDir(ContentRoot), ContentPaths.SceneSuffix))
                if (seen.Add(n)) names.Add(n);
            return names;
        }
    }

    public IPreparedScene? Prepare(string exactName, out string? error)
    {
        error = null;
        try
        {
            return Load(exactName);
        }
        catch (SceneLoadException e)
        {
            error = Summary(e);
            return null;
        }
        catch (Exception e)
        {
            // last line of defence: a scene change must never take the game down
            error = $"the loader failed: {e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>Reads and checks a scene by name; throws <see cref="SceneLoadException"/> with every problem.</summary>
    public PreparedFileScene Load(string name)
    {
        var display = $"scenes/{name}{ContentPaths.SceneSuffix}";
        if (!ContentPaths.IsPlainName(name))
            throw new SceneLoadException(display, new[] { new SceneProblem(display, 0, 0, "", "", $"'{name}' is not a scene name") });
        var path = ContentPaths.SceneFile(ContentRoot, name);
        if (!File.Exists(path))
        {
            string? nearest = null;
            var why = BuildOrder.Contains(name) ? $" (the build order names '{name}', but its file is not there yet)"
                : NameSuggestions.Hint(name, ContentPaths.NamesIn(ContentPaths.ScenesDir(ContentRoot), ContentPaths.SceneSuffix), out nearest);
            throw new SceneLoadException(display, new[] { new SceneProblem(display, 0, 0, "", "", $"the file does not exist{why}", nearest) });
        }
        if (_prepared.TryGetValue(name, out var cached) && cached.Dependencies.All(d => SceneLoader.Stamp(d.path) == d.stamp)) return cached;
        _prepared.Remove(name);
        var prepared = _loader.LoadScene(path);
        _prepared[name] = prepared;
        return prepared;
    }

    /// <summary>One line for the log: the first problems and how many more.</summary>
    private static string Summary(SceneLoadException e)
    {
        const int shown = 5;
        var parts = e.Problems.Take(shown).Select(p => p.ToString());
        var more = e.Problems.Count > shown ? $"; and {e.Problems.Count - shown} more (railhorn --validate lists them)" : "";
        return string.Join("; ", parts) + more;
    }

    private void RefreshOrder()
    {
        var path = Path.Combine(ContentPaths.ScenesDir(ContentRoot), ContentPaths.BuildOrderFile);
        var stamp = SceneLoader.Stamp(path);
        if (stamp == _orderStamp) return;
        _orderStamp = stamp;
        _order = new List<string>();
        _orderProblems.Clear();
        string[] lines;
        try
        {
            if (stamp.Item2 < 0) lines = Array.Empty<string>();
            else
            {
                var read = GuardedFile.Read(path, SceneLoader.MaxFileBytes, followLinks: true);
                if (read.Bytes is not { } bytes) throw new IOException(read.Problem);
                lines = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF').Split('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _orderProblems.Add($"scenes/{ContentPaths.BuildOrderFile}: cannot read the file: {e.Message}");
            return;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (!ContentPaths.IsPlainName(line))
                _orderProblems.Add($"scenes/{ContentPaths.BuildOrderFile}:{i + 1}: '{line}' is not a scene name");
            else if (_order.Contains(line))
                _orderProblems.Add($"scenes/{ContentPaths.BuildOrderFile}:{i + 1}: '{line}' is listed twice; the first place counts");
            else _order.Add(line);
        }
    }
}
