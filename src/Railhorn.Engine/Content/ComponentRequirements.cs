namespace Railhorn.Engine.Content;

/// <summary>
/// What a component cannot run without, declared beside the registry rather than in the component: fields
/// that must be given (references most of all: a list of them may hold no empty entry) and tags the scene's
/// objects must carry, as sets: every tag of a set on as many objects as the others (two panels of five slots
/// carry each of the five tags twice), and at least one. Checked when a scene is checked; a prefab on its own is not held to them, as the
/// scene that uses it may supply them.
/// </summary>
public sealed class ComponentRequirements
{
    private readonly Dictionary<Type, string[]> _fields = new();
    private readonly Dictionary<Type, List<string[]>> _tags = new();

    public ComponentRequirements Fields<T>(params string[] fields)
    {
        _fields[typeof(T)] = _fields.TryGetValue(typeof(T), out var had) ? had.Concat(fields).ToArray() : fields;
        return this;
    }

    /// <summary>A set of tags the component finds objects by; call again for another set.</summary>
    public ComponentRequirements Tags<T>(params string[] tags)
    {
        if (!_tags.TryGetValue(typeof(T), out var sets)) _tags[typeof(T)] = sets = new List<string[]>();
        sets.Add(tags);
        return this;
    }

    internal IReadOnlyList<string> FieldsOf(Type t) => _fields.GetValueOrDefault(t) ?? Array.Empty<string>();
    internal IReadOnlyList<string[]> TagSetsOf(Type t) => _tags.GetValueOrDefault(t) ?? new List<string[]>();
    internal bool Any => _fields.Count > 0 || _tags.Count > 0;
}
