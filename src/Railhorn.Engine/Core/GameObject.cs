using System.Diagnostics.CodeAnalysis;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Core;

/// <summary>
/// A scene object: a name, a tag, a transform, components. Hiding an object (SetActive(false)) hides its
/// children too and stops their frame calls and timed steps, but keeps their named requests.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> _components = new();
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroyed;
    internal bool _inWorld;
    internal bool _survivesLoads;
    internal int _sceneGeneration;

    internal GameObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        this.name = name;
        transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and in the world, and not destroyed.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    public bool IsDestroyed => _destroyed;

    /// <summary>Marked to survive scene loads (with its children).</summary>
    public bool SurvivesSceneLoads => _survivesLoads || (transform.parent?.gameObject.SurvivesSceneLoads ?? false);

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Slash-separated names from the root, for messages.</summary>
    public string Path => transform.parent == null ? name : transform.parent.gameObject.Path + "/" + name;

    /// <summary>Shows or hides the object. The first activation runs Awake; OnEnable/OnDisable follow the change.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a constructed component. If the object is already live and active, Awake runs now.</summary>
    public Component AddComponent(Component component)
    {
        if (component._gameObject != null) throw new InvalidOperationException("Component is already attached");
        component._gameObject = this;
        _components.Add(component);
        Runtime.OnComponentAdded(this, component);
        return component;
    }

    internal void OnParentChanged() => Runtime.RefreshActive(this);

    public override string ToString() => Path;
}
