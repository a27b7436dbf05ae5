using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

/// <summary>
/// The scene files first; scenes made in code answer only for names the files do not have. One caller at a
/// time, so a scene can be read ahead on a worker (see <c>LevelPreloader</c>) while the game goes on.
/// </summary>
public sealed class CompositeSceneSource : ISceneSource
{
    private readonly ISceneSource _primary;
    private readonly ISceneSource _extra;
    private readonly object _gate = new();

    public CompositeSceneSource(ISceneSource primary, ISceneSource extra)
    {
        _primary = primary;
        _extra = extra;
    }

    public IReadOnlyList<string> BuildOrder
    {
        get { lock (_gate) return _primary.BuildOrder; }
    }

    public IEnumerable<string> Names
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var names = new List<string>();
            lock (_gate)
            {
                foreach (var n in _primary.Names) if (seen.Add(n)) names.Add(n);
                foreach (var n in _extra.Names) if (seen.Add(n)) names.Add(n);
            }
            return names;
        }
    }

    public IPreparedScene? Prepare(string exactName, out string? error)
    {
        lock (_gate)
        {
            foreach (var n in _primary.Names)
                if (n == exactName) return _primary.Prepare(exactName, out error);
            return _extra.Prepare(exactName, out error);
        }
    }
}
