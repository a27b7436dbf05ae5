/*
 * Keeps one build delegate per scene name, plus the names in the order first added, which sets
 * their build indexes; Prepare only looks the delegate up, and it runs when the prepared scene's
 * Build is called.
 */
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Core;

/// <summary>Scenes made in code, for tests and small tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<Runtime>> _builders = new();

    public IReadOnlyList<string> BuildOrder => _order;
    public IEnumerable<string> Names => _builders.Keys;

    public CodeSceneSource Add(string name, Action<Runtime> build)
    {
        // Adding a name again replaces its delegate but keeps its build index.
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
