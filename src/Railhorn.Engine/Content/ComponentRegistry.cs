using System.Diagnostics.CodeAnalysis;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

/// <summary>
/// The component types a scene file may name, each under an explicit name. Scene files never carry CLR type
/// names; a name missing here is a load error with the nearest valid name offered.
/// </summary>
public sealed class ComponentRegistry
{
    // a dictionary's values carry no trimming annotation; the entry does, so what Find returns keeps its members
    private sealed class Entry([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        [DynamicallyAccessedMembers(Component.ReflectedMembers)]
        public readonly Type Type = type;
    }

    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _byType = new();

    public ComponentRegistry Add<[DynamicallyAccessedMembers(Component.ReflectedMembers)] T>(string? name = null) where T : Component, new() => Add(typeof(T), name);

    public ComponentRegistry Add([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        // scene files create components with no arguments; say so at start-up rather than at the first load
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.Name} cannot be created from a scene file: it needs a public constructor without parameters");
        name ??= type.Name;
        if (_byName.TryGetValue(name, out var existing) && existing.Type != type)
            throw new ArgumentException($"component name '{name}' is taken by {existing.Type.FullName}");
        _byName[name] = new Entry(type);
        _byType[type] = name;
        return this;
    }

    /// <summary>Fields and tags the registered components cannot run without, checked with every scene.</summary>
    public ComponentRequirements Requirements { get; } = new();

    [return: DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type? Find(string name) => _byName.GetValueOrDefault(name)?.Type;
    public string? NameOf(Type type) => _byType.GetValueOrDefault(type);
    public IEnumerable<string> Names => _byName.Keys;
    public IEnumerable<Type> Types => _byName.Values.Select(e => e.Type);

    /// <summary>The engine's own components: transforms of UI, physics, audio, animation, world.</summary>
    public static ComponentRegistry WithEngineComponents()
    {
        var r = new ComponentRegistry();
        r.Add<UI.RectTransform>().Add<UI.Canvas>().Add<UI.Image>().Add<UI.Text>().Add<UI.Button>().Add<UI.NoFocus>().Add<UI.SafeFocus>();
        r.Add<Physics.BoxCollider>().Add<Physics.SphereCollider>().Add<Physics.Body>();
        r.Add<Audio.AudioSource>();
        r.Add<Animation.AnimationPlayer>();
        r.Add<World.MeshRenderer>().Add<World.Light>().Add<World.Camera>().Add<World.Environment>().Add<World.Terrain>();
        return r;
    }
}
