namespace Railhorn.Engine.World;

/// <summary>Creates each named asset once, so equal names give the same object.</summary>
public sealed class AssetCatalog
{
    private readonly Dictionary<(Type, string), object> _assets = new();

    /// <summary>Names that exist, by kind; null means "accept any name" (tests and fixtures).</summary>
    public Func<Type, string, bool>? Exists { get; set; }

    public T Get<T>(string name) where T : class
    {
        if (_assets.TryGetValue((typeof(T), name), out var a)) return (T)a;
        object created = typeof(T) == typeof(Sprite) ? new Sprite(name)
            : typeof(T) == typeof(Texture) ? new Texture(name)
            : typeof(T) == typeof(AudioClip) ? new AudioClip(name)
            : throw new ArgumentException($"not an asset type: {typeof(T).Name}");
        _assets[(typeof(T), name)] = created;
        return (T)created;
    }

    public object Get(Type type, string name)
    {
        if (type == typeof(Sprite)) return Get<Sprite>(name);
        if (type == typeof(Texture)) return Get<Texture>(name);
        if (type == typeof(AudioClip)) return Get<AudioClip>(name);
        throw new ArgumentException($"not an asset type: {type.Name}");
    }

    public static bool IsAssetType(Type t) => t == typeof(Sprite) || t == typeof(Texture) || t == typeof(AudioClip);
}
