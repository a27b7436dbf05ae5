using Railhorn.Engine.Core;

namespace Railhorn.Engine.Hosting;

// objects: creation, survival across loads and lookup by tag, name, path and type
public sealed partial class Runtime
{
    private readonly List<GameObject> _objects = new();
    private int _generation;

    /// <summary>Live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;
    internal List<GameObject> ObjectList => _objects;

    /// <summary>Creates an object in the running scene. Its components' Awake runs as each is added while the object is active.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        go._inWorld = true;
        go._sceneGeneration = _generation;
        _objects.Add(go);
        if (parent != null) go.transform.SetParent(parent);
        else ComputeActive(go);
        return go;
    }

    /// <summary>Marks an object (and its children) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.transform.parent != null) root = root.transform.parent.gameObject;
        root._survivesLoads = true;
    }

    /// <summary>The first active object with the tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o._destroyed && o._activeInHierarchy && o.tag == tag) return o;
        return null;
    }

    /// <summary>Finds a live object by name (active or not), in creation order; a '/' path walks children from a root.</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            var rest = nameOrPath.AsSpan(slash + 1);
            foreach (var o in _objects)
                if (!o._destroyed && o.transform.parent == null && rootName.SequenceEqual(o.name))
                {
                    var t = o.transform.FindPath(rest);
                    if (t != null) return t.gameObject;
                }
            return null;
        }
        foreach (var o in _objects)
            if (!o._destroyed && o.name == nameOrPath) return o;
        return null;
    }

    /// <summary>Every live component of a type, on active or inactive objects.</summary>
    public IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) yield return t;
        }
    }

    /// <summary>Adds every live component of a type, on active or inactive objects, to a list the caller keeps.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) into.Add(t);
        }
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) return t;
        }
        return null;
    }
}
