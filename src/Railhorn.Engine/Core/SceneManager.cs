using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Core;

/// <summary>A scene ready to be built into the runtime; checked before the running scene is ended.</summary>
public interface IPreparedScene
{
    string Name { get; }
    /// <summary>Creates the scene's objects. Awake runs after, for the whole scene.</summary>
    void Build(Runtime runtime);
}

/// <summary>Where scenes come from: scene files, or fixtures made in code.</summary>
public interface ISceneSource
{
    /// <summary>The scenes in build order; a scene's build index is its position here.</summary>
    IReadOnlyList<string> BuildOrder { get; }

    /// <summary>Every scene this source can build (the build order and possibly more).</summary>
    IEnumerable<string> Names { get; }

    /// <summary>Prepares a scene by its exact name, or returns null with the reasons.</summary>
    IPreparedScene? Prepare(string exactName, out string? error);
}

/// <summary>
/// Loads scenes by name or build index. A load asked for during a frame happens at the start of the next frame:
/// the old scene's objects end (except those marked to survive loads) and the new scene's objects are built.
/// A name matches exactly first, then ignoring case; no match is one log line and the running scene goes on.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private string? _pending;

    internal SceneManager(Runtime runtime) { _runtime = runtime; }

    public ISceneSource? Source { get; set; }

    /// <summary>The running scene; an empty placeholder before the first load.</summary>
    public Scene ActiveScene { get; private set; } = new("", -1);

    public bool LoadPending => _pending != null;

    /// <summary>Fired after a scene has been built and awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The exact scene name for a requested name, or null.</summary>
    public string? ResolveName(string requested)
    {
        if (Source == null) return null;
        string? folded = null;
        foreach (var n in Source.Names)
        {
            if (n == requested) return n;
            if (folded == null && string.Equals(n, requested, StringComparison.OrdinalIgnoreCase)) folded = n;
        }
        return folded;
    }

    public int BuildIndexOf(string exactName)
    {
        if (Source == null) return -1;
        var order = Source.BuildOrder;
        for (int i = 0; i < order.Count; i++) if (order[i] == exactName) return i;
        return -1;
    }

    /// <summary>Asks for a scene by name; it loads at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        var exact = ResolveName(name);
        if (exact == null)
        {
            _runtime.Log.Error($"scene load: no scene named '{name}'");
            return;
        }
        _pending = exact;
    }

    /// <summary>Asks for a scene by its build index; it loads at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        var order = Source?.BuildOrder;
        if (order == null || buildIndex < 0 || buildIndex >= order.Count)
        {
            _runtime.Log.Error($"scene load: no scene at build index {buildIndex}");
            return;
        }
        _pending = order[buildIndex];
    }

    /// <summary>Frame step 2.</summary>
    internal void ProcessPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        var prepared = Source!.Prepare(name, out var error);
        if (prepared == null)
        {
            _runtime.Log.Error($"scene load: '{name}' cannot be loaded: {error}");
            return;
        }
        _runtime.ReplaceScene(prepared, new Scene(name, BuildIndexOf(name)));
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void SetActiveScene(Scene scene) => ActiveScene = scene;
}

/// <summary>Scenes made in code, for tests and small tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<Runtime>> _builders = new();

    public IReadOnlyList<string> BuildOrder => _order;
    public IEnumerable<string> Names => _builders.Keys;

    public CodeSceneSource Add(string name, Action<Runtime> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
        return this;
    }

    public IPreparedScene? Prepare(string exactName, out string? error)
    {
        error = null;
        if (_builders.TryGetValue(exactName, out var b)) return new Prepared(exactName, b);
        error = "unknown scene";
        return null;
    }

    private sealed record Prepared(string Name, Action<Runtime> BuildAction) : IPreparedScene
    {
        public void Build(Runtime runtime) => BuildAction(runtime);
    }
}
