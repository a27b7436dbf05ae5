namespace Railhorn.Engine.Content;

/// <summary>
/// One load: the problems found so far, the files read, the prefabs being expanded. Split by section:
/// SceneLoadSession.Files (scene and prefab files), .Objects, .Components, .Prefabs (instances and their
/// overrides) and .Values (field values, checked once every object exists).
/// </summary>
internal sealed partial class SceneLoadSession
{
    private const int MaxPrefabDepth = 16;

    private static readonly string[] SceneKeys = { "scene", "objects" };
    private static readonly string[] PrefabKeys = { "prefab", "root" };
    private static readonly string[] ObjectKeys = { "name", "id", "tag", "active", "position", "rotation", "scale", "components", "children", "points", "pointPrefix" };
    private static readonly string[] InstanceKeys = { "prefab", "name", "id", "tag", "active", "position", "rotation", "scale", "components", "set", "children", "points", "pointPrefix" };
    private static readonly string[] OverrideProperties = { "active", "tag", "position", "rotation", "scale" };

    private readonly SceneLoader _loader;
    private readonly string _mainFile;
    private readonly List<SceneProblem> _problems = new();
    private readonly ValueConverter _converter;
    private readonly HashSet<string> _read = new(StringComparer.Ordinal);
    private readonly List<string> _prefabStack = new();
    private readonly List<ObjectPlan> _allRoots = new();
    private bool _prefabAlone;

    public SceneLoadSession(SceneLoader loader, string mainFile)
    {
        _loader = loader;
        _mainFile = mainFile;
        _converter = new ValueConverter(loader.Registry, new AssetIndex(loader.ContentRoot), _problems);
    }

    public IReadOnlyList<(string path, (DateTime, long) stamp)> Dependencies() =>
        _read.Select(p => (p, SceneLoader.Stamp(p))).ToList();

    public void ThrowIfProblems()
    {
        if (_problems.Count == 0) return;
        // a prefab used several times reports its own faults once
        var seen = new HashSet<(string, int, int, string, string)>();
        var files = new List<string>();
        foreach (var p in _problems) if (!files.Contains(p.File)) files.Add(p.File);
        // file by file in the order met, then top to bottom, as an editor shows them
        var unique = _problems.Where(p => seen.Add((p.File, p.Line, p.Column, p.Field, p.Message)))
            .OrderBy(p => files.IndexOf(p.File)).ThenBy(p => p.Line).ThenBy(p => p.Column).ToList();
        throw new SceneLoadException(_loader.Display(_mainFile), unique);
    }

    private SceneNode? ReadFile(string fullPath)
    {
        var parsed = _loader.Parse(fullPath);
        if (_read.Add(fullPath)) _problems.AddRange(parsed.Problems);
        return parsed.Root;
    }

    private void Problem(string file, SceneNode? node, string objectPath, string field, string message, string? suggestion = null) =>
        _problems.Add(new SceneProblem(file, node?.Line ?? 0, node?.Column ?? 0, objectPath, field, message, suggestion));

    private void Problem(string file, int line, int column, string objectPath, string field, string message, string? suggestion = null) =>
        _problems.Add(new SceneProblem(file, line, column, objectPath, field, message, suggestion));

    /// <summary>The properties of an object node, after reporting keys written twice in it.</summary>
    private List<SceneProperty> Props(SceneNode node, string file, string objectPath, string hint = "", string fieldPrefix = "")
    {
        foreach (var r in node.Repeated)
            Problem(file, r.Line, r.Column, objectPath, fieldPrefix + r.Key, $"'{r.Key}' is written twice in one object{hint}");
        return node.Properties;
    }

    private void UnknownKey(string file, SceneProperty p, string objectPath, string what, IReadOnlyCollection<string> valid)
    {
        var hint = NameSuggestions.Hint(p.Key, valid, out var nearest);
        Problem(file, p.Line, p.Column, objectPath, p.Key, $"unknown key '{p.Key}' in {what}{hint}", nearest);
    }
}
