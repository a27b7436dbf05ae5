using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

/// <summary>The scene files first; scenes made in code answer only for names the files do not have.</summary>
public sealed class CompositeSceneSource : ISceneSource
{
    private readonly ISceneSource _primary;
    private readonly ISceneSource _extra;

    public CompositeSceneSource(ISceneSource primary, ISceneSource extra)
    {
        _primary = primary;
        _extra = extra;
    }

    public IReadOnlyList<string> BuildOrder => _primary.BuildOrder;

    public IEnumerable<string> Names
    {
        get
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var n in _primary.Names) if (seen.Add(n)) yield return n;
            foreach (var n in _extra.Names) if (seen.Add(n)) yield return n;
        }
    }

    public IPreparedScene? Prepare(string exactName, out string? error)
    {
        foreach (var n in _primary.Names)
            if (n == exactName) return _primary.Prepare(exactName, out error);
        return _extra.Prepare(exactName, out error);
    }
}
