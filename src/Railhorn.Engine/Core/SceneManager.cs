using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Core;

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

    /// <summary>The scene that loads at the start of the next frame, or null.</summary>
    public string? PendingName => _pending;

    /// <summary>Fired with a scene's name just before the running scene ends and that one is built.</summary>
    public event Action<string>? SceneLoading;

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
        Replace(name, prepared);
    }

    /// <summary>Replaces the running scene with one prepared already, at once.</summary>
    internal void Replace(string exactName, IPreparedScene prepared)
    {
        SceneLoading?.Invoke(exactName);
        _runtime.ReplaceScene(prepared, new Scene(exactName, BuildIndexOf(exactName)));
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void SetActiveScene(Scene scene) => ActiveScene = scene;
}
