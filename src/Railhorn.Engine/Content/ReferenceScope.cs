namespace Railhorn.Engine.Content;

/// <summary>
/// Where "@id" references look: a prefab instance's own ids and object names first, then the enclosing
/// instance, then the scene's ids. A name given to two objects of one scope is ambiguous there.
/// </summary>
internal sealed class ReferenceScope
{
    private readonly Dictionary<string, ObjectPlan?> _ids = new(StringComparer.Ordinal);
    private readonly HashSet<string> _explicit = new(StringComparer.Ordinal);

    public ReferenceScope(ReferenceScope? parent, string description)
    {
        Parent = parent;
        Description = description;
    }

    public ReferenceScope? Parent { get; }
    public string Description { get; }

    /// <summary>Every object name declared in this scope is an id here (prefab instances).</summary>
    public bool NamesAreIds { get; init; }

    /// <summary>References that find nothing are accepted (checking a prefab file on its own).</summary>
    public bool AllowUnresolved { get; init; }

    /// <summary>Adds an explicit id; false when another object of the scope has that id or name.</summary>
    public bool AddExplicit(string id, ObjectPlan plan)
    {
        if (_explicit.Contains(id) || (_ids.TryGetValue(id, out var other) && other != plan)) return false;
        _explicit.Add(id);
        _ids[id] = plan;
        return true;
    }

    /// <summary>
    /// Adds a name-derived id; a second object with the name makes it ambiguous (an error only when used).
    /// False when another object holds the name as its explicit id.
    /// </summary>
    public bool AddImplicit(string id, ObjectPlan plan)
    {
        if (_explicit.Contains(id)) return _ids[id] == plan;
        _ids[id] = _ids.ContainsKey(id) ? null : plan;
        return true;
    }

    /// <summary>Found: the plan; ambiguous: true with null.</summary>
    public bool TryFind(string id, out ObjectPlan? plan) => _ids.TryGetValue(id, out plan);

    public IEnumerable<string> VisibleIds()
    {
        for (var s = this; s != null; s = s.Parent)
            foreach (var k in s._ids.Keys) yield return k;
    }

    public bool AnyAllowsUnresolved()
    {
        for (var s = this; s != null; s = s.Parent) if (s.AllowUnresolved) return true;
        return false;
    }
}
