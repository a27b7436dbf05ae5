using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Railhorn.Engine.Core;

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
    private readonly Dictionary<Type, string[]> _entries = new();
    private readonly Dictionary<Type, Dictionary<string, (double min, double max)>> _ranges = new();
    private readonly Dictionary<Type, Dictionary<string, string>> _free = new();

    public ComponentRequirements Fields<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>(params string[] fields)
    {
        Known<T>(fields);
        _fields[typeof(T)] = _fields.TryGetValue(typeof(T), out var had) ? had.Concat(fields).ToArray() : fields;
        return this;
    }

    /// <summary>Lists a scene may leave out (they start empty) but whose entries may not be empty.</summary>
    public ComponentRequirements Entries<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>(params string[] fields)
    {
        Known<T>(fields);
        _entries[typeof(T)] = _entries.TryGetValue(typeof(T), out var had) ? had.Concat(fields).ToArray() : fields;
        return this;
    }

    /// <summary>A set of tags the component finds objects by; call again for another set.</summary>
    public ComponentRequirements Tags<T>(params string[] tags)
    {
        if (!_tags.TryGetValue(typeof(T), out var sets)) _tags[typeof(T)] = sets = new List<string[]>();
        sets.Add(tags);
        return this;
    }

    /// <summary>
    /// The numbers a scene may give these fields (each entry of a list of them), both ends included: what
    /// every sane scene meets, so a hostile one cannot make a component build, spawn or wait without end.
    /// Checked in prefabs on their own too; a field the file leaves out keeps its default, unchecked.
    /// </summary>
    public ComponentRequirements Range<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>(double min, double max, params string[] fields)
    {
        Known<T>(fields);
        if (!(min <= max)) throw new ArgumentException($"{typeof(T).Name}: the range {min}..{max} is empty");
        if (!_ranges.TryGetValue(typeof(T), out var of)) _ranges[typeof(T)] = of = new Dictionary<string, (double, double)>(StringComparer.Ordinal);
        foreach (var f in fields) of[f] = (min, max);
        return this;
    }

    /// <summary>
    /// Fields left unchecked on purpose, with why: a number whose value cannot harm, or a reference the
    /// component tests before it uses it (or finds for itself), so a scene may leave it out.
    /// </summary>
    public ComponentRequirements Free<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>(string why, params string[] fields)
    {
        Known<T>(fields);
        if (string.IsNullOrWhiteSpace(why)) throw new ArgumentException($"{typeof(T).Name}: a field left free needs a reason");
        if (!_free.TryGetValue(typeof(T), out var of)) _free[typeof(T)] = of = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in fields) of[f] = why;
        return this;
    }

    // a misspelt name would hold nothing to its rule; say so at start-up
    private static void Known<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>(string[] fields)
    {
        foreach (var f in fields)
            if (typeof(T).GetField(f, BindingFlags.Instance | BindingFlags.Public) == null)
                throw new ArgumentException($"{typeof(T).Name} has no public field '{f}'");
    }

    /// <summary>The range of a field, or null when it has none.</summary>
    public (double min, double max)? RangeOf(Type t, string field) =>
        _ranges.TryGetValue(t, out var of) && of.TryGetValue(field, out var r) ? r : null;

    /// <summary>Why a field is left unchecked, or null when it is not.</summary>
    public string? WhyFree(Type t, string field) => _free.TryGetValue(t, out var of) ? of.GetValueOrDefault(field) : null;

    /// <summary>True when a scene must give the field.</summary>
    public bool IsRequired(Type t, string field) => FieldsOf(t).Contains(field) || EntriesOf(t).Contains(field);

    internal IReadOnlyList<string> FieldsOf(Type t) => _fields.GetValueOrDefault(t) ?? Array.Empty<string>();
    internal IReadOnlyList<string[]> TagSetsOf(Type t) => _tags.GetValueOrDefault(t) ?? new List<string[]>();
    internal IReadOnlyList<string> EntriesOf(Type t) => _entries.GetValueOrDefault(t) ?? Array.Empty<string>();
    internal bool Any => _fields.Count > 0 || _tags.Count > 0 || _entries.Count > 0;
    internal bool HasRanges(Type t) => _ranges.ContainsKey(t);
}
